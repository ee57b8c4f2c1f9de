/*
 * Checks how a level is filled up with copies of its own opponents when more are asked for than it
 * has. The main test builds every level with content twice, once plain to learn its own number and
 * once asking for five, then compares each copy with its original and runs a second of the round
 * to see that nobody falls. The others cover requests the level already meets, and the choice of a
 * free spot by PlaceBeside.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.level;

public class OpponentTopUpTests
{
    /// <summary>
    /// Read from the scene catalog, so a level joins the test as soon as it has content.
    /// </summary>
    public static TheoryData<int> BuiltLevels()
    {
        var levels = new TheoryData<int>();
        for (int level = SceneCatalog.FirstLevel; level <= SceneCatalog.LastLevel; level++)
            if (SceneCatalog.HasContent(level)) levels.Add(level);
        return levels;
    }

    [Theory]
    [MemberData(nameof(BuiltLevels))]
    public void EveryLevelAskedForFiveHoldsFiveThatStandOnTheirPlatforms(int level)
    {
        int own;
        // The plain bed is disposed of before the second is built, because both work through the
        // same static instances and preferences.
        using (var plain = new LevelSceneBed(level)) own = plain.Opponents.Length;
        using var bed = new LevelSceneBed(level, opponents: 5);
        var opponents = bed.Opponents;
        Assert.Equal(5, opponents.Length);
        var names = new HashSet<string>();
        foreach (var o in opponents) names.Add(o.Root.GameObject.Name);
        // The names must differ, since copies and originals are looked up by name below.
        Assert.Equal(5, names.Count);

        // a copy carries what the level gave its original
        for (int n = own; n < 5; n++)
        {
            var copy = Named(opponents, "Opponent_" + (n + 1));
            var original = Named(opponents, "Opponent_" + ((n - own) % own + 1));
            Assert.Equal(KindsOf(original), KindsOf(copy));
        }

        var starts = new Vector3[opponents.Length];
        for (int i = 0; i < opponents.Length; i++) starts[i] = opponents[i].Transform.Position;
        // a second: long enough to drop off an edge, too short for the fight to throw anyone
        bed.Start();
        bed.Seconds(1f);
        for (int i = 0; i < opponents.Length; i++)
        {
            var o = opponents[i];
            // some levels carry their characters (trucks, containers): only a fall counts
            Assert.True(o.Transform.Position.Y > starts[i].Y - 1.5f, $"{o.Root.GameObject.Name} fell from {starts[i]} to {o.Transform.Position}");
        }
    }

    /// <summary>
    /// The number asked for is a minimum: 0 and 2 leave the hospital's three alone, while 4 adds
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void ALevelWithAsManyKeepsItsOwn(int asked, int expected)
    {
        using var bed = new LevelSceneBed(HospitalLevel.Number, opponents: asked);
        Assert.Equal(expected, bed.Opponents.Length);
    }

    [Fact]
    public void ACopyStandsClearOfEveryoneEvenWhenItsNeighboursCrowdIt()
    {
        var from = new Vector3(0f, 2f, 0f);
        var player = new Vector3(0f, 2f, -8f);
        // someone already stands where the way to the player leads, and on both sides of it
        var taken = new List<Vector3> { from, player, from + new Vector3(0f, 0f, -1.8f), from + new Vector3(1.3f, 0f, -1.3f), from + new Vector3(-1.3f, 0f, -1.3f) };
        var at = OpponentTopUp.PlaceBeside(from, player, taken);
        Assert.Equal(from.Y, at.Y);
        Assert.Equal(OpponentTopUp.Spacing, Vector3.Distance(at, from), 3);
        // The list includes the starting point itself; the one percent of slack absorbs rounding,
        // as the spot lies exactly one Spacing away from it.
        foreach (var t in taken) Assert.True(Vector3.Distance(at, t) >= OpponentTopUp.Spacing * 0.99f, $"{at} is on {t}");
    }

    private static AiBrain Named(AiBrain[] brains, string name) => Array.Find(brains, b => b.Root.GameObject.Name == name)!;

    /// <summary>
    /// Joins the type names in component order, so a copy must match in kind, number and order.
    /// </summary>
    private static string KindsOf(AiBrain brain)
    {
        var names = new List<string>();
        foreach (var c in brain.GameObject.GetComponents<Component>()) names.Add(c.GetType().Name);
        return string.Join(",", names);
    }
}
