using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Core;

/// <summary>
/// The waiting overlay (shown while an advert is on its way): its first child is the shade with the spinner, the
/// second child of its parent blocks touches. The message variant tells the player it took too long and closes
/// itself after <see cref="TimeOutSeconds"/> of real time.
/// </summary>
public sealed class LoadingPanel : Behaviour, ILoadingPanel
{
    public static LoadingPanel? instance { get => Persistent<LoadingPanel>.Instance; set => Persistent<LoadingPanel>.Instance = value; }

    public const float TimeOutSeconds = 3f;
    public const string TimeOutRoutine = "TimeOut";
    public const string MessageText = "Nothing to show right now, try again later";

    public GameObject? message;

    private Routine? timeOut;

    protected override void Awake() => Persistent.Register(this);

    private GameObject? FirstChild => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    private GameObject? Blocker
    {
        get
        {
            var parent = Transform.Parent;
            return parent != null && parent.ChildCount > 1 ? parent.GetChild(1).GameObject : null;
        }
    }

    public void ActivePanel()
    {
        FirstChild?.SetActive(true);
        Blocker?.SetActive(true);
    }

    public void DisactivePanel()
    {
        FirstChild?.SetActive(false);
        Blocker?.SetActive(false);
    }

    public void ActiveMessage()
    {
        Blocker?.SetActive(false);
        message?.SetActive(true);
        if (timeOut is { IsRunning: true }) StopRoutine(timeOut);
        timeOut = StartRoutine(TimeOut());
    }

    /// <summary>True while the message's time-out runs.</summary>
    public bool TimingOut => timeOut is { IsRunning: true };

    private IEnumerator TimeOut()
    {
        float passed = 0f;
        while (passed < TimeOutSeconds)
        {
            yield return null;
            passed += Time.UnscaledDeltaTime;
        }
        DisactivePanel();
    }

    /// <summary>Builds the overlay: a canvas holding the panel (shade, spinner, message) and a touch blocker, all hidden.</summary>
    public static LoadingPanel Create()
    {
        var canvas = UIFactory.CreateCanvas("LoadingCanvas", 900);
        var holder = UIFactory.CreateStretched(nameof(LoadingPanel), canvas.Transform);
        holder.GameObject.SetActive(false);
        var panel = holder.GameObject.AddComponent<LoadingPanel>();

        var shade = UIFactory.CreateStretched("Shade", holder.Transform);
        UIFactory.AddImage(shade, new Color4(0f, 0f, 0f, 0.6f));
        var spinner = UIFactory.CreateElement("Circle", shade.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        var ring = UIFactory.AddImage(spinner, Color4.White, ImageShape.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        spinner.GameObject.AddComponent<LoadingCircle>();
        var note = UIFactory.CreateElement("Message", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(900f, 120f));
        UIFactory.AddText(note, MessageText, 44f, Color4.White);
        note.GameObject.SetActive(false);
        panel.message = note.GameObject;
        shade.GameObject.SetActive(false);

        var blocker = UIFactory.CreateStretched("Blocker", canvas.Transform);
        UIFactory.AddImage(blocker, new Color4(0f, 0f, 0f, 0f));
        blocker.GameObject.SetActive(false);

        holder.GameObject.SetActive(true);
        return panel;
    }
}

/// <summary>A spinner: turns about its forward axis at <see cref="speed"/> degrees per second of scaled time.</summary>
public sealed class LoadingCircle : Behaviour, IUpdate
{
    public float speed = -360f;

    public void Update() => Transform.Rotate(Vector3.UnitZ, speed * Time.DeltaTime);
}

/// <summary>Development button: loads the scene whose number is typed into <see cref="field"/>.</summary>
public sealed class LevelInputLoadBtn : Behaviour
{
    public InputField? field;

    protected override void Start()
    {
        var button = GameObject.GetComponent<Button>();
        button?.OnClick.AddListener(Load);
    }

    /// <summary>What a click does; a text that is not a whole number loads nothing.</summary>
    public void Load()
    {
        if (field == null) return;
        if (!int.TryParse(field.Value.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)) return;
        if (LevelLoader.instance.IsAlive()) LevelLoader.instance!.ManualLevelLoad(index);
    }
}

/// <summary>Kept for scenes that carry it; it does nothing.</summary>
public sealed class ChangeSceneToLoading : Behaviour { }
