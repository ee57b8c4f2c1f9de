using System.Numerics;

namespace RagBrawl.Engine.UI;

/// <summary>What a pointer handler learns; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels (y down).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame in window pixels, y up (as canvas units run).</summary>
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>A list of callbacks without arguments, as buttons expose them.</summary>
public sealed class UIEvent : ICopiedOnClone
{
    private readonly List<Action> listeners = new();

    /// <summary>A copied button gets its own event with the listeners its original had, never the original's list.</summary>
    public object CopyForClone()
    {
        var copy = new UIEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; the ones present at the call all run.
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { ReportListenerError(e); }
        }
    }

    internal static void ReportListenerError(Exception e)
    {
        if (Runtime.HasCurrent) Runtime.Current.ReportException(e, "UI event");
        else Log.Exception(e, "UI event");
    }
}

/// <summary>A list of callbacks with one argument (a new value, a submitted text).</summary>
public sealed class UIEvent<T> : ICopiedOnClone
{
    private readonly List<Action<T>> listeners = new();

    public object CopyForClone()
    {
        var copy = new UIEvent<T>();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { UIEvent.ReportListenerError(e); }
        }
    }
}
