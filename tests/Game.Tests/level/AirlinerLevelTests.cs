/*
 * Tests the airliner level: characters ride the moving plane, three trigger areas tell the
 * fuselage from the two wings, engines kill, and springs lead from the wings up to the fuselage.
 * The area a character is in drives the rest, since the opponents' behaviour and the bot's guide
 * compare their own area with that of their target. Most tests start the round, hold the opponents
 * and then place characters or set areas by hand to see one rule alone. Others let a single
 * opponent act freely, and the last plays whole rounds with the bot.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;
using Area = RagBrawl.Game.Level.AirBusArea.airbusArea;

namespace RagBrawl.Game.Tests.level;

public sealed class AirlinerLevelTests
{
    private static LevelBed Airliner(int seed = 5) => new(level: AirlinerLevel.Number, seed: seed);

    private static Transform Plane() => GameObject.Find("Airliner")!.Transform;
    private static AiDataAirbus Data() => GameObject.FindObjectOfType<AiDataAirbus>()!;
    private static AirbusChild ChildOf(Brain b) => b.GetComponent<AirbusChild>()!;

    /// <summary>Where a character stands on the plane, in the plane's own frame (nose +z, right wing +x).</summary>
    private static Vector3 OnPlane(Vector3 world) => Vector3.Transform(world - Plane().Position, Quaternion.Conjugate(Plane().Rotation));

    // the whole rag-doll moved, and its mover set exactly where it is meant to be
    private static void Drop(Brain b, Vector3 at)
    {
        PuppetsManager.MoveCharacter(b.Root, at);
        b.GetComponent<Rigidbody>()!.Position = at;
    }

    /// <summary>Opponents that stand where they are and decide nothing, so a test sees one rule at a time.</summary>
    private static void Hold(params Brain[] opponents)
    {
        foreach (var o in opponents)
        {
            // Stopping the routines ends the opponent's own repeated decisions, and the Special
            // state keeps its general actions from choosing a target. A test can still call Step
            // itself to get exactly one decision.
            o.GetComponent<AiSpecialAirbus>()!.StopAllRoutines();
            LevelBed.ActionsOf(o).MyState = AiState.Special;
        }
    }

    [Fact]
    public void The_airliner_waits_frozen_for_its_intro_then_everyone_rides_the_plane_standing_still_on_it()
    {
        using var bed = Airliner();
        Assert.Equal("Level_8_Airliner", SceneManager.ActiveSceneName);
        Assert.Equal("空中客车", SceneCatalog.LevelNames()[AirlinerLevel.Number - 1]);
        Assert.True(SceneCatalog.HasContent(AirlinerLevel.Number));
        Assert.True(bed.Ai.SpecialActions);
        Assert.Equal(2, GameObject.FindObjectsOfType<PlaneEngine>().Count);
        Assert.Equal(2, GameObject.FindObjectsOfType<AirbusEngineLight>().Count);
        Assert.Equal(3, GameObject.FindObjectsOfType<AirBusArea>().Count);
        // The five are the player and the four opponents; whoever is missing from this list would
        // not be carried by the plane.
        Assert.Equal(5, Data().airBusChildren.Count);
        Assert.Equal(ChildOf(bed.Player), Data().PlayerAirbusChild);

        var o = bed.Opponents;
        Assert.Equal(4, o.Length);
        Assert.All(o, b => Assert.NotNull(b.GetComponent<AiSpecialAirbus>()));
        var before = o[3].Transform.Position;
        // The bed keeps stepping for two seconds while the time scale is 0, so anything that moves
        // or starts riding here is ignoring the freeze.
        bed.Seconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(LevelBed.ActionsOf(o[3]).Enabled);
        Assert.True(Vector3.Distance(before, o[3].Transform.Position) < 0.05f, "nothing moves before the intro");
        Assert.False(ChildOf(bed.Player).Riding, "a frozen second is no second");

        bed.Start();
        Assert.Equal(1f, Time.TimeScale);
        Hold(o);
        // Riding starts about a second after the intro: not yet after 0.5, but after 0.5 + 0.7 =
        // 1.2 seconds.
        bed.Seconds(0.5f);
        Assert.False(ChildOf(bed.Player).Riding);
        bed.Seconds(0.7f);
        Assert.True(ChildOf(bed.Player).Riding);
        Assert.All(o, b => Assert.True(ChildOf(b).Riding));

        // riding changes nothing underfoot: on the fuselage and out on a wing, a character at rest stays put
        var player = OnPlane(bed.Player.Transform.Position);
        // Places are compared in the plane's frame, as the plane itself moves; in world
        // coordinates a character at rest on it would seem to drift.
        var wing = OnPlane(o[3].Transform.Position);
        bed.Seconds(5f);
        Assert.True(Vector3.Distance(player, OnPlane(bed.Player.Transform.Position)) < 0.15f, "the player kept its place on the fuselage");
        Assert.True(Vector3.Distance(wing, OnPlane(o[3].Transform.Position)) < 0.15f, "the opponent kept its place on the wing");
        Assert.False(o[3].Dead);
    }

    [Fact]
    public void The_engine_lights_swell_from_1_5_to_4_and_back_each_in_their_own_time()
    {
        using var bed = Airliner();
        bed.Start();
        // Right after the start the lights are near their lower end, and the band of 0.2 allows
        // for the frames that have already passed.
        foreach (var light in GameObject.FindObjectsOfType<AirbusEngineLight>())
            Assert.InRange(light.currentIntensity, 1.5f, 1.7f);
        var lamp = GameObject.FindObjectsOfType<AirbusEngineLight>()[0];
        // The lamp's time is half a cycle: one such time leads up to 4, the second back to 1.5 and
        // the third up again. Only one lamp is followed because the lights don't share a period.
        bed.Seconds(lamp.time);
        Assert.InRange(lamp.currentIntensity, 3.8f, 4f);
        bed.Seconds(lamp.time);
        Assert.InRange(lamp.currentIntensity, 1.5f, 1.7f);
        bed.Seconds(lamp.time);
        Assert.InRange(lamp.currentIntensity, 3.8f, 4f);
    }

    /// <summary>
    /// The side is -1 for the left wing and 1 for the right. The points lie 0.5 above the surface,
    /// so the character drops onto it and enters the area on the way.
    /// </summary>
    public static TheoryData<string, Vector3, Area> Spots => new()
    {
        { "the fuselage's back", new Vector3(0f, 0.5f, -8f), Area.middle },
        { "the left wing", AirlinerLevel.WingPoint(-1, 16f, 0f) + new Vector3(0f, 0.5f, 0f), Area.left },
        { "the right wing", AirlinerLevel.WingPoint(1, 16f, 0f) + new Vector3(0f, 0.5f, 0f), Area.right },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_character_entering_a_part_of_the_plane_takes_that_area(string where, Vector3 local, Area expected)
    {
        using var bed = Airliner();
        bed.Start();
        Hold(bed.Opponents);
        // someone who starts on another part of the plane: the fuselage's pair, or the one out on the left wing
        var o = bed.Opponents[expected == Area.middle ? 2 : 0];
        Assert.NotEqual(expected, ChildOf(o).Area);
        Drop(o, AirlinerLevel.World(local));
        bed.Seconds(0.5f);
        Assert.True(expected == ChildOf(o).Area, where);
    }

    [Fact]
    public void An_area_ignores_colliders_that_are_not_a_characters_own()
    {
        // The round is not started, so the scene stays frozen and the only area changes are those
        // from the direct calls below.
        using var bed = Airliner();
        var o = bed.Opponents[0];
        var child = ChildOf(o);
        var left = FindArea(Area.left);
        Collider? limb = null;
        var colliders = o.Root.GetComponentsInChildren<Collider>(true);
        // Looks for a body part whose object has no AirbusChild, with inactive parts included. A
        // limb reaching over a border must not change its owner's area.
        for (int i = 0; i < colliders.Count && limb == null; i++)
            if (colliders[i].GetComponent<AirbusChild>() == null) limb = colliders[i];
        Assert.NotNull(limb);
        left.OnTriggerEnter(limb);
        // The limb leaves the area at middle, and the very next call with the character's own
        // collider changes it to left, so the difference lies in the collider alone.
        Assert.Equal(Area.middle, child.Area);
        left.OnTriggerEnter(o.GetComponent<Collider>()!);
        Assert.Equal(Area.left, child.Area);
    }

    private static AirBusArea FindArea(Area area)
    {
        var all = GameObject.FindObjectsOfType<AirBusArea>();
        for (int i = 0; i < all.Count; i++) if (all[i].Area == area) return all[i];
        // Throwing names the missing area at once, where a null would only show up later in the
        // calling test.
        throw new InvalidOperationException("no " + area + " area");
    }

    [Fact]
    public void An_engine_shreds_whoever_falls_into_it_and_credits_the_player_only_for_what_it_handled_last()
    {
        using var bed = Airliner();
        bed.Start();
        Hold(bed.Opponents);
        var missions = MissionsReportListener.Instance;
        var engine = GameObject.FindObjectsOfType<PlaneEngine>()[0];
        var intake = engine.Transform.Position;
        var handled = bed.Opponents[0];
        var stray = bed.Opponents[1];
        // The engine kill is credited through this field. The second opponent is given no killer,
        // which is the one difference the mission counts depend on.
        handled.myKiller = bed.Player;
        Assert.True(engine.engineVfx!.IsEmitting);

        Drop(handled, intake);
        // Ten frames let the physics report the contact with the intake and the death be handled.
        bed.Frames(10);
        Assert.True(handled.Dead);
        Assert.False(handled.Root.GameObject.ActiveSelf, "an engine kill vanishes at once");
        Assert.Contains(handled, bed.Events.deathReports);
        // One kill counts for the daily and the weekly mission alike, so both must be 1 here and
        // still 1 after the second death.
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoEngine));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoEngine));
        Assert.Equal(1, bed.Events.playerKillsThisRound);
        Assert.False(engine.engineVfx.IsEmitting, "the jet stream stops");
        Assert.True(engine.booldShedVfx!.IsEmitting);

        // The engine must be running again before the second opponent is dropped in, so that both
        // deaths meet it in the same condition.
        bed.Seconds(PlaneEngine.RestartSeconds);
        Assert.True(engine.engineVfx.IsEmitting, "the jet stream runs again");
        Assert.False(engine.booldShedVfx.IsEmitting);

        // knocked down first, as a body flung at the engine is
        stray.SetUnpin();
        bed.Frames(2);
        Assert.True(stray.IsUnpinned);
        Drop(stray, intake);
        bed.Frames(10);
        Assert.True(stray.Dead);
        Assert.False(stray.Root.GameObject.ActiveSelf);
        // The death itself is the same, but without the player as killer neither the missions nor
        // the round's kills go up.
        Assert.Equal(1, missions.CountOf(Mission.DailyEnemyIntoEngine));
        Assert.Equal(1, missions.CountOf(Mission.WeeklyEnemyIntoEngine));
        Assert.Equal(1, bed.Events.playerKillsThisRound);
    }

    [Fact]
    public void Standing_on_the_wing_over_an_engine_is_safe_and_a_fall_past_the_wing_tip_kills()
    {
        using var bed = Airliner();
        bed.Start();
        Hold(bed.Opponents);
        var over = bed.Opponents[2];
        var engine = AirlinerLevel.EngineCentre(-1);
        // The spot is straight above the engine, 0.1 over the wing's surface and 0.8 behind its
        // leading edge, so only the height separates it from the intake.
        Drop(over, AirlinerLevel.World(new Vector3(engine.X, AirlinerLevel.WingTop + 0.1f, AirlinerLevel.LeadingEdgeZ(engine.X) - 0.8f)));
        var off = bed.Opponents[3];
        // Three units beyond the wing's length there is nothing to land on. The wait below allows
        // up to 300 frames, five seconds, and ends at the death.
        Drop(off, AirlinerLevel.World(AirlinerLevel.WingPoint(1, AirlinerLevel.WingLength + 3f, 0f)));
        for (int i = 0; i < 300 && !off.Dead; i++) bed.Frames(1);
        Assert.True(off.Dead, "the sky below kills");
        Assert.False(over.Dead, "the wing's top is not the intake");
        // One dead opponent must not end the round while others are alive.
        Assert.False(bed.Events.RoundIsOver);
    }

    // (opponent's area, player's area) -> where the opponent goes
    public static TheoryData<Area, Area, string> Choices => new()
    {
        { Area.middle, Area.middle, "player" },
        { Area.left, Area.left, "player" },
        { Area.left, Area.right, "left spring" },
        { Area.right, Area.middle, "right spring" },
        { Area.middle, Area.left, "player's spot" },
    };

    /// <summary>
    /// The player is followed only in the same area. Elsewhere a wing opponent goes to its own
    /// wing's spring, as the only way up, even when the player is on the other wing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void An_airliner_opponent_follows_the_player_in_its_area_and_otherwise_heads_for_its_wings_spring(Area mine, Area players, string expected)
    {
        using var bed = Airliner();
        bed.Start();
        var o = bed.Opponents[0];
        Hold(bed.Opponents);
        var behaviour = o.GetComponent<AiSpecialAirbus>()!;
        var actions = LevelBed.ActionsOf(o);
        // The areas are written directly and not reached by walking, and a single Step follows, so
        // no trigger or later decision can change the outcome.
        ChildOf(o).Area = mine;
        ChildOf(bed.Player).Area = players;
        behaviour.Step(1f / 60f);
        var data = Data();
        var marker = o.GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position;
        switch (expected)
        {
            case "player":
                Assert.Equal(AiState.Following, actions.MyState);
                Assert.Equal(bed.Player, actions.currentTarget);
                break;
            case "left spring":
                Assert.Equal(AiState.HangingAround, actions.MyState);
                Assert.Equal(data.leftWingSpring!.Position, marker);
                break;
            case "right spring":
                Assert.Equal(AiState.HangingAround, actions.MyState);
                Assert.Equal(data.rightWingSpring!.Position, marker);
                break;
            default:
                Assert.Equal(AiState.HangingAround, actions.MyState);
                // From the fuselage the opponent walks to where the player is standing, but as
                // hanging around and not as following, so no target is taken for a fight.
                Assert.Equal(bed.Player.Transform.Position, marker);
                break;
        }
    }

    [Fact]
    public void Decisions_switched_off_for_more_than_two_seconds_come_back_on()
    {
        using var bed = Airliner();
        bed.Start();
        var o = bed.Opponents[0];
        Hold(bed.Opponents);
        var behaviour = o.GetComponent<AiSpecialAirbus>()!;
        var actions = LevelBed.ActionsOf(o);
        // Decisions are turned off from outside, as a launch or a throw might leave them; the
        // behaviour adds up the time of its steps and turns them on again.
        actions.Enabled = false;
        behaviour.Step(1.5f);
        Assert.False(actions.Enabled);
        // 1.5 + 0.4 = 1.9 seconds is still below the limit of two, and the next 0.2 brings it to
        // 2.1. The time must therefore add up over several steps.
        behaviour.Step(0.4f);
        Assert.False(actions.Enabled);
        behaviour.Step(0.2f);
        Assert.True(actions.Enabled);
        Assert.Equal(AiState.Following, actions.MyState);
    }

    [Fact]
    public void An_opponent_on_the_left_wing_takes_its_spring_up_and_then_comes_down_to_the_player_on_the_right_wing()
    {
        using var bed = Airliner();
        var o = bed.Opponents;
        bed.Start();
        // Opponent 2 is left out of the hold on purpose: it starts on the left wing and is the one
        // whose own decisions are watched.
        Hold(o[0], o[1], o[3]);
        var climber = o[2];
        Assert.Equal(Area.left, ChildOf(climber).Area);
        // The player is put on the right wing so that the climber has to change areas twice, from
        // left to middle and from middle to right.
        Drop(bed.Player, AirlinerLevel.World(AirlinerLevel.WingPoint(1, 7f, 0f) + new Vector3(0f, 0.3f, 0f)));
        bed.Seconds(1.5f);
        Assert.Equal(Area.right, ChildOf(bed.Player).Area);
        Assert.Equal(AiState.HangingAround, LevelBed.ActionsOf(climber).MyState);
        Assert.Equal(Data().leftWingSpring!.Position, climber.GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position);

        float t = 0f;
        // The clock t runs on through both loops: the fuselage must be reached within 8 seconds,
        // and the right wing within 20 counted from the same start.
        for (; t < 8f && ChildOf(climber).Area != Area.middle; t += 0.25f) bed.Seconds(0.25f);
        Assert.Equal(Area.middle, ChildOf(climber).Area);
        Assert.True(climber.Transform.Position.Y > -1.5f, "the spring threw it up onto the fuselage");
        for (; t < 20f && ChildOf(climber).Area != Area.right; t += 0.25f) bed.Seconds(0.25f);
        Assert.Equal(Area.right, ChildOf(climber).Area);
        Assert.False(climber.Dead);
        // Entering the new area and deciding to follow don't happen in the same moment, so two
        // frames are given for the next decision.
        bed.Frames(2);
        Assert.Equal(AiState.Following, LevelBed.ActionsOf(climber).MyState);
        Assert.Equal(bed.Player, LevelBed.ActionsOf(climber).currentTarget);
    }

    [Fact]
    public void An_opponent_launched_by_a_spring_with_a_weapon_in_hand_still_throws_it_once_landed_and_goes_on()
    {
        using var bed = Airliner();
        var o = bed.Opponents;
        bed.Start();
        Hold(o[0], o[1], o[3]);
        var climber = o[2];
        var mover = climber.GetComponent<AiPhsysicalMove>()!;
        var actions = LevelBed.ActionsOf(climber);
        // out on the left wing, away from the player, it heads for its spring; a few steps short it walks the last stretch straight
        var pad = Data().leftWingSpring!.Position;
        float t = 0f;
        // Small steps of 0.05 seconds stop the climber shortly before the spring. With larger ones
        // it could be launched before it holds the weapon.
        for (; t < 5f && Vector3.Distance(climber.Transform.Position, pad) > AiPhsysicalMove.StopDistance - 0.5f; t += 0.05f) bed.Seconds(0.05f);
        Assert.True(climber.IsStanding);
        Assert.True(mover.Enabled);
        var items = ItemGenerator.Instance;
        var weapon = items.Pool.Take(items.WeaponToGenerate!, climber.Transform.Position + new Vector3(0f, 1f, 0f));
        // The weapon is put straight into its hand, without a pickup, so the throw begins at a
        // known distance from the spring.
        climber.SetGrab(Grabbable.Light, weapon.rb, null);
        Assert.True(climber.Grabbing);
        Assert.True(actions.throwing, "a carrier spins and throws before it decides anything else");

        // the spring takes it before the spin is done: the launch switches the mover off mid-throw
        t = 0f;
        // The mover being switched off is the sign of the launch. It has to come within a second,
        // before the throw is finished, or the case under test would not occur.
        for (; t < 1f && mover.Enabled; t += 0.05f) bed.Seconds(0.05f);
        Assert.False(mover.Enabled, "the spring launched it");
        Assert.True(climber.Grabbing);

        // t is not reset, so flight, landing and throw together have 12 seconds from the moment
        // the weapon was taken.
        for (; t < 12f && climber.Grabbing; t += 0.25f) bed.Seconds(0.25f);
        Assert.False(climber.Grabbing, "the weapon was thrown after the landing");
        Assert.False(actions.throwing);
        Assert.False(climber.Dead);
        // free again, it goes for the player it shares the fuselage with, who has stepped back along it
        Assert.Equal(Area.middle, ChildOf(climber).Area);
        // The player is moved back along the fuselage to leave a distance to walk; the last check
        // asks for more than 2 units of it in one second.
        Drop(bed.Player, AirlinerLevel.World(new Vector3(0f, 0.1f, -12f)));
        bed.Seconds(0.5f);
        Assert.Equal(AiState.Following, actions.MyState);
        Assert.Equal(bed.Player, actions.currentTarget);
        float before = Vector3.Distance(climber.Transform.Position, bed.Player.Transform.Position);
        bed.Seconds(1f);
        Assert.True(Vector3.Distance(climber.Transform.Position, bed.Player.Transform.Position) < before - 2f, "it walks again");
    }

    [Fact]
    public void After_a_revive_a_wing_opponent_is_sent_to_its_spring_and_the_data_watches_the_revived_player()
    {
        using var bed = Airliner();
        bed.Start();
        var o = bed.Opponents;
        Hold(o);
        var wing = o[3];
        Assert.Equal(Area.right, ChildOf(wing).Area);
        var marker = wing.GetComponent<AiPhsysicalMove>()!.hangoutTarget!;
        // The marker is set to a far-off point first. With the opponents held, finding it at the
        // spring later shows that the revive has moved it there.
        marker.Position = new Vector3(50f, 0f, 50f);

        Drop(bed.Player, AirlinerLevel.World(AirlinerLevel.WingPoint(-1, AirlinerLevel.WingLength + 3f, 0f)));
        bed.Seconds(4f);
        Assert.True(bed.Events.onRevivePanelEvents, "the revive offer follows the fall");
        // Accepting the offer creates a new player object, so references to the old one are out of
        // date from here on.
        bed.Events.CanPlayerRevive(true);
        bed.Frames(2);
        var clone = bed.Events.PlayerClone!;
        Assert.Equal(clone, bed.Events.playerBrain);
        // The opponents compare their area with the player's through this data. Left on the old
        // body, it would send them by an area that no longer changes.
        Assert.Equal(ChildOf(clone), Data().PlayerAirbusChild);
        Assert.Equal(Data().rightWingSpring!.Position, marker.Position);
        // The revived player needs its own second before it rides, so 1.2 seconds are given, as at
        // the start of the round.
        bed.Seconds(1.2f);
        Assert.True(ChildOf(clone).Riding, "the revived player rides the plane too");
    }

    // (bot's area, target's area) -> where the bot walks
    public static TheoryData<Area, Area, string> BotWays => new()
    {
        { Area.middle, Area.middle, "target" },
        { Area.right, Area.right, "target" },
        { Area.left, Area.middle, "left spring" },
        { Area.right, Area.left, "right spring" },
        { Area.middle, Area.right, "deck" },
    };

    /// <summary>
    /// Unlike an opponent, the bot does not go down to a target on a wing: from the fuselage it
    /// heads for the middle of the deck and waits there.
    /// </summary>
    [Theory]
    [MemberData(nameof(BotWays))]
    public void The_bot_fights_in_its_own_area_takes_its_wings_spring_up_and_waits_on_the_fuselage_for_the_wings(Area mine, Area theirs, string expected)
    {
        // The round is not started, so nobody moves between asking for the way and comparing it
        // with the target's or the spring's position.
        using var bed = Airliner();
        var guide = GameObject.FindObjectOfType<AirlinerGuide>()!;
        var target = bed.Opponents[0];
        ChildOf(bed.Player).Area = mine;
        ChildOf(target).Area = theirs;
        var way = guide.WayTo(bed.Player, target);
        // A target in the same area costs no detour, while one in any other area costs a fixed
        // amount that doesn't depend on the distance.
        Assert.Equal(mine == theirs ? 0f : AirlinerGuide.OtherAreaDetour, guide.Detour(bed.Player, target));
        var data = Data();
        var wanted = expected switch
        {
            "target" => target.Transform.Position,
            "left spring" => data.leftWingSpring!.Position,
            "right spring" => data.rightWingSpring!.Position,
            _ => guide.deckMiddle,
        };
        Assert.Equal(wanted, way);
    }

    /// <summary>
    /// The seeds give three different rounds, so that a bot or opponent stuck somewhere on the
    /// plane is not missed by one lucky run.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_plays_an_airliner_round_to_its_end_inside_three_minutes(int seed)
    {
        using var bed = Airliner(seed);
        LevelRounds.BotFinishesARound(bed, AirlinerLevel.Number);
    }
}
