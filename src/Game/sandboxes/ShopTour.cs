/*
 * Once every 60 frames Update clicks one of six page buttons on ShopPages, then the second child
 * in that page's scroll list, looping over the pages and skipping whatever is missing.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Sandboxes;

/// <summary>The shop sandbox's guide: a page a second, each time tapping that page's second item, as a player browsing would.</summary>
public sealed class ShopTour : Behaviour, IUpdate
{
    public const int FramesPerPage = 60;
    private int frame;

    public void Update()
    {
        // Compares the count before its increment, so a page is opened at 20, 80, 140 and so on.
        if (frame++ % FramesPerPage != FramesPerPage / 3) return;
        var pages = ShopPages.InstanceOrNull;
        if (pages == null) return;
        // The count is one higher by now: 21 / 60 gives page 0, 81 / 60 gives 1, and 381 / 60
        // wraps to 0.
        int page = frame / FramesPerPage % 6;
        var button = page switch
        {
            0 => pages.solidBtn, 1 => pages.monsterBtn, 2 => pages.occupationBtn,
            3 => pages.exoticBtn, 4 => pages.weaponsBtn, _ => pages.footballistBtn,
        };
        button?.OnClick.Invoke();
        var view = page switch
        {
            0 => pages.solidSkins, 1 => pages.monsterSkins, 2 => pages.occupationsSkins,
            3 => pages.exoticSkins, 4 => pages.weapons, _ => pages.footballist,
        };
        var content = view?.GetComponentInChildren<ScrollRect>(true)?.Content?.Transform;
        if (content != null && content.ChildCount > 1) content.GetChild(1).GameObject.GetComponent<Button>()?.OnClick.Invoke();
    }
}
