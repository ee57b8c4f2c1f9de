/*
 * Checks how a shop item is placed from a template and how it then follows its button. The
 * templates are mostly made here in code, and ShopItem.Place turns one into an item on a
 * GameObject, with a buildModel callback that stands in for the real model. Place sets scale and
 * offset by category and, if the template asks, narrows outlines through material property blocks.
 * Stepping the runtime moves the item to its button. The last test reads real templates from the
 * resource folders.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Tests.core;

public sealed class ShopItemTests
{
    /// <summary>
    /// An empty block gives null, which tells an outline that was left alone from one that was set
    /// to some width.
    /// </summary>
    private static float? Width(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.Empty ? null : block.GetFloat(Outline.WidthProperty);
    }

    /// <summary>
    /// Any category other than Skin gets the weapon type and the id 1001. The offset is the same
    /// for both, so a difference after placing comes from the category.
    /// </summary>
    private static ShopItem Template(ShopCategory category, bool removeOutline = false) => new()
    {
        UNIQUE_ID = category == ShopCategory.Skin ? 21 : 1001,
        ItemType = category == ShopCategory.Skin ? Item.peopleSkin : Item.weapon,
        category = category,
        RemoveOutline = removeOutline,
        onUIoffset = new Vector3(0.1f, 0.2f, -1f),
        DisplayName = "Chef",
        ResourceName = "01 Chef",
    };

    [Fact]
    public void A_skin_shows_at_a_quarter_scale_below_its_button_and_follows_it()
    {
        using var rt = new Runtime(1);
        Action<ShopItem> model = item => item.Transform.LocalScale = new Vector3(3f); // template scale is ignored
        var item = ShopItem.Place(Template(ShopCategory.Skin), buildModel: model);
        Assert.Equal("01 Chef", item.GameObject.Name);
        // The callback's scale of 3 is overwritten, so a skin's scale is set after its model is
        // built. The offset's y drops by 0.8, from 0.2 to -0.6, while x and z stay.
        Assert.Equal(new Vector3(0.25f), item.Transform.LocalScale);
        Assert.Equal(new Vector3(0.1f, -0.6f, -1f), item.onUIoffset);

        var button = new GameObject("button").Transform;
        button.Position = new Vector3(4f, 5f, 6f);
        item.targetButtonTransform = button;
        rt.Step(1f / 60f);
        // The position is the button's plus the offset: 4 + 0.1, 5 - 0.6 and 6 - 1. It is worked
        // out again on the next step, so a moved button pulls the item along.
        AssertNear(new Vector3(4.1f, 4.4f, 5f), item.Transform.Position);

        button.Position = new Vector3(-2f, 0f, 0f); // the shop grid scrolls
        rt.Step(1f / 60f);
        AssertNear(new Vector3(-1.9f, -0.6f, -1f), item.Transform.Position);
    }

    [Fact]
    public void A_weapon_grows_by_half_of_its_own_scale_and_keeps_its_offset()
    {
        using var rt = new Runtime(1);
        Action<ShopItem> model = item => item.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        var item = ShopItem.Place(Template(ShopCategory.Accessory), buildModel: model);
        // Each axis is multiplied by 1.5, so (2, 1, 0.5) becomes (3, 1.5, 0.75). This needs the
        // scale that the callback has set, so the model must be built first.
        Assert.Equal(new Vector3(3f, 1.5f, 0.75f), item.Transform.LocalScale);
        Assert.Equal(new Vector3(0.1f, 0.2f, -1f), item.onUIoffset);
    }

    [Fact]
    public void Without_a_button_or_after_it_is_gone_the_item_stays_put()
    {
        using var rt = new Runtime(1);
        var item = ShopItem.Place(Template(ShopCategory.Skin));
        item.Transform.Position = new Vector3(7f, 7f, 7f);
        rt.Step(1f / 60f);
        Assert.Equal(new Vector3(7f, 7f, 7f), item.Transform.Position);

        var button = new GameObject("button");
        item.targetButtonTransform = button.Transform;
        // The item still holds a reference to the destroyed button's transform here, so a plain
        // null check would not be enough to keep it in place.
        GameObject.DestroyImmediate(button);
        rt.Step(1f / 60f);
        Assert.Equal(new Vector3(7f, 7f, 7f), item.Transform.Position);
    }

    /// <summary>
    /// A null width means the outline is untouched. The order of the rules shows in WizardHat: its
    /// parent is Head, yet it gets ThinWidth, so the wizard names are tested before the head rule.
    /// </summary>
    public static TheoryData<string, string, float?> OutlineCases => new()
    {
        { "Head", "ChefHat", Outline.HeadWidth },
        { "GiantHead", "PigSnout", Outline.HeadWidth },     // any parent named with "Head"
        { "Head", "beard", null },                          // beards keep their outline
        { "Head", "bigbeard", null },
        { "Spine", "Backpack", null },                      // parts off the head keep theirs
        { "Spine", "WizardCape", Outline.ThinWidth },       // the wizard's cape and hat are thin wherever they are
        { "Head", "WizardHat", Outline.ThinWidth },
        { "Head", "SpikyHair", Outline.HeadWidth },         // thin only on characters, not shop items
    };

    [Theory]
    [MemberData(nameof(OutlineCases))]
    public void Outline_thinning_picks_the_width_by_part_and_parent_names(string parentName, string partName, float? width)
    {
        using var rt = new Runtime(1);
        MeshRenderer? part = null;
        // Place runs this callback, so part is null until Place returns and must not be read
        // earlier.
        Action<ShopItem> model = item =>
        {
            var bone = new GameObject(parentName, item.Transform);
            part = new GameObject(partName, bone.Transform).AddComponent<MeshRenderer>();
        };
        var placed = ShopItem.Place(Template(ShopCategory.Skin, removeOutline: true), buildModel: model);
        Assert.Equal(width, Width(part!));
        // The item also keeps the block it applied, and that block must hold the same width as the
        // one on the renderer.
        if (width != null) Assert.Equal(width, placed.block!.GetFloat(Outline.WidthProperty));
    }

    [Fact]
    public void Outline_is_left_alone_when_the_template_does_not_ask_and_the_item_own_renderer_counts()
    {
        using var rt = new Runtime(1);
        MeshRenderer? head = null, own = null;
        // Both placements use this callback, and each run assigns head and own anew, so the checks
        // after the second call look at the second item's renderers.
        Action<ShopItem> model = item =>
        {
            head = new GameObject("Cap", new GameObject("Head", item.Transform).Transform).AddComponent<MeshRenderer>();
            own = item.GameObject.AddComponent<MeshRenderer>();
        };
        ShopItem.Place(Template(ShopCategory.Skin), buildModel: model);
        Assert.Null(Width(head!));

        var holder = new GameObject("Head");
        var item2 = ShopItem.Place(Template(ShopCategory.Skin, removeOutline: true), holder.Transform, model);
        Assert.Equal(Outline.HeadWidth, Width(own!)); // its own renderer sits under a "Head" parent here
        Assert.Equal(Outline.HeadWidth, Width(head!));
        Assert.NotNull(item2.block);
    }

    [Fact]
    public void Templates_read_from_the_item_folders_carry_their_looks()
    {
        using var rt = new Runtime(1);
        var wizard = Array.Find(Resources.LoadAll<ShopItem>(GlobalData.SKINS_EXOTICS_DIR), i => i.UNIQUE_ID == 213)!;
        Assert.Equal("13 Star Wizard", wizard.ResourceName);
        Assert.Equal(ShopCategory.Skin, wizard.category);
        Assert.Contains(wizard.Look!.Mounts, m => m.Name == "WizardCape" && m.Bone == SkinBones.Spine);
        Assert.Equal(Color4.FromHex("#303F9F"), wizard.Look.Mounts.Find(m => m.Name == "WizardHat")!.Color);
        Assert.False(wizard.IsAlive() && wizard.IsActiveAndEnabled); // a template is data, never on an object

        var bat = Array.Find(Resources.LoadAll<ShopItem>(GlobalData.WEAPONS_DIR), i => i.UNIQUE_ID == 1000)!;
        Assert.Equal(WeaponShape.Bat, bat.Weapon!.Shape);
        Assert.True(bat.Weapon.Mass > 0f);
        var copy = ShopItem.Place(bat);
        // The weapon data is shared between the template and the placed item, not copied, so a
        // change made through one shows in the other.
        Assert.Same(bat.Weapon, copy.Weapon);
        Assert.Equal(1000, copy.UNIQUE_ID);
    }

    /// <summary>
    /// Positions are sums of floats such as 5 - 0.6, which need not be exact, so a small distance
    /// is allowed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
