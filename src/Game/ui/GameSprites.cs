/*
 * Describes flags and icons as drawing callbacks on a pixel canvas and collects them in a
 * SpriteRegistry under a folder and a name. CreateRegistry pairs each code in FlagCodes with its
 * painter, then adds the icons and the gift pictures; Install builds that registry on first use
 * and hands the same one to each store. Painters work from the top left corner with y growing
 * downward, and later shapes cover earlier ones, so the order of the calls is part of each
 * picture.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Every small picture the screens use, painted in code at start-up: the flags of "_Flags" (named by
/// country code) and the icons of "_Icons" (coins, goins, keys, locks, the settings toggles).
/// </summary>
public static class GameSprites
{
    public const string FlagsFolder = "_Flags";
    public const string IconsFolder = "_Icons";
    /// <summary>
    /// Many flag painters use fixed pixels, such as 45, 30 for the centre, so a new size here means
    /// reworking their coordinates as well.
    /// </summary>
    private const int FlagW = 90, FlagH = 60;

    private static readonly Color4 Red = Hex("#D52B1E"), White = Hex("#FFFFFF"), Blue = Hex("#0039A6"), Green = Hex("#009246"),
        Yellow = Hex("#FFD100"), Black = Hex("#111111"), Orange = Hex("#FF883E"), Navy = Hex("#002868"), Sky = Hex("#74ACDF");

    /// <summary>Flag codes in the order the flag list shows them.</summary>
    public static readonly string[] FlagCodes =
    {
        "ar", "at", "au", "bd", "be", "bg", "br", "ca", "ch", "cn", "co", "de", "dk", "ee", "es", "fi", "fr", "gb",
        "hu", "id", "ie", "in", "it", "jp", "kr", "lt", "mx", "ng", "nl", "no", "pe", "pl", "ro", "ru", "se", "th",
        "tr", "ua", "us", "vn",
    };

    public static SpriteRegistry CreateRegistry()
    {
        var registry = new SpriteRegistry();
        foreach (var code in FlagCodes)
        {
            // The painter is picked once, outside the callback, and each pass of the loop captures
            // its own. Frame comes last so that the flag's colours do not cover the border.
            var paint = FlagPainter(code);
            registry.Add(FlagsFolder, code, FlagW, FlagH, c => { paint(c); Frame(c); });
        }
        AddIcons(registry);
        GiftSprites.AddTo(registry);
        return registry;
    }

    /// <summary>
    /// Lazy puts off CreateRegistry until the first Install, when the static colours and FlagCodes
    /// are already set, and keeps the result for later calls.
    /// </summary>
    private static readonly Lazy<SpriteRegistry> Shared = new(CreateRegistry);

    /// <summary>Registers every picture with <paramref name="store"/> (painted once per process).</summary>
    public static void Install(ResourceStore store) => Shared.Value.Install(store);

    /// <summary>
    /// Each code in FlagCodes has its own arm; a code added there without one gets grey and white
    /// stripes. Stripes makes equal bands, so a wider band is written by repeating its colour: "es"
    /// passes red, yellow, yellow, red, giving bands of 15, 30 and 15 pixels. A crescent, as in
    /// "tr", is a white circle partly covered by a smaller one in the field's colour.
    /// </summary>
    private static Action<SpriteCanvas> FlagPainter(string code) => code switch
    {
        "fr" => c => Stripes(c, true, Blue, White, Red),
        "it" => c => Stripes(c, true, Green, White, Red),
        "ie" => c => Stripes(c, true, Green, White, Orange),
        "be" => c => Stripes(c, true, Black, Yellow, Red),
        "ro" => c => Stripes(c, true, Blue, Yellow, Red),
        "ng" => c => Stripes(c, true, Green, White, Green),
        "pe" => c => Stripes(c, true, Red, White, Red),
        "mx" => c => { Stripes(c, true, Green, White, Red); c.FillCircle(45, 30, 7, Hex("#8C5A2B")); },
        "de" => c => Stripes(c, false, Black, Red, Yellow),
        "nl" => c => Stripes(c, false, Red, White, Blue),
        "ru" => c => Stripes(c, false, White, Blue, Red),
        "at" => c => Stripes(c, false, Red, White, Red),
        "hu" => c => Stripes(c, false, Red, White, Green),
        "bg" => c => Stripes(c, false, White, Green, Red),
        "ee" => c => Stripes(c, false, Hex("#0072CE"), Black, White),
        "lt" => c => Stripes(c, false, Yellow, Green, Red),
        "id" => c => Stripes(c, false, Red, White),
        "pl" => c => Stripes(c, false, White, Red),
        "ua" => c => Stripes(c, false, Hex("#0057B7"), Hex("#FFD700")),
        "co" => c => Stripes(c, false, Yellow, Yellow, Blue, Red),
        "ar" => c => { Stripes(c, false, Sky, White, Sky); c.FillCircle(45, 30, 6, Hex("#F6B40E")); },
        "es" => c => Stripes(c, false, Red, Yellow, Yellow, Red),
        "th" => c => Stripes(c, false, Red, White, Navy, Navy, White, Red),
        "in" => c => { Stripes(c, false, Hex("#FF9933"), White, Hex("#138808")); c.FillRing(45, 30, 5f, 7f, Navy); },
        "jp" => c => { c.Clear(White); c.FillCircle(45, 30, 17, Hex("#BC002D")); },
        "bd" => c => { c.Clear(Hex("#006A4E")); c.FillCircle(41, 30, 17, Hex("#F42A41")); },
        "kr" => c => { c.Clear(White); c.FillCircle(45, 30, 15, Hex("#CD2E3A")); c.FillEllipse(45, 37, 15, 8, Hex("#0047A0")); },
        "se" => c => Cross(c, Hex("#006AA7"), Hex("#FECC00"), null),
        "fi" => c => Cross(c, White, Hex("#002F6C"), null),
        "dk" => c => Cross(c, Hex("#C8102E"), White, null),
        "no" => c => Cross(c, Hex("#BA0C2F"), White, Hex("#00205B")),
        "ch" => c => { c.Clear(Red); c.FillRect(39, 14, 12, 32, White); c.FillRect(29, 24, 32, 12, White); },
        "cn" => c => { c.Clear(Hex("#EE1C25")); c.FillStar(18, 17, 10, 4, 5, Hex("#FFFF00")); c.FillStar(33, 8, 3, 1.2f, 5, Hex("#FFFF00")); c.FillStar(38, 16, 3, 1.2f, 5, Hex("#FFFF00")); },
        "vn" => c => { c.Clear(Hex("#DA251D")); c.FillStar(45, 31, 16, 6, 5, Hex("#FFFF00")); },
        "tr" => c => { c.Clear(Hex("#E30A17")); c.FillCircle(34, 30, 14, White); c.FillCircle(38, 30, 11, Hex("#E30A17")); c.FillStar(52, 30, 6, 2.5f, 5, White, 180f); },
        "ca" => c => { Stripes(c, true, Red, White, White, Red); c.FillStar(45, 30, 12, 5, 7, Red); },
        "br" => c =>
        {
            c.Clear(Hex("#009C3B"));
            Span<Vector2> diamond = stackalloc Vector2[] { new(45, 6), new(84, 30), new(45, 54), new(6, 30) };
            c.FillPolygon(diamond, Hex("#FFDF00"));
            c.FillCircle(45, 30, 12, Hex("#002776"));
        },
        "us" => c =>
        {
            c.Clear(White);
            // Steps of two paint stripes 0, 2, up to 12, which makes seven red ones over the white
            // ground, each 60 / 13 or about 4.6 pixels high.
            for (int i = 0; i < 13; i += 2) c.FillRect(0, i * FlagH / 13f, FlagW, FlagH / 13f, Hex("#B22234"));
            // Seven stripes high, about 32.3 pixels, so its lower edge meets the end of a red
            // stripe.
            c.FillRect(0, 0, 38, FlagH * 7 / 13f, Hex("#3C3B6E"));
            // A reduced grid of 5 by 4 stars; the last centre is at 33, 26.5, which keeps it
            // inside the 38 pixel wide corner.
            for (int y = 0; y < 4; y++) for (int x = 0; x < 5; x++) c.FillStar(5 + x * 7, 4 + y * 7.5f, 2.2f, 0.9f, 5, White);
        },
        "gb" => c =>
        {
            c.Clear(Hex("#012169"));
            // Diagonals go first because the upright cross must cover them where they meet. In
            // both layers white is painted before the narrower red, which leaves white edges; on
            // the upright cross they are 4 pixels wide, 36 to 40 and 50 to 54.
            c.DrawLine(new(0, 0), new(FlagW, FlagH), 12, White);
            c.DrawLine(new(0, FlagH), new(FlagW, 0), 12, White);
            c.DrawLine(new(0, 0), new(FlagW, FlagH), 4, Hex("#C8102E"));
            c.DrawLine(new(0, FlagH), new(FlagW, 0), 4, Hex("#C8102E"));
            c.FillRect(36, 0, 18, FlagH, White); c.FillRect(0, 21, FlagW, 18, White);
            c.FillRect(40, 0, 10, FlagH, Hex("#C8102E")); c.FillRect(0, 25, FlagW, 10, Hex("#C8102E"));
        },
        "au" => c =>
        {
            c.Clear(Hex("#00008B"));
            // The small cross fills only the top left quarter, 45 by 30, and its bars are centred
            // on 22.5 and 15.
            c.FillRect(0, 0, 45, 30, Hex("#012169")); c.FillRect(18, 0, 9, 30, White); c.FillRect(0, 11, 45, 8, White);
            c.FillRect(20, 0, 5, 30, Hex("#C8102E")); c.FillRect(0, 13, 45, 4, Hex("#C8102E"));
            c.FillStar(22, 45, 7, 3, 7, White);
            c.FillStar(68, 14, 4, 1.7f, 7, White); c.FillStar(60, 30, 4, 1.7f, 7, White); c.FillStar(76, 28, 4, 1.7f, 7, White); c.FillStar(68, 48, 4, 1.7f, 7, White);
        },
        _ => c => Stripes(c, false, Hex("#888888"), White),
    };

    private static void Stripes(SpriteCanvas c, bool vertical, params Color4[] colors)
    {
        // The cast keeps the fraction: four vertical bands on 90 pixels are 22.5 wide, not 22.
        // Each band is drawn half a pixel too long so no seam shows, and the next one covers the
        // excess; the last band runs half a pixel past the canvas.
        float step = (vertical ? c.Width : c.Height) / (float)colors.Length;
        for (int i = 0; i < colors.Length; i++)
        {
            if (vertical) c.FillRect(i * step, 0, step + 0.5f, c.Height, colors[i]);
            else c.FillRect(0, i * step, c.Width, step + 0.5f, colors[i]);
        }
    }

    private static void Cross(SpriteCanvas c, Color4 field, Color4 cross, Color4? inner)
    {
        c.Clear(field);
        // The upright bar is centred on x 31, left of the middle at 45, while the level bar is
        // centred on y 30. The inner bars share those centres and are 8 pixels narrower, which
        // leaves 4 pixels of the outer colour on each side; a null inner colour gives a plain
        // cross.
        c.FillRect(24, 0, 14, c.Height, cross);
        c.FillRect(0, 23, c.Width, 14, cross);
        if (inner is Color4 i)
        {
            c.FillRect(28, 0, 6, c.Height, i);
            c.FillRect(0, 27, c.Width, 6, i);
        }
    }

    private static void Frame(SpriteCanvas c)
    {
        var edge = new Color4(0f, 0f, 0f, 0.25f);
        c.FillRect(0, 0, c.Width, 1, edge); c.FillRect(0, c.Height - 1, c.Width, 1, edge);
        // The side edges start one pixel down and stop one pixel short, because the border is
        // translucent and a corner painted twice would come out darker.
        c.FillRect(0, 1, 1, c.Height - 2, edge); c.FillRect(c.Width - 1, 1, 1, c.Height - 2, edge);
    }

    private static void AddIcons(SpriteRegistry r)
    {
        var gold = Hex("#FFC93C"); var darkGold = Hex("#E09B12"); var shine = Hex("#FFF1B5");
        r.Add(IconsFolder, "Coin", 96, 96, c =>
        {
            // The dark disc reaches down to y 94 and the lighter one only to 88, so the dark rim
            // shows mainly at the bottom and gives the coin some thickness.
            c.FillCircle(48, 50, 44, darkGold);
            c.FillCircle(48, 46, 42, gold);
            c.FillRing(48, 46, 30, 34, darkGold);
            c.FillRect(42, 28, 12, 36, darkGold);
            c.FillEllipse(34, 30, 8, 5, shine);
        });
        r.Add(IconsFolder, "Goin", 96, 96, c =>
        {
            Span<Vector2> gem = stackalloc Vector2[] { new(48, 6), new(88, 40), new(48, 90), new(8, 40) };
            c.FillPolygon(gem, Hex("#6A2FD0"));
            Span<Vector2> face = stackalloc Vector2[] { new(48, 14), new(76, 40), new(48, 76), new(20, 40) };
            c.FillPolygon(face, Hex("#A86BFF"));
            c.FillEllipse(38, 32, 8, 5, Hex("#E8D8FF"));
        });
        r.Add(IconsFolder, "Key", 96, 96, c =>
        {
            // The ring's outer edge is at x 54 and the shaft starts at 50, so the two overlap and
            // leave no gap.
            c.FillRing(30, 48, 12, 24, gold);
            c.FillRect(50, 42, 42, 12, gold);
            c.FillRect(74, 54, 8, 16, gold);
            c.FillRect(86, 54, 6, 12, gold);
        });
        r.Add(IconsFolder, "KeyEmpty", 96, 96, c =>
        {
            var grey = new Color4(0.2f, 0.2f, 0.25f, 0.6f);
            c.FillRing(30, 48, 12, 24, grey);
            c.FillRect(50, 42, 42, 12, grey);
            c.FillRect(74, 54, 8, 16, grey);
        });
        PaintLock(r, "Lock", closed: true);
        PaintLock(r, "LockOpen", closed: false);
        r.Add(IconsFolder, "SoundOn", 96, 96, c => { Speaker(c); Arc(c, 50, 48, 17, 6); Arc(c, 50, 48, 31, 6); });
        r.Add(IconsFolder, "SoundOff", 96, 96, c => { Speaker(c); c.DrawLine(new(60, 32), new(88, 64), 8, White); c.DrawLine(new(60, 64), new(88, 32), 8, White); });
        r.Add(IconsFolder, "VibrationOn", 96, 96, c => { Phone(c, White); c.DrawLine(new(12, 30), new(12, 66), 6, White); c.DrawLine(new(84, 30), new(84, 66), 6, White); });
        r.Add(IconsFolder, "VibrationOff", 96, 96, c => { Phone(c, new Color4(1, 1, 1, 0.5f)); c.DrawLine(new(16, 16), new(80, 80), 8, White); });
        r.Add(IconsFolder, "Star", 96, 96, c => c.FillStar(48, 52, 44, 19, 5, gold));
        r.Add(IconsFolder, "StarEmpty", 96, 96, c => c.FillStar(48, 52, 44, 19, 5, new Color4(0.3f, 0.3f, 0.35f, 0.6f)));
        r.Add(IconsFolder, "Gear", 96, 96, c =>
        {
            // Eight teeth, 45 degrees apart, run from 26 to 44 pixels from the centre. The ring
            // drawn afterwards reaches out to 32 and hides their inner ends.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                c.DrawLine(new Vector2(48, 48) + d * 26, new Vector2(48, 48) + d * 44, 14, White);
            }
            c.FillRing(48, 48, 12, 32, White);
        });
    }

    private static void PaintLock(SpriteRegistry r, string name, bool closed) => r.Add(IconsFolder, name, 96, 96, c =>
    {
        var steel = Hex("#8C96A8"); var body = Hex("#5B6478");
        // Drawn before the body, which hides the lower part of the shackle. The open one is the
        // same ring moved 18 pixels right and 8 up, so that its right side hangs clear of the
        // body.
        if (closed) c.FillRing(48, 40, 18, 28, steel);
        else c.FillRing(66, 32, 18, 28, steel);
        c.FillRoundedRect(16, 44, 64, 46, 10, body);
        c.FillCircle(48, 62, 7, Hex("#2B3040"));
        c.FillRect(45, 62, 6, 14, Hex("#2B3040"));
    });

    /// <summary>A sound wave: an arc opening to the right.</summary>
    private static void Arc(SpriteCanvas c, float cx, float cy, float r, float thickness)
    {
        // Ten straight pieces of 10 degrees run from -50 to 50; the last starts at 40. Each piece
        // begins where the one before ended, so the curve has no gaps, and angle 0 points right,
        // away from the speaker.
        for (int a = -50; a < 50; a += 10)
        {
            float a0 = a * MathUtil.Deg2Rad, a1 = (a + 10) * MathUtil.Deg2Rad;
            c.DrawLine(new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r), new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r), thickness, White);
        }
    }

    private static void Speaker(SpriteCanvas c)
    {
        c.FillRect(10, 34, 18, 28, White);
        // The cone's narrow side matches the box's height, 34 to 62, and starts 2 pixels inside
        // it, so both read as one shape.
        Span<Vector2> cone = stackalloc Vector2[] { new(26, 34), new(48, 14), new(48, 82), new(26, 62) };
        c.FillPolygon(cone, White);
    }

    private static void Phone(SpriteCanvas c, Color4 color)
    {
        c.FillRoundedRect(28, 10, 40, 76, 8, color);
        // The screen keeps its own opaque colour, so the half-transparent white of the "off" icon
        // fades only the case around it.
        c.FillRoundedRect(33, 18, 30, 56, 3, Hex("#3A3F4E"));
    }

    /// <summary>
    /// The fallback has to be Color4.White and not this class's White, which is itself made by Hex
    /// and is not yet set while Red is being initialised.
    /// </summary>
    private static Color4 Hex(string hex) => Color4.FromHex(hex, Color4.White);
}
