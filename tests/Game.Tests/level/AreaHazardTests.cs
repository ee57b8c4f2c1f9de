/*
 * Builds single hazards by hand in a CharacterBed and checks what they do to characters and loose
 * bodies: fire holes, a track bed, a kill zone, acid and a water surface. The build callback
 * creates the objects and hands them out through captured locals, and a few frames then run before
 * the test acts on them. Most hazards are triggers, so a test moves a Rigidbody into their box and
 * steps on; fire holes and the opponent's acid cut can also be set off by a direct call. Outcomes
 * are read from the objects and from static instances such as GameEvents.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Tests.characters;

namespace RagBrawl.Game.Tests.level;

public sealed class AreaHazardTests
{
    /// <summary>
    /// The hole has its deadly part as a child trigger on the Death layer, and deathCollider is set
    /// by hand to link the two.
    /// </summary>
    private static FloorHole BuildHole(Vector3 at)
    {
        var hole = new GameObject("FloorHole");
        hole.Transform.Position = at;
        var death = new GameObject("Fire", hole.Transform) { Layer = GameLayers.Death };
        // Centred one unit up with a size of 2, the box reaches from the hole's own height to 2
        // above it and 1 to each side.
        death.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = death.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        var fh = hole.AddComponent<FloorHole>();
        fh.deathCollider = death;
        return fh;
    }

    /// <summary>
    /// Counts the holes on fire at this moment only; one that has burnt out is no longer included.
    /// </summary>
    private static int Burning(FloorHolesManager manager)
    {
        int n = 0;
        foreach (var h in manager.floorHoles) if (h.Burning) n++;
        return n;
    }

    /// <summary>
    /// The counts are the holes burning at successive samples. With 20 holes the number rises to 15
    /// and stays there; with 8 it stops at 8, since no more holes exist.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { 2, 4, 6, 10, 15, 15, 15 })]
    [InlineData(8, new[] { 2, 4, 6, 8, 8 })]
    public void Fire_holes_erupt_on_a_rising_schedule_from_round_start(int holes, int[] counts)
    {
        FloorHolesManager? manager = null;
        using var bed = new CharacterBed(build: _ =>
        {
            // Holes stand 3 apart and their boxes are 2 wide, so neighbours don't overlap.
            for (int i = 0; i < holes; i++) BuildHole(new Vector3(-30f + 3f * i, 0f, 20f));
            manager = new GameObject("FloorHoles").AddComponent<FloorHolesManager>();
        });
        bed.Frames(2);
        // The manager must know all its holes before the game starts, or the counts below would
        // mean nothing.
        Assert.Equal(holes, manager!.floorHoles.Count);
        GameEvents.Instance.StartGame();
        // each eruption burns from 3 s to 5 s after it; look in the middle of the fire
        bed.Seconds(7f + 4f);
        // The first eruption comes 7 s after the start, and 4 s later is the middle of its fire.
        Assert.Equal(counts[0], Burning(manager));
        for (int k = 1; k < counts.Length; k++)
        {
            // Samples fall at 11 s, 21.5 s, 32 s and so on, and each has to hit the two-second
            // fire of its own eruption. A change to the burn times or to the schedule needs this
            // step adjusted.
            bed.Seconds(10.5f);
            Assert.Equal(counts[k], Burning(manager));
        }
        // Passes for any step of 5 or more, as the two cases run for different lengths.
        Assert.Equal(5, Math.Min(manager.step, 5));
    }

    [Fact]
    public void Random_pick_never_repeats_a_hole()
    {
        FloorHolesManager? manager = null;
        using var bed = new CharacterBed(build: _ =>
        {
            for (int i = 0; i < 12; i++) BuildHole(new Vector3(-30f + 3f * i, 0f, 20f));
            manager = new GameObject("FloorHoles").AddComponent<FloorHolesManager>();
        });
        // Picks are random, so one good draw proves little; fifty draws of 10 out of 12 make a
        // repeat likely to show.
        for (int round = 0; round < 50; round++)
        {
            var picked = manager!.GetRandomElements(manager.floorHoles, 10);
            Assert.Equal(10, picked.Count);
            // A set drops duplicates, so ten entries mean ten different holes.
            Assert.Equal(10, new HashSet<FloorHole>(picked).Count);
        }
        // Asking for more than there are returns all 12 instead of failing.
        Assert.Equal(12, manager!.GetRandomElements(manager.floorHoles, 15).Count);
    }

    [Fact]
    public void Character_over_a_hole_survives_the_smoke_and_falls_off_in_the_fire_with_one_report()
    {
        GameObject? d = null;
        FloorHole? hole = null;
        using var bed = new CharacterBed(build: _ =>
        {
            // The player stands 20 units from the hole, so only the dummy is in reach of the fire.
            CharacterBed.Character("Player", true, new Vector3(0f, 0f, -15f));
            d = CharacterBed.Character("Dummy", false, new Vector3(0f, 0f, 5f));
            hole = BuildHole(new Vector3(0f, 0f, 5f));
        });
        bed.Frames(3);
        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        // Set off directly, without a manager or a started game; the times below count from this
        // call.
        hole!.ActivateFireHole();
        bed.Seconds(2.9f);
        Assert.False(dummy.Dead);
        // 3.2 s in, just past the start of the fire at 3 s.
        bed.Seconds(0.3f);
        Assert.True(hole.Burning);
        Assert.True(dummy.Dead);
        Assert.False(dummy.Puppet!.CanGetUp);
        // At 5.2 s the fire is out. The dummy lay in it for about two seconds and must still have
        // been reported once.
        bed.Seconds(2f);
        Assert.False(hole.Burning);
        Assert.Equal(1, Count(GameEvents.Instance.deathReports, dummy));
    }

    /// <summary>
    /// Counts the entries for one brain, because a mere containment check would hide a double
    /// report.
    /// </summary>
    private static int Count(List<Brain> list, Brain b)
    {
        int n = 0;
        foreach (var x in list) if (x == b) n++;
        return n;
    }

    [Fact]
    public void Track_bed_breaks_a_dropped_weapon_and_carries_a_fallen_character_once()
    {
        GameObject? d = null;
        TrailSubgradeDeathTrigger? bed0 = null;
        LightObjectPhysics? weapon = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            weapon = CharactersSandbox.BuildWeapon(new Vector3(-10f, 0.2f, 0f));
            var go = new GameObject("TrackBed");
            go.Transform.Position = new Vector3(0f, 1f, 20f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 2f, 6f);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            bed0 = go.AddComponent<TrailSubgradeDeathTrigger>();
        });
        bed.Frames(3);
        // The trigger spans x -3 to 3, y 0 to 2 and z 17 to 23, so this spot is well inside.
        weapon!.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.5f, 20f);
        bed.Frames(3);
        // Any of the three ways of being gone will do: broken, destroyed or switched off.
        Assert.True(weapon.IsDestroyed || weapon.GameObject.IsDestroyed || !weapon.GameObject.ActiveInHierarchy);
        Assert.False(ItemGenerator.Instance.weaponIsInGame);

        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 20f);
        bed.Frames(5);
        // A rag-doll has many parts that can touch the trigger over five frames, yet its brain may
        // be listed only once.
        Assert.Single(bed0!.fallenBrains);
        // Carrying is done by parenting, so the fallen character would go along with a moving
        // track bed.
        Assert.Equal(bed0.Transform, bed0.fallenBrains[0].Transform.Parent);
        Assert.Equal(bed0.fallenBrains[0], bed0.lastBrain);
    }

    [Fact]
    public void Kill_zone_sends_the_player_tagged_object_back_to_its_check_point()
    {
        CharacterControls? controls = null;
        using var bed = new CharacterBed(build: _ =>
        {
            var zone = new GameObject("KillZone");
            zone.Transform.Position = new Vector3(0f, -5f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(10f, 2f, 10f);
            zone.AddComponent<KillZone>();
            // The tag is what marks the ball as a player for the zone; it starts at z 30, clear of
            // the box that ends at z 5.
            var ball = new GameObject("Ball") { Tag = KillZone.PlayerTag };
            ball.Transform.Position = new Vector3(0f, -5f, 30f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            // Without gravity the ball stays at the zone's height until the test moves it.
            ball.AddComponent<Rigidbody>().UseGravity = false;
            controls = ball.AddComponent<CharacterControls>();
            controls.checkPoint = new Vector3(3f, 2f, 30f);
        });
        bed.Frames(2);
        controls!.GetComponent<Rigidbody>()!.Position = new Vector3(0f, -5f, 0f);
        bed.Frames(3);
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 30f), controls.Transform.Position) < 0.2f, $"{controls.Transform.Position}");
    }

    [Fact]
    public void Acid_cuts_the_player_after_its_time_into_the_half_body_and_an_opponent_into_a_death()
    {
        GameObject? p = null, d = null, half = null, aiHalf = null;
        using var bed = new CharacterBed(build: _ =>
        {
            // The player starts in the acid, a slab from -2 to 2 in x and z and 0.1 high; the
            // dummy at x 10 is outside it and is cut only by the direct call further down.
            p = CharacterBed.Character("Player", true, new Vector3(0f, 0f, 0f));
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            var acid = new GameObject("Acid") { Layer = GameLayers.Acid };
            acid.Transform.Position = new Vector3(0f, 0.05f, 0f);
            var box = acid.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 0.1f, 4f);
            half = new GameObject("PlayerHalf");
            half.SetActive(false);
            aiHalf = new GameObject("AiHalf");
            new GameObject("Body", aiHalf.Transform).AddComponent<CharacterHalfControls>();
            aiHalf.SetActive(false);
            var functions = new GameObject("Acid level").AddComponent<AcidFunctionallity>();
            functions.PlayerHalfObject = half;
            functions.AiBrain1 = CharacterBed.BrainOf<DummyBrain>(d);
            functions.Ai1HalfObject = aiHalf;
        });
        bed.Seconds(3f);
        Assert.False(half!.ActiveSelf);
        // The cut is due between 3 s and 3.3 s: before it the half body is hidden, after it the
        // whole one is.
        bed.Seconds(0.3f);
        Assert.True(half.ActiveSelf);
        Assert.False(p!.ActiveSelf);
        Assert.True(Vector3.Distance(half.Transform.Position, Vector3.Zero) < 1f);

        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        AcidFunctionallity.Instance.ActivateAiHalf(dummy);
        Assert.True(aiHalf!.ActiveSelf);
        Assert.False(d!.ActiveSelf);
        Assert.True(dummy.Dead);
        // The half body learns whose it is on activation, and it takes over the brain's exact
        // position.
        Assert.Equal(dummy, aiHalf.GetComponentInChildren<CharacterHalfControls>()!.myAiBrain);
        Assert.Equal(dummy.Transform.Position, aiHalf.Transform.Position);
    }

    [Fact]
    public void Splash_plays_at_the_water_height_for_character_parts_only()
    {
        AcidWaterPlane? plane = null;
        ParticleSystem? splash = null;
        GameObject? crate = null, d = null;
        using var bed = new CharacterBed(build: _ =>
        {
            d = CharacterBed.Character("Dummy", false, new Vector3(10f, 0f, 0f));
            var water = new GameObject("Water");
            water.Transform.Position = new Vector3(0f, 0.5f, 20f);
            var box = water.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8f, 1f, 8f);
            plane = water.AddComponent<AcidWaterPlane>();
            splash = VfxManagerBurst(water);
            plane.vfx = splash;
            crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(-10f, 0.5f, 0f);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<Rigidbody>();
        });
        bed.Frames(2);
        Assert.Equal(AcidWaterPlane.SoundSourceName, plane!.source!.GameObject.Name);
        // A plain crate inside the water, x -4 to 4 and z 16 to 24, must not splash. It goes
        // first, as a splash already playing would hide the difference.
        crate!.GetComponent<Rigidbody>()!.Position = new Vector3(2f, 0.5f, 21f);
        bed.Frames(3);
        Assert.False(splash!.IsPlaying);

        var dummy = CharacterBed.BrainOf<DummyBrain>(d!);
        dummy.GetComponent<Rigidbody>()!.Position = new Vector3(-1f, 0f, 19f);
        bed.Frames(2);
        Assert.True(splash.IsPlaying);
        // The splash height is relative to the water object, which lies at y 0.5.
        Assert.Equal(0.5f + AcidWaterPlane.SplashLocalHeight, splash.Transform.Position.Y, 2);
        // Compared to the whole unit only, because the body part that touches the water needn't be
        // at the character's centre. The sound source must match the splash more closely, to three
        // decimals.
        Assert.Equal(-1f, splash.Transform.Position.X, 0);
        Assert.Equal(plane.source.Transform.Position.X, splash.Transform.Position.X, 3);
    }

    private static ParticleSystem VfxManagerBurst(GameObject parent) => VfxManager.CreateBurst(parent, "Splash", Color4.White, 8);
}
