/*
 * Puts characters on the stadium's acid and follows the cut: the whole body is switched off, its
 * waiting half appears in the same spot, crawls, and dies when its count runs out. For an opponent
 * the death is recorded at the cut; for the player the round goes on until the half dies. The
 * opponents are held still first so that nothing else moves or kills anyone. A last test loads the
 * levels with content and checks that those with acid have halves prepared.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.level;

/// <summary>The acid's cut in the stadium, the level with acid: every character has a half body that takes over.</summary>
public sealed class AcidHalfBodyTests
{
    private static Vector3 Acid => StadiumLevel.AcidSpots[0] + new Vector3(0f, 0f, 0f);

    /// <summary>
    /// The player's half is kept in a field of its own and not in the dictionary. For an opponent
    /// without a half the lookup throws, which fails the test.
    /// </summary>
    private static GameObject HalfOf(Brain brain)
    {
        var acid = AcidFunctionallity.Instance;
        return brain is PlayerBrain ? acid.PlayerHalfObject! : acid.BrainToHalfDictionary[brain];
    }

    [Theory]
    [InlineData(0)] // mapped as the first of the two the component names
    [InlineData(3)] // beyond those two
    public void An_opponent_on_acid_is_cut_and_its_half_crawls_off_dressed_like_it_until_its_time_runs_out(int which)
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        Hold(bed);
        var opponent = bed.Opponents[which];
        var half = HalfOf(opponent);
        Assert.False(half.ActiveSelf);
        LevelSceneBed.Put(opponent, Acid);
        // Nothing may happen after 2.9 seconds, yet the cut must come within the next 0.5, so the
        // acid takes about three seconds to act.
        bed.Seconds(2.9f);
        Assert.False(half.ActiveSelf);
        Assert.True(bed.RunUntil(() => half.ActiveSelf, 0.5f));

        // The whole body is dead and out of the round from the moment of the cut, while the half
        // still crawls. The half is a leftover and not a living opponent.
        Assert.False(opponent.Root.GameObject.ActiveSelf);
        Assert.True(opponent.Dead);
        Assert.DoesNotContain(opponent, BrainFinder.Instance.availableRoundBrains);
        Assert.True(bed.Events.BrainDeathInfoDictionary[opponent]);
        var controls = half.GetComponentInChildren<CharacterHalfControls>()!;
        // The half has to be tied to the brain it came from and wear its skin, or several cut
        // characters would get mixed up.
        Assert.Same(opponent, controls.myAiBrain);
        Assert.Same(opponent.Root.GameObject.GetComponent<WornSkin>()!.Skin, half.GetComponent<WornSkin>()!.Skin);
        Assert.Equal(opponent.Transform.Position, half.Transform.Position);

        var mover = controls.Transform;
        var start = mover.Position;
        bed.Seconds(3.5f);
        Assert.True(Horizontal(mover.Position - start) > 1f, $"the half stayed at {mover.Position}");
        Assert.False(controls.Dead);
        // 3.5 seconds after the cut about 6.5 of ten are left, shown as 7. The wait of 6.6 further
        // down then just covers the rest.
        Assert.Equal("7", controls.DeathTimer!.Text);
        // it lies on its front and holds together while it crawls
        var rig = half.GetComponentInChildren<PuppetRig>()!;
        Assert.True(rig.Muscles[0].Transform.Position.Y < 1.2f, $"hips at {rig.Muscles[0].Transform.Position}");
        Assert.True(rig.MaxDeviation() < 1f, $"the rig strays {rig.MaxDeviation()} from its pose");

        Assert.True(bed.RunUntil(() => controls.Dead, 6.6f));
        Assert.Equal(RigMode.Dead, rig.Mode);
        Assert.Equal("", controls.DeathTimer.Text);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_player_cut_by_acid_crawls_on_with_the_stick_under_the_camera_and_loses_when_its_count_ends()
    {
        using var bed = new LevelSceneBed(StadiumLevel.Number);
        bed.Start();
        Hold(bed);
        var player = bed.Player;
        var half = HalfOf(player);
        LevelSceneBed.Put(player, Acid);
        Assert.True(bed.RunUntil(() => half.ActiveSelf, 3.5f));
        Assert.False(player.Root.GameObject.ActiveSelf);
        // Unlike an opponent's, the player's cut does not settle anything yet: the round is lost
        // only when the half dies.
        Assert.False(bed.Events.RoundIsOver);
        var controls = half.GetComponentInChildren<CharacterHalfControls>()!;
        Assert.True(controls.PlayerCharacter);
        Assert.Same(controls.Transform, FollowCamera.Instance.target);

        var input = TouchInput.Simulated;
        // The stick only counts while a finger is down, so both are set, and both are undone
        // afterwards because the simulated input is shared and would keep steering.
        input.Stick = new Vector2(1f, 0f);
        int finger = input.Press(new Vector2(300f, 300f));
        var start = controls.Transform.Position;
        bed.Seconds(1f);
        input.Release(finger);
        input.Stick = Vector2.Zero;
        float moved = controls.Transform.Position.X - start.X;
        // A full push along x for one second moves the half 2 to 3.5 units along x and hardly
        // along z, so the stick's direction must match the world's under this camera.
        Assert.InRange(moved, 2f, 3.5f);
        Assert.True(MathF.Abs(controls.Transform.Position.Z - start.Z) < 0.5f);

        // One second of the count was used for crawling, so 9.5 more reach just beyond ten.
        Assert.True(bed.RunUntil(() => bed.Events.RoundIsOver, 9.5f));
        Assert.True(controls.Dead);
        Assert.False(GameData.instance!.isWon);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    [Fact]
    public void Every_level_with_acid_has_a_half_body_waiting_for_each_of_its_characters()
    {
        // Counts the levels that were really checked; without it the test would pass if the loop
        // skipped them all.
        int withAcid = 0;
        for (int level = SceneCatalog.FirstLevel; level <= SceneCatalog.LastLevel; level++)
        {
            if (!SceneCatalog.HasContent(level)) continue;
            using var bed = new LevelSceneBed(level);
            // Asked only after the bed has loaded the level, since the question is about the
            // current scene. The bed is disposed at the end of each pass, also on this early
            // continue.
            if (!AcidHalves.LevelHasAcid()) continue;
            withAcid++;
            var acid = AcidFunctionallity.Instance;
            Assert.NotNull(acid.PlayerHalfObject);
            Assert.False(acid.PlayerHalfObject!.ActiveSelf);
            // The argument true includes inactive objects; the halves are switched off until a cut
            // and would not be found otherwise.
            Assert.True(acid.PlayerHalfObject.GetComponentInChildren<PlayerHalfMove>(true) != null, $"level {level}: the player's half");
            foreach (var o in bed.Opponents)
            {
                Assert.True(acid.BrainToHalfDictionary.TryGetValue(o, out var half), $"level {level}: no half for {o.Root.Name}");
                Assert.False(half!.ActiveSelf);
                Assert.NotNull(half.GetComponentInChildren<AiHalfMove>(true));
            }
        }
        Assert.True(withAcid > 0);
    }

    // the opponents stand where they are put
    private static void Hold(LevelSceneBed bed)
    {
        // Both switches are needed: without decisions an opponent could still be carried along by
        // its navigation link, and with decisions it could walk out of the acid.
        foreach (var o in bed.Opponents)
        {
            LevelSceneBed.ActionsOf(o).Enabled = false;
            o.GetComponent<AiMove>()!.AgentLink!.SetEnabled(false);
        }
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
