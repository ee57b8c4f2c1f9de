/*
 * Exercises the hydraulic press, its ball variant, the spring trap and the jump spring on small
 * scenes built in code. Each test hands CharacterBed a build callback that creates the characters
 * and the device, then advances frames or seconds, teleports bodies by writing their Rigidbody
 * position, and asserts on transforms, death flags and mission counts. The private builders
 * assemble a device from bare GameObjects with neutral settings, which a test overrides while
 * still inside the callback. Two tests skip the simulation and check only the arithmetic of a
 * random force or a ballistic velocity.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game.Tests.characters;

namespace RagBrawl.Game.Tests.level;

public sealed class PressAndSpringTests
{
    /// <summary>
    /// The puddle starts inactive, so a later assertion that it is active proves the press switched
    /// it on.
    /// </summary>
    private static Transform Goo(string name)
    {
        var goo = new GameObject(name);
        goo.SetActive(false);
        return goo.Transform;
    }

    /// <summary>
    /// Leaves the top pose equal to the build position, the interval at zero and both brain fields
    /// unset. A test that needs a real stroke or a known victim has to set TopPos, the timings and
    /// the brains itself.
    /// </summary>
    private static PressingHydraulic BuildPress(Vector3 at)
    {
        var go = new GameObject("Press");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        // As a trigger the box reports bodies that enter it instead of pushing them aside, and the
        // kinematic body keeps gravity and contacts from moving the press off its scripted path.
        box.IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var press = go.AddComponent<PressingHydraulic>();
        press.TopPos = at;
        press.interval = 0f;
        press.AiGoo = Goo("AiGoo");
        press.playerGoo = Goo("PlayerGoo");
        press.playerRevivedGoo = Goo("RevivedGoo");
        return press;
    }

    /// <summary>
    /// All three characters are built well clear of the press, then brought under it one at a time,
    /// so each puddle and each mission count can be tied to one victim.
    /// </summary>
    [Fact]
    public void Press_turns_its_characters_into_their_own_goo_and_credits_the_player()
    {
        GameObject? d = null, p = null, clone = null;
        PressingHydraulic? press = null;
        using var bed = new CharacterBed(build: _ =>
        {
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -15f));
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            clone = CharacterBed.Character("Revived", true, new Vector3(-10f, 0f, 0f));
            press = BuildPress(new Vector3(0f, 1f, 0f));
            // Only the player and the dummy are handed to the press. The clone is left out on
            // purpose, because an unlisted player brain is the case the last part checks.
            press.playerBrain = CharacterBed.BrainOf<PlayerBrain>(p);
            press.AiBrain = CharacterBed.BrainOf<DummyBrain>(d);
        });
        bed.Frames(3);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        // The mission credit depends on who handled the dummy last, so the killer is set before
        // the body reaches the press.
        dummy.myKiller = GameEvents.Instance.playerBrain;
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0.5f, 0f, 0.5f);
        bed.Frames(3);

        Assert.True(dummy.Dead);
        Assert.False(d!.ActiveSelf);
        Assert.True(press!.AiGoo!.GameObject.ActiveSelf);
        Assert.Equal(-0.55f, press.AiGoo.Position.Y, 3);
        // The press is centred on X 0 and the dummy was put at 0.5, so this shows the puddle
        // appears where the victim stood. One decimal leaves room for the body to shift a little
        // in the frames between.
        Assert.Equal(0.5f, press.AiGoo.Position.X, 1);
        Assert.False(press.playerRevivedGoo!.GameObject.ActiveSelf);
        var missions = MissionsReportListener.Instance;
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoGiantBall));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoGiantBall));

        // a player brain the press was not given (the revived clone) uses the revived puddle
        var revived = CharacterBed.BrainOf<PlayerBrain>(clone!);
        revived.GetComponent<Rigidbody>()!.Position = new Vector3(-0.5f, 0f, -0.5f);
        bed.Frames(3);
        Assert.True(revived.Dead);
        Assert.True(press.playerRevivedGoo.GameObject.ActiveSelf);
        Assert.False(press.playerGoo!.GameObject.ActiveSelf);
        // Still 1 from the dummy: crushing a player character adds nothing to the enemy missions.
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoGiantBall));
    }

    /// <summary>
    /// The three samples fall at 1 s, 2.2 s and 2.8 s. With a 2 s interval and a 0.2 s stroke the
    /// press is up at the first and just down at 2.2 s; the 0.5 s lift then ends at about 2.7 s,
    /// before the last sample. Changing one of the timings means moving the samples too.
    /// </summary>
    [Fact]
    public void Press_comes_down_on_its_rhythm_and_spares_characters_after_the_round()
    {
        GameObject? d = null;
        PressingHydraulic? press = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            press = BuildPress(new Vector3(0f, 1f, 0f));
            press.TopPos = new Vector3(0f, 6f, 0f);
            press.liftUpTime = 0.5f;
            press.pressDownTime = 0.2f;
            press.interval = 2f;
            press.AiBrain = CharacterBed.BrainOf<DummyBrain>(d);
        });
        bed.Seconds(1f);
        Assert.Equal(6f, press!.Transform.Position.Y, 2);
        bed.Seconds(1.2f);
        // A range instead of one value, because the sample lands right at the turn from going down
        // to going up.
        Assert.InRange(press.Transform.Position.Y, 1f, 1.1f);
        bed.Seconds(0.6f);
        Assert.Equal(6f, press.Transform.Position.Y, 2);

        // The flag is raised before the dummy is moved under the press, so no frame sees the body
        // there while the round is still running.
        GameEvents.Instance.RoundIsOver = true;
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 0f);
        bed.Seconds(2f);
        Assert.False(dummy.Dead);
        Assert.True(d!.ActiveSelf);
    }

    /// <summary>
    /// Runs the press component in ball mode. Because the builder leaves the interval at zero, six
    /// frames are enough to find it at the pressed pose, and the following 1.2 s covers the whole 1
    /// s lift.
    /// </summary>
    [Fact]
    public void Ball_squashes_on_its_landing_then_bounces_back_up()
    {
        PressingHydraulic? ball = null;
        using var bed = new CharacterBed(build: _ =>
        {
            ball = BuildPress(new Vector3(0f, 3f, 0f));
            ball.BallMode = true;
            // The ball is built at height 3, which is neither the top (8) nor the pressed height
            // (2), so both asserted heights must come from its own movement.
            ball.TopPos = new Vector3(0f, 8f, 0f);
            ball.pressedPose = new Vector3(0f, 2f, 0f);
            ball.liftUpTime = 1f;
            ball.Transform.LocalScale = PressingHydraulic.BallScale;
        });
        bed.Frames(6);
        Assert.Equal(PressingHydraulic.BallSquashedScale, ball!.Transform.LocalScale);
        Assert.Equal(2f, ball.Transform.Position.Y, 2);
        bed.Seconds(1.2f);
        Assert.Equal(PressingHydraulic.BallScale, ball.Transform.LocalScale);
        Assert.Equal(8f, ball.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The force is random, so the rules are checked on 500 draws. A force of (3, 4, 0) would pass:
    /// its length is the whole number 5 and its rise of 4 is at least its slide of 3. (4, 3, 0) has
    /// the same length but fails the last check.
    /// </summary>
    [Fact]
    public void Spring_trap_force_rises_more_than_it_slides_with_a_whole_strength()
    {
        using var bed = new CharacterBed();
        for (int i = 0; i < 500; i++)
        {
            var f = SpringTrap.DrawForce();
            float strength = f.Length();
            // Whole strengths from 5 to 14 are allowed; the extra 0.001 on each end only absorbs
            // rounding in the length.
            Assert.InRange(strength, 4.999f, 14.001f);
            Assert.Equal(MathF.Round(strength), strength, 3);
            Assert.True(f.Y >= MathF.Abs(f.X) && f.Y >= MathF.Abs(f.Z), $"{f}");
        }
    }

    /// <summary>
    /// The holder is scaled to a tenth, so the 40 by 1 by 40 box covers 4 by 0.1 by 4 world units.
    /// The plate's local heights shrink the same way: a local rise of 0.5 is 0.05 in the world.
    /// </summary>
    private static SpringTrap BuildTrap(Vector3 at)
    {
        var holder = new GameObject("Trap");
        holder.Transform.Position = at;
        holder.Transform.LocalScale = new Vector3(0.1f);
        var plate = new GameObject("Plate", holder.Transform);
        plate.Transform.LocalPosition = Vector3.Zero;
        plate.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return plate.AddComponent<SpringTrap>();
    }

    /// <summary>
    /// The dummy is built standing on the plate, so the first launch needs no teleport. The test
    /// then follows one full cycle and forces a second launch.
    /// </summary>
    [Fact]
    public void Spring_trap_launches_keeps_down_lets_up_and_launches_again_while_the_body_stays()
    {
        GameObject? d = null;
        SpringTrap? trap = null;
        using var bed = new CharacterBed(build: _ =>
        {
            CharacterBed.Character("Player", true, new Vector3(0f, 0f, -15f));
            d = CharacterBed.Character("Dummy", false, new Vector3(0f, 0.05f, 0f));
            trap = BuildTrap(new Vector3(0f, 0.02f, 0f));
        });
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.myKiller = GameEvents.Instance.playerBrain;
        bed.Frames(3);
        Assert.True(trap!.activated);
        Assert.Equal(PuppetState.Unpinned, dummy.Puppet!.State);
        Assert.False(dummy.Puppet.CanGetUp);
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyEnemyIntoTrap));
        Assert.True(trap.Transform.LocalPosition.Y > 0.5f, "the plate punches up");

        bed.Seconds(1.52f);
        Assert.True(dummy.Puppet.CanGetUp);
        Assert.Equal(0f, trap.Transform.LocalPosition.Y, 2);

        // still lying on the plate: launched again, reported again
        var pelvis = dummy.Root.GetComponentInChildren<PelvisFinder>()!.GetComponent<Rigidbody>()!;
        // Puts the pelvis back over the plate before each frame, since the first launch may have
        // thrown it clear. The loop ends on the second report or after 120 frames, so a trap that
        // never fires again ends in a failed assertion and not in a hang.
        for (int i = 0; i < 120 && MissionsReportListener.Instance.CountOf(Mission.DailyEnemyIntoTrap) < 2; i++)
        {
            pelvis.Position = new Vector3(0f, 0.3f, 0f);
            bed.Frames(1);
        }
        Assert.Equal(2, MissionsReportListener.Instance.CountOf(Mission.WeeklyEnemyIntoTrap));
    }

    [Fact]
    public void Spring_trap_ignores_a_held_character()
    {
        GameObject? d = null;
        SpringTrap? trap = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0.05f, 0f));
            trap = BuildTrap(new Vector3(0f, 0.02f, 0f));
        });
        bed.Frames(3);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        // Jointed is set while the dummy is still at X 10, outside the plate's reach of 2 units,
        // so the trap never meets it as a free body.
        dummy.Jointed = true;
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.05f, 0f);
        bed.Frames(20);
        Assert.False(trap!.activated);
    }

    [Theory]
    [InlineData(10f, 0f, 45f)]
    [InlineData(12f, 4f, 60f)]
    [InlineData(8f, -3f, 40f)]
    [InlineData(20f, 6f, 45f)]
    public void Jump_spring_arc_passes_through_its_landing_point(float dist, float height, float angle)
    {
        const float g = 9.81f;
        // The factors 0.6 and 0.8 form a 3-4-5 triangle, so the horizontal distance is exactly
        // dist while the direction lies off both axes.
        var v = SpringCollisionDetection.BallisticVel(Vector3.Zero, new Vector3(dist * 0.6f, height, dist * 0.8f), angle, g);
        var flat = new Vector2(v.X, v.Z);
        Assert.Equal(angle, MathF.Atan2(v.Y, flat.Length()) * 180f / MathF.PI, 2);
        // Time to cover the distance at constant horizontal speed; the next line asks for the
        // height at that moment. For 10 units, level, at 45 degrees, both components are about 7.0
        // and t is about 1.43 s, so the rise of 10 and the drop of 10 cancel to 0.
        float t = dist / flat.Length();
        Assert.Equal(height, v.Y * t - 0.5f * g * t * t, 2);
        if (height == 0f && angle == 45f) Assert.Equal(MathF.Sqrt(dist * g), v.Length(), 3);
    }

    /// <summary>
    /// Both points are given in world coordinates, although pad and landing are children of the
    /// root. The trigger sits on the pad and the angle on the root's JumpSpring.
    /// </summary>
    private static SpringCollisionDetection BuildJumpSpring(Vector3 at, Vector3 landing)
    {
        var root = new GameObject("JumpSpring");
        root.Transform.Position = at;
        var pad = new GameObject("Pad", root.Transform);
        pad.Transform.LocalPosition = Vector3.Zero;
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var target = new GameObject("Landing", root.Transform);
        target.Transform.Position = landing;
        root.AddComponent<JumpSpring>().Angle = 45f;
        return pad.AddComponent<SpringCollisionDetection>();
    }

    [Fact]
    public void Jump_spring_launches_a_standing_body_but_not_a_knocked_out_one()
    {
        GameObject? d = null, k = null;
        SpringCollisionDetection? pad = null, other = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Standing", false, Vector3.Zero);
            k = CharacterBed.Character("Down", false, new Vector3(0f, 0f, 20f));
            pad = BuildJumpSpring(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0.3f, 10f));
            other = BuildJumpSpring(new Vector3(0f, 0.3f, 20f), new Vector3(10f, 0.3f, 20f));
            // the second pad waits until its character is knocked out
            other.Transform.Parent!.GameObject.SetActive(false);
        });
        var standing = CharacterBed.BrainOf<DummyBrain>(d!);
        var rb = standing.GetComponent<Rigidbody>()!;
        Vector3 launched = Vector3.Zero;
        // The velocity is copied after each frame, so launched keeps the value from the frame in
        // which the pad fired, before gravity bends it further.
        for (int i = 0; i < 10 && !pad!.triggered; i++)
        {
            bed.Frames(1);
            launched = rb.Velocity;
        }
        Assert.True(pad!.triggered);
        Assert.Equal(GameLayers.Object, pad.GameObject.Layer);
        // Level range of 10 at 45 degrees: the speed is sqrt(10g), and dividing by sqrt(2) gives
        // its horizontal share, about 7.0 for a gravity of 9.81. The landing lies straight along
        // Z, hence the X near zero.
        float expected = MathF.Sqrt(10f * Physics.Gravity.Length()) / MathF.Sqrt(2f);
        Assert.True(MathF.Abs(launched.Z - expected) < 0.5f && MathF.Abs(launched.X) < 0.1f, $"{launched}");
        Assert.True(pad.Transform.LocalScale.Z < 4f, "the pad is squeezed and stretching out");
        bed.Seconds(0.6f);
        Assert.False(pad.triggered);
        Assert.Equal(new Vector3(4f, 4f, 4f), pad.Transform.LocalScale);

        var down = CharacterBed.BrainOf<DummyBrain>(k!);
        // The knock-out comes before the pad is switched on; the other way round the pad would
        // find a standing body and launch it.
        down.GetHit(Vector3.UnitZ, 400, true, false);
        other!.Transform.Parent!.GameObject.SetActive(true);
        bed.Frames(20);
        Assert.False(other.triggered);
    }
}
