/*
 * Checks the fighting rules on fully built characters: health, knock-down, regeneration, hand
 * damage, grabbing and the health bar. Most tests call PlayerAndDummy for a player and a dummy
 * facing each other, then call GetHit or TryHit directly instead of waiting for real collisions,
 * which makes direction, speed and damage exact. Time passes only when the test steps the bed, and
 * each test disposes its own bed.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Tests.characters;

public sealed class CharacterTests
{
    private static (CharacterBed bed, PlayerBrain player, DummyBrain dummy) PlayerAndDummy(float gap = 3f)
    {
        // Filled in by the scene callback, which runs while the bed loads its scene; they must not
        // be read before that.
        GameObject? p = null, d = null;
        var bed = new CharacterBed(build: _ =>
        {
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -gap));
            d = CharacterBed.Character("Dummy", false, Vector3.Zero, 180f);
        });
        bed.Frames(5);
        return (bed, CharacterBed.BrainOf<PlayerBrain>(p!), CharacterBed.BrainOf<DummyBrain>(d!));
    }

    [Fact]
    public void Standing_character_stays_put_and_upright()
    {
        var (bed, _, dummy) = PlayerAndDummy();
        using var _b = bed;
        bed.Seconds(2f);
        var rb = dummy.GetComponent<Rigidbody>()!;
        // The length includes height, so this also shows that the mover's origin rests at ground
        // level and has not sunk or risen.
        Assert.True(rb.Position.Length() < 0.05f, $"mover drifted to {rb.Position}");
        Assert.Equal(PuppetState.Puppet, dummy.Puppet!.State);
        var pelvis = dummy.massControl!.Pelvis!.Position;
        Assert.InRange(pelvis.Y, 0.8f * CharacterBuilder.Scale, 1.0f * CharacterBuilder.Scale);
    }

    [Fact]
    public void Three_hits_of_120_unpin_on_the_third()
    {
        var (bed, player, _) = PlayerAndDummy();
        using var _b = bed;
        Assert.Equal(350, player.Health);
        var haptics = Vibration.Instance.Haptics;
        // Only the increase is checked, so vibrations played before the first hit do not matter.
        long before = haptics.PlayedCount;
        int[] expected = { 230, 110, -10 };
        for (int i = 0; i < 3; i++)
        {
            player.GetHit(Vector3.UnitX, 120, true, false);
            Assert.Equal(expected[i], player.Health);
            // Health of 230 and 110 leaves the body pinned; the third hit takes it to -10 and
            // unpins it. Health is not held at 0.
            Assert.Equal(i < 2, player.Puppet!.State != PuppetState.Unpinned);
            // every hit on a standing player is felt, the one that knocks it down too
            Assert.Equal(i + 1, haptics.PlayedCount - before);
            Assert.Equal(HapticPattern.Light, haptics.Recent()[^1]);
        }
        // a hit on a body already at or below 0 only keeps it down
        player.GetHit(Vector3.UnitX, 120, true, false);
        Assert.Equal(-10, player.Health);
        // The fourth hit neither lowers health nor vibrates, so the count stays at three.
        Assert.Equal(3, haptics.PlayedCount - before);
    }

    [Fact]
    public void Regeneration_waits_three_and_a_half_seconds_then_adds_sixty_per_second()
    {
        var (bed, player, _) = PlayerAndDummy();
        using var _b = bed;
        player.GetHit(Vector3.UnitX, 200, true, false);
        Assert.Equal(150, player.Health);
        bed.Seconds(3.4f);
        Assert.Equal(150, player.Health);
        bed.Seconds(1.2f);
        // A smooth 60 a second from 3.5 s would give 216 at 4.6 s; the exact 210 shows that health
        // comes back in steps.
        Assert.Equal(210, player.Health);
        bed.Seconds(1f);
        Assert.Equal(270, player.Health);
        bed.Seconds(3f);
        // Three more seconds would bring 270 to 450, so this shows the cap at the full 350.
        Assert.Equal(350, player.Health);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(21f, true)]
    public void Hand_deals_damage_only_above_twenty_and_cools_down(float speed, bool damages)
    {
        var (bed, player, dummy) = PlayerAndDummy();
        using var _b = bed;
        var hand = player.Root.GetComponentInChildren<RightHandFinder>()!;
        var other = player.Root.GetComponentInChildren<LeftHandFinder>()!;
        var part = dummy.Root.GetComponentInChildren<PelvisFinder>()!.GetComponent<MuscleCollision>()!;
        Assert.Equal(damages, hand.TryHit(part, new Vector3(speed, 0f, 0f), Vector3.Zero));
        // The limit itself does no damage: 20 leaves 350, while 21 takes off 100.
        Assert.Equal(damages ? 250 : 350, dummy.Health);
        if (!damages) return;
        Assert.False(hand.TryHit(part, new Vector3(30f, 0f, 0f), Vector3.Zero));
        // Each hand has its own cooldown, so the left one can hit while the right one is still
        // waiting.
        Assert.True(other.TryHit(part, new Vector3(30f, 0f, 0f), Vector3.Zero));
        bed.Seconds(0.35f);
        Assert.True(hand.TryHit(part, new Vector3(30f, 0f, 0f), Vector3.Zero));
    }

    [Fact]
    public void Hand_ignores_its_own_body()
    {
        var (bed, player, _) = PlayerAndDummy();
        using var _b = bed;
        var hand = player.Root.GetComponentInChildren<RightHandFinder>()!;
        var own = player.Root.GetComponentInChildren<PelvisFinder>()!.GetComponent<MuscleCollision>()!;
        // A speed of 50 is far above the damage limit, so only the check for its own body can turn
        // this hit down.
        Assert.False(hand.TryHit(own, new Vector3(50f, 0f, 0f), Vector3.Zero));
        Assert.Equal(350, player.Health);
    }

    [Fact]
    public void Four_stage_one_punches_knock_a_dummy_down_and_it_becomes_grabbable_after_three_quarters()
    {
        var (bed, player, dummy) = PlayerAndDummy();
        using var _b = bed;
        var hands = new HandPhysics[] { player.Root.GetComponentInChildren<RightHandFinder>()!, player.Root.GetComponentInChildren<LeftHandFinder>()! };
        var part = dummy.Root.GetComponentInChildren<PelvisFinder>()!.GetComponent<MuscleCollision>()!;
        for (int i = 0; i < 4; i++)
        {
            // Alternating hands gives each one 0.4 s between its own hits, longer than its
            // cooldown. At 100 a hit, health goes 250, 150, 50, -50, so the fourth knocks the
            // dummy down.
            Assert.True(hands[i % 2].TryHit(part, new Vector3(25f, 0f, 0f), Vector3.Zero));
            bed.Seconds(0.2f);
        }
        Assert.Equal(PuppetState.Unpinned, dummy.Puppet!.State);
        Assert.Equal(0, dummy.onBalance);
        bed.Seconds(0.5f);
        // 0.7 s after the last punch the body cannot be grabbed yet; at 1.0 s it can, which
        // brackets the three-quarter second wait.
        Assert.Equal(Grabbable.Null, dummy.MyGrabbableObject!.Type);
        bed.Seconds(0.3f);
        Assert.Equal(Grabbable.Character, dummy.MyGrabbableObject!.Type);
    }

    [Fact]
    public void Get_hit_direction_is_zero_for_a_target_straight_above()
    {
        var (bed, player, _) = PlayerAndDummy();
        using var _b = bed;
        var above = new GameObject("Above");
        above.Transform.Position = player.Transform.Position + new Vector3(0f, 3f, 0f);
        player.PunchTarget = above.Transform;
        // The target differs only in height, so no horizontal direction is left. Normalizing that
        // zero vector would give NaN, which must not reach the physics.
        Assert.Equal(Vector3.Zero, player.GetHitDirection());
        player.PunchTarget = null;
        Assert.Equal(Vector3.Zero, player.GetHitDirection());
    }

    [Theory]
    [InlineData(105, true)]
    [InlineData(106, false)]
    [InlineData(-10, true)]
    public void Health_bar_turns_red_at_thirty_percent(int health, bool red)
    {
        using var bed = new CharacterBed();
        var bar = new GameObject("Bar").AddComponent<HealthBar>();
        bar.UpdateHealthBar(health);
        // Full health is 350, so 105 is exactly 30 percent and already red, while 106 is just
        // above. Health below zero must count as low too.
        Assert.Equal(red, bar.IsRed);
    }
}
