using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// Brings a level being built up to the opponent count the launch asked for (<c>--opponents</c>): each extra
/// opponent is a copy of one of the level's own, with everything the level gave it (its platform, its special
/// moves), standing next to it. A level that already has as many keeps what it built.
/// </summary>
public static class OpponentTopUp
{
    /// <summary>How far a copy stands from its original: a shoulder's width between the two.</summary>
    public const float Spacing = 1.8f;

    /// <summary>The spawn points with the copies' starts added; the same array when nothing was asked for.</summary>
    public static Transform[] Apply(Transform[] spawnPoints, GameObject player)
    {
        int wanted = GameLauncher.Options?.Opponents ?? 0;
        var originals = LevelOpponents();
        if (originals.Count == 0 || originals.Count >= wanted) return spawnPoints;

        var starts = new List<Vector3> { player.Transform.Position };
        for (int i = 0; i < originals.Count; i++) starts.Add(originals[i].Transform.Position);
        var points = new List<Transform>(spawnPoints);
        for (int n = originals.Count; n < wanted; n++)
        {
            var source = originals[(n - originals.Count) % originals.Count];
            var at = PlaceBeside(source.Transform.Position, player.Transform.Position, starts);
            Copy(source, at, "Opponent_" + (n + 1));
            starts.Add(at);
            points.Add(LevelKit.Marker("SpawnPoint_" + (n + 1), at).Transform);
        }
        return points.ToArray();
    }

    private static List<GameObject> LevelOpponents()
    {
        var roots = GameObject.FindGameObjectsWithTag(CharacterBuilder.RootTag);
        var opponents = new List<GameObject>();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<AiBrain>(true) != null) opponents.Add(roots[i]);
        return opponents;
    }

    /// <summary>
    /// A spot <see cref="Spacing"/> from <paramref name="from"/> toward the player (the levels lay their starts
    /// out facing the player, so that side is floor), turned aside in steps of 45 degrees while it would stand on
    /// someone.
    /// </summary>
    public static Vector3 PlaceBeside(Vector3 from, Vector3 player, IReadOnlyList<Vector3> taken)
    {
        var dir = new Vector2(player.X - from.X, player.Z - from.Z);
        dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : -Vector2.UnitY;
        for (int step = 0; step < 8; step++)
        {
            // 0, +45, -45, +90, -90, ...
            float angle = (step + 1) / 2 * (step % 2 == 1 ? 1f : -1f) * MathF.PI / 4f;
            var turned = Vector2.Transform(dir, Matrix3x2.CreateRotation(angle));
            var at = from + new Vector3(turned.X, 0f, turned.Y) * Spacing;
            if (Clear(at, taken)) return at;
        }
        return from + new Vector3(dir.X, 0f, dir.Y) * Spacing;
    }

    private static bool Clear(Vector3 at, IReadOnlyList<Vector3> taken)
    {
        for (int i = 0; i < taken.Count; i++)
            if (Vector3.DistanceSquared(at, taken[i]) < Spacing * Spacing * 0.99f) return false;
        return true;
    }

    private static void Copy(GameObject source, Vector3 at, string name)
    {
        var copy = GameObject.Instantiate(source, at, source.Transform.Rotation, source.Transform.Parent);
        copy.Name = name;
        // handlers are not copied: the copy's puppet reports to the copy's brain
        var brain = copy.GetComponentInChildren<AiBrain>(true)!;
        var puppet = copy.GetComponentInChildren<Engine.Puppet.Puppet>(true);
        if (puppet == null) return;
        puppet.OnLoseBalance += brain.OnBalanceLose;
        puppet.OnStartGettingUp += brain.OnStartGetUp;
        puppet.OnRegainBalance += brain.OnRegainBalance;
    }
}
