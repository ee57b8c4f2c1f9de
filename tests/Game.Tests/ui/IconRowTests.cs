/*
 * Checks the row of opponent portraits at three depths. One test dresses real opponents in a
 * level, several drive a bare row built by Open with three plain brains, and the last paints
 * portraits and samples their pixels. In the bare-row tests GetIcon registers a brain, frames are
 * stepped so the layout places the icon, and CrossOutIcon then reports the death. The brain is the
 * key that ties an opponent to its icon, and the order of registration is the order on screen.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The HUD's opponent portraits: one per dressed opponent, crossed out on death while the round runs.</summary>
public class IconRowTests
{
    private sealed class Row
    {
        /// <summary>
        /// Filled in by the scene callback that Open passes to ScreenBed, hence the null
        /// placeholders until then.
        /// </summary>
        public UIIconManager Icons = null!;
        public readonly List<DummyBrain> Brains = new();
        public Transform LosePanel = null!;
    }

    private static ScreenBed Open(out Row row)
    {
        // An out parameter can't be captured by a lambda, so the callback fills this local and row
        // is assigned from it at the end.
        var r = new Row();
        var bed = new ScreenBed(root =>
        {
            var hud = UIFactory.CreateStretched("HUD", root);
            var lose = UIFactory.CreateElement(UIIconManager.LosePanelName, hud.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(10f, 10f));
            r.LosePanel = lose.Transform;
            r.Icons = UIIconManager.Build(hud.Transform);
            for (int i = 0; i < 3; i++) r.Brains.Add(new GameObject("Opponent" + i).AddComponent<DummyBrain>());
        }, withAds: false);
        // The frame is stepped after the callback has filled the row, so a test receives a scene
        // that has already run once.
        bed.Runtime.StepFrames(1);
        row = r;
        return bed;
    }

    [Theory]
    [InlineData(3, false)]   // solid
    [InlineData(12, false)]  // giant
    [InlineData(21, true)]   // people: dressed with the menu flag, their head pieces thinned
    [InlineData(52, true)]   // footballer: the same
    [InlineData(205, false)] // hero
    public void In_level_1_each_opponent_shows_the_portrait_of_the_skin_it_wears(int playerSkin, bool headsThinned)
    {
        using var bed = new round.LevelBed(currentSkin: playerSkin);
        bed.Frames(1);
        var icons = UIIconManager.Instance;
        var layout = icons.IconLayout!.Transform;
        // Record i and layout child i must describe the same opponent; the loop below relies on
        // both counts matching.
        Assert.Equal(bed.Opponents.Length, icons.charactersMaps.Count);
        Assert.Equal(bed.Opponents.Length, layout.ChildCount);
        for (int i = 0; i < icons.charactersMaps.Count; i++)
        {
            var map = icons.charactersMaps[i];
            // The skin is read from the root of the opponent, not from the brain's own object, and
            // serves as the expected value: the portrait is compared with what is worn, whatever
            // skin the level handed out.
            var worn = SkinDresser.RootOf(map.CharBrain!.Transform).GameObject.GetComponent<WornSkin>()?.Skin;
            Assert.NotNull(worn);
            Assert.Equal(worn!.CharacterName, map.CharName);
            Assert.NotNull(map.CharAliveIcon);
            Assert.Equal(worn.CharacterName + UIIconManager.IconSuffix, layout.GetChild(i).Name);
            Assert.Same(map.CharAliveIcon, layout.GetChild(i).GetComponent<Image>()!.Sprite);

            var head = map.CharBrain.Root.GetComponentInChildren<HeadFinder>(true)!.Transform;
            // A property block on the head's Look renderer is the sign of thinning, so it must be
            // present exactly in the cases whose flag is true.
            Assert.Equal(headsThinned, head.Find("Look")!.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.HasPropertyBlock);
        }
    }

    [Fact]
    public void Each_dressed_opponent_gets_its_skins_portrait_in_dressing_order()
    {
        using var bed = Open(out var row);
        var icons = row.Icons;
        // Three different families are registered, so the row has to pick the right portrait set
        // per call and still keep the order of the calls.
        icons.GetIcon(Item.peopleSkin, "Chef", row.Brains[0]);
        icons.GetIcon(Item.giantSkin, "Piggy", row.Brains[1]);
        icons.GetIcon(Item.solidSkin, "Lime", row.Brains[2]);
        bed.Runtime.StepFrames(1);

        var layout = icons.IconLayout!.Transform;
        Assert.Equal(3, layout.ChildCount);
        // An icon's object name is the character name plus a suffix: "Piggy" gives "Piggy_ICON".
        Assert.Equal(["Chef_ICON", "Piggy_ICON", "Lime_ICON"], new[] { layout.GetChild(0).Name, layout.GetChild(1).Name, layout.GetChild(2).Name });
        Assert.Equal(3, icons.charactersMaps.Count);
        Assert.Same(row.Brains[1], icons.charactersMaps[1].CharBrain);
        // The dictionary turns a character name into an index of Alive_CharacterIcons, so the two
        // must stay in step when portraits are added.
        Assert.Equal(icons.Alive_CharacterIcons[icons.characterNameIconIndexDictionary["Piggy"]], icons.charactersMaps[1].CharAliveIcon);
        Assert.Same(icons.charactersMaps[0].CharAliveIcon, layout.GetChild(0).GetComponent<Image>()!.Sprite);
        Assert.NotSame(icons.charactersMaps[0].CharAliveIcon, icons.charactersMaps[2].CharAliveIcon);
        // left to right, without overlap
        Assert.True(layout.GetChild(0).Position.X < layout.GetChild(1).Position.X);
        Assert.True(layout.GetChild(1).Position.X < layout.GetChild(2).Position.X);

        // a family without portraits gives an empty record and an empty icon
        var none = icons.CreateIconMap(Item.weapon, "Broom", row.Brains[0]);
        Assert.Null(none.CharBrain);
        Assert.Null(none.CharAliveIcon);
    }

    [Fact]
    public void A_death_flies_the_portrait_to_the_middle_crosses_it_out_and_brings_it_back()
    {
        using var bed = Open(out var row);
        var icons = row.Icons;
        // The three opponents share one character name, so the right icon can be found by brain
        // but not by name.
        foreach (var brain in row.Brains) icons.GetIcon(Item.solidSkin, "Cherry", brain);
        bed.Runtime.StepFrames(2);
        var icon = icons.brainIconDictionary[row.Brains[1]].Transform;
        // Read after the layout has had its frames; taken earlier, this might not be the slot to
        // which the portrait returns.
        var home = icon.Position;
        var cross = icon.GetChild(0).GameObject;
        // The flight has to play out with game time stopped, so it must not depend on scaled time.
        bed.Runtime.Time.TimeScale = 0f;

        icons.CrossOutIcon(row.Brains[1]);
        // The layout is switched off for the flight, because a layout pass could put the moving
        // icon back in its slot.
        Assert.False(icons.IconLayout!.Enabled);
        // Timeline from the report: at 0.45 s the cross is still hidden, at 0.55 s the icon stands
        // on the lose panel at double size with the cross showing, and at 1.55 s it is home at
        // normal size.
        bed.Seconds(0.45f);
        Assert.False(cross.ActiveSelf);
        bed.Seconds(0.1f);
        Assert.True(Vector3.Distance(row.LosePanel.Position, icon.Position) < 1f);
        Assert.Equal(2f, icon.LocalScale.X, 2);
        Assert.True(cross.ActiveSelf);
        bed.Seconds(1f);
        Assert.True(Vector3.Distance(home, icon.Position) < 1f);
        Assert.Equal(1f, icon.LocalScale.X, 2);
        Assert.True(cross.ActiveSelf);

        // a second report runs it again
        icons.CrossOutIcon(row.Brains[1]);
        // The cross is already on from the first run, so the scale is what proves the second
        // flight: 2 at 0.55 s, then 1 again at 1.55 s.
        bed.Seconds(0.55f);
        Assert.Equal(2f, icon.LocalScale.X, 2);
        bed.Seconds(1f);
        Assert.Equal(1f, icon.LocalScale.X, 2);
    }

    [Fact]
    public void A_death_while_the_row_is_hidden_crosses_the_portrait_out_where_it_stands()
    {
        using var bed = Open(out var row);
        row.Icons.GetIcon(Item.solidSkin, "Cherry", row.Brains[0]);
        bed.Runtime.StepFrames(2);
        var icon = row.Icons.brainIconDictionary[row.Brains[0]].Transform;
        var home = icon.Position;
        row.Icons.GameObject.SetActive(false);
        // With the row inactive the cross appears within this very call; no frame is stepped
        // before the checks.
        row.Icons.CrossOutIcon(row.Brains[0]);
        Assert.True(icon.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(home, icon.Position);
        // the row still lays itself out when it shows again
        Assert.True(row.Icons.IconLayout!.Enabled);
    }

    [Fact]
    public void After_the_round_is_over_a_death_leaves_the_portrait_alone()
    {
        using var bed = Open(out var row);
        row.Icons.GetIcon(Item.solidSkin, "Cherry", row.Brains[0]);
        bed.Runtime.StepFrames(2);
        var icon = row.Icons.brainIconDictionary[row.Brains[0]].Transform;
        var home = icon.Position;
        // PlayerLose ends the round first; the same CrossOutIcon call that would start a flight
        // must now change nothing.
        GameEvents.Instance.PlayerLose();
        row.Icons.CrossOutIcon(row.Brains[0]);
        // One second is enough to tell: in a running round the cross would be showing by 0.55 s.
        bed.Seconds(1f);
        Assert.Equal(home, icon.Position);
        Assert.False(icon.GetChild(0).GameObject.ActiveSelf);
        Assert.True(row.Icons.IconLayout!.Enabled);
    }

    [Fact]
    public void A_portrait_shows_the_looks_colours_and_its_mounted_head_parts()
    {
        using var rt = new Runtime(1); // portraits are kept per runtime
        var look = PortraitPainter.PlainLook(Color4.FromHex("#E53935"));
        var plain = PortraitPainter.Paint(look, "Red");
        // the next round's level asks again with the same colour: the portrait is not painted twice
        Assert.Same(plain, PortraitPainter.Paint(PortraitPainter.PlainLook(Color4.FromHex("#E53935")), "Red"));
        // the face (skin tone) at the head's centre, the shirt at the shoulders
        AssertNear(Color4.FromHex("#E53935"), plain.GetPixel(80, 86));
        AssertNear(Color4.FromHex("#E53935"), plain.GetPixel(80, 140));

        var blue = Color4.FromHex("#1E88E5");
        // The four body colours are the same blue, so yellow in the result can come from the
        // mounted hat alone.
        var hatted = new SkinLook { BodyColor = blue, ClothColor = blue, LegColor = blue, SkinTone = blue };
        hatted.Mounts.Add(new SkinMount { Name = "Hat", Bone = SkinBones.Head, Shape = PartShape.Sphere, Color = Color4.FromHex("#FFD600"),
            Offset = new Vector3(0f, 0.12f, 0f), Scale = new Vector3(0.3f, 0.16f, 0.3f) });
        var withHat = PortraitPainter.Paint(hatted, "Hat");
        // The hat is offset 0.12 upward from the head bone, which puts it at the smaller y of 40,
        // while the face below it at 100 must stay uncovered.
        AssertNear(Color4.FromHex("#FFD600"), withHat.GetPixel(80, 40));
        AssertNear(Color4.FromHex("#1E88E5"), withHat.GetPixel(80, 100));
    }

    private static void AssertNear(Color4 want, Color4 got)
    {
        // The tolerance of 0.05 a channel is about 13 steps of 255, and alpha is not compared.
        Assert.True(MathF.Abs(want.R - got.R) < 0.05f && MathF.Abs(want.G - got.G) < 0.05f && MathF.Abs(want.B - got.B) < 0.05f, $"{want} vs {got}");
    }
}
