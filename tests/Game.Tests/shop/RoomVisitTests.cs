/*
 * Sends the room-visiting bot on one complete trip in a headless game and checks its route, its
 * single purchase and the goins left. The visit is a state machine that the test feeds with frame
 * time until Update returns false. ShopBed supplies the booted game, and the static PlayerPrefs
 * store carries the starting goins in and the result out.
 */
using System.Globalization;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.shop;

public sealed class RoomVisitTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_bot_goes_from_home_into_the_room_throws_props_buys_a_decoration_in_the_magazine_and_comes_home(int seed)
    {
        // The callback runs after the store opens and before the game boots, so the boot already
        // sees these values.
        using var bed = new ShopBed(() =>
        {
            PlayerPrefs.SetInt(GameData.GOIN, 50);
            // today's prize already taken, so the goins stay as set
            PlayerPrefs.SetString(UIStartMenu.DAILY_PRIZE_DATE, ShopBed.Start.ToString(CultureInfo.InvariantCulture));
        }, seed);
        var visit = new RoomVisit { Output = _ => { } };
        Assert.False(visit.Due(RoomVisit.FirstVisitRound - 1));
        Assert.True(visit.Due(RoomVisit.FirstVisitRound));
        Assert.True(visit.Go());
        // Go uses up the round it was due in; the next visit comes RoundsPerVisit later.
        Assert.False(visit.Due(RoomVisit.FirstVisitRound));
        Assert.True(visit.Due(RoomVisit.FirstVisitRound + RoomVisit.RoundsPerVisit));

        var scenes = new List<int>();
        ShopBed.StepUntil(bed.Rt, () =>
        {
            int scene = SceneManager.ActiveSceneBuildIndex;
            // Records a scene on change, so staying for many frames adds one entry.
            if (scenes.Count == 0 || scenes[^1] != scene) scenes.Add(scene);
            return !visit.Update(Time.UnscaledDeltaTime);
        }, 60 * 200);
        Assert.Equal(new[] { SceneCatalog.FirstLevel, SceneCatalog.ShopScene, SceneCatalog.MagazineScene, SceneCatalog.ShopScene },
            scenes.Take(4));
        Assert.True(SceneManager.ActiveSceneBuildIndex is >= SceneCatalog.FirstLevel and <= SceneCatalog.LastLevel);
        Assert.NotNull(UIStartMenu.InstanceOrNull);
        Assert.True(visit.Throws > 0);
        // 50 goins buy one of the free boxes or the 40-goin vases, never more than one
        Assert.Equal(1, visit.Bought);
        var owned = SaveData.Instance.GetAllPurchasedRoomItems();
        Assert.Single(owned);
        // Item 301 costs 40, leaving 50 - 40 = 10; another item is free and leaves 50.
        Assert.Equal(owned[0] == 301 ? 10 : 50, PlayerPrefs.GetInt(GameData.GOIN));
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }
}
