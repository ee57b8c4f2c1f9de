/*
 * Pages through the grids of one shop category by moving them: the shown grid sits at a slot
 * position and the others wait far off screen. Init must run first, since it finds the slot, fills
 * the grid list and records where each grid rests. The arrow handlers only work out the next
 * index, with wrap-around, and ShowGrid does the swap. The static navigation class leaves the shop
 * through the level loader if it is alive, or by loading a scene directly.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Shop;

/// <summary>Flips between the grids of one shop page; also the shop's way back home.</summary>
public sealed class ShopItemPages : Behaviour
{
    public Vector2 currentGridAnchoredPosition;
    public int currentGridIndex;
    public readonly List<RectTransform> Grids = new();
    public readonly List<Vector2> initGridPositions = new();
    public Vector2 farFromCamera = new(8000f, 0f);
    public bool init;

    /// <summary>
    /// The first child only marks the slot: its position is read, then it is detached so that the
    /// loop collects just the real grids. Each call takes one more child away, so run it once per
    /// page.
    /// </summary>
    public void Init()
    {
        if (Transform.ChildCount == 0) return;
        var first = Transform.GetChild(0).GameObject.Rect();
        currentGridAnchoredPosition = first.AnchoredPosition;
        first.Transform.SetParent(null);
        Grids.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) Grids.Add(Transform.GetChild(i).GameObject.Rect());
        if (Grids.Count == 0) return;
        Grids[0].AnchoredPosition = currentGridAnchoredPosition;
        initGridPositions.Clear();
        for (int i = 0; i < Grids.Count; i++) initGridPositions.Add(Grids[i].AnchoredPosition);
        for (int i = 0; i < Grids.Count; i++) Grids[i].AnchoredPosition = farFromCamera;
        currentGridIndex = Math.Clamp(currentGridIndex, 0, Grids.Count - 1);
        Grids[currentGridIndex].AnchoredPosition = currentGridAnchoredPosition;
        init = true;
    }

    protected override void OnEnable()
    {
        currentGridIndex = 0;
        // Before Init there are no recorded positions, so only the index is reset.
        if (!init) return;
        for (int i = 0; i < Grids.Count && i < initGridPositions.Count; i++) Grids[i].AnchoredPosition = initGridPositions[i];
    }

    /// <summary>
    /// Left steps the index up: with three grids, 1 goes to 2 and 2 wraps to 0.
    /// </summary>
    public void GoLeftInGrids() => ShowGrid(currentGridIndex + 1 >= Grids.Count ? 0 : currentGridIndex + 1);

    public void GoRightInGrids() => ShowGrid(currentGridIndex - 1 < 0 ? Grids.Count - 1 : currentGridIndex - 1);

    private void ShowGrid(int index)
    {
        if (Grids.Count == 0) return;
        // Parking the old grid before placing the new one matters with a single grid, where both
        // are the same and it must end in the slot.
        Grids[currentGridIndex].AnchoredPosition = farFromCamera;
        currentGridIndex = index;
        Grids[currentGridIndex].AnchoredPosition = currentGridAnchoredPosition;
    }

    public void GoBackClicked()
    {
        if (GameData.instance.IsAlive()) GameData.instance!.popupPermission = false;
        ShopNavigation.Home();
    }
}

/// <summary>The shops' ways out, through the loader's cover; a scene opened on its own goes back to the boot scene.</summary>
public static class ShopNavigation
{
    public static void Home()
    {
        var loader = LevelLoader.instance;
        if (loader.IsAlive()) loader!.LoadHomeScene();
        else SceneManager.LoadScene(Scenes.SceneCatalog.BootScene);
    }

    /// <summary>
    /// Without a live loader this opens the shop scene itself, not the boot scene.
    /// </summary>
    public static void Room()
    {
        var loader = LevelLoader.instance;
        if (loader.IsAlive()) loader!.LoadRoomScene();
        else SceneManager.LoadScene(Scenes.SceneCatalog.ShopScene);
    }

    public static void Magazine()
    {
        var loader = LevelLoader.instance;
        if (loader.IsAlive()) loader!.LoadMagazineScene();
        else SceneManager.LoadScene(Scenes.SceneCatalog.MagazineScene);
    }
}
