using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.gifts;

/// <summary>The real gift scene (15) after three won rounds, built by its builder and driven by frames and presses.</summary>
internal sealed class GiftBed : IDisposable
{
    public const float Step = 1f / 60f;
    public readonly FakeAdService Ads = new();

    public GiftBed(int seed = 3, Action? store = null, int keys = 3)
    {
        PlayerPrefs.DeleteAll();
        Runtime = new Runtime(seed);
        GameLauncher.Prepare(Runtime);
        BootManagers.Add();
        PlayerPrefs.SetInt(SaveData.KEY, keys);
        store?.Invoke();
        AdManager.instance!.Service = Ads;
        Runtime.Scenes.LoadScene(SceneCatalog.GiftScene);
        Frames(1);
    }

    public Runtime Runtime { get; }
    public LuckyBoxPanel Panel => GameObject.FindObjectOfType<LuckyBoxPanel>()!;

    public List<Button> Boxes
    {
        get
        {
            var parent = Panel.luckyBoxParent!;
            var boxes = new List<Button>();
            for (int i = 0; i < parent.ChildCount; i++) boxes.Add(parent.GetChild(i).GameObject.GetComponent<Button>()!);
            return boxes;
        }
    }

    public Button VideoButton => Panel.videoButton!.GetComponent<Button>()!;

    public void Frames(int n) => Runtime.StepFrames(n, Step);

    public static bool Shown(Button? b) => b != null && b.GameObject.ActiveInHierarchy && b.IsInteractable();

    /// <summary>A finger on box <paramref name="i"/>: the press reaches it only when it takes touches.</summary>
    public bool Open(int i)
    {
        var box = Boxes[i];
        if (!Shown(box)) return false;
        box.OnClick.Invoke();
        return true;
    }

    /// <summary>The advert offer pressed and its video watched to the end.</summary>
    public void WatchAdvert()
    {
        Assert.True(Shown(VideoButton), "no advert offer to press");
        VideoButton.OnClick.Invoke();
        Ads.Reward();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        AdManager.instance = null;
        GameData.instance = null;
        SoundManager.instance = null;
        PlayerPrefs.DeleteAll();
    }
}
