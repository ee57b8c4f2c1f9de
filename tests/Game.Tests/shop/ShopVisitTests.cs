/*
 * Runs the shopping bot through a complete trip and checks what it bought, wore and paid. Go
 * starts the trip through the loader, and Update then has to be called once per frame to move it
 * on until the first level is active again.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.shop;

public sealed class ShopVisitTests
{
    [Fact]
    public void The_bot_goes_shopping_buys_the_cheapest_item_it_can_wears_it_and_comes_home()
    {
        // 650 coins cover one skin at 500 and leave 150, too little for a second.
        using var bed = new ShopBed(() => PlayerPrefs.SetInt(SaveData.SCORED_COINS, 650));
        var visit = new ShopVisit { Output = _ => { } };
        Assert.False(visit.Due(3));
        Assert.True(visit.Due(ShopVisit.RoundsPerVisit));
        Assert.True(visit.Go());
        // Once started, the same round is no longer due.
        Assert.False(visit.Due(ShopVisit.RoundsPerVisit));
        ShopBed.StepUntil(bed.Rt, () => SceneManager.ActiveSceneBuildIndex == SceneCatalog.SkinShopScene, 400);
        ShopBed.StepUntil(bed.Rt, () =>
        {
            // Update runs inside the condition, so the bot acts before each frame is stepped.
            visit.Update(Time.UnscaledDeltaTime);
            return SceneManager.ActiveSceneBuildIndex == SceneCatalog.FirstLevel;
        }, 1200);
        // the cheapest solid skin for sale costs 500
        Assert.Equal(1, visit.Bought);
        Assert.Equal(1, visit.Equipped);
        Assert.Equal(150, SaveData.Instance.GetCurrentScoredCoins());
        int skin = SaveData.Instance.GetCurrentSkin();
        Assert.NotEqual(SaveData.StartingSkin, skin);
        Assert.True(SaveData.Instance.HasPurchasedItem(skin));
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }
}
