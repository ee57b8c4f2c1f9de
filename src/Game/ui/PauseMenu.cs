using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Esc or a gamepad's start button pauses wherever the player is: the world and every real-time count-down stop
/// under an overlay that offers resume and quit. Resuming brings back the time scale the game had asked for, so a
/// round frozen by its own screens (the revive panel, the opening panel) stays frozen. Quitting loses nothing:
/// every saved value is committed when it is written.
/// </summary>
public sealed class PauseMenu : Behaviour, IUpdate
{
    public static PauseMenu? instance { get => Persistent<PauseMenu>.Instance; set => Persistent<PauseMenu>.Instance = value; }

    public const int SortOrder = 1500;

    public GameObject? panel;
    public Button? resumeButton;
    public Button? quitButton;

    private float resumeScale = 1f;

    public bool IsPaused { get; private set; }

    /// <summary>The time scale resuming will bring back.</summary>
    public float ResumeScale => resumeScale;

    protected override void Awake()
    {
        if (!Persistent.Register(this)) return;
        resumeButton?.OnClick.AddListener(Resume);
        quitButton?.OnClick.AddListener(Quit);
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Update()
    {
        var input = InputSystem.Of(Runtime.Current);
        bool toggle = input.GetKeyDown(KeyCode.Escape) || input.PadStartDown;
        if (IsPaused)
        {
            // a scale the game sets while paused is the one to come back to; the world stays still until then
            if (Time.TimeScale != 0f)
            {
                resumeScale = Time.TimeScale;
                Time.TimeScale = 0f;
            }
            if (toggle) Resume();
        }
        else if (toggle) Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Runtime.Current.Time.RealTimeFrozen = true;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        panel?.SetActive(false);
        Runtime.Current.Time.RealTimeFrozen = false;
        Time.TimeScale = resumeScale;
    }

    public void Quit() => Runtime.Current.Quit();

    /// <summary>The overlay on its own canvas above every screen and the loader's cover: a shade, a title, two buttons.</summary>
    public static PauseMenu Create()
    {
        var canvas = UIFactory.CreateCanvas(nameof(PauseMenu), SortOrder);
        canvas.GameObject.SetActive(false);
        var shade = UIFactory.CreateStretched("Panel", canvas.Transform);
        // the shade takes every press, so nothing under the menu is pressed while paused
        UIFactory.AddImage(shade, ScreenStyle.Ink.WithAlpha(0.86f));
        var centre = new Vector2(0.5f, 0.5f);
        UIFactory.AddText(UIFactory.CreateElement("Title", shade.Transform, centre, new Vector2(0f, 330f), new Vector2(900f, 150f)),
            "PAUSED", 110f, ScreenStyle.Cream).RaycastTarget = false;
        var resume = ScreenStyle.ChunkyButton("Resume", shade.Transform, centre, new Vector2(0f, 60f), new Vector2(560f, 170f),
            ScreenStyle.Go, ScreenStyle.GoDark, "RESUME", 70f, ScreenStyle.Cream);
        var quit = ScreenStyle.ChunkyButton("Quit", shade.Transform, centre, new Vector2(0f, -180f), new Vector2(560f, 170f),
            ScreenStyle.Danger, ScreenStyle.DangerDark, "QUIT", 70f, ScreenStyle.Cream);
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        menu.panel = shade.GameObject;
        menu.resumeButton = resume;
        menu.quitButton = quit;
        canvas.GameObject.SetActive(true);
        return menu;
    }
}
