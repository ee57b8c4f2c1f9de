/*
 * Checks the reward fly-ins: icons spread from a point, travel to a counter and land, after which
 * money is paid or a number rolls. FlyInFixture supplies a running game with its time scale at
 * zero and a canvas with a counter, and its Make builds an effect with fixed timings. A test puts
 * the balance in PlayerPrefs, starts the effect, then runs frames to moments around the landing
 * and the end of the one-second roll. At each stop it compares counter text, saved balance,
 * callbacks and icon parents, so changing an effect's timing moves the moments these tests rely
 * on.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Tests.core;

namespace RagBrawl.Game.Tests.effects;

/// <summary>A frozen world with a canvas, a counter at the top and a fly-in of six icons.</summary>
public sealed class FlyInFixture : IDisposable
{
    /// <summary>
    /// Run rounds seconds to whole steps of this size, so 0.7 s is 42 frames and float error in the
    /// division cannot drop one.
    /// </summary>
    public const float Frame = 1f / 60f;

    public ProgressFixture Progress { get; } = new();
    public Transform Root { get; }
    public RectTransform Counter { get; }
    public Text CounterText { get; }

    public FlyInFixture()
    {
        // With the world stopped, only what runs on real time advances, so an effect that finishes
        // here does not depend on the time scale.
        Time.TimeScale = 0f;
        var canvas = UIFactory.CreateCanvas("Canvas");
        Root = canvas.Transform;
        Counter = UIFactory.CreateElement("Counter", Root, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(200f, 100f));
        CounterText = UIFactory.AddText(Counter, "0", 50f, Color4.White);
        Progress.Rt.StepFrames(1, Frame);
    }

    /// <summary>
    /// Equal bounds leave no range for the spread time, which makes the landing predictable. With
    /// the default 0.4 for all three values, the tests of fixed-time effects expect the landing
    /// around 0.8 s: the gift test sees none at 0.7 s and one by 0.9 s. GlobalCoinVfx differs, as
    /// its flight also depends on distance and collectUpSpeed.
    /// </summary>
    public T Make<T>(float spread = 0.4f) where T : FlyInVfx, new()
    {
        var vfx = FlyInBuilder.Build<T>("FlyIn", Root, Counter, FlyInBuilder.CoinIcon, 6);
        vfx.minTimeToSpread = vfx.maxTimeToSpread = vfx.flowDelay = spread;
        return vfx;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => Progress.Rt.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Dispose()
    {
        // Set back while the progress fixture is still alive, since its Dispose follows.
        Time.TimeScale = 1f;
        Progress.Dispose();
    }
}

public sealed class CounterRollTests
{
    /// <summary>
    /// Elapsed time is the blend factor, held at the end from 1 s on. Rounding up works on the
    /// value and not on the direction: 0 to 7 at 0.01 is 0.07 and shows 1, while 300 to 0 at 0.999
    /// is 0.3 and also shows 1, so a countdown reaches 0 only at the full second.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0f, 0)]
    [InlineData(0, 100, 0.5f, 50)]
    [InlineData(0, 100, 0.501f, 51)]      // rounded up, never down
    [InlineData(0, 7, 0.01f, 1)]
    [InlineData(1000, 1300, 0.25f, 1075)]
    [InlineData(300, 0, 0.5f, 150)]       // a prize text counting down
    [InlineData(300, 0, 0.999f, 1)]
    [InlineData(0, 100, 1f, 100)]
    [InlineData(0, 100, 3f, 100)]
    [InlineData(-50, 50, 0.5f, 0)]
    public void Shows_the_rounded_up_blend_and_the_exact_end(int from, int to, float elapsed, int shown) =>
        Assert.Equal(shown, CounterRoll.ValueAt(from, to, elapsed));

    [Fact]
    public void Counts_over_one_second_of_real_time_while_the_world_is_frozen()
    {
        using var f = new FlyInFixture();
        // The component only hosts the routine here; no coins fly.
        var host = new GameObject("Host").AddComponent<GlobalCoinVfx>();
        host.StartRoutine(CounterRoll.Run(f.CounterText, 1000, 1300));

        var seen = new List<int>();
        // Stops one frame short of the full second, where the blend is 1000 + 300 * 59/60 = 1295.
        for (int i = 0; i < 59; i++)
        {
            f.Progress.Rt.Step(FlyInFixture.Frame);
            seen.Add(int.Parse(f.CounterText.Value));
        }
        Assert.Equal(0f, Time.TimeScale);
        // Index 29 is the 30th frame, half a second in, so 1150 is expected; one frame is worth 5,
        // which is the tolerance either way.
        Assert.InRange(seen[29], 1145, 1155);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.True(seen[^1] < 1300, "the end value waits for the full second");

        f.Run(0.1f);
        Assert.Equal("1300", f.CounterText.Value);
    }
}

public sealed class GoinFlyInTests
{
    [Fact]
    public void The_advert_goins_are_saved_first_and_the_counter_rolls_up_to_the_saved_balance()
    {
        using var f = new FlyInFixture();
        // The saved balance already holds the 100 new goins while the counter still shows 440. The
        // effect only has to catch the text up, and adding to the balance again would break the
        // 540 checked below.
        PlayerPrefs.SetInt(GameData.GOIN, 540);
        var vfx = f.Make<GoinCollectionVfx>();
        vfx.goinText = f.CounterText;
        f.CounterText.Value = "440";

        vfx.PlayGoinCollectVfx();
        Assert.True(vfx.Flying);
        f.Run(0.7f);
        Assert.Equal("440", f.CounterText.Value);
        Assert.Equal(540, PlayerPrefs.GetInt(GameData.GOIN));

        // Now 1.3 s in, with the landing past and the roll about half done. The range leaves out
        // 440 and 540, so a text that jumps or has not started fails.
        f.Run(0.6f);
        Assert.False(vfx.Flying);
        int midway = int.Parse(f.CounterText.Value);
        Assert.InRange(midway, 441, 539);
        f.Run(1.1f);
        Assert.Equal("540", f.CounterText.Value);
        Assert.Equal(540, PlayerPrefs.GetInt(GameData.GOIN));
    }

    [Fact]
    public void Icons_land_in_the_counter_and_hide()
    {
        using var f = new FlyInFixture();
        var vfx = f.Make<GoinCollectionVfx>();
        int arrived = 0;
        vfx.Spread(new Vector3(300f, 200f, 0f), 30, () => arrived++);
        f.Run(0.2f);
        Assert.All(vfx.VfxImages, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.All(vfx.VfxImages, i => Assert.Same(vfx.vfxImageParent!.Transform, i.Transform.Parent));

        f.Run(1f);
        Assert.Equal(1, arrived);
        Assert.All(vfx.VfxImages, i => Assert.False(i.GameObject.ActiveSelf));
        // Landing leaves the icons parented to the counter, so a new flight has to take them back
        // to the holder first.
        Assert.All(vfx.VfxImages, i => Assert.Same(f.Counter.Transform, i.Transform.Parent));
        Assert.All(vfx.VfxImages, i => Assert.Equal(Vector2.Zero, i.AnchoredPosition));
    }

    /// <summary>
    /// Loads the registered scene instead of building an effect by hand, so it checks which effect
    /// MissionUIManager is really wired to.
    /// </summary>
    [Fact]
    public void The_missions_screen_flies_its_goins_in()
    {
        using var f = new FlyInFixture();
        Scenes.SceneCatalog.RegisterAll(f.Progress.Rt);
        f.Progress.Rt.Scenes.LoadScene(Scenes.SceneCatalog.MissionScene);
        f.Progress.Rt.StepFrames(2);
        Assert.IsType<GoinCollectionVfx>(MissionUIManager.Instance.GoinVfxHandler);
    }
}

public sealed class CoinFlyInTests
{
    [Fact]
    public void Pays_once_when_the_coins_land()
    {
        using var f = new FlyInFixture();
        var vfx = f.Make<GlobalCoinVfx>();
        // Each payment becomes one entry, so comparing the list checks the amount and also that
        // the payer ran once.
        var paid = new List<int>();
        vfx.SpreadCoins(true, paid.Add, 75, new Vector3(270f, 300f, 0f));
        f.Run(0.3f);
        Assert.Empty(paid);
        f.Run(3f);
        Assert.Equal(new[] { 75 }, paid);
    }

    [Fact]
    public void A_second_reward_before_the_first_lands_pays_the_first_at_once_and_the_second_on_landing()
    {
        using var f = new FlyInFixture();
        var vfx = f.Make<GlobalCoinVfx>();
        var paid = new List<int>();
        vfx.SpreadCoins(true, paid.Add, 40, new Vector3(270f, 300f, 0f));
        f.Run(0.3f);
        // At 0.3 s the first icons are still spreading. Both rewards share the same icons, so the
        // restart must settle the 40 inside this call, before another frame runs, or that reward
        // would be lost.
        vfx.SpreadCoins(true, paid.Add, 60, new Vector3(200f, 250f, 0f));
        Assert.Equal(new[] { 40 }, paid);
        Assert.All(vfx.VfxImages, i => Assert.Same(vfx.vfxImageParent!.Transform, i.Transform.Parent));

        f.Run(3f);
        Assert.Equal(new[] { 40, 60 }, paid);
    }

    [Fact]
    public void A_far_break_collects_more_slowly_than_a_near_one()
    {
        using var f = new FlyInFixture();
        var near = f.Make<GlobalCoinVfx>();
        var far = f.Make<GlobalCoinVfx>();
        // At 1000 units a second the near coins need 0.1 s for their 100 units and the far ones
        // 0.9 s for 900. After the 0.4 s spread they land at about 0.5 s and 1.3 s, and the checks
        // at 0.7 s and 1.4 s fall after each.
        near.collectUpSpeed = far.collectUpSpeed = 1000f;
        var target = f.Counter.Transform.Position;
        var paid = new List<string>();
        near.SpreadCoins(true, _ => paid.Add("near"), 1, target - new Vector3(0f, 100f, 0f));
        far.SpreadCoins(true, _ => paid.Add("far"), 1, target - new Vector3(0f, 900f, 0f));

        f.Run(0.4f + 0.3f);
        Assert.Equal(new[] { "near" }, paid);
        f.Run(0.7f);
        Assert.Equal(new[] { "near", "far" }, paid);
    }

    [Fact]
    public void Flying_allocates_nothing_per_frame()
    {
        using var f = new FlyInFixture();
        // A one-second spread and a slow flight make both phases longer than their measured
        // windows: 0.2 to 0.8 s lies within the spread, 1.2 to 2.2 s within the flight. What is
        // allocated at the start or at the change of phase stays outside both.
        var vfx = f.Make<GlobalCoinVfx>(spread: 1f);
        vfx.collectUpSpeed = 100f;
        vfx.SpreadCoins(true, null, 10, new Vector3(100f, 100f, 0f));
        f.Run(0.2f);
        long spreading = AllocatedOver(f, 0.6f);
        f.Run(0.4f);
        long collecting = AllocatedOver(f, 1f);

        // Still flying at the end, so the second window measured moving icons and not idle frames.
        Assert.True(vfx.Flying);
        Assert.Equal((0L, 0L), (spreading, collecting));
    }

    /// <summary>
    /// The runtime counts bytes per thread, so allocations made by tests running on other threads
    /// do not disturb the result.
    /// </summary>
    private static long AllocatedOver(FlyInFixture f, float seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

public sealed class RoomRewardTests
{
    [Fact]
    public void A_broken_room_piece_flies_its_coins_and_pays_them_on_landing()
    {
        using var f = new FlyInFixture();
        var manager = VfxManager.Instance;
        manager.coinVfx = f.Make<GlobalCoinVfx>();
        manager.destructionVfx = VfxManager.CreateBurst(manager.GameObject, "Destruction", Color4.White, 60);
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 1000);

        manager.PlayRoomSystemDestructionVfx(Vector3.Zero, 300);
        // InRange includes both ends, so the minus one treats the maximum as exclusive.
        Assert.InRange(manager.destructionVfx.ParticleCount, VfxManager.MinRoomBreakParticles, VfxManager.MaxRoomBreakParticles - 1);
        // Nothing is paid when the piece breaks; the 300 is added to the saved balance only when
        // the coins land.
        Assert.Equal(1000, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        f.Run(4f);
        Assert.Equal(1300, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
    }

    [Fact]
    public void Without_a_fly_in_the_room_pays_at_once_through_its_own_grant()
    {
        using var f = new FlyInFixture();
        var manager = VfxManager.Instance;
        int granted = 0;
        // No coinVfx is assigned, so the amount must go through this delegate within the call
        // itself; no frame is run before the check.
        manager.GrantCoins = c => granted += c;
        manager.PlayDummyTargetVfx(Vector3.One, 25);
        Assert.Equal(25, granted);
    }
}

public sealed class GrantPanelFlyInTests
{
    /// <summary>
    /// Each case pairs one currency with one box value, so two runs cover both sets of texts and
    /// both OK buttons.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_prize_of_300_on_1000_rolls_the_header_up_and_the_prize_down_then_shows_the_box_ok(bool goins, int box)
    {
        using var f = new FlyInFixture();
        // The balance already includes the prize, so the header has to start from 1300 - 300 =
        // 1000.
        PlayerPrefs.SetInt(goins ? GameData.GOIN : SaveData.SCORED_COINS, 1300);
        var prize = UIFactory.AddText(UIFactory.CreateElement("Prize", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f)), "300", 40f, Color4.White);
        var panel = new GameObject("GrantPanel").AddComponent<CoinGoinCollectionVfx>();
        var flyIn = f.Make<LandingFlyIn>();
        var regular = new GameObject("Ok");
        var golden = new GameObject("GoldenOk");
        regular.SetActive(false);
        golden.SetActive(false);
        panel.regularOkButton = regular;
        panel.goldenOkButton = golden;
        panel.mysteryBox = box;
        panel.misteryBox = () => 300;
        if (goins) { panel.goinFlyIn = flyIn; panel.goinText = f.CounterText; panel.prizeGoinText = prize; panel.PlayGoinCollectVfx(); }
        else { panel.coinFlyIn = flyIn; panel.coinText = f.CounterText; panel.prizeCoinText = prize; panel.PlayCoinCollectVfx(); }

        // Two frames past the expected landing, each worth 5. The limits of 30 leave room for a
        // few frames more, but not for a roll that began much earlier.
        f.Run(0.8f + 2f / 60f);
        Assert.InRange(int.Parse(f.CounterText.Value), 1000, 1030);
        Assert.InRange(int.Parse(prize.Value), 270, 300);
        f.Run(0.5f);
        Assert.InRange(int.Parse(f.CounterText.Value), 1120, 1180);
        // Neither button may show while the numbers are still rolling.
        Assert.False(regular.ActiveSelf || golden.ActiveSelf);

        // Brings the total to just over 1.9 s, past the landing and the full second of roll.
        f.Run(0.6f);
        Assert.Equal("1300", f.CounterText.Value);
        Assert.Equal("0", prize.Value);
        Assert.Equal(box == 0, regular.ActiveSelf);
        Assert.Equal(box == 1, golden.ActiveSelf);
    }
}

public sealed class SwitchboardTests
{
    [Fact]
    public void The_crusher_burst_moves_over_the_body_at_its_own_height()
    {
        using var f = new FlyInFixture();
        var holder = new GameObject("Crusher");
        var burst = VfxManager.CreateBurst(holder, "CrushVfx", Color4.White, 24);
        burst.Transform.Position = new Vector3(0f, 4f, 0f);

        // Only x and z are taken from the body. The burst keeps its own y, so a body at height 0.5
        // leaves it at 4.
        VfxManager.Instance.PlayCrusherVfx(new Vector3(2f, 0.5f, -3f), burst);
        Assert.Equal(new Vector3(2f, 4f, -3f), burst.Transform.Position);
        Assert.True(burst.ParticleCount > 0 || burst.IsPlaying);
    }

    [Fact]
    public void A_yellow_hit_is_one_particle_where_the_room_was_struck()
    {
        using var f = new FlyInFixture();
        var manager = VfxManager.Instance;
        manager.yellowHit = VfxManager.CreateBurst(manager.GameObject, "YellowHit", Color4.White, 8);
        manager.PlayRoomYellowHit(new Vector3(1f, 2f, 3f));
        Assert.Equal(1, manager.yellowHit.ParticleCount);
        // The emitter itself is moved to the struck point.
        Assert.Equal(new Vector3(1f, 2f, 3f), manager.yellowHit.Transform.Position);
    }
}

public sealed class LevelPreviewGrantTests
{
    /// <summary>
    /// The start is the saved balance less the number shown in the grant text: 1000 - 250 = 750 and
    /// 90 - 40 = 50. A text that is no number counts as 0, so "none" leaves the balance at 500
    /// throughout, and the text still ends as "0".
    /// </summary>
    [Theory]
    [InlineData(false, "250", 1000, 750)]
    [InlineData(true, "40", 90, 50)]
    [InlineData(false, "none", 500, 500)]
    public void The_grant_text_rolls_to_zero_and_the_balance_up_from_before_the_grant(bool goins, string grantShown, int saved, int from)
    {
        using var f = new FlyInFixture();
        PlayerPrefs.SetInt(goins ? GameData.GOIN : SaveData.SCORED_COINS, saved);
        var grant = UIFactory.AddText(UIFactory.CreateElement("Grant", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f)), grantShown, 40f, Color4.White);
        var preview = new GameObject("Preview").AddComponent<GrantCollectionVFX>();
        var flyIn = f.Make<LandingFlyIn>();
        if (goins) { preview.goinFlyIn = flyIn; preview.goinText = f.CounterText; preview.grantGoinText = grant; preview.StartPlayGrantedGoinsCollectVfx(); }
        else { preview.coinFlyIn = flyIn; preview.headerCoinText = f.CounterText; preview.grantCoinText = grant; preview.StartPlayGrantedCoinsCollectVfx(); }

        f.Run(0.8f + 1f / 60f);
        // Allows a twentieth of the grant, about three frames of roll: 750 to 762 in the first
        // case, and exactly 500 when the grant is 0.
        Assert.InRange(int.Parse(f.CounterText.Value), from, from + (saved - from) / 20);
        f.Run(1.1f);
        Assert.Equal(saved.ToString(), f.CounterText.Value);
        Assert.Equal("0", grant.Value);
    }
}

public sealed class RoundEndFlyInTests
{
    [Fact]
    public void A_gift_is_saved_before_it_flies_and_its_counter_rolls_up_when_it_lands()
    {
        using var f = new FlyInFixture();
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 500);
        var vfx = f.Make<UICollectionVFX>();
        int landed = 0;
        vfx.GiftLanded = () => landed++;

        vfx.GiftInit(200);
        // Saved inside GiftInit, before any frame runs, so the gift does not depend on the
        // animation finishing.
        Assert.Equal(700, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        f.Run(0.7f);
        Assert.Equal(0, landed);
        f.Run(0.2f);
        Assert.Equal(1, landed);
        // About 0.1 s into the roll, near 520. The fixture's counter began as "0", so the lower
        // limit shows that the roll starts from the balance before the gift and not from the old
        // text.
        Assert.InRange(int.Parse(f.CounterText.Value), 500, 560);
        f.Run(1.1f);
        Assert.Equal("700", f.CounterText.Value);
        Assert.Equal(1, landed);
    }

    /// <summary>
    /// Both adverts use the same holder and target and differ only in which callback runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_coin_adverts_fly_after_a_moment_and_hand_over_once(bool tripleX)
    {
        using var f = new FlyInFixture();
        var vfx = f.Make<UICollectionVFX>();
        vfx.tripleXVfxParent = UIFactory.CreateElement("TripleHolder", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        vfx.tripleXTarget = UIFactory.CreateElement("TripleTarget", f.Root, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(10f, 10f));
        int triple = 0, shop = 0;
        vfx.TripleLanded = () => triple++;
        vfx.ShopCoinsLanded = () => shop++;

        vfx.StartCollectingTriple3(tripleX);
        // The icons are still hidden at 1.1 s and out in the holder by 1.3 s, so the start delay
        // must end between the two.
        f.Run(1.1f);
        Assert.All(vfx.VfxImages, i => Assert.False(i.GameObject.ActiveSelf));
        f.Run(0.2f);
        Assert.All(vfx.VfxImages, i => Assert.Same(vfx.tripleXVfxParent.Transform, i.Transform.Parent));
        f.Run(1f);
        // The counts show that the matching callback ran once and the other one not at all.
        Assert.Equal((tripleX ? 1 : 0, tripleX ? 0 : 1), (triple, shop));
        Assert.All(vfx.VfxImages, i => Assert.Same(vfx.tripleXTarget.Transform, i.Transform.Parent));
    }

    [Fact]
    public void The_gems_spring_out_of_their_own_holder_and_land_in_their_own_target_with_the_coins()
    {
        using var f = new FlyInFixture();
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 500);
        var vfx = f.Make<UICollectionVFX>();
        var gemTarget = UIFactory.CreateElement("GemCounter", f.Root, new Vector2(0.5f, 1f), new Vector2(300f, -100f), new Vector2(200f, 100f));
        FlyInBuilder.AddGems(vfx, f.Root, new Vector2(0f, -600f), gemTarget, 4);
        // Kept before the flight, because the gems are expected to change parent on landing.
        var gemHolder = vfx.GemsvfxImageParent!;
        Assert.Equal(4, vfx.GemsVfxImages.Count);
        int landed = 0;
        vfx.GiftLanded = () => landed++;

        vfx.GiftInit(200);
        f.Run(0.3f);
        Assert.All(vfx.GemsVfxImages, g =>
        {
            Assert.True(g.GameObject.ActiveSelf);
            Assert.Same(gemHolder.Transform, g.Transform.Parent);
            // A distance of at least 1 shows that the gem has left the centre of its holder; the
            // upper limit is the largest spread allowed.
            Assert.InRange(g.AnchoredPosition.Length(), 1f, FlyInVfx.MaxSpreadRadius);
        });
        f.Run(0.6f);
        Assert.Equal(1, landed);
        Assert.All(vfx.GemsVfxImages, g =>
        {
            Assert.False(g.GameObject.ActiveSelf);
            Assert.Same(gemTarget.Transform, g.Transform.Parent);
        });
        // the gems pay nothing: only the gift's coins were saved
        Assert.Equal(700, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
    }

    [Fact]
    public void The_round_end_burst_is_never_collected()
    {
        using var f = new FlyInFixture();
        var vfx = f.Make<UICollectionVFX>();
        vfx.PlayUICollectVfx(100);
        // Well past the time at which a collected effect would land, yet the icons are still
        // visible and in their own holder.
        f.Run(2f);
        Assert.False(vfx.Flying);
        Assert.All(vfx.VfxImages, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.All(vfx.VfxImages, i => Assert.Same(vfx.vfxImageParent!.Transform, i.Transform.Parent));
    }
}

public sealed class LeaderboardFlyInTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_round_coins_roll_out_of_the_round_and_into_the_header(bool won)
    {
        using var f = new FlyInFixture();
        var data = f.Progress.StartGameData();
        // Set before the effect starts, because the result decides the StartProgress call made
        // straight away.
        data.isWon = won;
        data.earnedCoins = 120;
        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 620);
        var round = UIFactory.AddText(UIFactory.CreateElement("Round", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f)), "120", 40f, Color4.White);
        var next = new GameObject("LoseNext");
        next.SetActive(false);
        var board = new GameObject("Board").AddComponent<LeaderboardCollectionVFX>();
        board.coinFlyIn = f.Make<LandingFlyIn>();
        board.headerCoinText = f.CounterText;
        board.levelCoinText = round;
        board.loseNextButton = next;
        var progress = new List<int>();
        board.StartProgress = progress.Add;

        board.StartPlayEarnedCoinsCollectVfx();
        // A loss reports progress 1 within the start call, before any frame; a win reports nothing
        // at this point.
        Assert.Equal(won ? Array.Empty<int>() : new[] { 1 }, progress);
        f.Run(0.8f + 1f / 60f);
        // The header starts at the saved 620 less the 120 earned, which is 500, and gains 2 a
        // frame.
        Assert.InRange(int.Parse(f.CounterText.Value), 500, 510);
        f.Run(1.1f);
        Assert.Equal(("620", "0"), (f.CounterText.Value, round.Value));
        // The button appears only after a lost round.
        Assert.Equal(!won, next.ActiveSelf);
    }

    [Fact]
    public void The_round_score_places_the_player_and_rolls_down_from_its_size()
    {
        using var f = new FlyInFixture();
        var board = new GameObject("Board").AddComponent<LeaderboardCollectionVFX>();
        board.xpFlyIn = f.Make<LandingFlyIn>();
        board.playerLevelScoreText = f.CounterText;
        int placed = 0;
        board.PlayerPlacement = () => placed++;
        // A negative score rolls by its size, so -80 starts at 80 and counts down to 0.
        board.SetPlayerScore(-80);

        board.StartPlayXPCollectVfx();
        f.Run(0.8f + 1f / 60f);
        // The placement callback has run by the landing, while the score is still near 80, and so
        // does not wait for the roll to end.
        Assert.Equal(1, placed);
        Assert.InRange(int.Parse(f.CounterText.Value), 75, 80);
        f.Run(1.1f);
        Assert.Equal("0", f.CounterText.Value);
    }
}
