using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Leaderboard;

/// <summary>
/// On the congratulation card once the game is finished: the player's current skin holding up the trophy. The
/// leaderboard scene is flat, so the copy is the skin's portrait standing at <see cref="CharacterPoint"/>, and the
/// trophy animation is a cheer (a jump and a sway) played in real time.
/// </summary>
public sealed class UITrophyCharacter : Behaviour
{
    public const string SKINS_GIANTS_DIR = GlobalData.SKINS_GIANTS_DIR;
    public const string SKINS_PEOPLE_DIR = GlobalData.SKINS_PEOPLE_DIR;
    public const string SKINS_SOLIDS_DIR = GlobalData.SKINS_SOLIDS_DIR;
    public const string SKINS_FOOTBALL_DIR = GlobalData.SKINS_FOOTBALL_DIR;
    public const string EXOTIC_SOLIDS_DIR = GlobalData.SKINS_EXOTICS_DIR;

    public RectTransform? CharacterPoint;
    public PanelManager? panelManager;
    public readonly List<ShopItem> loadedItems = new();

    /// <summary>The copy made by the last call; null when the skin was found in no folder.</summary>
    public GameObject? Copy { get; private set; }

    public void LoadTropheyCharacter()
    {
        int id = BrixUtility.Singleton<SaveData>.Instance.GetCurrentSkin();
        var template = FindTemplate(id);
        if (template?.Look == null || CharacterPoint == null) return;
        if (Copy != null) GameObject.Destroy(Copy);
        var parent = CharacterPoint.Transform.Parent ?? CharacterPoint.Transform;
        var rt = UIFactory.CreateElement("TrophyCharacter", parent, CharacterPoint.AnchorMin, CharacterPoint.AnchoredPosition, CharacterPoint.SizeDelta);
        rt.Transform.LocalRotation = CharacterPoint.Transform.LocalRotation;
        rt.Transform.LocalScale = CharacterPoint.Transform.LocalScale;
        var image = UIFactory.AddImage(rt, PortraitPainter.Paint(template.Look, template.DisplayName));
        image.RaycastTarget = false;
        Copy = rt.GameObject;
        Cheer(rt.Transform);
        var panels = panelManager ?? PanelManager.InstanceOrNull;
        panels?.SetCongratCharacter(Copy);
    }

    private ShopItem? FindTemplate(int id)
    {
        loadedItems.Clear();
        string[] folders = { SKINS_GIANTS_DIR, SKINS_PEOPLE_DIR, EXOTIC_SOLIDS_DIR, SKINS_SOLIDS_DIR, SKINS_FOOTBALL_DIR };
        for (int f = 0; f < folders.Length; f++)
        {
            var items = Resources.LoadAll<ShopItem>(folders[f]);
            loadedItems.AddRange(items);
            for (int i = 0; i < items.Length; i++) if (items[i].UNIQUE_ID == id) return items[i];
        }
        return null;
    }

    /// <summary>Gives the congratulation panel its trophy character, standing in front of the card's trophy.</summary>
    public static UITrophyCharacter AddTo(GameObject congratPanel, PanelManager panels)
    {
        var card = congratPanel.Transform.Find("Card") ?? congratPanel.Transform;
        var point = UIFactory.CreateElement("CharacterPoint", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(320f, 320f));
        var trophy = congratPanel.AddComponent<UITrophyCharacter>();
        trophy.CharacterPoint = point;
        trophy.panelManager = panels;
        return trophy;
    }

    private static void Cheer(Transform t)
    {
        Tweens.PunchScale(t, new Vector3(0.15f), 0.8f).SetRealTime();
        Tweens.RotateLocal(t, new Vector3(0f, 0f, 6f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }
}
