/*
 * Checks how single-instance managers are created, replaced and destroyed, along with collection
 * helpers, physics layers and the cel-shading setup. Two patterns are covered: Singleton belongs
 * to its scene and makes an object when none exists, while Persistent keeps its first copy across
 * scene loads. Small private components and a delegate-driven scene builder set up the cases, and
 * one theory repeats the duplicate check on the game's own managers. Each test makes its own
 * runtime, and steps it where a result is due only after a frame.
 */
using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Game;

namespace RagBrawl.Game.Tests.core;

public sealed class SingletonTests
{
    /// <summary>
    /// The base wake-up comes first and may mark this copy for destruction, but it has to return
    /// normally so that the rest of the override still runs.
    /// </summary>
    private sealed class Manager : Singleton<Manager>
    {
        public int State;
        public bool OwnAwakeRan;
        protected override void Awake()
        {
            base.Awake();
            OwnAwakeRan = true;
        }
    }

    /// <summary>
    /// It joins the persistent pattern without a special base class: waking up registers it, and
    /// the static property reads back whichever copy was kept.
    /// </summary>
    private sealed class Keeper : Behaviour
    {
        public static Keeper? instance => Persistent<Keeper>.Instance;
        public int State;
        protected override void Awake() => Persistent.Register(this);
    }

    /// <summary>
    /// Runs the given delegate as the scene's content, so a test can decide per scene number which
    /// managers exist after a load.
    /// </summary>
    private sealed class Builder(int index, Action build) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => "S" + index;
        public void Build(Scene scene) => build();
    }

    [Fact]
    public void Instance_without_a_scene_object_creates_exactly_one_named_after_the_type()
    {
        using var rt = new Runtime(1);
        // The first read has to create the object, since the scene holds none; the second must
        // find it again and not add another.
        var first = Manager.Instance;
        var second = Manager.Instance;
        Assert.Same(first, second);
        Assert.Equal(nameof(Manager), first.GameObject.Name);
        Assert.Single(GameObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void Second_copy_in_a_scene_destroys_its_whole_object_and_first_keeps_state()
    {
        using var rt = new Runtime(1);
        var a = new GameObject("a").AddComponent<Manager>();
        a.State = 5;
        var bObject = new GameObject("b");
        new GameObject("b child", bObject.Transform);
        var b = bObject.AddComponent<Manager>();
        Assert.True(b.OwnAwakeRan); // the derived wake-up still runs for the doomed copy
        // Until this step the copy can still be used, as the check above shows; its object, child
        // included, is due to go within the frame.
        rt.Step(1f / 60f);
        Assert.True(bObject.IsDestroyed);
        Assert.Same(a, Manager.Instance);
        Assert.Equal(5, Manager.Instance.State);
    }

    public static TheoryData<string> GameManagers => new() { nameof(Vibration), nameof(BrainFinder), nameof(GameEvents), nameof(UIIconManager) };

    // The game's own managers, not a test double: their wake-up must run for a copy that is being destroyed.
    [Theory]
    [MemberData(nameof(GameManagers))]
    public void A_game_managers_own_wake_up_runs_for_the_copy_that_is_destroyed(string manager)
    {
        using var progress = new ProgressFixture();
        // The saved setting and the player must exist before the managers are added. They are what
        // a copy picks up while waking, and so the proof that its own wake-up ran.
        Engine.Storage.PlayerPrefs.SetInt(Vibration.VIBRATION, 1);
        var player = new GameObject("Player").AddComponent<PlayerBrain>();
        var firstObject = new GameObject("first");
        var copyObject = new GameObject("copy");
        // The checks are stored as delegates because they run at different times: copyWoke before
        // the step, while the copy still exists, and liveKept after it.
        Func<bool> copyWoke;
        Func<bool> liveKept;
        switch (manager)
        {
            case nameof(Vibration):
                var v1 = firstObject.AddComponent<Vibration>();
                var v2 = copyObject.AddComponent<Vibration>();
                copyWoke = () => v2.vibrationState == 1;
                liveKept = () => ReferenceEquals(Vibration.Instance, v1);
                break;
            case nameof(BrainFinder):
                var b1 = firstObject.AddComponent<BrainFinder>();
                var b2 = copyObject.AddComponent<BrainFinder>();
                copyWoke = () => b2.AvailableBrains.Contains(player);
                liveKept = () => ReferenceEquals(BrainFinder.Instance, b1);
                break;
            case nameof(GameEvents):
                var g1 = firstObject.AddComponent<GameEvents>();
                var g2 = copyObject.AddComponent<GameEvents>();
                copyWoke = () => ReferenceEquals(g2.playerBrain, player);
                liveKept = () => ReferenceEquals(GameEvents.Instance, g1);
                break;
            default:
                var i1 = firstObject.AddComponent<UIIconManager>();
                i1.crossOutSpeed = 3f;
                var i2 = copyObject.AddComponent<UIIconManager>();
                // Here the copy must still be alive before the step, and the first manager must
                // have kept the speed of 3 that was set on it.
                copyWoke = () => i2.IsAlive() && i1.crossOutSpeed == 3f;
                liveKept = () => ReferenceEquals(UIIconManager.Instance, i1);
                break;
        }
        Assert.True(copyWoke());
        progress.Rt.Step(1f / 60f);
        Assert.True(copyObject.IsDestroyed);
        Assert.False(firstObject.IsDestroyed);
        Assert.True(liveKept());
    }

    [Fact]
    public void After_a_scene_change_instance_is_the_new_scenes_copy_or_a_fresh_empty_one()
    {
        using var rt = new Runtime(1);
        Manager? inScene1 = null;
        rt.Scenes.Register(new Builder(0, () => new GameObject("m0").AddComponent<Manager>().State = 1));
        rt.Scenes.Register(new Builder(1, () => inScene1 = new GameObject("m1").AddComponent<Manager>()));
        rt.Scenes.Register(new Builder(2, () => { }));
        rt.Scenes.LoadScene(0);
        Assert.Equal(1, Manager.Instance.State);
        // No frame is stepped after the load, so Instance must already point to the new scene's
        // copy when LoadScene returns.
        rt.Scenes.LoadScene(1);
        Assert.Same(inScene1, Manager.Instance);
        // Scene 2 builds nothing, so reading Instance has to make a new manager with State 0 and
        // must not return the one from scene 1.
        rt.Scenes.LoadScene(2);
        var fresh = Manager.Instance;
        Assert.NotSame(inScene1, fresh);
        Assert.Equal(0, fresh.State);
    }

    [Fact]
    public void Persistent_manager_survives_loads_and_later_copies_are_destroyed()
    {
        using var rt = new Runtime(1);
        rt.Scenes.Register(new Builder(0, () => new GameObject("keeper").AddComponent<Keeper>()));
        rt.Scenes.LoadScene(0);
        var first = Keeper.instance!;
        first.State = 9;
        rt.Scenes.LoadScene(0); // the boot scene again: its copy must go
        Assert.Same(first, Keeper.instance);
        Assert.Equal(9, Keeper.instance!.State);
        // The second load has built another Keeper, which must be gone without a step in between.
        Assert.Single(GameObject.FindObjectsOfType<Keeper>());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(10, 5)]
    [InlineData(0, 0)]
    public void GetRandomElements_picks_distinct_elements(int count, int expected)
    {
        using var rt = new Runtime(7);
        var source = new[] { 1, 2, 3, 4, 5 };
        var picked = source.GetRandomElements(count);
        Assert.Equal(expected, picked.Count);
        // The source values differ from one another, so an element picked twice would lower the
        // distinct count.
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, source));
    }

    [Fact]
    public void MultiKeyDictionary_reading_creates_inner_but_ContainsKey_does_not()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        Assert.False(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a"));
        // Reading a missing outer key stores an empty inner dictionary and returns it. The write
        // below is then seen through the outer object, so the returned dictionary is the stored
        // one, not a copy.
        var inner = d["a"];
        Assert.Empty(inner);
        Assert.True(d.ContainsKey("a"));
        inner[1] = "x";
        Assert.True(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a", 2));
    }
}

public sealed class PhysicsLayerTests
{
    [Fact]
    public void Layers_and_masks_resolve_by_name_and_grabbed_layer_skips_inactive_parts()
    {
        using var rt = new Runtime(1);
        GameLauncher.Prepare(rt);
        var layers = PhysicsLayer.Instance;
        Assert.Equal(GameLayers.Character, layers.Character);
        Assert.Equal(GameLayers.Destructible, layers.Destructible);
        Assert.Equal(layers.Default, layers.GrabbedObject);
        // A mask has one bit per layer, set by shifting 1 by the layer number; layers 3 and 5, for
        // example, would give 8 + 32 = 40.
        Assert.Equal((1 << layers.Character) | (1 << layers.Player), layers.PunchMask.Value);
        Assert.Equal((1 << GameLayers.Hover) | (1 << GameLayers.Ground), layers.Hover.Value);
        Assert.Equal((1 << GameLayers.Acid) | (1 << GameLayers.Ground), layers.DeathMaskAcid.Value);
        Assert.Equal(1 << GameLayers.AiBoundary, layers.AiBoundariesLayerMask.Value);

        var root = new GameObject("root");
        root.AddComponent<RagBrawl.Engine.Rigidbody>();
        var part = new GameObject("part", root.Transform);
        part.AddComponent<RagBrawl.Engine.Rigidbody>();
        var hidden = new GameObject("hidden", root.Transform);
        hidden.AddComponent<RagBrawl.Engine.Rigidbody>();
        // The part is switched off before the layer change, so it keeps layer 0 although it has a
        // Rigidbody like the others.
        hidden.SetActive(false);
        layers.SetCharacterGrabbedLayer(root);
        Assert.Equal(layers.GrabbedCharacter, root.Layer);
        Assert.Equal(layers.GrabbedCharacter, part.Layer);
        Assert.Equal(0, hidden.Layer);
    }
}

public sealed class MaterialsTests
{
    [Fact]
    public void Start_sets_the_cel_parameters_on_every_skin_material_of_the_scene_appliers()
    {
        using var rt = new Runtime(1);
        GameResources.Install(rt.Resources);
        // The applier is in the scene before the step, so that Materials can find it when its
        // Start runs during that step.
        var solid = new GameObject("solid").AddComponent<SolidSkinApplier>();
        new GameObject("materials").AddComponent<Materials>();
        rt.Step(1f / 60f);
        var materials = solid.AllMaterials().ToList();
        // Assert.All passes on an empty list, so this check makes sure there is something to test.
        Assert.NotEmpty(materials);
        Assert.All(materials, m => Assert.Equal(2f, m.GetFloat("_Steps")));
        // The step count is checked on all materials of the applier, the other five values on the
        // last one in its list.
        var skin = materials[^1];
        Assert.Equal(0.4f, skin.GetFloat("_StpSmooth"));
        Assert.Equal(0.9f, skin.GetFloat("_Offset"));
        Assert.Equal(1.5f, skin.GetFloat("_MinLight"));
        Assert.Equal(3f, skin.GetFloat("_MaxLight"));
        Assert.Equal(1.2f, skin.GetFloat("_Lumin"));
    }
}
