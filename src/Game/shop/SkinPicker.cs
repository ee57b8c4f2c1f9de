using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Shop;

/// <summary>
/// Dresses each opponent of a level with a random skin of the player's family: never the player's own skin,
/// never one skin twice in a level.
/// </summary>
public sealed class SkinPicker : Singleton<SkinPicker>
{
    /// <summary>People skins kept off opponents (they read as the police, the pirate crew and the knight of the story).</summary>
    public static readonly int[] ExcludedPeopleIndices = [4, 8, 13];
    /// <summary>Only the first hero skins are drawn for opponents.</summary>
    public const int HeroPoolSize = 17;

    public List<CharactersSkin> availableSkins = new();
    public Item playerSkinType;
    public List<int> availablePeopleSkins = new();
    public List<int> availableFootballistSkins = new();
    public List<int> availableSolidSkins = new();
    public List<int> availableHeroSkins = new();
    public bool removedPlayerSkin;

    /// <summary>The solid skin every opponent wears while a trailer is recorded (the loader's video-capture flag).</summary>
    public const int VideoCaptureSkin = 7;

    private bool poolsFilled;

    public IReadOnlyList<CharactersSkin> Skins => GiantSkinApplier.Instance.SkinList;

    protected override void Awake()
    {
        base.Awake();
        playerSkinType = GlobalData.instance?.GetSkinType(SkinApplier.CurrentSkinId()) ?? Item.solidSkin;
    }

    protected override void Start() => FillPools();

    /// <summary>Fills the pools once per scene (opponents may be dressed before this starts).</summary>
    public void FillPools()
    {
        if (poolsFilled) return;
        poolsFilled = true;
        availableSkins = new List<CharactersSkin>(Skins);
        availablePeopleSkins = PeoplePool(PeopleSkinApplier.Instance.PeopleSkins.Count);
        availableSolidSkins = IndexPool(SolidSkinApplier.Instance.SolidMaterials);
        availableHeroSkins = HeroPool(ExoticSkinApplier.Instance.ExoticSkins);
        availableFootballistSkins = IndexPool(FootballistSkinApplier.Instance.FootballistSkin);
    }

    public static List<int> PeoplePool(int count)
    {
        var pool = new List<int>(count);
        for (int i = 0; i < count; i++)
            if (Array.IndexOf(ExcludedPeopleIndices, i) < 0) pool.Add(i);
        return pool;
    }

    private static List<int> IndexPool(IReadOnlyList<CharactersSkin> skins)
    {
        var pool = new List<int>(skins.Count);
        for (int i = 0; i < skins.Count; i++)
            if (!skins[i].Golden) pool.Add(i);
        return pool;
    }

    /// <summary>The first <see cref="HeroPoolSize"/> heroes; a golden one among them stays out too.</summary>
    public static List<int> HeroPool(IReadOnlyList<CharactersSkin> heroes)
    {
        var pool = new List<int>(HeroPoolSize);
        for (int i = 0; i < heroes.Count && i < HeroPoolSize; i++)
            if (!heroes[i].Golden) pool.Add(i);
        return pool;
    }

    /// <summary>Takes <paramref name="excluded"/> out of the pool, then draws and removes a random entry; -1 when empty.</summary>
    public static int Draw(List<int> pool, int excluded)
    {
        pool.Remove(excluded);
        if (pool.Count == 0) return -1;
        int at = GameRandom.Range(0, pool.Count);
        int value = pool[at];
        pool.RemoveAt(at);
        return value;
    }

    /// <summary>
    /// Dresses one opponent and adds its portrait to the HUD's row. The renderer, head and grab handle are found
    /// again from the brain when not given.
    /// </summary>
    public void ApplyRandomSkin(Renderer? CharSkinRenderer, Transform? head, Transform? grabHandle, Brain CharBrain)
    {
        FillPools();
        int current = SkinApplier.CurrentSkinId();
        // the loader's trailer switch: every opponent wears the same plain skin
        var loader = LevelLoader.instance;
        if (loader.IsAlive() && loader!.VideoCapture)
        {
            var solids = SolidSkinApplier.Instance;
            solids.ApplySolidSkin(VideoCaptureSkin, CharBrain, false);
            if (VideoCaptureSkin < solids.SolidMaterials.Count) Icon(Item.solidSkin, solids.SolidMaterials[VideoCaptureSkin], CharBrain);
            return;
        }
        switch (playerSkinType)
        {
            case Item.solidSkin:
            {
                var applier = SolidSkinApplier.Instance;
                int pick = Draw(availableSolidSkins, current);
                if (pick < 0) break;
                applier.ApplySolidSkin(pick, CharBrain, false);
                Icon(Item.solidSkin, applier.SolidMaterials[pick], CharBrain);
                break;
            }
            case Item.giantSkin:
                if (!removedPlayerSkin)
                {
                    int own = current - 10;
                    if (own >= 0 && own < availableSkins.Count) availableSkins.RemoveAt(own);
                    removedPlayerSkin = true;
                }
                RandomGiantSkin(CharBrain);
                break;
            case Item.peopleSkin:
            {
                // by list index, with the menu flag set: their head pieces get the thinner outline
                var applier = PeopleSkinApplier.Instance;
                int pick = Draw(availablePeopleSkins, applier.IndexOf(current, false));
                if (pick < 0) break;
                applier.ApplyPeopleSkin(pick, CharBrain, true);
                Icon(Item.peopleSkin, applier.PeopleSkins[pick], CharBrain);
                break;
            }
            case Item.exoticPeople:
            {
                var applier = ExoticSkinApplier.Instance;
                int pick = Draw(availableHeroSkins, applier.IndexOf(current, false));
                if (pick < 0) break;
                applier.ApplyExotic(pick + 200, CharBrain, false, Item.exoticPeople);
                Icon(Item.exoticPeople, applier.ExoticSkins[pick], CharBrain);
                break;
            }
            case Item.footballist:
            {
                var applier = FootballistSkinApplier.Instance;
                int pick = Draw(availableFootballistSkins, applier.IndexOf(current, false));
                if (pick < 0) break;
                applier.ApplyFootballist(pick, CharBrain, true);
                Icon(Item.footballist, applier.FootballistSkin[pick], CharBrain);
                break;
            }
        }
    }

    private static void Icon(Item kind, CharactersSkin skin, Brain brain) => UIIconManager.Instance.GetIcon(kind, skin.CharacterName, brain);

    /// <summary>The half body left in acid wears the skin its whole body wore (colours and parts are made anew).</summary>
    public void ApplySkinOnHalfChar(Transform halfCharRoot, Brain oldBrain, Transform? newHead, Transform? oldHead)
    {
        var worn = SkinDresser.RootOf(oldBrain.Transform).GameObject.GetComponent<WornSkin>()?.Skin;
        if (worn != null) SkinDresser.Dress(halfCharRoot, worn);
    }

    private void RandomGiantSkin(Brain brain)
    {
        if (availableSkins.Count == 0) return;
        int at = GameRandom.Range(0, availableSkins.Count);
        var skin = availableSkins[at];
        availableSkins.RemoveAt(at);
        SkinDresser.Dress(brain.Transform, skin);
        Icon(Item.giantSkin, skin, brain);
    }
}
