using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// An opponent's arrow on the overlay canvas: hidden while the opponent is on screen, otherwise on the inner
/// frame at 90 % of the half-screen pointing at it; gone for good once the opponent is dead.
/// </summary>
public sealed class Window_QuestPointer : Behaviour, ILateUpdate, IOffScreenPointer
{
    public const string PointerName = "Pointer";
    public const float FrameShare = 0.9f;

    public Transform? target;
    public RectTransform? pointerRectTransform;
    public Camera? mainCamera;
    public Brain? targetBrain;
    public Vector3 screenCenter;
    public Vector3 screenBounds;

    protected override void Awake()
    {
        pointerRectTransform = Transform.Find(PointerName)?.GetComponent<RectTransform>();
        mainCamera = Camera.Main;
        float w = Screen.Width, h = Screen.Height;
        screenCenter = new Vector3(w * 0.5f, h * 0.5f, 0f);
        screenBounds = new Vector3(w * 0.5f * FrameShare, h * 0.5f * FrameShare, 0f);
    }

    protected override void Start()
    {
        mainCamera ??= Camera.Main;
        FindBrain();
    }

    /// <summary>Tracks <paramref name="newTarget"/> (a point of the opponent's body) from now on.</summary>
    public void SetTarget(Transform newTarget)
    {
        target = newTarget;
        targetBrain = null;
        FindBrain();
    }

    private void FindBrain()
    {
        if (targetBrain != null || target == null) return;
        targetBrain = target.GetComponent<Brain>() ?? BrainFinder.FindBrain(target.GameObject) ?? target.GetComponentInParent<Brain>(true);
    }

    public void LateUpdate()
    {
        if (targetBrain != null && targetBrain.Dead) GameObject.SetActive(false);
        DrawIndicator();
    }

    /// <summary>One placement step: project, show or hide the arrow, place and turn it.</summary>
    public void DrawIndicator()
    {
        mainCamera ??= Camera.Main;
        if (!target.IsAlive() || mainCamera == null) return;
        var p = WindowPointerHelper.GetScreenPosition(mainCamera, target!.Position);
        bool visible = WindowPointerHelper.IsTargetVisible(p);
        var arrow = pointerRectTransform?.GameObject;
        if (arrow != null && arrow.ActiveSelf == visible) arrow.SetActive(!visible);
        WindowPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, out float angle, screenCenter, screenBounds);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * 57.29578f * MathUtil.Deg2Rad);
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    // painted once for the process: the picture never changes and re-uploads itself for each window
    private static readonly Lazy<Sprite> Arrow = new(PaintArrow);

    /// <summary>The arrow picture, pointing towards +x (angle 0): a white head with a dark rim, tinted by its image.</summary>
    public static Sprite ArrowSprite => Arrow.Value;

    private static Sprite PaintArrow()
    {
        var c = new SpriteCanvas(128, 96);
        Span<Vector2> outline = stackalloc Vector2[] { new(6, 6), new(124, 48), new(6, 90), new(30, 48) };
        c.FillPolygon(outline, ScreenStyle.Ink);
        Span<Vector2> inner = stackalloc Vector2[] { new(18, 20), new(106, 48), new(18, 76), new(38, 48) };
        c.FillPolygon(inner, Color4.White);
        return c.ToSprite("OffScreenArrow", new Vector2(96f, 72f));
    }

    /// <summary>An arrow object under an overlay canvas tracking <paramref name="trackedTarget"/>.</summary>
    public static Window_QuestPointer Build(Transform canvas, Transform? trackedTarget, Color4? tint = null)
    {
        var holder = UIFactory.CreateElement("OffScreenIndicator", canvas, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        holder.SetAnchors(Vector2.Zero, Vector2.Zero);
        var arrow = UIFactory.CreateElement(PointerName, holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(-46f, 0f), new Vector2(128f, 96f));
        var image = UIFactory.AddImage(arrow, ArrowSprite);
        image.RaycastTarget = false;
        image.Color = tint ?? ScreenStyle.Danger;
        arrow.GameObject.SetActive(false);
        var pointer = holder.GameObject.AddComponent<Window_QuestPointer>();
        if (trackedTarget != null) pointer.SetTarget(trackedTarget);
        return pointer;
    }
}
