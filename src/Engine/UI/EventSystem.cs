using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this press (screen pixels).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>Topmost object under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>Object that took the press (its down handler, or where a click would go).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>Object that takes the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A click is still possible (no drag has begun).</summary>
    public bool EligibleForClick { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>Handlers set this to stop the event going further.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A graphic under a point, topmost first.</summary>
public readonly record struct UIHit(Graphic Graphic, Canvas Canvas, int Depth);

/// <summary>
/// Routes the pointer (touch 0) to UI objects: the topmost hit graphic gets the press; handlers are found on it
/// or its parents. Press, release, click (released over the pressed object with no drag begun), drag (after
/// <see cref="DragThreshold"/> pixels), enter/exit and scroll. Runs before behaviours' Update each frame.
/// </summary>
public static class EventSystem
{
    private static PointerEventData? s_press;
    private static readonly List<SceneObject> s_hoverChain = new();
    private static readonly List<UIHit> s_hits = new();
    private static Vector2 s_lastPointer;

    /// <summary>Pixels the pointer must move before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;
    public static bool Enabled { get; set; } = true;
    /// <summary>The focused widget (an input field that takes typing), or null.</summary>
    public static SceneObject? Selected { get; private set; }
    /// <summary>True when the pointer is over a UI hit target (world hit tests should then be skipped).</summary>
    public static bool IsPointerOverUI => Hovered is not null;
    public static SceneObject? Hovered { get; private set; }
    /// <summary>The press in progress, or null.</summary>
    public static PointerEventData? CurrentPress => s_press;

    public static event Action<SceneObject?>? SelectionChanged;

    internal static void Reset()
    {
        s_press = null; s_hoverChain.Clear(); s_hits.Clear();
        Selected = null; Hovered = null; Enabled = true; DragThreshold = 10f;
        SelectionChanged = null;
    }

    public static void SetSelected(SceneObject? obj)
    {
        if (Selected == obj) return;
        var old = Selected;
        Selected = obj;
        if (old is not null && old.IsAlive)
            foreach (var c in old.Components) if (c is ISelectHandler s) s.OnDeselect();
        if (obj is not null)
            foreach (var c in obj.Components) if (c is ISelectHandler s) s.OnSelect();
        SelectionChanged?.Invoke(obj);
    }

    /// <summary>Every hit graphic under a screen point, topmost first (canvases by sorting order, then drawing
    /// order reversed); clipped by masks and skipped under groups that do not block hits.</summary>
    public static List<UIHit> RaycastAll(Vector2 screen)
    {
        s_hits.Clear();
        var canvases = Canvas.Active;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            int start = s_hits.Count;
            Collect(c.SceneObject, c, screen, 0);
            s_hits.Reverse(start, s_hits.Count - start);
        }
        return s_hits;
    }

    private static void Collect(SceneObject o, Canvas canvas, Vector2 screen, int depth)
    {
        if (!o.ActiveInHierarchy) return;
        bool blocks = true;
        Mask? mask = null;
        foreach (var comp in o.Components)
        {
            if (comp is CanvasGroup { Enabled: true, IsDestroyed: false } g && !g.BlocksRaycasts) blocks = false;
            if (comp is Mask { Enabled: true, IsDestroyed: false } m) mask = m;
        }
        if (!blocks) return; // nothing below a non-blocking group is hit
        foreach (var comp in o.Components)
            if (comp is Graphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } gr && gr.HitTest(screen))
                s_hits.Add(new UIHit(gr, canvas, depth));
        if (mask is not null)
        {
            var p = new Painter(NullTarget.Instance) { Matrix = mask.RectTransform.LocalToWorld2D };
            if (!mask.ClipFor(p).Contains(screen)) return;
        }
        foreach (var child in o.Children) Collect(child, canvas, screen, depth + 1);
    }

    private sealed class NullTarget : IDrawTarget
    {
        public static readonly NullTarget Instance = new();
        public int Width => Screen.Width;
        public int Height => Screen.Height;
        public void DrawQuad(IGpuTexture? texture, in Quad quad) { }
        public void PushClip(in ClipShape clip) { }
        public void PopClip() { }
    }

    /// <summary>The topmost hit object under a point, or null.</summary>
    public static SceneObject? Raycast(Vector2 screen)
    {
        var hits = RaycastAll(screen);
        return hits.Count > 0 ? hits[0].Graphic.SceneObject : null;
    }

    /// <summary>Nearest component of type T on the object or its parents.</summary>
    public static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
            if (EnabledComponent<T>(o) is { } t) return t;
        return null;
    }

    /// <summary>An enabled component of type T on exactly this object (presses, drags and releases go to the
    /// object that took them, never to its parents).</summary>
    public static T? HandlerOn<T>(SceneObject? o) where T : class
    {
        if (o is null || !o.IsAlive || !o.ActiveInHierarchy) return null;
        return EnabledComponent<T>(o);
    }

    private static T? EnabledComponent<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T t && c is not Behaviour { Enabled: false } && !c.IsDestroyed) return t;
        return null;
    }

    private static SceneObject? Owner(object? handler) => (handler as Component)?.SceneObject;

    /// <summary>Processes this frame's pointer input.</summary>
    public static void Process()
    {
        if (!Enabled) return;
        var pointer = Input.MousePosition;
        bool hasTouch = Input.TouchCount > 0;
        Touch touch = hasTouch ? Input.GetTouch(0) : default;
        if (hasTouch) pointer = touch.Position;
        if (s_press is { PointerPress: { IsDestroyed: true } }) s_press.PointerPress = null;

        // No pointer yet (the window holds it back until it really moves): nothing is under it.
        var hovered = Input.HasPointer ? Raycast(pointer) : null;
        UpdateHover(hovered, pointer);
        Hovered = hovered;

        if (hasTouch && touch.Phase == TouchPhase.Began) Press(pointer, hovered);
        else if (s_press is not null && hasTouch && (touch.Phase == TouchPhase.Moved || touch.Phase == TouchPhase.Stationary)) Move(pointer, hovered);
        if (s_press is not null && (!hasTouch || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            if (hasTouch) Move(pointer, hovered);
            Release(pointer, hovered);
        }

        if (Input.MouseScrollDelta != 0)
        {
            var h = FindHandler<IScrollHandler>(hovered);
            h?.OnScroll(new PointerEventData { Position = pointer, ScrollDelta = Input.MouseScrollDelta, Hovered = hovered });
        }
        s_lastPointer = pointer;
    }

    private static void Press(Vector2 pointer, SceneObject? hovered)
    {
        var e = new PointerEventData { Position = pointer, PressPosition = pointer, Hovered = hovered, EligibleForClick = true };
        var down = FindHandler<IPointerDownHandler>(hovered);
        var click = FindHandler<IPointerClickHandler>(hovered);
        // The press goes to the down handler, or else to the click handler.
        e.PointerPress = Owner(down) ?? Owner(click);
        e.PointerDrag = Owner(FindHandler<IDragHandler>(hovered)) ?? Owner(FindHandler<IBeginDragHandler>(hovered));
        s_press = e;
        // Focus follows presses: an input field keeps it, anything else clears it.
        var sel = FindHandler<ISelectHandler>(hovered);
        SetSelected(Owner(sel));
        down?.OnPointerDown(e);
    }

    private static void Move(Vector2 pointer, SceneObject? hovered)
    {
        var e = s_press!;
        e.Delta = pointer - e.Position;
        e.Position = pointer;
        e.Hovered = hovered;
        if (!e.Dragging && e.PointerDrag is { IsAlive: true } dragObj && Vector2.Distance(pointer, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            e.EligibleForClick = false;
            // The begin event reports the whole movement since the press.
            var begin = new PointerEventData
            {
                Position = pointer, Delta = pointer - e.PressPosition, PressPosition = e.PressPosition,
                Hovered = hovered, PointerPress = e.PointerPress, PointerDrag = dragObj, Dragging = true,
            };
            HandlerOn<IBeginDragHandler>(dragObj)?.OnBeginDrag(begin);
            // A press handler that is not the drag target loses the press (a button inside a scroll view).
            if (e.PointerPress is not null && e.PointerPress != dragObj)
            {
                HandlerOn<IPointerUpHandler>(e.PointerPress)?.OnPointerUp(e);
                e.PointerPress = null;
            }
            return;
        }
        if (e.Dragging && e.Delta != Vector2.Zero && e.PointerDrag is { IsAlive: true } d)
            HandlerOn<IDragHandler>(d)?.OnDrag(e);
    }

    private static void Release(Vector2 pointer, SceneObject? hovered)
    {
        var e = s_press!;
        s_press = null;
        e.Position = pointer;
        e.Hovered = hovered;
        if (e.PointerPress is { IsAlive: true } press)
        {
            HandlerOn<IPointerUpHandler>(press)?.OnPointerUp(e);
            var clickTarget = FindHandler<IPointerClickHandler>(hovered);
            if (e.EligibleForClick && clickTarget is not null && Owner(clickTarget) == press)
                clickTarget.OnPointerClick(e);
        }
        if (e.Dragging && e.PointerDrag is { IsAlive: true } d)
            HandlerOn<IEndDragHandler>(d)?.OnEndDrag(e);
        e.Dragging = false;
    }

    private static readonly List<SceneObject> s_newChain = new();

    private static void UpdateHover(SceneObject? hovered, Vector2 pointer)
    {
        s_newChain.Clear();
        for (var o = hovered; o is not null; o = o.Parent) s_newChain.Add(o);
        var e = new PointerEventData { Position = pointer, Hovered = hovered };
        for (int i = 0; i < s_hoverChain.Count; i++)
        {
            var o = s_hoverChain[i];
            if (s_newChain.Contains(o) || !o.IsAlive) continue;
            foreach (var c in o.Components) if (c is IPointerExitHandler h && !c.IsDestroyed) h.OnPointerExit(e);
        }
        for (int i = s_newChain.Count - 1; i >= 0; i--)
        {
            var o = s_newChain[i];
            if (s_hoverChain.Contains(o)) continue;
            foreach (var c in o.Components) if (c is IPointerEnterHandler h && !c.IsDestroyed) h.OnPointerEnter(e);
        }
        s_hoverChain.Clear();
        s_hoverChain.AddRange(s_newChain);
    }
}

/// <summary>Widgets that take keyboard focus.</summary>
public interface ISelectHandler
{
    void OnSelect();
    void OnDeselect();
}
