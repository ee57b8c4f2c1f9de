/*
 * Follows a lucky key from the saved count through the HUD slots to the moment the round goes on.
 * Level launches the real level 1 with a given number of keys saved; a test then starts the intro,
 * wins the round and steps frames. Win turns that run into frame numbers, which the timing tests
 * compare with the lengths of the animations at 60 frames a second. The intro has to begin before
 * the win, since the HUD shows its keys from then on.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.gifts;

/// <summary>The real level 1 with a number of lucky keys saved, won by the round flow.</summary>
public sealed class KeyCollectionTests
{
    private const float Step = 1f / 60f;

    private sealed class Level : IDisposable
    {
        public Level(int keys)
        {
            // The store is cleared and filled before the launch, so the level starts with this key
            // count and nothing left by an earlier test.
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetInt(SaveData.KEY, keys);
            Runtime = new Runtime(4);
            Assert.Null(GameLauncher.Launch(Runtime, new LaunchOptions { Level = HospitalLevel.Number, Headless = true }));
            Runtime.StepFrames(2, Step);
        }

        public Runtime Runtime { get; }
        public KeyCollection Keys => UIManager.Instance.keyCollection!;

        public void Dispose()
        {
            Runtime.Dispose();
            PlayerPrefs.DeleteAll();
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 0, -1)]  // the box stands in place of the slots; a fourth key flies to the first
    [InlineData(4, 0, -1)]
    public void At_level_start_the_slots_show_the_saved_keys_and_the_next_slot_is_the_first_free(int saved, int target, int golden)
    {
        using var level = new Level(saved);
        // the HUD and its keys show when the round starts
        GameEvents.Instance.BeginLevelIntro();
        level.Runtime.StepFrames(1, Step);
        var keys = level.Keys;
        Assert.True(keys.GameObject.ActiveInHierarchy);
        var slots = keys.hudKeyImages;
        // With two keys saved the target is slot 2, the last one. With three or four there is no
        // free slot, and the target falls back to slot 0.
        Assert.Same(slots[target].Rect(), keys.GetKeyTarget());
        if (golden < 0)
        {
            Assert.True(keys.boxGift!.GameObject.ActiveSelf);
            Assert.All(slots, s => Assert.False(s.GameObject.ActiveSelf));
            return;
        }
        Assert.False(keys.boxGift!.GameObject.ActiveSelf);
        // Slots fill from the left: with golden = 1, slot 0 has the golden sprite and slots 1 and
        // 2 do not.
        for (int i = 0; i < 3; i++) Assert.Equal(i < golden, ReferenceEquals(slots[i].Sprite, keys.goldenKeySprite));
    }

    // frames from the win until the slots have merged and until the round went on
    private static (int merged, int continued, int landed) Win(Level level, bool hudHidden = false)
    {
        var events = GameEvents.Instance;
        events.BeginLevelIntro();
        level.Runtime.StepFrames(1, Step);
        // as a revive offer leaves it
        if (hudHidden) level.Keys.Transform.Parent!.GameObject.SetActive(false);
        events.PlayerWin();
        var keys = level.Keys;
        // Held before any frame runs, so that the landing is looked for on the same slot
        // throughout the flight.
        var target = keys.GetKeyTarget()!.GameObject.GetComponent<Engine.UI.Image>()!;
        int merged = -1, continued = -1, landed = -1;
        // Ends when the round goes on, or after 399 frames. An event that did not happen keeps its
        // -1, which fails the range checks of the callers.
        for (int frame = 1; frame < 400 && continued < 0; frame++)
        {
            level.Runtime.StepFrames(1, Step);
            // The slot must be golden and the flying key hidden; both together mark the landing,
            // and only the first such frame is kept.
            if (landed < 0 && ReferenceEquals(target.Sprite, keys.goldenKeySprite) && !keys.key!.GameObject.ActiveSelf) landed = frame;
            if (merged < 0 && keys.Merged) merged = frame;
            if (keys.Continued) continued = frame;
        }
        return (merged, continued, landed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_third_key_merges_the_slots_into_the_gift_box_and_the_round_goes_on_a_second_later(bool hudHidden)
    {
        using var level = new Level(2);
        var (merged, continued, landed) = Win(level, hudHidden);
        Assert.Equal(3, SaveData.Instance.GetKeysCount());
        // grows 0.5 s, flies 1 s; the slots close up 0.35 s, hold 0.3 s, then the box; then 1 s
        Assert.InRange(landed, 88, 96);
        Assert.InRange(merged - landed, 36, 42);
        Assert.InRange(continued - merged, 58, 62);
        var keys = level.Keys;
        Assert.True(keys.boxGift!.GameObject.ActiveSelf);
        Assert.All(keys.hudKeyImages, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal(1, keys.transitionsVfx!.Emitted);
    }

    [Fact]
    public void Another_key_lands_in_its_slot_and_the_round_goes_on_a_quarter_second_later()
    {
        using var level = new Level(0);
        var (merged, continued, landed) = Win(level);
        Assert.Equal(1, SaveData.Instance.GetKeysCount());
        // One key out of three does not complete the set, so no merge may be seen.
        Assert.Equal(-1, merged);
        Assert.InRange(landed, 88, 96);
        // A quarter of a second is 15 frames, with two either way.
        Assert.InRange(continued - landed, 13, 17);
        Assert.Equal(2, PlayerPrefs.GetInt(GameData.STATE));
    }

    // a revive offer that the win overtook steps aside and leaves the HUD hidden
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_win_over_a_hidden_hud_still_flies_the_key_home_and_goes_on(int saved)
    {
        using var level = new Level(saved);
        GameEvents.Instance.BeginLevelIntro();
        level.Runtime.StepFrames(1, Step);
        // Hidden after the intro has shown it and before the win, so the key's flight has to start
        // from a HUD that is switched off.
        UIManager.Instance.hud!.SetActive(false);
        var keys = level.Keys;
        GameEvents.Instance.PlayerWin();
        for (int frame = 0; frame < 400 && !keys.Continued; frame++) level.Runtime.StepFrames(1, Step);
        Assert.True(keys.Continued, "the round never went on");
        // Two saved keys plus the one just won make three and merge; from zero the slots stay
        // apart, yet the round must go on in both cases.
        Assert.Equal(saved == 2, keys.Merged);
        Assert.Equal(saved + 1, SaveData.Instance.GetKeysCount());
        Assert.Equal(0, level.Runtime.ExceptionCount);
    }
}
