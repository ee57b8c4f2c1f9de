/*
 * Plays the room and its magazine in a booted game: which pieces show, what breaking them pays,
 * when they come back, how thrown props and the dummy react, and how goins buy room items. A test
 * saves its owned items through the ShopBed callback, enters a scene through the loader, then acts
 * on the live objects and steps frames. Results are read from the objects, from SaveData and from
 * the per-piece PlayerPrefs keys. Pieces, Piece and Props search the current scene on each call,
 * so they find the new objects after a restart.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.shop;

public sealed class RoomTests
{
    // the room items of the catalogue, by id: 300 boxes (two breakables, one prop), 301 vases, 303 television, 304 glass cabinet
    private const int Boxes = 300, Vases = 301, Television = 303, Cabinet = 304;

    /// <summary>
    /// The true argument includes inactive objects; without it, broken and unowned pieces would not
    /// be found.
    /// </summary>
    private static List<DestructibleRoomItem> Pieces() =>
        GameObject.FindObjectsOfType<DestructibleRoomItem>(true).OrderBy(p => p.UniqueId).ToList();

    /// <summary>
    /// Ids are floats with fractions, so they are compared within 0.001, far below the 0.05 between
    /// neighbours. Single fails on a missing id as well as on a double one.
    /// </summary>
    private static DestructibleRoomItem Piece(float id) => Pieces().Single(p => MathF.Abs(p.UniqueId - id) < 1e-3f);

    private static List<GrabbableRoomItem> Props() =>
        GameObject.FindObjectsOfType<GrabbableRoomItem>(true).OrderBy(p => p.UniqueId).ToList();

    [Fact]
    public void Pieces_take_their_item_id_plus_a_running_fraction_in_child_order_and_only_owned_unbroken_pieces_show()
    {
        using var bed = new ShopBed(() => Saved.OwnRoomItems(Vases));
        bed.EnterRoom();
        var ids = Pieces().Select(p => RoomManager.IdText(p.UniqueId)).Take(3).ToArray();
        Assert.Equal(new[] { "300", "300.1", "301.2" }, ids);
        // Pieces and props share one running count in steps of 0.05 that does not start over at
        // the next item: 300, 300.05, 300.1, then 301.15, 301.2, 301.25.
        Assert.Equal(new[] { "300.05", "301.15", "301.25" }, Props().Select(p => RoomManager.IdText(p.UniqueId)).Take(3).ToArray());
        // Rounding the id down drops the fraction and gives back the catalogue item, so 301.2
        // belongs to the vases.
        foreach (var piece in Pieces()) Assert.Equal((int)MathF.Floor(piece.UniqueId) == Vases, piece.GameObject.ActiveSelf);
        foreach (var prop in Props()) Assert.Equal((int)MathF.Floor(prop.UniqueId) == Vases, prop.GameObject.ActiveSelf);
        Assert.All(Pieces().Where(p => (int)p.UniqueId == Vases), p => Assert.Equal(20, p.coinPrize));
        Assert.Empty(GameObject.FindObjectsOfType<MagazineItem>(true));
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }

    [Fact]
    public void A_broken_piece_pays_once_and_stays_broken_across_restarts_until_twelve_hours_have_passed()
    {
        using var bed = new ShopBed(() =>
        {
            Saved.OwnRoomItems(Boxes);
            PlayerPrefs.SetInt(SaveData.SCORED_COINS, 100);
        });
        bed.EnterRoom();
        var box = Piece(300f);
        box.DestroyObject(box.GameObject);
        // The second call on the same box must add nothing: 100 + 10 = 110, not 120.
        box.DestroyObject(box.GameObject);
        Assert.Equal(110, SaveData.Instance.GetCurrentScoredCoins());
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("brokenRoomItem300"));
        // The balance is right at once, but the label is compared after 90 frames.
        bed.Rt.StepFrames(90);
        Assert.Equal("110", UIRoom.InstanceOrNull!.currentCoins!.Value);

        // eleven hours later, after a restart, it is still gone and pays nothing more
        bed.Restart();
        // Two seconds short of twelve hours after the break. The time is set before the room is
        // entered, because entering decides which pieces stand.
        bed.Now = ShopBed.Start.AddHours(12).AddSeconds(-2);
        bed.EnterRoom();
        Assert.False(Piece(300f).GameObject.ActiveSelf);
        // Breakage is kept per piece, so the other box of the same item still stands.
        Assert.True(Piece(300.1f).GameObject.ActiveSelf);
        Piece(300f).DestroyObject(Piece(300f).GameObject);
        Assert.Equal(110, SaveData.Instance.GetCurrentScoredCoins());

        bed.Restart();
        // One second past the twelve hours: the piece is back, its key is 0, the count down is
        // full again, and breaking it pays another 10, which makes 120.
        bed.Now = ShopBed.Start.AddHours(12).AddSeconds(1);
        bed.EnterRoom();
        Assert.True(Piece(300f).GameObject.ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("brokenRoomItem300"));
        Assert.Equal("12:00:00", RoomTimer.InstanceOrNull!.timeText!.Value);
        Piece(300f).DestroyObject(Piece(300f).GameObject);
        Assert.Equal(120, SaveData.Instance.GetCurrentScoredCoins());
    }

    [Fact]
    public void With_the_room_open_across_the_reset_the_broken_pieces_come_back_where_they_stood()
    {
        using var bed = new ShopBed(() => Saved.OwnRoomItems(Boxes));
        bed.EnterRoom();
        var box = Piece(300f);
        var at = box.Transform.Position;
        box.DestroyObject(box.GameObject);
        var timer = RoomTimer.InstanceOrNull!;
        Assert.True(timer.timerIsRunning);
        // Runs the count down out directly instead of moving the clock; the ten frames then carry
        // it past zero.
        timer.SetRemaining(0.05f);
        bed.Rt.StepFrames(10);
        // The same object is asked, not a newly found one: the reset revives the piece in place,
        // without loading the scene again.
        Assert.True(box.GameObject.ActiveSelf);
        Assert.False(box.Destroyed);
        Assert.Equal(at, box.Transform.Position);
        Assert.Equal(0, PlayerPrefs.GetInt("brokenRoomItem300"));
        // A new period has begun, with less than a second of it used up.
        Assert.True(timer.timeRemaining > RoomManager.CoolDown - 1f);
    }

    /// <summary>
    /// The fraction is dropped and one second added: 43198.2 gives 43198 + 1 = 43199, shown as
    /// 11:59:59. The whole number 3599 tells this from rounding up, which would show 00:59:59.
    /// </summary>
    [Theory]
    [InlineData(43199.5f, "12:00:00")]
    [InlineData(43198.2f, "11:59:59")]
    [InlineData(3599f, "01:00:00")]
    [InlineData(0.2f, "00:00:01")]
    public void The_count_down_shows_one_second_more_than_remains(float remaining, string shown)
    {
        using var bed = new ShopBed(() => Saved.OwnRoomItems(Boxes));
        bed.EnterRoom();
        var timer = RoomTimer.InstanceOrNull!;
        timer.SetRemaining(remaining);
        Assert.Equal(shown, timer.timeText!.Value);
    }

    [Fact]
    public void A_prop_thrown_hard_breaks_the_cabinet_glass_first_then_the_cabinet_and_a_soft_touch_breaks_nothing()
    {
        // The cabinet is the target; the other owned items supply the props to throw at it.
        using var bed = new ShopBed(() => Saved.OwnRoomItems(Boxes, Vases, 302, Cabinet));
        bed.EnterRoom();
        var cabinet = Pieces().Single(p => (int)p.UniqueId == Cabinet);
        int coins = SaveData.Instance.GetCurrentScoredCoins();

        Throw(bed, cabinet.Transform.Position, 3f);
        Assert.NotNull(cabinet.glassRef);
        Assert.True(cabinet.glassRef!.ActiveSelf);
        // The first hard hit takes the glass and leaves the cabinet standing; it needs another
        // hard hit to break.
        Throw(bed, cabinet.Transform.Position, 30f);
        Assert.False(cabinet.glassRef.ActiveSelf);
        Assert.True(cabinet.GameObject.ActiveSelf);
        Throw(bed, cabinet.Transform.Position, 30f);
        Assert.False(cabinet.GameObject.ActiveSelf);
        Assert.True(cabinet.Destroyed);
        // The fraction in the cabinet's id depends on the items before it, so the key is built
        // from the id instead of written out.
        Assert.Equal(1, PlayerPrefs.GetInt(RoomItemPlacer.KeyOf(cabinet.UniqueId)));
        // the cabinet's prize and those of the props that broke on it
        Assert.True(SaveData.Instance.GetCurrentScoredCoins() >= coins + 40);
    }

    // launches a whole prop at a point from two metres in front of it, then lets the world run
    private static void Throw(ShopBed bed, Vector3 target, float speed)
    {
        // A prop broken by an earlier throw is passed over, so the room must still hold a whole
        // one for each throw.
        var prop = Props().FirstOrDefault(p => !p.Destroyed && p.GameObject.ActiveSelf);
        Assert.NotNull(prop);
        var rb = prop!.rb!;
        // The start lies 3 units back along z and 0.5 up, about 3.04 from the target, so at speed
        // 30 the flight takes about a tenth of a second.
        var from = target + new Vector3(0f, 0.5f, -3f);
        // Body and transform are both moved, so that they agree before the next step.
        rb.Position = from;
        prop.Transform.Position = from;
        rb.Velocity = Vector3.Normalize(target - from) * speed;
        bed.Rt.StepFrames(40);
        if (!prop.Destroyed)
        {
            // a soft throw leaves the prop whole: take it away so the next throw starts clean
            prop.Respawn();
            // Stopped after the respawn, or the prop could carry the speed of the throw away from
            // its place.
            rb.Velocity = Vector3.Zero;
            bed.Rt.StepFrames(2);
        }
    }

    [Fact]
    public void The_dummy_pays_thirty_coins_per_counted_hit_ignores_a_quick_second_hit_and_falls_at_the_third()
    {
        using var bed = new ShopBed(() => PlayerPrefs.SetInt(SaveData.SCORED_COINS, 0));
        bed.EnterRoom();
        var dummy = GameObject.FindObjectOfType<RoomDummyTarget>()!;
        dummy.RecieveCollisionReport(dummy.Transform.Position);
        // Comes in the same frame as the first report and is not counted: health goes from 3 to 2
        // and 30 coins are paid, not 60.
        dummy.RecieveCollisionReport(dummy.Transform.Position);
        Assert.Equal(2, dummy.health);
        Assert.Equal(30, SaveData.Instance.GetCurrentScoredCoins());
        // Thirty frames are enough for the next report to count again.
        bed.Rt.StepFrames(30);
        dummy.RecieveCollisionReport(dummy.Transform.Position);
        bed.Rt.StepFrames(30);
        dummy.RecieveCollisionReport(dummy.Transform.Position);
        Assert.Equal(0, dummy.health);
        // Three counted hits at 30 coins each; the uncounted one paid nothing.
        Assert.Equal(90, SaveData.Instance.GetCurrentScoredCoins());
        // The parent is what gets switched off, not just the dummy's own object.
        Assert.False(dummy.Transform.Parent!.GameObject.ActiveSelf);
        bed.Rt.StepFrames(60);
        Assert.Equal("90", UIRoom.InstanceOrNull!.currentCoins!.Value);
    }

    [Fact]
    public void A_prop_thrown_at_the_dummy_counts_a_hit_and_breaks_but_one_thrown_at_the_player_stays_whole()
    {
        using var bed = new ShopBed(() => Saved.OwnRoomItems(Boxes, Vases));
        bed.EnterRoom();
        var dummy = GameObject.FindObjectOfType<RoomDummyTarget>()!;
        var prop = Props().First(p => (int)p.UniqueId == Boxes);
        Launch(prop, dummy.Transform.Position, 30f);
        bed.Rt.StepFrames(40);
        Assert.Equal(2, dummy.health);
        Assert.True(prop.Destroyed);

        var player = GameObject.FindObjectOfType<PlayerBrain>()!;
        var vase = Props().First(p => (int)p.UniqueId == Vases);
        // Aims 1.5 above the player's position, at the body instead of the feet.
        Launch(vase, player.Transform.Position + new Vector3(0f, 1.5f, 0f), 30f);
        bed.Rt.StepFrames(40);
        Assert.False(vase.Destroyed);
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }

    /// <summary>
    /// Sets a chosen prop flying and returns; unlike Throw, it leaves the stepping to the caller
    /// and does not put the prop back.
    /// </summary>
    private static void Launch(GrabbableRoomItem prop, Vector3 target, float speed)
    {
        var from = target + new Vector3(0f, 0.3f, -3f);
        prop.rb!.Position = from;
        prop.Transform.Position = from;
        prop.rb.Velocity = Vector3.Normalize(target - from) * speed;
    }

    [Fact]
    public void The_magazine_sorts_by_price_sells_for_goins_once_and_the_bought_item_stands_in_the_room_next_time()
    {
        using var bed = new ShopBed(() => PlayerPrefs.SetInt(GameData.GOIN, 70));
        bed.EnterMagazine();
        var maps = MagazineItemMaps.InstanceOrNull!;
        var prices = maps.shopItems.Select(i => i.Price).ToList();
        Assert.Equal(0, prices[0]);
        // Compared with a sorted copy, so items of equal price may stand in any order.
        Assert.Equal(prices.OrderBy(p => p), prices);
        Assert.All(maps.shopButtons, b => Assert.False(b.Locked));
        Assert.All(maps.shopButtons, b => Assert.Equal("级别 1", b.unlockLevelText!.Value));

        var vases = maps.shopItems.Single(i => i.UNIQUE_ID == Vases);
        // The tap selects the item; the buy handler takes no argument and works on that selection.
        ShopBed.Tap(maps.itemButtonDictionary[vases].GameObject.GetComponent<Engine.UI.Button>());
        Assert.Equal(vases.MagazineFunnyDescription, maps.funnyDescription!.Value);
        Assert.True(maps.buyBtn!.Interactable);
        ShopBed.Tap(maps.buyBtn);
        // Called directly, so the state of the button cannot stop it. The vases are still charged
        // once: 70 - 40 = 30.
        maps.OnBuyBtnClicked();
        Assert.Equal(30, GameData.instance!.GetGoin());
        Assert.Equal(new List<int> { Vases }, SaveData.Instance.GetAllPurchasedRoomItems());
        Assert.True(maps.itemButtonDictionary[vases].Equiped);

        var cabinet = maps.shopItems.Single(i => i.UNIQUE_ID == Cabinet);
        ShopBed.Tap(maps.itemButtonDictionary[cabinet].GameObject.GetComponent<Engine.UI.Button>());
        Assert.False(maps.buyBtn.Interactable);
        // The disabled button is bypassed here too: the handler itself must refuse a price above
        // the 30 goins left.
        maps.OnBuyBtnClicked();
        Assert.Equal(30, GameData.instance.GetGoin());
        Assert.False(SaveData.Instance.HasMagazineItem(Cabinet));

        // back to the room: the vases stand there
        ShopBed.Tap(UIMagazine.InstanceOrNull!.backBtn);
        ShopBed.StepUntil(bed.Rt, () => SceneManager.ActiveSceneBuildIndex == SceneCatalog.ShopScene, 400);
        bed.Rt.StepFrames(3);
        Assert.All(Pieces(), p => Assert.Equal((int)p.UniqueId == Vases, p.GameObject.ActiveSelf));

        bed.EnterMagazine();
        // Fetched again, because the earlier maps belonged to the magazine scene that was left.
        maps = MagazineItemMaps.InstanceOrNull!;
        Assert.True(maps.itemButtonDictionary[maps.shopItems.Single(i => i.UNIQUE_ID == Vases)].Equiped);
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }
}

/// <summary>
/// Follows the buttons between room, magazine and home. Each tap starts a load that takes several
/// frames, so the test waits for the scene index and then gives the new scene three frames to start
/// before it taps again.
/// </summary>
public sealed class RoomNavigationTests
{
    [Fact]
    public void The_room_leads_to_the_magazine_and_home_through_the_loader()
    {
        using var bed = new ShopBed();
        bed.EnterRoom();
        ShopBed.Tap(UIRoom.InstanceOrNull!.LoadMagazineButton);
        ShopBed.StepUntil(bed.Rt, () => SceneManager.ActiveSceneBuildIndex == SceneCatalog.MagazineScene, 400);
        bed.Rt.StepFrames(3);
        ShopBed.Tap(UIMagazine.InstanceOrNull!.backBtn);
        ShopBed.StepUntil(bed.Rt, () => SceneManager.ActiveSceneBuildIndex == SceneCatalog.ShopScene, 400);
        bed.Rt.StepFrames(3);
        ShopBed.Tap(UIRoom.InstanceOrNull!.BackButton);
        // Home has no scene index of its own here: arriving in any scene from FirstLevel to
        // LastLevel counts.
        ShopBed.StepUntil(bed.Rt, () => SceneManager.ActiveSceneBuildIndex is >= SceneCatalog.FirstLevel and <= SceneCatalog.LastLevel, 400);
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }
}
