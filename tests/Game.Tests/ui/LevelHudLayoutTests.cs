/*
 * Measures the screen rectangles of HUD elements and of the player's body in a running level and
 * checks which of them may overlap. RectOf reads UI rectangles, ScreenRectOf projects the body
 * into the same pixel space, and Overlap compares the two kinds directly. Kill reports deaths the
 * way the win test needs them, so the card and the last portrait are up together when they are
 * measured.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The real level 1 screens in a 540 x 960 window: what covers the fight, and what covers what.</summary>
public sealed class LevelHudLayoutTests
{
    private static UIRect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// Shared edges and slivers of up to half a pixel don't count: the common area must exceed that
    /// in both directions.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    /// <summary>The player's drawn body on the screen, in pixels with y up.</summary>
    private static UIRect ScreenRectOf(Brain brain)
    {
        var camera = Camera.Main!;
        // The limits start inverted so that the first projected corner replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var renderers = brain.Root.GetComponentsInChildren<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!renderers[i].GetWorldBounds(out var lo, out var hi)) continue;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c pick low or high per axis, which covers the eight corners of
                // the box: c = 5 (binary 101) gives hi.X, lo.Y, hi.Z.
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return UIRect.FromMinMax(min, max);
    }

    private static void Kill(LevelBed bed, AiBrain brain)
    {
        // The killer is set before the fall and the death report, so whatever reads it from there
        // on finds the player.
        brain.myKiller = bed.Player;
        brain.FallOff();
        brain.Dead = true;
        bed.Events.ReceiveDeathReport(brain, true);
    }

    [Fact]
    public void The_count_and_the_portraits_share_one_thin_line_at_the_top()
    {
        using var bed = new LevelBed(opponents: 3);
        bed.Start();
        bed.Frames(2);
        float height = UISystem.For(bed.Runtime).WindowSize.Y;
        var hud = RectOf(UIManager.Instance.hud!);
        var strip = RectOf(UIIconManager.Instance.IconLayout!.GameObject);

        // With y up, YMin is the lower edge: in a window 960 high the line may not reach below
        // 864.
        Assert.True(hud.YMin >= height * 0.9f, $"the top line reaches down to {hud.YMin} of {height}");
        Assert.True(strip.YMin >= hud.YMin - 0.5f && strip.YMax <= hud.YMax + 0.5f, "the portraits leave the top line");
        Assert.False(Overlap(strip, RectOf(UIManager.Instance.hud!.Transform.GetChild(0).GameObject)), "the portraits cover the count");
    }

    [Fact]
    public void The_win_card_and_the_last_knocked_out_portrait_cover_neither_each_other_nor_the_player()
    {
        using var bed = new LevelBed(opponents: 3);
        bed.Start();
        bed.Seconds(0.5f);
        var opponents = bed.Opponents;
        // They are knocked out in array order within one frame, so the last element is the
        // portrait that should be in the middle.
        for (int i = 0; i < opponents.Length; i++) Kill(bed, opponents[i]);
        // the portrait has flown to the middle and grown by now; the win card is up
        bed.Seconds(0.6f);

        var result = UIManager.Instance.resultPanel!;
        Assert.True(result.ActiveInHierarchy);
        var card = RectOf(result);
        var portrait = RectOf(UIIconManager.Instance.brainIconDictionary[opponents[^1]]);
        var player = ScreenRectOf(bed.Player);

        Assert.False(Overlap(card, player), $"the win card {card} covers the player {player}");
        Assert.False(Overlap(portrait, player), $"the portrait {portrait} covers the player {player}");
        Assert.False(Overlap(portrait, card), $"the portrait {portrait} covers the win card {card}");
    }
}
