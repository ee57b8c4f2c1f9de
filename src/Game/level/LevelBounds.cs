using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// The level's safety net. Its box is what the level's static geometry fills, or what the level builder declares;
/// a character that leaves it (well below the lowest floor, or far out to a side) has fallen out of the level
/// and dies as a fall, whether or not a kill zone lies under the spot it left from.
/// </summary>
public sealed class LevelBounds : Singleton<LevelBounds>, IUpdate
{
    /// <summary>How far below the lowest static geometry a character may drop; the levels' own kill zones lie above it.</summary>
    public const float FallMargin = 20f;
    /// <summary>How far past the geometry to a side a character may fly.</summary>
    public const float SideMargin = 20f;

    /// <summary>Set by a level builder whose geometry does not say where the level ends (moving floors, say).</summary>
    public Bounds? declared;

    private Bounds box;
    private bool known;
    // a level with no static geometry finds nothing, and searching the scene again every frame would find nothing again
    private bool measured;

    protected override void Start()
    {
        if (!measured) Measure();
    }

    /// <summary>The level's box; false when the level has no static geometry and no declared box.</summary>
    public bool TryGetBox(out Bounds bounds)
    {
        if (!measured) Measure();
        bounds = box;
        return known;
    }

    /// <summary>True once a point lies below everything the level stands on.</summary>
    public bool IsBeneath(Vector3 point) => TryGetBox(out var b) && point.Y < b.Min.Y;

    /// <summary>True for a point past the safety margins: there is no coming back from it.</summary>
    public bool IsOutside(Vector3 point)
    {
        if (!TryGetBox(out var b)) return false;
        var min = b.Min;
        var max = b.Max;
        return point.Y < min.Y - FallMargin
            || point.X < min.X - SideMargin || point.X > max.X + SideMargin
            || point.Z < min.Z - SideMargin || point.Z > max.Z + SideMargin;
    }

    /// <summary>Takes the box again, from the declared one or the static colliders now in the scene.</summary>
    public void Measure()
    {
        measured = true;
        if (declared is { } given)
        {
            box = given;
            known = true;
            return;
        }
        known = false;
        var colliders = GameObject.FindObjectsOfType<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // triggers (kill zones among them) and anything that moves do not tell where the level's floors are
            if (c.IsTrigger || !c.Enabled || c.AttachedRigidbody != null) continue;
            var b = c.Bounds;
            if (!known) box = b;
            else box.Encapsulate(b);
            known = true;
        }
    }

    public void Update()
    {
        var finder = BrainFinder.InstanceOrNull;
        if (finder == null || !TryGetBox(out _)) return;
        var brains = finder.AvailableBrains;
        // a death takes the brain off the list, so walk it from the end
        for (int i = brains.Count - 1; i >= 0; i--)
        {
            if (i >= brains.Count) continue;
            var brain = brains[i];
            if (brain.IsDestroyed || brain.Dead || !brain.GameObject.ActiveInHierarchy) continue;
            if (!IsOutside(brain.Transform.Position)) continue;
            if (brain.CharacterTriggers != null) brain.CharacterTriggers.FallToDeath();
            else brain.FallOff();
        }
    }
}
