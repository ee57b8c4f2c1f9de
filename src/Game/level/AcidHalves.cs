using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// Readies a level with acid for its cuts: a half body for the player and for every opponent, built inactive now
/// so the cut itself only moves and shows one.
/// </summary>
public static class AcidHalves
{
    public const string HalfSuffix = "_Half";

    /// <summary>True when something on the acid layer stands in the scene being built.</summary>
    public static bool LevelHasAcid()
    {
        var colliders = GameObject.FindObjectsOfType<Collider>(true);
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].GameObject.Layer == GameLayers.Acid) return true;
        return false;
    }

    /// <summary>The level's acid component with every character's half body; nothing when the level has no acid.</summary>
    public static AcidFunctionallity? PrepareIfAcid(GameObject player)
    {
        if (!LevelHasAcid()) return null;
        var acid = new GameObject(nameof(AcidFunctionallity)).AddComponent<AcidFunctionallity>();
        acid.PlayerHalfObject = HalfBodyBuilder.Build(player.Name + HalfSuffix, player: true, ColorOf(player));
        var opponents = GameObject.FindObjectsOfType<AiBrain>(true);
        for (int i = 0; i < opponents.Count; i++)
        {
            var brain = opponents[i];
            var root = brain.Root.GameObject;
            var half = HalfBodyBuilder.Build(root.Name + HalfSuffix, player: false, ColorOf(root));
            if (i == 0) { acid.AiBrain1 = brain; acid.Ai1HalfObject = half; }
            else if (i == 1) { acid.AiBrain2 = brain; acid.Ai2HalfObject = half; }
            else acid.AddHalf(brain, half);
        }
        return acid;
    }

    // the colour the character was built in; the cut dresses the half in whatever skin it wears by then
    private static Color4 ColorOf(GameObject character)
    {
        var head = character.GetComponentInChildren<HeadFinder>(true);
        var look = head?.Transform.Find("Look")?.GameObject.GetComponent<MeshRenderer>();
        return look?.SharedMaterial?.Color ?? Color4.White;
    }
}
