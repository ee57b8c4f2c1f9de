/*
 * Runs a player and a dummy through the rules of the fight: steering, carrying and throwing, boost
 * jumps, hovering, acid, fist damage and weapon pickup. Tests that need both characters get them
 * from Pair, which builds the scene, starts the level intro and hands the bed over together with
 * the two brains. A test then presses simulated fingers or calls a brain directly, steps the bed
 * by frames or seconds, and asserts on the state it finds. Static services are reached once the
 * bed is built or inside its build callback.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.characters;

public sealed class ControlsAndContactsTests
{
    /// <summary>
    /// The player stands at Z = -gap and the dummy at the origin, turned 180 degrees so that the
    /// two face each other. `extra` runs inside the build callback after both characters exist. The
    /// bed is returned undisposed, so each caller takes it over with a `using` of its own.
    /// </summary>
    private static (CharacterBed bed, PlayerBrain player, DummyBrain dummy) Pair(float gap, Action<Scene>? extra = null)
    {
        GameObject? p = null, d = null;
        var bed = new CharacterBed(build: scene =>
        {
            new GameObject("Joystick").AddComponent<Joystick>();
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -gap));
            d = CharacterBed.Character("Dummy", false, Vector3.Zero, 180f);
            extra?.Invoke(scene);
        });
        bed.Frames(3);
        var player = CharacterBed.BrainOf<PlayerBrain>(p!);
        GameEvents.Instance.BeginLevelIntro();
        bed.Frames(2);
        return (bed, player, CharacterBed.BrainOf<DummyBrain>(d!));
    }

    [Fact]
    public void The_player_steers_with_a_joystick_that_comes_later_or_replaces_the_first()
    {
        GameObject? p = null;
        using var bed = new CharacterBed(build: _ => p = CharacterBed.Character("Player", true, Vector3.Zero));
        bed.Frames(3);
        var player = CharacterBed.BrainOf<PlayerBrain>(p!);
        GameEvents.Instance.BeginLevelIntro();
        var rb = player.GetComponent<Rigidbody>()!;
        var input = TouchInput.Simulated;
        input.Stick = new Vector2(1f, 0f);
        int finger = input.Press(new Vector2(300f, 300f));
        bed.Frames(10);
        // The stick has been pushed for ten frames with no joystick in the scene, so the control
        // has to live with a null one and keep looking.
        Assert.Null(player.PlayerMoveControls!.joystick);

        var first = new GameObject("Joystick").AddComponent<Joystick>();
        bed.Frames(10);
        Assert.Same(first, player.PlayerMoveControls.joystick);
        Assert.Equal(8f, rb.Velocity.X, 1);

        // Removal and replacement happen before the next frame is stepped, so the control has to
        // let go of the destroyed joystick and find the new one within the same ten frames.
        GameObject.Destroy(first.GameObject);
        var second = new GameObject("Joystick 2").AddComponent<Joystick>();
        bed.Frames(10);
        Assert.Same(second, player.PlayerMoveControls.joystick);
        Assert.Equal(8f, rb.Velocity.X, 1);
        input.Release(finger);
        input.Stick = Vector2.Zero;
    }

    [Fact]
    public void Walking_while_carrying_is_two_thirds_of_full_speed()
    {
        var (bed, player, dummy) = Pair(2f);
        using var _b = bed;
        var input = TouchInput.Simulated;
        var rb = player.GetComponent<Rigidbody>()!;
        dummy.GetHit(Vector3.UnitZ, 400, true, true);
        // Long enough for the body to be down for the 0.75 s the grab scan asks for and then be
        // picked up without any call from the test.
        bed.Seconds(1.2f);
        Assert.True(player.Grabbing);
        input.Stick = new Vector2(1f, 0f);
        int finger = input.Press(new Vector2(300f, 300f));
        bed.Frames(10);
        // Carrying divides the full speed of 8 by 1.5, which gives about 5.33.
        Assert.Equal(8f / 1.5f, rb.Velocity.X, 1);
        input.Release(finger);
        bed.Frames(2);
        Assert.Equal(0f, player.Data.CurrentMoveSpeed);

        // With this wait more than 3.2 s have passed since the hit, so the next finger-up falls
        // outside the three seconds in which it only stops the player.
        bed.Seconds(2f);
        finger = input.Press(new Vector2(300f, 300f));
        bed.Frames(2);
        input.Release(finger);
        bed.Frames(2);
        Assert.False(player.Grabbing);
        // The body is gone, so the same push to the right must reach the full 8 again.
        finger = input.Press(new Vector2(300f, 300f));
        bed.Frames(10);
        Assert.Equal(8f, rb.Velocity.X, 1);
        input.Release(finger);
        input.Stick = Vector2.Zero;
    }

    [Fact]
    public void Finger_up_throws_only_after_the_first_three_seconds_and_any_finger_stops()
    {
        var (bed, player, dummy) = Pair(2f);
        using var _b = bed;
        var input = TouchInput.Simulated;
        dummy.GetHit(Vector3.UnitZ, 400, true, true);
        bed.Seconds(1.2f);
        Assert.True(player.Grabbing);
        int a = input.Press(new Vector2(300f, 300f));
        bed.Frames(2);
        input.Release(a);
        bed.Frames(2);
        Assert.True(player.Grabbing, "finger-up in the first 3 seconds never throws");

        bed.Seconds(2f);
        a = input.Press(new Vector2(300f, 300f));
        int b = input.Press(new Vector2(900f, 300f));
        bed.Frames(2);
        Assert.Equal(8f, player.Data.CurrentMoveSpeed);
        // Finger `a` is still down here. Lifting the second finger alone must zero the speed and
        // throw the body.
        input.Release(b);
        bed.Frames(2);
        Assert.Equal(0f, player.Data.CurrentMoveSpeed);
        Assert.False(player.Grabbing);
        input.Release(a);
    }

    [Fact]
    public void Carry_joint_is_unbreakable_for_a_second_then_breaks_at_fifty_thousand()
    {
        var (bed, player, dummy) = Pair(2f);
        using var _b = bed;
        dummy.GetHit(Vector3.UnitZ, 400, true, true);
        // Stepping one frame at a time stops at the very frame of the grab, so the waits below
        // count from there. Without a grab the loop gives up after 120 frames.
        for (int i = 0; i < 120 && !player.Grabbing; i++) bed.Frames(1);
        var joint = player.Grab!._charHandleJoint!;
        Assert.True(float.IsPositiveInfinity(joint.BreakForce));
        // 0.9 s stays inside the unbreakable second and the further 0.15 s makes 1.05 s, so the
        // two waits bracket the change of limit.
        bed.Seconds(0.9f);
        Assert.True(float.IsPositiveInfinity(joint.BreakForce));
        bed.Seconds(0.15f);
        Assert.Equal(50000f, joint.BreakForce);
        // the break relay throws for the carrier
        dummy.GrabHandleRb!.GetComponent<JointsBreakEvents>()!.OnJointBreak(60000f);
        // The break was raised by hand with 60000, above the limit of 50000, and not by real load.
        // It has to clear both sides, the carrier's grab and the body's joint.
        Assert.False(player.Grabbing);
        Assert.False(dummy.Jointed);
    }

    [Fact]
    public void Boost_jump_gives_control_back_only_after_half_a_second_on_ground()
    {
        var (bed, player, _) = Pair(6f);
        using var _b = bed;
        player.Jump(new Vector3(0f, 9f, 0f), boost: true);
        // Control is taken within the Jump call itself, before any frame is stepped, and the boost
        // is counted once for the mission.
        Assert.False(player.PlayerMoveControls!.Enabled);
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyPlayerSpring));
        bed.Seconds(0.4f);
        Assert.False(player.PlayerMoveControls.Enabled);
        bed.Seconds(3f);
        Assert.True(player.PlayerMoveControls.Enabled);

        // on the ground already: the check still waits half a second
        player.Jump(Vector3.Zero, boost: true);
        // 0.45 s is just short of the half second and 0.55 s just past it.
        bed.Seconds(0.45f);
        Assert.False(player.PlayerMoveControls.Enabled);
        bed.Seconds(0.1f);
        Assert.True(player.PlayerMoveControls.Enabled);
    }

    [Fact]
    public void Hovering_starts_over_a_lift_zone_and_ends_on_ground()
    {
        var (bed, player, _) = Pair(6f, _ =>
        {
            var zone = new GameObject("Lift") { Layer = GameLayers.Hover, Tag = CharacterHover.HoverTag };
            // The box is 0.1 high around Y 0.05 and 4 deep around Z -14, so it covers Y 0 to 0.1
            // and Z -16 to -12. The player starts at Z -6, outside it.
            zone.Transform.Position = new Vector3(0f, 0.05f, -14f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 0.1f, 4f);
            // The curve's single key holds 3, the height at which the player is later expected to
            // settle.
            new GameObject("Turbine").AddComponent<TurbinHeightChanges>().curve = new[] { (0f, 3f) };
        });
        using var _b = bed;
        var hover = player.GetComponent<CharacterHover>()!;
        var rb = player.GetComponent<Rigidbody>()!;
        Assert.False(hover.Hovering);
        rb.Position = new Vector3(0f, 0.5f, -14f);
        bed.Frames(2);
        Assert.True(hover.Hovering);
        Assert.Equal(1, player.Hovering);
        Assert.False(rb.UseGravity);
        Assert.Equal(10f, player.Puppet!.KnockOutDistance);
        // Compares the distance left to height 3 before and after one frame. A ratio of 0.88 to
        // 0.96 means that 4 to 12 percent of the remaining gap is closed in that frame: from 2.5
        // it would shrink to between 2.2 and 2.4.
        float before = 3f - player.Transform.Position.Y;
        bed.Frames(1);
        float after = 3f - player.Transform.Position.Y;
        Assert.InRange(after / before, 0.88f, 0.96f);
        bed.Seconds(2f);
        Assert.InRange(player.Transform.Position.Y, 2.9f, 3.1f);

        // Only Z leaves the zone while the height stays 3, so the hover has to end within a frame
        // with the body still in the air, not on touching down.
        rb.Position = new Vector3(0f, 3f, -6f);
        bed.Frames(1);
        Assert.False(hover.Hovering);
        Assert.Equal(0, player.Hovering);
        Assert.Equal(4f, player.Puppet.KnockOutDistance);
    }

    [Fact]
    public void Acid_counts_down_green_yellow_red_and_splits_after_three_point_one()
    {
        var (bed, player, dummy) = Pair(4f, _ =>
        {
            var acid = new GameObject("Acid") { Layer = GameLayers.Acid };
            // The top of the box lies at Y 0 and it reaches 1.5 to each side of the dummy. The
            // player at Z -4 stays clear of it.
            acid.Transform.Position = new Vector3(0f, -0.05f, 0f);
            var box = acid.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f, 0.1f, 3f);
        });
        using var _b = bed;
        var onAcid = dummy.GetComponentInChildren<CharacterOnAcid>()!;
        bed.Frames(2);
        Assert.Equal(3, onAcid.timerText);
        Assert.Equal(CharacterOnAcid.Green, onAcid.LabelColor);
        bed.Seconds(1f);
        Assert.Equal(2, onAcid.timerText);
        Assert.Equal(CharacterOnAcid.Yellow, onAcid.LabelColor);
        bed.Seconds(1f);
        Assert.Equal(1, onAcid.timerText);
        Assert.Equal(CharacterOnAcid.Red, onAcid.LabelColor);
        Assert.True(dummy.Root.GameObject.ActiveSelf);
        // Brings the total to a little over 3.2 s, past the 3.1 s at which the body splits.
        bed.Seconds(1.2f);
        Assert.True(onAcid.split);
        Assert.False(dummy.Root.GameObject.ActiveSelf);
        // A split body must also leave the round's list, or it would still count as available.
        Assert.DoesNotContain(dummy, BrainFinder.Instance.availableRoundBrains);

        // acid under the player for 2.5 s, then gone: label and timer reset
        var playerAcid = player.GetComponentInChildren<CharacterOnAcid>()!;
        var patch = new GameObject("Patch") { Layer = GameLayers.Acid };
        patch.Transform.Position = player.Transform.Position - new Vector3(0f, 0.05f, 0f);
        var patchBox = patch.AddComponent<BoxCollider>();
        patchBox.IsTrigger = true;
        patchBox.Size = new Vector3(3f, 0.1f, 3f);
        bed.Seconds(2.5f);
        Assert.Equal(1, playerAcid.timerText);
        // The patch is switched off while the player stands still, so the reset has to come from
        // the contact ending and not from movement.
        patch.SetActive(false);
        bed.Frames(2);
        Assert.Equal(0f, playerAcid.timer);
        Assert.Equal("", playerAcid.Timer!.Text);
    }

    [Fact]
    public void Body_speed_is_capped_at_thirty_on_the_next_step()
    {
        var (bed, _, dummy) = Pair(4f);
        using var _b = bed;
        dummy.SetUnpin();
        var part = dummy.massControl!.Pelvis!;
        part.Velocity = new Vector3(50f, 0f, 0f);
        bed.Frames(1);
        // Only an upper bound is checked, since other forces may slow the part further. The extra
        // 0.01 absorbs rounding.
        Assert.True(part.Velocity.Length() <= 30.01f, $"{part.Velocity.Length()}");
    }

    /// <summary>
    /// Stages 14 and 20 expect the same 175, so the damage has stopped growing by stage 14.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(7, 136)]
    [InlineData(14, 175)]
    [InlineData(20, 175)]
    public void Player_fists_hit_by_the_hit_power_stage(int stage, int damage)
    {
        var (bed, player, dummy) = Pair(4f, _ =>
        {
            // The stage is stored before the GameData component is created, so the value is there
            // whenever the component reads it.
            PlayerPrefs.SetInt(GameData.HITPOWER_STAGE, stage);
            new GameObject("GameData").AddComponent<GameData>();
        });
        using var _b = bed;
        var hand = player.Root.GetComponentInChildren<RightHandFinder>()!;
        Assert.Equal(damage, hand.damagePower);
        Assert.True(hand.OnPlayerPunch);
        var part = dummy.Root.GetComponentInChildren<PelvisFinder>()!.GetComponent<MuscleCollision>()!;
        Assert.True(hand.TryHit(part, new Vector3(0f, 0f, 25f), Vector3.Zero));
        // The dummy starts with 350 health: stage 1 leaves 250, stage 20 leaves 175.
        Assert.Equal(350 - damage, dummy.Health);
        // The dummy's own fist keeps its fixed damage, so the stage strengthens the player alone.
        Assert.Equal(HandPhysics.OpponentDamage, dummy.Root.GetComponentInChildren<RightHandFinder>()!.damagePower);
    }

    [Fact]
    public void Dropped_weapon_is_grabbable_again_after_a_quarter_second()
    {
        LightObjectPhysics? weapon = null;
        var (bed, _, _) = Pair(6f, _ => weapon = CharactersSandbox.BuildWeapon(new Vector3(8f, 0.2f, 8f)));
        using var _b = bed;
        // Clearing CanHit is what counts as the drop. It makes the weapon ungrabbable at once, and
        // the type comes back between 0.2 and 0.3 s later.
        weapon!.CanHit = false;
        Assert.Equal(Grabbable.Null, weapon.grabbable!.Type);
        bed.Seconds(0.2f);
        Assert.Equal(Grabbable.Null, weapon.grabbable.Type);
        bed.Seconds(0.1f);
        Assert.Equal(Grabbable.Light, weapon.grabbable.Type);
    }
}
