/*
 * Prepares a loaded level scene on a ServiceBed so that a test can build one screen, step time and
 * click on it. The objects are made inside the load callback, with the caller's build last, so
 * that it finds the game data, the adverts and the canvas in place.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

/// <summary>A level scene with the round's events, a canvas for the screens and (optionally) the advert wrapper.</summary>
internal sealed class ScreenBed : IDisposable
{
    public readonly ServiceBed Bed = new();
    public Canvas Canvas = null!;
    /// <summary>
    /// Stays null when the bed is made with withAds set to false.
    /// </summary>
    public AdManager? Ads;

    public ScreenBed(Action<Transform>? build = null, IRewardedAdService? ads = null, bool withAds = true)
    {
        Bed.Load(1, "Level_1_Hospital", _ =>
        {
            new GameObject(nameof(GameData)).AddComponent<GameData>();
            if (withAds)
            {
                Ads = new GameObject(nameof(AdManager)).AddComponent<AdManager>();
                Ads.Service = ads;
            }
            // The call is made for its side effect: reading Instance touches the events object
            // before any screen is built.
            GameEvents.Instance.ToString();
            Canvas = UIFactory.CreateCanvas("Canvas");
            build?.Invoke(Canvas.Transform);
        });
        UI.Pointer.Manual = true;
    }

    public Runtime Runtime => Bed.Runtime;
    public UISystem UI => UISystem.For(Bed.Runtime);

    /// <summary>Steps real seconds at 60 frames a second.</summary>
    public void Seconds(float seconds) => Runtime.StepFrames((int)MathF.Round(seconds * 60f));

    public void Click(Transform target)
    {
        var c = target.GameObject.GetComponent<RectTransform>()!.WorldRect.Center;
        // Rectangles measure Y upwards and the pointer measures it downwards: in a window 960
        // high, a centre at 200 is pressed at 760. Press and release get a frame each, so that the
        // UI sees both.
        var at = new Vector2(c.X, UI.WindowSize.Y - c.Y);
        UI.Pointer.Press(at);
        Runtime.StepFrames(1);
        UI.Pointer.Release(at);
        Runtime.StepFrames(1);
    }

    public void Dispose()
    {
        Bed.Dispose();
    }
}
