/*
 * Checks how characters are dressed and armed: which skins opponents draw, what the player wears
 * and holds, and how parts, half bodies and outlines follow. SkinBed builds a small scene on top
 * of CharacterBed, with the saved skin and weapon written before the managers start, so the player
 * is dressed by the time the constructor returns. Opponents stay undressed until a test calls
 * DressOpponents, which leaves room to set flags or advance the random draw first. Worn reads the
 * result back from the character's root.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.characters;
using Xunit;

namespace RagBrawl.Game.Tests.shop;

/// <summary>A level-like scene: catalogue, a player, some opponents and the dressing managers.</summary>
internal sealed class SkinBed : IDisposable
{
    /// <summary>
    /// Owned by this bed, which disposes it; Player and Opponents live in its scene and are useless
    /// afterwards.
    /// </summary>
    public readonly CharacterBed Bed;
    public readonly List<Brain> Opponents = new();
    public Brain Player = null!;

    public SkinBed(int currentSkin, int opponents = 3, int? currentWeapon = null)
    {
        // The order matters: saved ids first, then the boot managers, then the characters, and the
        // dressing managers last, when there is a player for them to dress.
        Bed = new CharacterBed(build: _ =>
        {
            PlayerPrefs.SetInt(SaveData.CURRENT_SKIN, currentSkin);
            if (currentWeapon is int w) PlayerPrefs.SetInt(SaveData.CURRENT_WEAPON, w);
            LevelKit.EnsureBootManagers();
            Player = CharacterBed.BrainOf<PlayerBrain>(CharacterBed.Character("Player", true, Vector3.Zero));
            for (int i = 0; i < opponents; i++)
                Opponents.Add(CharacterBed.BrainOf<DummyBrain>(CharacterBed.Character("Opponent_" + i, false, new Vector3(3f * (i + 1), 0f, 0f))));
            LevelKit.AddDressing(new Vector3(0f, 1f, 5f));
        });
    }

    /// <summary>
    /// The three null arguments pass no skins in; the picker chooses for itself from the saved
    /// state.
    /// </summary>
    public void DressOpponents()
    {
        for (int i = 0; i < Opponents.Count; i++) SkinPicker.Instance.ApplyRandomSkin(null, null, null, Opponents[i]);
    }

    /// <summary>
    /// Null means that the character has not been dressed.
    /// </summary>
    public static CharactersSkin? Worn(Brain brain) => SkinDresser.RootOf(brain.Transform).GameObject.GetComponent<WornSkin>()?.Skin;

    public void Dispose() => Bed.Dispose();
}

public class SkinTests
{
    // a skin id of each family; 24 is the people skin whose index (4) is kept off opponents anyway
    public static TheoryData<int> FamilyIds => new() { 3, 12, 21, 4 + 20, 52, 205 };

    /// <summary>
    /// Maps a skin id to the list its family is drawn from. It needs a running SkinBed, because the
    /// lists belong to the managers; kinds without an arm count as exotic.
    /// </summary>
    private static IReadOnlyList<CharactersSkin> FamilyOf(int id) => GlobalData.instance!.GetSkinType(id) switch
    {
        Item.solidSkin => SolidSkinApplier.Instance.SolidMaterials,
        Item.giantSkin => GiantSkinApplier.Instance.SkinList,
        Item.peopleSkin => PeopleSkinApplier.Instance.PeopleSkins,
        Item.footballist => FootballistSkinApplier.Instance.FootballistSkin,
        _ => ExoticSkinApplier.Instance.ExoticSkins,
    };

    /// <summary>
    /// Tries six different draws per family with five opponents each, since a single draw could
    /// miss a forbidden skin by luck.
    /// </summary>
    [Theory]
    [MemberData(nameof(FamilyIds))]
    public void Opponents_wear_distinct_skins_of_the_players_family_never_the_players_or_an_excluded_one(int playerSkin)
    {
        for (int seed = 0; seed < 6; seed++)
        {
            using var bed = new SkinBed(playerSkin, opponents: 5);
            // every bed starts from the same seed: skip ahead to try other draws
            for (int k = 0; k < seed * 7; k++) GameRandom.Range(0, 100);
            bed.DressOpponents();
            var family = FamilyOf(playerSkin);
            var own = SkinBed.Worn(bed.Player);
            Assert.NotNull(own);
            // Proves that the player's own skin comes from the list the opponents are compared
            // with.
            Assert.Contains(own, family);
            var seen = new HashSet<CharactersSkin>();
            foreach (var opponent in bed.Opponents)
            {
                var skin = SkinBed.Worn(opponent);
                Assert.NotNull(skin);
                // IndexOf gives -1 for a skin from another family, and the index is needed again
                // for the limits below.
                int index = family.ToList().IndexOf(skin!);
                Assert.True(index >= 0, "an opponent wears a skin of another family");
                Assert.NotSame(own, skin);
                // Add returns false when the skin is already in the set, which means two opponents
                // share it.
                Assert.True(seen.Add(skin!), "two opponents wear " + skin!.CharacterName);
                Assert.False(skin!.Golden, "a golden skin was drawn for an opponent");
                // Comparing the list itself tells which family is being tested; the people and
                // hero limits apply to their own lists alone.
                if (family == PeopleSkinApplier.Instance.PeopleSkins) Assert.DoesNotContain(index, SkinPicker.ExcludedPeopleIndices);
                if (family == ExoticSkinApplier.Instance.ExoticSkins) Assert.True(index < SkinPicker.HeroPoolSize);
            }
        }
    }

    [Fact]
    public void Hero_pool_leaves_out_golden_and_late_heroes()
    {
        using var bed = new SkinBed(205);
        var heroes = ExoticSkinApplier.Instance.ExoticSkins;
        // Without a golden hero in the list, the check that the pool leaves them out would prove
        // nothing.
        Assert.Contains(heroes, h => h.Golden);
        var pool = SkinPicker.HeroPool(heroes);
        // The pool holds indices into the hero list, not skins or ids.
        Assert.All(pool, i => Assert.False(heroes[i].Golden));
        Assert.All(pool, i => Assert.True(i < SkinPicker.HeroPoolSize));
    }

    [Fact]
    public void The_loaders_video_capture_flag_puts_solid_seven_and_its_portrait_on_every_opponent()
    {
        // Skin 21 is a people skin, so solid seven on the opponents can come from the capture flag
        // but not from the player's family.
        using var bed = new SkinBed(21);
        (LevelLoader.instance ?? LevelLoader.Create()).VideoCapture = true;
        bed.DressOpponents();
        var seven = SolidSkinApplier.Instance.SolidMaterials[7];
        foreach (var opponent in bed.Opponents) Assert.Same(seven, SkinBed.Worn(opponent));
        Assert.All(UIIconManager.Instance.charactersMaps, m => Assert.Equal(seven.CharacterName, m.CharName));
        // Assert.All would pass on an empty list, so the number of portraits is checked against
        // the opponents as well.
        Assert.Equal(bed.Opponents.Count, UIIconManager.Instance.charactersMaps.Count);
    }

    /// <summary>
    /// The three ids cover the three ways of dressing, because each leaves different parts for the
    /// half body to copy.
    /// </summary>
    [Theory]
    [InlineData(21)] // people: parts mounted on the bones
    [InlineData(12)] // giant: a head model
    [InlineData(3)]  // solid: colours only
    public void An_opponent_cut_in_acid_leaves_a_half_body_dressed_like_it(int playerSkin)
    {
        using var bed = new SkinBed(playerSkin, opponents: 1);
        bed.DressOpponents();
        var opponent = bed.Opponents[0];
        var skin = SkinBed.Worn(opponent);
        Assert.NotNull(skin);
        var half = CharacterBed.Character("Opponent_0_Half", false, new Vector3(20f, 0f, 0f));
        // The half starts hidden, and one frame is stepped after the acid component is wired so
        // that it can start before it is used.
        half.SetActive(false);
        var acid = new GameObject("Acid level").AddComponent<AcidFunctionallity>();
        acid.AiBrain1 = opponent;
        acid.Ai1HalfObject = half;
        bed.Bed.Frames(1);

        AcidFunctionallity.Instance.ActivateAiHalf(opponent);
        Assert.True(half.ActiveSelf);
        Assert.Same(skin, half.GetComponent<WornSkin>()?.Skin);
        // Includes inactive children, so hidden parts are counted on both bodies.
        int Parts(GameObject root) => root.GetComponentsInChildren<SkinPartMarker>(true).Count;
        Assert.Equal(Parts(opponent.Root.GameObject), Parts(half));
    }

    [Theory]
    [InlineData("MG_pig", 1)]
    [InlineData("MG_rabbit", 1)]
    [InlineData("MG_panda", 1)]
    [InlineData("MG_robo", 1)]
    [InlineData("MG_robot", 0)]
    [InlineData("MG_Pig", 0)]
    [InlineData("MG_shark", 0)]
    public void Giant_head_pose_slot_follows_the_model_name(string model, int headSlot)
    {
        // The two slots are always opposite: 1 and 0, or 0 and 1. The name must match exactly, as
        // "MG_robo" takes the head slot while "MG_robot" and "MG_Pig" do not.
        var (head, eyes) = SkinDresser.GiantSlots(model);
        Assert.Equal(headSlot, head);
        Assert.Equal(1 - headSlot, eyes);
    }

    /// <summary>
    /// The second row saves ids that match nothing, 999 and 4242, and expects the default skin and
    /// the starting weapon instead of an empty hand or a bare character.
    /// </summary>
    [Theory]
    [InlineData(21, 1001, "Chef", 1001)]
    [InlineData(999, 4242, "Classic Blue", SaveData.StartingWeapon)]
    public void Player_wears_the_equipped_skin_and_the_generator_holds_the_equipped_weapon(int skin, int weapon, string wornName, int generated)
    {
        using var bed = new SkinBed(skin, opponents: 0, currentWeapon: weapon);
        Assert.Equal(wornName, SkinBed.Worn(bed.Player)?.CharacterName);
        Assert.Equal(generated, ItemGenerator.Instance.WeaponToGenerate?.UNIQUE_ID);
        Assert.False(ItemGenerator.Instance.weaponIsInGame);
    }

    [Fact]
    public void Claimed_weapon_is_in_the_players_hand_and_is_the_next_one_generated()
    {
        using var bed = new SkinBed(3, opponents: 0);
        // the claim pop-up of the scene before sets these on the carried-over progress data
        GameData.instance!.ClaimedWeapon = true;
        GameData.instance.ClaimedWeaponId = 1016;
        // Applying the weapon uses up the claim: the flag is cleared, and the claimed id replaces
        // the saved weapon as the one to generate.
        SkinApplier.Instance.ApplyCurrentWeapon();
        Assert.False(GameData.instance!.ClaimedWeapon);
        Assert.Equal(1016, ItemGenerator.Instance.WeaponToGenerate?.UNIQUE_ID);
        Assert.True(ItemGenerator.Instance.weaponIsInGame);
        // the one weapon in play; the generator's others wait parked
        var weapon = Assert.Single(GameObject.FindObjectsOfType<LightObjectPhysics>(), w => !w.IsParked);
        Assert.Equal(1016, weapon.id);
        // The weapon in play has to be the very object the player grips, not a second copy with
        // the same id.
        Assert.Same(weapon, bed.Player.Grab?.lightObject);
    }

    /// <summary>
    /// Puts the same accessory under a character's head and under a loose shop model, because each
    /// goes through its own method.
    /// </summary>
    [Theory]
    [InlineData("WizardHat")]
    [InlineData("WizardCape")]
    [InlineData("SpikyHair")]
    public void The_outline_remover_thins_all_three_accessories_on_characters_and_on_shop_models(string accessory)
    {
        using var bed = new SkinBed(3, opponents: 0);
        var head = bed.Player.Root.GetComponentInChildren<HeadFinder>(true)!.Transform;
        var worn = Primitives.Create(PrimitiveType.Sphere, accessory, head).GetComponent<MeshRenderer>()!;
        var model = new GameObject("ShopModel");
        var shown = Primitives.Create(PrimitiveType.Sphere, accessory, model.Transform).GetComponent<MeshRenderer>()!;
        OutlineRemover.Instance.ReduceOutLineWidth(bed.Player);
        OutlineRemover.Instance.ReduceShopOutLineWidth(model.Transform);
        foreach (var renderer in new[] { worn, shown })
        {
            var block = new MaterialPropertyBlock();
            // The width is set per renderer in a property block, so it is read from there and not
            // from the material.
            renderer.GetPropertyBlock(block);
            Assert.Equal(Outline.ThinWidth, block.GetFloat(Outline.WidthProperty));
        }
    }

    [Fact]
    public void A_beard_below_the_head_keeps_its_outline()
    {
        using var bed = new SkinBed(3, opponents: 0);
        var head = bed.Player.Root.GetComponentInChildren<HeadFinder>(true)!.Transform;
        var beard = Primitives.Create(PrimitiveType.Sphere, "beard", head);
        // The hat is the control: it shows that the remover did run, so the beard's missing
        // property block means it was skipped.
        var hat = Primitives.Create(PrimitiveType.Sphere, "Hat", head);
        OutlineRemover.Instance.ReduceOutLineWidth(bed.Player);
        Assert.False(beard.GetComponent<MeshRenderer>()!.HasPropertyBlock);
        Assert.True(hat.GetComponent<MeshRenderer>()!.HasPropertyBlock);
    }
}
