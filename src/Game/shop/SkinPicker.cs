using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game;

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

    private bool poolsFilled;

    public IReadOnlyList<CharactersSkin> Skins => GiantSkinApplier.Instance.SkinList;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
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

    /// <summary>Dresses one opponent. The renderer, head and grab handle are found again from the brain when not given.</summary>
    public void ApplyRandomSkin(Renderer? CharSkinRenderer, Transform? head, Transform? grabHandle, Brain CharBrain)
    {
        FillPools();
        int current = SkinApplier.CurrentSkinId();
        // the loader's trailer switch: every opponent wears the same plain skin
        var loader = LevelLoader.instance;
        if (loader.IsAlive() && loader!.VideoCapture)
        {
            SolidSkinApplier.Instance.ApplySolidSkin(7, CharBrain, false);
            return;
        }
        switch (playerSkinType)
        {
            case Item.solidSkin:
            {
                int pick = Draw(availableSolidSkins, current);
                if (pick >= 0) SolidSkinApplier.Instance.ApplySolidSkin(pick, CharBrain, false);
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
                var applier = PeopleSkinApplier.Instance;
                int pick = Draw(availablePeopleSkins, applier.IndexOf(current, false));
                if (pick >= 0) applier.DressOpponent(pick, CharBrain);
                break;
            }
            case Item.exoticPeople:
            {
                var applier = ExoticSkinApplier.Instance;
                int pick = Draw(availableHeroSkins, applier.IndexOf(current, false));
                if (pick >= 0) applier.DressOpponent(pick, CharBrain);
                break;
            }
            case Item.footballist:
            {
                var applier = FootballistSkinApplier.Instance;
                int pick = Draw(availableFootballistSkins, applier.IndexOf(current, false));
                if (pick >= 0) applier.DressOpponent(pick, CharBrain);
                break;
            }
        }
    }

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
    }
}
