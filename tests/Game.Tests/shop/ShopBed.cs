using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.shop;

/// <summary>The game booted for real on a fresh data folder, ready to walk into the shops and the room through the loader.</summary>
public sealed class ShopBed : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "rb-shop-" + Guid.NewGuid().ToString("N"));
    public Runtime Rt { get; private set; }

    /// <param name="saved">values written to the store before the game starts, as an earlier session left them</param>
    public static readonly DateTime Start = new(2026, 12, 23, 9, 15, 0, DateTimeKind.Local);
    private DateTime now = Start;

    public ShopBed(Action? saved = null, int seed = 3)
    {
        PlayerPrefs.Open(Dir);
        saved?.Invoke();
        Rt = Boot(seed);
    }

    /// <summary>The game clock; setting it moves the clock there (it stays fixed across restarts).</summary>
    public DateTime Now
    {
        get => now;
        set
        {
            now = value;
            Rt.Clock.Fix(value);
        }
    }

    private Runtime Boot(int seed)
    {
        var rt = new Runtime(seed);
        rt.Clock.Fix(now);
        Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true }));
        StepUntil(rt, () => SceneManager.ActiveSceneBuildIndex == SceneCatalog.FirstLevel, 400);
        return rt;
    }

    /// <summary>Closes the game and the store and starts both again on the same folder, as a restart would.</summary>
    public void Restart(int seed = 4)
    {
        Rt.Dispose();
        PlayerPrefs.Close();
        PlayerPrefs.Open(Dir);
        Rt = Boot(seed);
    }

    public static void StepUntil(Runtime rt, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) rt.StepFrames(1);
        Assert.True(done(), "the game did not get there in " + frames + " frames");
    }

    /// <summary>Walks into a scene through the loader's own call and waits until it has started.</summary>
    public void Enter(Action<LevelLoader> load, int scene)
    {
        load(LevelLoader.instance!);
        StepUntil(Rt, () => SceneManager.ActiveSceneBuildIndex == scene, 400);
        Rt.StepFrames(3);
    }

    public void EnterRoom() => Enter(l => l.LoadRoomScene(), SceneCatalog.ShopScene);
    public void EnterMagazine() => Enter(l => l.LoadMagazineScene(), SceneCatalog.MagazineScene);

    public void EnterSkinShop() => Enter(l => l.LoadSkinScene(), SceneCatalog.SkinShopScene);
    public void EnterWeaponShop() => Enter(l => l.LoadWeaponScene(), SceneCatalog.WeaponShopScene);

    public ShopItemPlacer Placer => GameObject.FindObjectOfType<ShopItemPlacer>()!;
    public ShopItemMaps Maps => ShopItemMaps.InstanceOrNull!;

    /// <summary>Taps the category button of a kind's page and lets its buttons start.</summary>
    public void OpenPage(Item kind)
    {
        var pages = ShopPages.InstanceOrNull!;
        Tap(kind switch
        {
            Item.giantSkin => pages.monsterBtn, Item.peopleSkin => pages.occupationBtn, Item.exoticPeople => pages.exoticBtn,
            Item.weapon => pages.weaponsBtn, Item.footballist => pages.footballistBtn, _ => pages.solidBtn,
        });
        Rt.StepFrames(1);
    }

    public UIShopButton ButtonOf(ShopItem item) => Maps.itemButtonDictionary[item];

    /// <summary>Taps a button as a finger would: every tap action it carries runs.</summary>
    public static void Tap(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        button!.OnClick.Invoke();
    }

    public void Tap(ShopItem item) => Tap(ButtonOf(item).GameObject.GetComponent<Engine.UI.Button>());

    public void Dispose()
    {
        Rt.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Writes saved values the way an earlier session left them, before any game object exists.</summary>
public static class Saved
{
    public static void UnlockedCount(Item kind, int count) => PlayerPrefs.SetInt(SaveData.TYPE_UNLOCKED_COUNT + kind, count);
    public static void OwnRoomItems(params int[] ids)
    {
        foreach (var id in ids) PlayerPrefs.SetInt(SaveData.MAGAZINE + id, 1);
        PlayerPrefs.SetString(SaveData.MAGAZINE_ARRAY, PackedIntList.Encode(ids));
    }

    public static void Own(int id) => PlayerPrefs.SetInt(SaveData.SHOP + id, 1);
    public static void Gift(int id)
    {
        Own(id);
        PlayerPrefs.SetInt(SaveData.GIFT + id, 1);
    }
}
