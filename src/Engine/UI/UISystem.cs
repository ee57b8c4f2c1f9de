/*
 * Keeps the canvas list in sort order, and in each frame places rectangles, routes the pointer and
 * keys, and draws. The early step lays out first and then polls the pointer, so hit tests run
 * against current rectangles; the late step lays out again before drawing. Layout and drawing walk
 * each tree parent first, while hit testing walks it backwards, so what is drawn last is hit
 * first. A press is remembered across frames in the press and drag fields until its release, which
 * decides between a click and the end of a drag.
 */
using System.Numerics;
using RagBrawl.Engine.Hosting;
using Raylib_cs;

namespace RagBrawl.Engine.UI;

/// <summary>
/// Runs every canvas of a runtime: lays them out at the start of the frame and again after LateUpdate,
/// turns the pointer into events for the element under it, and draws the canvases after the 3D scene.
/// Without a window everything but the drawing still runs, against <see cref="HeadlessWindowSize"/>.
/// </summary>
public sealed class UISystem : IEarlyFrameSystem, ILateFrameSystem, IRenderSystem
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> canvases = new();
    private readonly List<ScrollRect> scrollRects = new();
    /// <summary>
    /// One instance is reused for every event, so its values hold only during the handler call; a
    /// handler that needs them later must copy them.
    /// </summary>
    private readonly PointerEventData eventData = new();
    /// <summary>
    /// Set when a canvas is added or its order changes. Removal leaves the others in order, so it
    /// needs no sort.
    /// </summary>
    private bool orderDirty;

    private GameObject? pressObject;
    /// <summary>
    /// Component that took the press, null when nothing did or once a drag on another object has
    /// taken over. pressObject is its object, kept because the click may go to a different
    /// component there.
    /// </summary>
    private Component? pressHandler;
    private IDragHandler? dragHandler;
    private bool dragging;
    private bool eligibleForClick;

    static UISystem()
    {
        // A static constructor runs once per process, so several runtimes still share a single
        // subscription.
        WindowedHost.WindowClosing += static () =>
        {
            Sprite.ReleaseAllTextures();
            UIFont.ReleaseAllAtlases();
        };
    }

    public static UISystem For(Runtime runtime) => runtime.GetSystem<UISystem>() ?? runtime.AddSystem(new UISystem());

    public int RenderOrder => 1000;
    public UIPointer Pointer { get; } = new();

    /// <summary>The window size used when no window is open (tests set it to try other screens).</summary>
    public Vector2 HeadlessWindowSize { get; set; } = new(540f, 960f);

    /// <summary>
    /// Refreshed by each LayoutAll; it stays zero until the first one, which LayoutCanvas reads as
    /// not yet measured.
    /// </summary>
    public Vector2 WindowSize { get; private set; }

    /// <summary>The text field that takes typed characters, if any.</summary>
    public InputField? FocusedField { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Add(Canvas canvas) { canvases.Add(canvas); orderDirty = true; }
    internal void Remove(Canvas canvas) => canvases.Remove(canvas);
    internal void MarkOrderDirty() => orderDirty = true;
    /// <summary>
    /// A repeated registration is ignored, so AfterLayout runs once per list in each pass.
    /// </summary>
    internal void Add(ScrollRect scroll) { if (!scrollRects.Contains(scroll)) scrollRects.Add(scroll); }
    internal void Remove(ScrollRect scroll) => scrollRects.Remove(scroll);

    public void EarlyFrame()
    {
        LayoutAll();
        Pointer.Poll(WindowedHost.IsWindowOpen);
        // Pointer before keys: a press can move the focus, and characters typed in the same frame
        // then go to the newly focused field. EndFrame comes last because it drops what no field
        // took.
        DispatchPointer();
        DispatchKeys();
        Pointer.EndFrame();
    }

    public void LateFrame() => LayoutAll();

    /// <summary>Lays every canvas out now (tests call it after changing things between frames).</summary>
    public void LayoutAll()
    {
        WindowSize = WindowedHost.IsWindowOpen ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : HeadlessWindowSize;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Checks the object but not whether the canvas component is enabled: a disabled canvas
            // is still laid out, though neither hit nor drawn.
            if (c.IsAlive() && c.GameObject.ActiveInHierarchy) LayoutCanvas(c);
        }
        // Runs after all canvases are placed, so scroll lists work from this pass's rectangles.
        for (int i = 0; i < scrollRects.Count; i++)
            if (scrollRects[i].IsActiveAndEnabled) scrollRects[i].AfterLayout();
    }

    internal void LayoutCanvas(Canvas canvas)
    {
        if (WindowSize == Vector2.Zero) WindowSize = WindowedHost.IsWindowOpen ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : HeadlessWindowSize;
        canvas.FitTo(WindowSize);
        LayoutChildren(canvas.Transform, canvas.RectTransform);
    }

    private static void LayoutChildren(Transform node, RectTransform? rt)
    {
        if (rt != null)
        {
            // The group arranges before the loop below lays out the children, so their rectangles
            // are computed from what it has set.
            var group = Lookup(node.GameObject).UiGroup;
            if (group != null && group.IsActiveAndEnabled) group.Arrange(rt);
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf) continue;
            var crt = Lookup(child.GameObject).UiRect;
            if (crt != null && rt != null) crt.Layout(rt.Rect);
            // A child without a RectTransform passes on the nearest rectangle above it, so its own
            // children are still laid out against that one.
            LayoutChildren(child, crt ?? rt);
        }
    }

    // every canvas is laid out twice a frame: its objects' rectangles and groups are looked up again only when
    // their components change
    private static GameObject Lookup(GameObject go)
    {
        if (go.UiLookupVersion != go.ComponentVersion)
        {
            go.UiRect = go.GetComponent<RectTransform>();
            go.UiGroup = go.GetComponent<LayoutGroup>();
            go.UiLookupVersion = go.ComponentVersion;
        }
        return go;
    }

    private void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // insertion sort: stable, and allocation-free
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // The strict comparison keeps equal orders in list order: 0, 5, 0 becomes 0, 0, 5 with
            // the two zeros unswapped. Among equals the later canvas is therefore drawn on top and
            // hit first.
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    // ---- pointer ----

    /// <summary>The topmost graphic that takes the pointer at <paramref name="windowPixels"/> (y down), or null.</summary>
    public Graphic? Raycast(Vector2 windowPixels)
    {
        // Layout has y pointing up: in a window 960 high, a pointer at y 100 is tested at 860.
        var p = new Vector2(windowPixels.X, WindowSize.Y - windowPixels.Y);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsAlive() || !c.IsActiveAndEnabled) continue;
            var hit = RaycastNode(c.Transform, p, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when a press at <paramref name="windowPixels"/> would land on the canvas (so the world should not take it).</summary>
    public bool IsOverUI(Vector2 windowPixels) => Raycast(windowPixels) != null;

    private static Graphic? RaycastNode(Transform t, Vector2 p, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        // A group that ignores its parents can turn blocking back on inside a subtree where it was
        // off. That is why the walk goes on when blocks is false and tests it only for the
        // object's own graphic.
        if (group != null && group.IsActiveAndEnabled)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var mask = go.GetComponent<RectMask>();
        // A point outside the mask rules out the whole subtree, including children that reach
        // beyond it.
        if (mask != null && mask.IsActiveAndEnabled && !mask.RectTransform.ContainsWorldPoint(p)) return null;
        var children = t.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], p, blocks);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && graphic.RectTransform.ContainsWorldPoint(p)) return graphic;
        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on <paramref name="from"/> or above it.</summary>
    public static T? FindHandler<T>(GameObject? from) where T : class
    {
        // Disabled handlers are passed over and the search continues upwards; on one object,
        // component order decides.
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T handler && list[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }

    private void DispatchPointer()
    {
        var pointer = Pointer;
        eventData.Position = pointer.Position;
        // Only the delta is turned to y up; Position and PressPosition stay in window pixels with
        // y down.
        eventData.Delta = new Vector2(pointer.Delta.X, -pointer.Delta.Y);
        eventData.ScrollDelta = 0f;

        if (pointer.PressedThisFrame)
        {
            var hit = Raycast(pointer.Position)?.GameObject;
            eventData.PressPosition = pointer.Position;
            eventData.Dragging = false;
            // A down handler anywhere up the chain wins over a click handler, even a nearer one.
            pressHandler = (Component?)FindHandler<IPointerDownHandler>(hit) ?? (Component?)FindHandler<IPointerClickHandler>(hit);
            pressObject = pressHandler?.GameObject;
            dragHandler = FindHandler<IDragHandler>(hit);
            dragging = false;
            eligibleForClick = true;
            // Also runs when the press hits nothing, so pressing empty space ends text entry.
            if (FocusedField != null && !ReferenceEquals(FocusedField, pressHandler)) FocusedField.Deactivate();
            if (pressHandler is IPointerDownHandler down) try { down.OnPointerDown(eventData); } catch (Exception e) { Report(e); }
        }

        if (pointer.Held && dragHandler != null)
        {
            // Measured from the press point, so a slow drag adds up over frames: 6 across and 8
            // down is exactly 10 and starts it.
            if (!dragging && Vector2.Distance(pointer.Position, eventData.PressPosition) >= DragThreshold)
            {
                dragging = true;
                eventData.Dragging = true;
                if (dragHandler is IBeginDragHandler begin) try { begin.OnBeginDrag(eventData); } catch (Exception e) { Report(e); }
                // When both handlers sit on the same object the press is kept, so a drag released
                // over that object can still click.
                if (pressHandler != null && !ReferenceEquals(pressHandler.GameObject, ((Component)dragHandler).GameObject))
                {
                    // the press turned into a drag of something else (a list under a button): no click
                    if (pressHandler is IPointerUpHandler up) try { up.OnPointerUp(eventData); } catch (Exception e) { Report(e); }
                    pressHandler = null;
                    pressObject = null;
                    eligibleForClick = false;
                }
            }
            // Can run in the same frame as OnBeginDrag, with only that frame's movement in Delta.
            if (dragging && pointer.Delta != Vector2.Zero) try { dragHandler.OnDrag(eventData); } catch (Exception e) { Report(e); }
        }

        // Press and release can both be set in one frame; the press block above has then already
        // filled the fields, so a quick tap still clicks.
        if (pointer.ReleasedThisFrame)
        {
            if (pressHandler != null)
            {
                if (pressHandler is IPointerUpHandler up) try { up.OnPointerUp(eventData); } catch (Exception e) { Report(e); }
                var over = Raycast(pointer.Position)?.GameObject;
                var click = FindHandler<IPointerClickHandler>(over);
                // Compares objects, not components, since down and click may be handled by two
                // components of one object. Releasing elsewhere gives no click.
                if (eligibleForClick && click is Component cc && ReferenceEquals(cc.GameObject, pressObject))
                    try { click.OnPointerClick(eventData); } catch (Exception e) { Report(e); }
            }
            if (dragging && dragHandler is IEndDragHandler end) try { end.OnEndDrag(eventData); } catch (Exception e) { Report(e); }
            pressHandler = null;
            pressObject = null;
            dragHandler = null;
            dragging = false;
            eventData.Dragging = false;
        }

        if (pointer.Wheel != 0f)
        {
            eventData.ScrollDelta = pointer.Wheel;
            var target = FindHandler<IScrollHandler>(Raycast(pointer.Position)?.GameObject);
            if (target != null) try { target.OnScroll(eventData); } catch (Exception e) { Report(e); }
        }
    }

    /// <summary>True while <paramref name="handler"/> holds the pointer down on itself.</summary>
    internal bool IsPressing(Component handler) => ReferenceEquals(pressHandler, handler) && Pointer.Held;

    private void DispatchKeys()
    {
        var field = FocusedField;
        if (field == null) return;
        // A field that was hidden or disabled loses the focus without a Deactivate call.
        if (!field.IsActiveAndEnabled) { FocusedField = null; return; }
        while (Pointer.TryTakeTyped(out int cp)) field.Insert(cp);
        // Comes after all typed characters, whatever their real order within the frame.
        if (Pointer.BackspaceThisFrame) field.Backspace();
        if (Pointer.SubmitThisFrame || Pointer.CancelThisFrame) field.Deactivate();
    }

    internal void Focus(InputField? field)
    {
        if (ReferenceEquals(FocusedField, field)) return;
        var previous = FocusedField;
        // Set before the old field is deactivated, so code run from there already sees the new
        // focus.
        FocusedField = field;
        previous?.Deactivate();
    }

    private static void Report(Exception e) => Runtime.Current.ReportException(e, "UI pointer event");

    // ---- drawing ----

    public void Render()
    {
        if (!WindowedHost.IsWindowOpen) return;
        UIDraw.BeginFrame((int)WindowSize.Y);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive() && c.IsActiveAndEnabled) DrawNode(c.Transform, 1f);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawNode(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        // Alphas multiply down the tree: 0.5 inside 0.5 draws at 0.25, while a group that ignores
        // its parents starts again from its own value.
        if (group != null && group.IsActiveAndEnabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        // Skips the whole subtree, even groups below that ignore their parents. Hit testing does
        // not look at alpha, so such elements can still take the pointer.
        if (alpha <= 0.001f) return;
        var graphic = go.GetComponent<Graphic>();
        // a see-through graphic (a full-screen click catcher, a faded-out button face) changes no pixel, but a
        // software rasteriser still blends every one of them
        if (graphic != null && graphic.IsActiveAndEnabled && graphic.DrawColor(alpha).A > 0f)
        {
            UIDraw.PushElement(graphic.RectTransform);
            try { graphic.Draw(graphic.DrawColor(alpha)); }
            catch (Exception e) { Runtime.Current.ReportException(e, "drawing " + go.Name); }
            finally { UIDraw.PopElement(); }
        }
        var mask = go.GetComponent<RectMask>();
        bool clip = mask != null && mask.IsActiveAndEnabled;
        // Pushed after the object's own graphic, so the mask clips its children but not itself.
        if (clip) UIDraw.PushClip(mask!.RectTransform.WorldRect);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha);
        if (clip) UIDraw.PopClip();
    }
}
