/*
 * Puts characters into the hazard machines and checks what becomes of them. The crusher tests
 * build a bare scene through CharacterBed's build callback, bring a character into contact, and
 * follow it from sticking, through the delay, to death. They also cover the ways around that path:
 * a fall below the floor, a character held by another, and a round already over. The sandbox test
 * instead lets scripted dummies run into their machines unaided. The mission counts and round
 * state are read from static instances, so a bed has to be running first.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game.Tests.characters;

namespace RagBrawl.Game.Tests.level;

public sealed class MachineTests
{
    /// <summary>A turning crusher block standing where a character will walk (or be put) into it.</summary>
    private static Crusher BuildCrusher(Vector3 at, float speed = 0f)
    {
        // The block is 1 deep, so its face lies 0.5 from its centre; the kinematic body lets it
        // turn without being pushed away. At the default speed of 0 it stands still.
        var go = new GameObject("Crusher");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 1f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var crusher = go.AddComponent<Crusher>();
        crusher.speed = speed;
        return crusher;
    }

    /// <summary>
    /// Sticking leaves a child of this name on the crusher, so the count tells how many times
    /// something was caught. Only direct children are looked at.
    /// </summary>
    private static int Anchors(Crusher c)
    {
        int n = 0;
        for (int i = 0; i < c.Transform.ChildCount; i++) if (c.Transform.GetChild(i).Name == "CrusherAnchor") n++;
        return n;
    }

    [Fact]
    public void Crusher_sticks_an_opponent_once_credits_the_player_and_kills_it_after_the_delay()
    {
        // Filled in by the build callback while the bed is being constructed, hence the
        // null-forgiving marks afterwards.
        GameObject? d = null;
        Crusher? crusher = null;
        using var bed = new CharacterBed(build: _ =>
        {
            CharacterBed.Character("Player", true, new Vector3(0f, 0f, -15f));
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            crusher = BuildCrusher(new Vector3(0f, 1.5f, 0f), speed: 50f);
        });
        bed.Frames(3);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        var player = GameEvents.Instance.playerBrain!;
        var missions = MissionsReportListener.Instance;
        // Built 10 away and moved only after three frames, so the dummy is fully set up before it
        // touches the block. At 0.9 from the centre its body reaches the face at 0.5.
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 0.9f);
        bed.Frames(10);

        Assert.True(dummy.Stuck);
        Assert.Equal(1, Anchors(crusher!));
        // The player stands 15 away and did nothing, yet is named as the killer.
        Assert.Equal(player, dummy.myKiller);
        Assert.Null(dummy.GetComponent<GrabbableObject>());
        Assert.False(dummy.Puppet!.CanGetUp);
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoCrusher));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoCrusher));

        // The two waits bracket the delay: alive 1.5 s after the first checks, dead by 2.5 s. The
        // anchor count stays at 1 although the turning block keeps touching the body.
        bed.Seconds(1.5f);
        Assert.Equal(1, Anchors(crusher!));
        Assert.False(dummy.Dead);
        bed.Seconds(1f);
        Assert.True(dummy.Dead);
        Assert.False(d!.ActiveSelf);
        Assert.Contains(dummy, GameEvents.Instance.deathReports);
    }

    [Fact]
    public void Carried_below_the_floor_the_crushed_dies_at_once()
    {
        GameObject? d = null;
        Crusher? crusher = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            // Placed 20 from the dummy so that they never touch; the waiting routine is started by
            // hand below to test it alone.
            crusher = BuildCrusher(new Vector3(-10f, 1.5f, 0f));
        });
        bed.Frames(3);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        var rb = dummy.GetComponent<Rigidbody>()!;
        // Made kinematic so that gravity and the floor do not move it from the depth of -3 it is
        // given.
        rb.IsKinematic = true;
        rb.Position = new Vector3(10f, -3f, 0f);
        dummy.Transform.Position = new Vector3(10f, -3f, 0f);
        crusher!.StartRoutine(crusher.WaitForDeath(dummy));
        // Three frames are far less than the usual delay, so this death can only come from the
        // depth.
        bed.Frames(3);
        Assert.True(dummy.Dead);
        Assert.False(d!.ActiveSelf);
    }

    [Fact]
    public void Held_character_is_let_go_before_it_sticks_and_the_player_crushed_is_not_credited()
    {
        GameObject? p = null, d = null;
        Crusher? crusher = null;
        using var bed = new CharacterBed(build: _ =>
        {
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, -1.4f));
            d = CharacterBed.Character("Dummy", false, Vector3.Zero, 180f);
            crusher = BuildCrusher(new Vector3(20f, 1.5f, 0f));
        });
        bed.Frames(5);
        var player = CharacterBed.BrainOf<PlayerBrain>(p!);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.GetHit(Vector3.UnitZ, 400, true, true);
        bed.Seconds(1f);
        // Confirms that the player holds the dummy after the hit, without which the release
        // checked below would prove nothing.
        Assert.True(dummy.Jointed);

        // The crusher is brought to the dummy's pelvis, not the other way round, so that the hold
        // is not disturbed by moving either character.
        crusher!.Transform.Position = dummy.Root.GetComponentInChildren<PelvisFinder>()!.Transform.Position;
        bed.Frames(10);
        Assert.True(dummy.Stuck);
        Assert.False(player.Grabbing);
        Assert.False(dummy.Jointed);

        // now the player himself
        player.GetComponent<Rigidbody>()!.Position = new Vector3(crusher.Transform.Position.X + 0.5f, 0f, crusher.Transform.Position.Z + 0.9f);
        bed.Frames(10);
        Assert.True(player.Stuck);
        Assert.Null(player.myKiller);
        // The 1 is the dummy's from before; the player's own crushing must add nothing.
        Assert.Equal(1, MissionsReportListener.Instance.CountOf(Mission.DailyEnemyIntoCrusher));
        bed.Seconds(2.5f);
        Assert.True(player.Dead);
    }

    [Fact]
    public void Nothing_sticks_once_the_round_is_over()
    {
        GameObject? d = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            BuildCrusher(new Vector3(0f, 1.5f, 0f));
        });
        bed.Frames(3);
        GameEvents.Instance.RoundIsOver = true;
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 0.9f);
        // Longer than the delay seen in the sticking test, so a death merely on its way would show
        // up.
        bed.Seconds(3f);
        Assert.False(dummy.Stuck);
        Assert.False(dummy.Dead);
    }
}

public sealed class HazardsSandboxTests
{
    [Fact]
    public void Each_scripted_dummy_meets_its_machine_and_nothing_throws()
    {
        using var bed = new CharacterBed(build: scene => HazardsSandbox.BuildFloor(scene, scripted: true));
        bed.Seconds(5f);
        var dummies = new Dictionary<string, Brain>();
        // Inactive objects are included because killed dummies are switched off and would
        // otherwise be missing from the lookup.
        foreach (var b in GameObject.FindObjectsOfType<DummyBrain>(true)) dummies[b.Root.Name] = b;
        Assert.True(dummies["Dummy B"].Dead, "the crusher's");
        Assert.True(dummies["Dummy C"].Dead, "the press's");
        Assert.False(dummies["Dummy C"].Root.GameObject.ActiveSelf);
        Assert.False(dummies["Dummy A"].Dead, "the trap only knocks down");
    }
}
