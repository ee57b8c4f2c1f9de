using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Shop;

/// <summary>Shared work of the skin families: the list, the id map and putting one skin on a character.</summary>
public abstract class FamilySkinApplier<T> : Singleton<T> where T : FamilySkinApplier<T>, new()
{
    public Dictionary<int, int> uniqueIdToIndexDictionary = new();
    protected List<CharactersSkin> skins = new();
    /// <summary>The character the last application dressed (undoing takes its parts off).</summary>
    protected Transform? lastDressed;

    protected abstract string Folder { get; }
    protected abstract int IdBase { get; }

    public IReadOnlyList<CharactersSkin> SkinList => skins;

    protected override void Awake()
    {
        base.Awake();
        skins = CharactersSkin.LoadFamily(Folder);
        uniqueIdToIndexDictionary.Clear();
        for (int i = 0; i < skins.Count; i++) uniqueIdToIndexDictionary[IdBase + i] = i;
    }

    /// <summary>Every material of every skin of the family.</summary>
    public IEnumerable<Material> AllMaterials()
    {
        for (int i = 0; i < skins.Count; i++)
            foreach (var m in skins[i].AllMaterials()) yield return m;
    }

    /// <summary>The list index of an index (menus) or a unique id (levels); -1 when there is none.</summary>
    public int IndexOf(int indexOrId, bool inMenu)
    {
        int index = inMenu ? indexOrId : uniqueIdToIndexDictionary.TryGetValue(indexOrId, out var i) ? i : -1;
        return index >= 0 && index < skins.Count ? index : -1;
    }

    /// <summary>Dresses <paramref name="brain"/>'s character; an index or id the family lacks changes nothing.</summary>
    protected bool Dress(int indexOrId, Brain? brain, bool inMenu, bool byIndex)
    {
        if (brain == null) return false;
        int index = IndexOf(indexOrId, byIndex);
        if (index < 0) return false;
        SkinDresser.Dress(brain.Transform, skins[index]);
        lastDressed = SkinDresser.RootOf(brain.Transform);
        if (inMenu) OutlineRemover.Instance.ReduceOutLineWidth(brain);
        return true;
    }

    /// <summary>Takes this family's last skin off (menu previews); characters in a level keep theirs.</summary>
    protected void Undo()
    {
        // in a level the last dressed character may be an opponent: it keeps its skin
        if (SkinApplier.InstanceOrNull?.InMenu != true) return;
        if (lastDressed == null || lastDressed.IsDestroyed) return;
        SkinDresser.Undress(lastDressed);
        lastDressed = null;
    }
}

/// <summary>Solid skins: one colour all over, default eyes; the unique id is the index.</summary>
public sealed class SolidSkinApplier : FamilySkinApplier<SolidSkinApplier>
{
    public bool secondPreview;
    public bool GiftMenu;
    protected override string Folder => GlobalData.SKINS_SOLIDS_DIR;
    protected override int IdBase => 0;
    public IReadOnlyList<CharactersSkin> SolidMaterials => skins;

    public void ApplySolidSkin(int SolidSkinIndex, Brain? brain, bool inMenu)
    {
        if (inMenu) UndoOthers();
        // the solid id is its index in either call
        Dress(SolidSkinIndex, brain, inMenu, byIndex: true);
        if (brain != null) AddEyes(brain);
    }

    private static void UndoOthers()
    {
        GiantSkinApplier.Instance.UndoGiantSkin();
        PeopleSkinApplier.Instance.UndoPeopleSkin();
        ExoticSkinApplier.Instance.UndoExotics();
        FootballistSkinApplier.Instance.UndoFootballist();
    }

    public void RemoveEyes(Brain brain) => SkinDresser.RootOf(brain.Transform).GameObject.GetComponentInChildren<EyesFinder>(true)?.GameObject.SetActive(false);

    public void AddEyes(Brain brain) => SkinDresser.RootOf(brain.Transform).GameObject.GetComponentInChildren<EyesFinder>(true)?.GameObject.SetActive(true);
}

/// <summary>Giant skins: a big head model with its own eyes over the body colour.</summary>
public sealed class GiantSkinApplier : FamilySkinApplier<GiantSkinApplier>
{
    public bool secondPreview;
    protected override string Folder => GlobalData.SKINS_GIANTS_DIR;
    protected override int IdBase => 10;

    public void ApplyGiantSkin(int GiantSkinIndex, Brain? playerBrain, bool inMenu)
    {
        PeopleSkinApplier.Instance.UndoPeopleSkin();
        ExoticSkinApplier.Instance.UndoExotics();
        FootballistSkinApplier.Instance.UndoFootballist();
        if (inMenu) UndoGiantSkin();
        secondPreview = Dress(GiantSkinIndex, playerBrain, inMenu, byIndex: inMenu);
    }

    public void UndoGiantSkin()
    {
        if (!secondPreview) return;
        Undo();
        secondPreview = false;
    }
}

/// <summary>People skins: clothes colours and accessory parts (hats, helmets, hair) on named bones.</summary>
public sealed class PeopleSkinApplier : FamilySkinApplier<PeopleSkinApplier>
{
    protected override string Folder => GlobalData.SKINS_PEOPLE_DIR;
    protected override int IdBase => 20;
    public IReadOnlyList<CharactersSkin> PeopleSkins => skins;

    public void ApplyPeopleSkin(int peopleSkinIndex, Brain? playerBrain, bool inMenu)
    {
        GiantSkinApplier.Instance.UndoGiantSkin();
        ExoticSkinApplier.Instance.UndoExotics();
        FootballistSkinApplier.Instance.UndoFootballist();
        if (inMenu) UndoPeopleSkin();
        Dress(peopleSkinIndex, playerBrain, inMenu, byIndex: inMenu);
    }

    public void UndoPeopleSkin() => Undo();
}

/// <summary>Footballer skins: kits and hair, dressed like people skins.</summary>
public sealed class FootballistSkinApplier : FamilySkinApplier<FootballistSkinApplier>
{
    protected override string Folder => GlobalData.SKINS_FOOTBALL_DIR;
    protected override int IdBase => 50;
    public IReadOnlyList<CharactersSkin> FootballistSkin => skins;

    public void ApplyFootballist(int footballistIndex, Brain? playerBrain, bool inMenu)
    {
        GiantSkinApplier.Instance.UndoGiantSkin();
        ExoticSkinApplier.Instance.UndoExotics();
        PeopleSkinApplier.Instance.UndoPeopleSkin();
        if (inMenu) UndoFootballist();
        Dress(footballistIndex, playerBrain, inMenu, byIndex: inMenu);
    }

    public void UndoFootballist() => Undo();
}

/// <summary>Hero skins (golden ones included in the list, never drawn for opponents).</summary>
public sealed class ExoticSkinApplier : FamilySkinApplier<ExoticSkinApplier>
{
    protected override string Folder => GlobalData.SKINS_EXOTICS_DIR;
    protected override int IdBase => 200;
    public IReadOnlyList<CharactersSkin> ExoticSkins => skins;

    public void ApplyExotic(int exoticSkinId, Brain? playerBrain, bool inMenu, Item itemType)
    {
        playerBrain ??= GameObject.FindObjectOfType<PlayerBrain>();
        if (inMenu)
        {
            GiantSkinApplier.Instance.UndoGiantSkin();
            PeopleSkinApplier.Instance.UndoPeopleSkin();
            FootballistSkinApplier.Instance.UndoFootballist();
            UndoExotics();
        }
        Dress(exoticSkinId, playerBrain, inMenu, byIndex: inMenu);
        if (playerBrain != null && (exoticSkinId == 213 || exoticSkinId == 202) && SkinApplier.Instance.InMenu)
            OutlineRemover.Instance.ReduceOutLineWidth(playerBrain);
    }

    public void UndoExotics() => Undo();

    public Item GetExoticType(int skinId) => Item.exoticPeople;
}

/// <summary>Thins the outline of head meshes of a dressed character.</summary>
public sealed class OutlineRemover : Singleton<OutlineRemover>
{
    public MaterialPropertyBlock? block;
    private readonly List<MeshRenderer> renderers = new();

    public void ReduceOutLineWidth(Brain brain) => Reduce(SkinDresser.RootOf(brain.Transform), Outline.RemoverThinMeshes);

    public void ReduceShopOutLineWidth(Transform t) => Reduce(t, Outline.RemoverThinMeshes);

    private void Reduce(Transform from, string[] thin)
    {
        renderers.Clear();
        from.GameObject.GetComponentsInChildren(renderers, true);
        for (int i = 0; i < renderers.Count; i++)
        {
            float width = Outline.WidthFor(renderers[i].GameObject, thin);
            if (width <= 0f) continue;
            block = new MaterialPropertyBlock();
            block.SetFloat(Outline.WidthProperty, width);
            renderers[i].SetPropertyBlock(block);
        }
    }
}
