using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>
/// A clickable element. A press and release over it runs <see cref="OnClick"/>; while held it shows its
/// pressed colour (and optional pressed scale); when not interactable (itself or through a canvas
/// group) it shows its disabled colour and ignores the pointer. Its graphic still blocks what is below.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? targetGraphic;
    private UISystem? system;
    private Vector3 restScale = Vector3.One;
    private bool scaled;

    public UIEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;

    public Color4 NormalColor { get; set; } = Color4.White;
    public Color4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale applied while held (1 for none).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The graphic tinted by the button's state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic.TintSource == this) targetGraphic.TintSource = null;
            targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    protected override void Awake()
    {
        system = UISystem.For(Runtime.Current);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public bool IsPressed => system != null && system.IsPressing(this) && IsInteractable();

    internal Color4 CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable() || PressedScale == 1f) return;
        restScale = Transform.LocalScale;
        scaled = true;
        Transform.LocalScale = restScale * PressedScale;
    }

    public void OnPointerUp(PointerEventData data) => RestoreScale();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    protected override void OnDisable() => RestoreScale();

    private void RestoreScale()
    {
        if (!scaled) return;
        scaled = false;
        Transform.LocalScale = restScale;
    }
}

/// <summary>Clips the drawing and the pointer of its children to its own rectangle (axis-aligned).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => GameObject.Rect();
}
