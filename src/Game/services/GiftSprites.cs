/*
 * Draws each gift box, splash and prize picture from plain shapes, so the game needs no image
 * files for them. AddTo hands the registry a name, a pixel size and a drawing callback for each
 * picture; the callbacks use fixed coordinates and share Box, Goo and Figure where pictures differ
 * mainly in colour. Shapes are painted in call order, so a later one covers an earlier one, and y
 * grows downwards. Reordering the calls inside a callback therefore changes the picture.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Services;

/// <summary>The pictures of the boxes and their prizes: the gift box, the goo splash of an opened box and one per prize kind.</summary>
public static class GiftSprites
{
    /// <summary>
    /// The part after the slash in each path equals a name registered in AddTo, so renaming a
    /// picture means changing both places.
    /// </summary>
    public const string Gift = "_Icons/Gift", GoldenGift = "_Icons/GiftGolden", Splash = "_Icons/Goo", GoldenSplash = "_Icons/GooGolden";
    public const string Weapon = "_Icons/PrizeWeapon", SolidSkin = "_Icons/PrizeSolid", PeopleSkin = "_Icons/PrizePeople",
        MonsterSkin = "_Icons/PrizeMonster", HeroSkin = "_Icons/PrizeHero", Decoration = "_Icons/PrizeDecoration", FreeLevel = "_Icons/PrizeLevel";

    /// <summary>
    /// Sets the canvas size only. The prize drawings use absolute coordinates laid out for 200 by
    /// 200, so another value would crop or pad them, not scale them.
    /// </summary>
    private const int Prize = 200;

    private static Color4 Hex(string hex) => Color4.FromHex(hex);

    public static void AddTo(SpriteRegistry r)
    {
        const string folder = GameSprites.IconsFolder;
        r.Add(folder, "Gift", 160, 160, c => Box(c, Hex("#E8463C"), Hex("#B3262B"), Hex("#FFC93C")));
        r.Add(folder, "GiftGolden", 160, 160, c => Box(c, Hex("#FFC93C"), Hex("#E09B12"), Hex("#E8463C")));
        r.Add(folder, "Goo", 240, 240, c => Goo(c, Hex("#7CE0A0"), Hex("#3DCB6C")));
        r.Add(folder, "GooGolden", 240, 240, c => Goo(c, Hex("#FFE08A"), Hex("#FFC23D")));
        r.Add(folder, "PrizeWeapon", Prize, Prize, c =>
        {
            // Blade, highlight and grip all lie on the line x + y = 200. The guard crosses it at
            // right angles at (55, 145) and is drawn after the blade to sit on top.
            c.DrawLine(new(40, 160), new(150, 50), 26, Hex("#C9D2DE"));
            c.DrawLine(new(48, 152), new(150, 50), 8, Hex("#F4F7FB"));
            c.DrawLine(new(30, 120), new(80, 170), 18, Hex("#E09B12"));
            c.DrawLine(new(22, 178), new(48, 152), 16, Hex("#7A4A22"));
        });
        r.Add(folder, "PrizeSolid", Prize, Prize, c => Figure(c, Hex("#538FEA"), Hex("#538FEA"), null));
        r.Add(folder, "PrizePeople", Prize, Prize, c => Figure(c, Hex("#F2C6A0"), Hex("#F2665A"), Hex("#FFFFFF")));
        r.Add(folder, "PrizeMonster", Prize, Prize, c =>
        {
            Figure(c, Hex("#8FD151"), Hex("#5F9A2E"), null);
            c.FillEllipse(78, 36, 12, 20, Hex("#5F9A2E"));
            c.FillEllipse(122, 36, 12, 20, Hex("#5F9A2E"));
        });
        r.Add(folder, "PrizeHero", Prize, Prize, c =>
        {
            Span<Vector2> cape = stackalloc Vector2[] { new(62, 86), new(138, 86), new(160, 190), new(40, 190) };
            // The cape goes down before the figure so that it hangs behind the body, and the star
            // comes after so that it lies on the shirt.
            c.FillPolygon(cape, Hex("#B3262B"));
            Figure(c, Hex("#F2C6A0"), Hex("#2C3A78"), null);
            c.FillStar(100, 132, 22, 9, 5, Hex("#FFC93C"));
        });
        r.Add(folder, "PrizeDecoration", Prize, Prize, c =>
        {
            c.FillRoundedRect(20, 90, 160, 70, 20, Hex("#F3B8C4"));
            c.FillRoundedRect(36, 60, 128, 56, 18, Hex("#E890A4"));
            c.FillRoundedRect(12, 100, 36, 70, 14, Hex("#D97890"));
            c.FillRoundedRect(152, 100, 36, 70, 14, Hex("#D97890"));
            // The feet start at y 168, two pixels above the bottom edge of the arms at 170, which
            // leaves no gap between them.
            c.FillRect(30, 168, 14, 20, Hex("#7A4A22"));
            c.FillRect(156, 168, 14, 20, Hex("#7A4A22"));
        });
        r.Add(folder, "PrizeLevel", Prize, Prize, c =>
        {
            c.FillCircle(100, 100, 92, Hex("#3DCB6C"));
            c.FillRing(100, 100, 78, 92, Hex("#1E8A45"));
            // An upward arrow whose corners stay within 70 of the centre, clear of the ring that
            // starts at radius 78.
            Span<Vector2> arrow = stackalloc Vector2[] { new(100, 30), new(160, 100), new(124, 100), new(124, 160), new(76, 160), new(76, 100), new(40, 100) };
            c.FillPolygon(arrow, Hex("#FFF6E6"));
        });
    }

    private static void Box(SpriteCanvas c, Color4 body, Color4 dark, Color4 ribbon)
    {
        // Each dark shape is the shadow of the lighter one drawn over it: the dark box ends at y
        // 150 and the light one at 142, leaving an 8 pixel rim.
        c.FillRoundedRect(18, 64, 124, 86, 12, dark);
        c.FillRoundedRect(18, 60, 124, 82, 12, body);
        c.FillRoundedRect(8, 40, 144, 34, 10, dark);
        c.FillRoundedRect(8, 36, 144, 32, 10, body);
        c.FillRect(68, 36, 24, 114, ribbon);
        c.FillEllipse(58, 26, 22, 14, ribbon);
        c.FillEllipse(102, 26, 22, 14, ribbon);
        c.FillCircle(80, 32, 10, ribbon);
        c.FillEllipse(44, 86, 10, 18, new Color4(1f, 1f, 1f, 0.25f));
    }

    private static void Goo(SpriteCanvas c, Color4 light, Color4 body)
    {
        for (int i = 0; i < 9; i++)
        {
            // Nine drops stand 40 degrees apart. Even ones reach 92 and odd ones 78, so drops 8
            // and 0, which are neighbours, are both long. The farthest edge is 92 + 22 = 114,
            // inside the 120 from centre to border.
            float a = i * MathF.Tau / 9f + 0.3f;
            float d = i % 2 == 0 ? 92f : 78f;
            var at = new Vector2(120, 120) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            c.FillCircle(at.X, at.Y, i % 3 == 0 ? 22f : 15f, body);
            c.DrawLine(new Vector2(120, 120), at, 20, body);
        }
        // Painted after the arms to hide where they meet in the middle.
        c.FillCircle(120, 120, 78, body);
        c.FillCircle(120, 120, 62, light);
        c.FillEllipse(96, 96, 20, 12, new Color4(1f, 1f, 1f, 0.5f));
    }

    /// <summary>
    /// Shirt colour also covers arms and legs. A null apron leaves that layer out, and passing one
    /// colour for skin and shirt gives a single-coloured figure.
    /// </summary>
    private static void Figure(SpriteCanvas c, Color4 skin, Color4 shirt, Color4? apron)
    {
        c.FillRoundedRect(62, 82, 76, 84, 26, shirt);
        if (apron is { } a) c.FillRoundedRect(82, 100, 36, 60, 10, a);
        c.FillRoundedRect(36, 88, 28, 64, 14, shirt);
        c.FillRoundedRect(136, 88, 28, 64, 14, shirt);
        c.FillRoundedRect(68, 156, 26, 36, 10, shirt);
        c.FillRoundedRect(106, 156, 26, 36, 10, shirt);
        c.FillCircle(100, 52, 34, skin);
        c.FillCircle(88, 50, 5, Hex("#141A33"));
        c.FillCircle(112, 50, 5, Hex("#141A33"));
    }
}
