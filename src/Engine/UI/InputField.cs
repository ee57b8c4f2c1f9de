using System.Text;

namespace RagBrawl.Engine.UI;

/// <summary>
/// A one-line text entry (the player's name). A click gives it the keyboard; typed characters go in
/// up to <see cref="CharacterLimit"/>, backspace removes the last one, Enter or a click elsewhere ends
/// the edit (<see cref="OnEndEdit"/>). Characters the font cannot draw are refused.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler, IUpdate
{
    private readonly StringBuilder builder = new();
    private string value = "";
    private UISystem? system;
    private double focusTime;
    private bool caretShown;

    public Text? TextComponent { get; set; }
    /// <summary>Shown instead of the text while it is empty and not being edited.</summary>
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == this.value) return;
            this.value = v;
            Refresh();
            OnValueChanged.Invoke(v);
        }
    }

    protected override void Awake() => system = UISystem.For(Runtime.Current);
    protected override void Start() => Refresh();
    protected override void OnDisable() { if (IsFocused) Deactivate(); }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) Activate();
    }

    public void Activate()
    {
        if (IsFocused || system == null) return;
        IsFocused = true;
        focusTime = Runtime.Current.Time.RealtimeSinceStartup;
        system.Focus(this);
        Refresh();
    }

    public void Deactivate()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (system != null && ReferenceEquals(system.FocusedField, this)) system.Focus(null);
        Refresh();
        OnEndEdit.Invoke(value);
    }

    internal void Insert(int codepoint)
    {
        if (codepoint < 32 || codepoint == 127) return;
        var font = TextComponent?.Font ?? UIFont.Default;
        if (!font.HasGlyph(codepoint)) return;
        var s = char.ConvertFromUtf32(codepoint);
        if (CharacterLimit > 0 && value.Length + s.Length > CharacterLimit) return;
        Value = value + s;
    }

    internal void Backspace()
    {
        if (value.Length == 0) return;
        int cut = value.Length >= 2 && char.IsSurrogatePair(value[^2], value[^1]) ? 2 : 1;
        Value = value[..^cut];
    }

    public void Update()
    {
        if (!IsFocused) return;
        // caret blinks twice a second, in real time
        bool shown = ((long)((Runtime.Current.Time.RealtimeSinceStartup - focusTime) * 2.0) & 1) == 0;
        if (shown != caretShown) { caretShown = shown; Refresh(); }
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            if (IsFocused && caretShown)
            {
                builder.Clear().Append(value).Append('|');
                TextComponent.Value = builder.ToString();
            }
            else TextComponent.Value = value;
        }
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0 && !IsFocused;
    }
}
