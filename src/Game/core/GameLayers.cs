using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>
/// The game's layer numbers, what the scene builders put objects on; <see cref="Install"/> names them in a
/// runtime so that <see cref="PhysicsLayer"/> and the masks find them by name.
/// </summary>
public static class GameLayers
{
    public const int Default = LayerTable.Default;
    public const int IgnoreRaycast = LayerTable.IgnoreRaycast;
    public const int Character = 8;
    public const int GrabbedCharacter = 9;
    public const int Prop = 10;
    public const int BodyPart = 11;
    public const int Player = 12;
    public const int Death = 13;
    public const int Confusion = 14;
    public const int Ground = 15;
    public const int Object = 16;
    public const int MuscleCollision = 17;
    public const int AiAreaData = 18;
    public const int Destructible = 19;
    public const int Hover = 20;
    public const int Acid = 21;
    public const int AiBoundary = 22;

    private static readonly (int layer, string name)[] Table =
    {
        (Character, "Character"), (GrabbedCharacter, "GrabbedCharacter"), (Prop, "Prop"), (BodyPart, "BodyPart"),
        (Player, "Player"), (Death, "Death"), (Confusion, "Confusion"), (Ground, "Ground"), (Object, "Object"),
        (MuscleCollision, "MuscleCollision"), (AiAreaData, "AiAreaData"), (Destructible, "Destructible"),
        (Hover, "Hover"), (Acid, "Acid"), (AiBoundary, "AiBoundary"),
    };

    /// <summary>Names the game's layers in <paramref name="layers"/>; doing it again changes nothing.</summary>
    public static void Install(LayerNames layers)
    {
        for (int i = 0; i < Table.Length; i++) layers.Define(Table[i].layer, Table[i].name);
    }
}
