/*
 * Turns layer names into numbers and combined masks once, at wake-up, for other code to read
 * through the singleton's Instance. Instance adds the component when none is alive, and adding
 * wakes it, so even a copy made on demand has its fields filled before the first reader sees them.
 * The relabelling method relies on the same lookups having run.
 */
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>The layer numbers and masks every contact and ray test uses, looked up by name when it wakes.</summary>
public sealed class PhysicsLayer : Singleton<PhysicsLayer>
{
    public int Character;
    public int Default;
    public int GrabbedCharacter;
    public int GrabbedObject;
    public int Prop;
    public int BodyPart;
    public int Player;
    public int Death;
    public int Confusion;
    public int Ground;
    public int Object;
    public int MuscleCollision;
    public int AiAreaData;
    public int Destructible;

    public LayerMask Hover;
    public LayerMask PunchMask;
    public LayerMask DeathMaskAcid;
    public LayerMask WeaponsLayerMask;
    public LayerMask CharacterLayerMask;
    public LayerMask AiBoundariesLayerMask;

    protected override void Awake()
    {
        // Either registers this copy or marks its object for destruction; the lookups below run in
        // both cases and write just this copy's own fields.
        base.Awake();
        Character = LayerMask.NameToLayer("Character");
        Default = LayerMask.NameToLayer("Default");
        GrabbedCharacter = LayerMask.NameToLayer("GrabbedCharacter");
        // Grabbed objects stay on the default layer.
        GrabbedObject = LayerMask.NameToLayer("Default");
        Prop = LayerMask.NameToLayer("Prop");
        BodyPart = LayerMask.NameToLayer("BodyPart");
        Player = LayerMask.NameToLayer("Player");
        Death = LayerMask.NameToLayer("Death");
        Confusion = LayerMask.NameToLayer("Confusion");
        Ground = LayerMask.NameToLayer("Ground");
        Object = LayerMask.NameToLayer("Object");
        MuscleCollision = LayerMask.NameToLayer("MuscleCollision");
        AiAreaData = LayerMask.NameToLayer("AiAreaData");
        Destructible = LayerMask.NameToLayer("Destructible");

        // Masks join one or more layers for filtering a test, while the numbers above are what an
        // object's Layer takes.
        Hover = LayerMask.GetMask("Hover", "Ground");
        PunchMask = LayerMask.GetMask("Character", "Player");
        DeathMaskAcid = LayerMask.GetMask("Acid", "Ground");
        WeaponsLayerMask = LayerMask.GetMask("Prop");
        CharacterLayerMask = LayerMask.GetMask("Character");
        AiBoundariesLayerMask = LayerMask.GetMask("AiBoundary");
    }

    /// <summary>Moves every rigid body in the active objects under <paramref name="obj"/> (itself included) to the grabbed-character layer.</summary>
    public void SetCharacterGrabbedLayer(GameObject obj)
    {
        // Objects without a rigid body keep their layer. The former layers are not recorded, so a
        // caller that wants them back must remember them.
        var bodies = obj.GetComponentsInChildren<Rigidbody>();
        for (int i = 0; i < bodies.Count; i++) bodies[i].GameObject.Layer = GrabbedCharacter;
    }
}
