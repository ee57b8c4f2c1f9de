using System.Collections;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Shop;

/// <summary>Dresses the characters of a scene; knows whether the scene is a menu (home, shop, pop-ups) rather than a level.</summary>
public sealed class SkinApplier : Singleton<SkinApplier>
{
    public const float OutlineDelay = 0.005f;

    public bool InMenu;
    public Brain? _playerBrain;
    /// <summary>The weapon templates by unique id (the catalogue's weapon folder unless set).</summary>
    public List<ShopItem> weapons = new();

    /// <summary>The current skin id; one the catalogue lacks (a damaged save) falls back to the starting skin.</summary>
    public static int CurrentSkinId()
    {
        int id = SaveData.Instance.GetCurrentSkin();
        var catalogue = GlobalData.instance;
        if (catalogue == null) return id;
        return catalogue.GetSkinType(id) == Item.none ? SaveData.StartingSkin : id;
    }

    protected override void Awake()
    {
        base.Awake();
        _playerBrain ??= GameObject.FindObjectOfType<PlayerBrain>();
        if (weapons.Count == 0) weapons.AddRange(Resources.LoadAll<ShopItem>(GlobalData.WEAPONS_DIR));
        // the appliers wake with the scene so that their materials are tuned with the rest
        _ = SolidSkinApplier.Instance;
        _ = GiantSkinApplier.Instance;
        _ = PeopleSkinApplier.Instance;
        _ = FootballistSkinApplier.Instance;
        _ = ExoticSkinApplier.Instance;
    }

    protected override void Start()
    {
        if (_playerBrain != null) ApplyCurrentSkin();
    }

    public void ApplyCurrentSkin()
    {
        var brain = _playerBrain;
        if (brain == null) return;
        int id = CurrentSkinId();
        var kind = GlobalData.instance?.GetSkinType(id) ?? Item.solidSkin;
        switch (kind)
        {
            case Item.solidSkin: SolidSkinApplier.Instance.ApplySolidSkin(id, brain, false); break;
            case Item.giantSkin: GiantSkinApplier.Instance.ApplyGiantSkin(id, brain, false); break;
            case Item.peopleSkin: PeopleSkinApplier.Instance.ApplyPeopleSkin(id, brain, false); break;
            case Item.exoticPeople: ExoticSkinApplier.Instance.ApplyExotic(id, brain, false, Item.exoticPeople); break;
            case Item.footballist: FootballistSkinApplier.Instance.ApplyFootballist(id, brain, false); break;
        }
        if (!InMenu) ApplyCurrentWeapon();
        else StartRoutine(RemoveOutLineInvoke(brain));
    }

    /// <summary>Shows a giant, people or footballer skin by its id on the display character (claim pop-ups), nothing else on it.</summary>
    public void PreviewGiantAndPeopleSkin(int _skinUniqueId)
    {
        DebugLog.ShowLog("preview skin", _skinUniqueId);
        var brain = _playerBrain;
        if (brain == null) return;
        ClearFamilies(brain);
        switch (GlobalData.instance?.GetSkinType(_skinUniqueId) ?? Item.none)
        {
            case Item.giantSkin: GiantSkinApplier.Instance.ApplyGiantSkin(_skinUniqueId, brain, false); break;
            case Item.peopleSkin: PeopleSkinApplier.Instance.ApplyPeopleSkin(_skinUniqueId, brain, false); break;
            case Item.footballist: FootballistSkinApplier.Instance.ApplyFootballist(_skinUniqueId, brain, false); break;
        }
        if (InMenu) StartRoutine(RemoveOutLineInvoke(brain));
    }

    /// <summary>Shows a hero skin by its id on the display character, nothing else on it.</summary>
    public void PreviewExoticSkin(int skinUniqueId)
    {
        var brain = _playerBrain;
        if (brain == null) return;
        ClearFamilies(brain);
        ExoticSkinApplier.Instance.ApplyExotic(skinUniqueId, brain, false, Item.exoticPeople);
        if (InMenu) StartRoutine(RemoveOutLineInvoke(brain));
    }

    private static void ClearFamilies(Brain brain)
    {
        SolidSkinApplier.Instance.RemoveEyes(brain);
        GiantSkinApplier.Instance.UndoGiantSkin();
        ExoticSkinApplier.Instance.UndoExotics();
        PeopleSkinApplier.Instance.UndoPeopleSkin();
        FootballistSkinApplier.Instance.UndoFootballist();
    }

    /// <summary>The template of a weapon id; null when there is none.</summary>
    public ShopItem? WeaponTemplate(int id)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].UNIQUE_ID == id) return weapons[i];
        return null;
    }

    public void ApplyCurrentWeapon()
    {
        var generator = ItemGenerator.Instance;
        var data = GameData.instance;
        if (data != null && data.ClaimedWeapon)
        {
            data.ClaimedWeapon = false;
            var claimed = WeaponTemplate(data.ClaimedWeaponId);
            if (claimed != null) generator.WeaponToGenerate = claimed;
            var hand = _playerBrain?.Grab?.leftHand;
            if (hand != null && generator.WeaponToGenerate != null) generator.GenerateStartingWeapon(hand.Position);
            generator.WarmPool();
            return;
        }
        // a saved id the catalogue lacks brings the starting weapon rather than none
        var current = WeaponTemplate(SaveData.Instance.GetCurrentWeapon()) ?? WeaponTemplate(SaveData.StartingWeapon);
        if (current != null) generator.WeaponToGenerate = current;
        generator.WarmPool();
    }

    public IEnumerator RemoveOutLineInvoke(Brain brain)
    {
        yield return new WaitForSeconds(OutlineDelay);
        OutlineRemover.Instance.ReduceOutLineWidth(brain);
    }

    public IEnumerator RemoveShopItemOutLine(Transform bTranform)
    {
        yield return new WaitForSeconds(OutlineDelay);
        OutlineRemover.Instance.ReduceShopOutLineWidth(bTranform);
    }

    public void RemoveOutlineWithDelay(Brain BrainTransform) => StartRoutine(RemoveOutLineInvoke(BrainTransform));

    public void RemoveShopOutlineWithDelay(Transform BrainTransform) => StartRoutine(RemoveShopItemOutLine(BrainTransform));
}
