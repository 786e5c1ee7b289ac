using System.Numerics;

namespace Engine;

/// <summary>
/// The on-screen controls: the canvases, hit testing and pointer notifications, and drawing.
/// <para>Every enabled <see cref="Canvas"/> lays out its children on the 1280 x 720 reference
/// canvas, which is scaled uniformly to the window and centred (<see cref="Scale"/>,
/// <see cref="Viewport"/>). Canvases draw by <see cref="Canvas.SortOrder"/>; inside a canvas
/// objects draw in tree order (a parent, then its children in sibling order, so later siblings
/// are on top), and the pointer is tested in the reverse order.</para>
/// </summary>
public sealed partial class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private Canvas[] _order = new Canvas[8];
    private int _orderCount;
    private bool _orderDirty;
    private int _serial;

    private SceneObject? _pressed;   // got the down of the current touch
    private SceneObject? _entered;   // the finger is on it (enter sent, exit not yet)
    private const int StillRecheckFrames = 8;
    private bool _lastPresent;
    private Vector2 _lastPointer, _lastScreen;
    private int _stillFrames;
    private SceneObject? _hovered;   // the control under the pointer this frame, touch or not
    private UiTextInput? _focused;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    // ---- canvas mapping ---------------------------------------------------------------

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var s = _runtime.Screen;
            if (s.Width <= 0 || s.Height <= 0) return 1f;
            return MathF.Min(s.Width / ReferenceWidth, s.Height / ReferenceHeight);
        }
    }

    /// <summary>Where the reference canvas lies in the window (pixels); the rest is letterbox.</summary>
    public Rect Viewport
    {
        get
        {
            var s = _runtime.Screen;
            float k = Scale, w = ReferenceWidth * k, h = ReferenceHeight * k;
            return new Rect((s.Width - w) / 2, (s.Height - h) / 2, w, h);
        }
    }

    /// <summary>Reference canvas point (1280 x 720, y down) to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        var v = Viewport;
        return new Vector2(v.X, v.Y) + canvas * Scale;
    }

    /// <summary>Window pixels to a reference canvas point.</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        var v = Viewport;
        return (window - new Vector2(v.X, v.Y)) / Scale;
    }

    public Rect CanvasToWindow(Rect canvas)
    {
        var p = CanvasToWindow(new Vector2(canvas.X, canvas.Y));
        float k = Scale;
        return new Rect(p.X, p.Y, canvas.Width * k, canvas.Height * k);
    }

    private UiFrame WindowRoot()
    {
        var v = Viewport;
        float k = Scale;
        return new UiFrame(new Rect(0, 0, ReferenceWidth, ReferenceHeight), new Vector2(k, k), new Vector2(v.X, v.Y));
    }

    private static readonly UiFrame CanvasRoot = new(new Rect(0, 0, ReferenceWidth, ReferenceHeight), Vector2.One, Vector2.Zero);

    // ---- queries ----------------------------------------------------------------------

    /// <summary>The control under the pointer in the last processed frame (the object its notifications go to).</summary>
    public SceneObject? HoveredControl => _hovered;

    /// <summary>The control that got the down of the touch in progress.</summary>
    public SceneObject? PressedControl => _pressed;

    /// <summary>The text input being edited, if any.</summary>
    public UiTextInput? FocusedInput => _focused;

    public int CanvasCount => _canvases.Count;

    /// <summary>The topmost object at a window point that catches the pointer (a pointer-blocking graphic or a control).</summary>
    public SceneObject? HitTest(Vector2 windowPoint)
    {
        EnsureOrder();
        var root = WindowRoot();
        for (int c = _orderCount - 1; c >= 0; c--)
        {
            var canvasObj = _order[c].Object;
            if (!_order[c].Running) continue;
            var hit = HitChildren(canvasObj, root, windowPoint, default, false);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The object that would receive pointer notifications at a window point (the hit object or its nearest ancestor with a handler).</summary>
    public SceneObject? ControlAt(Vector2 windowPoint) => Receiver(HitTest(windowPoint));

    /// <summary>Whether a window point is over a control or a pointer-blocking graphic of any canvas.</summary>
    public bool IsPointerOverControl(Vector2 windowPoint) => HitTest(windowPoint) != null;

    /// <summary>Where a UI object is in window pixels now; null when it is not active under an enabled canvas or has no <see cref="UiRect"/>.</summary>
    public Rect? WindowRectOf(SceneObject obj)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy || UiNode.Of(obj).Rect == null) return null;
        if (!ComputeFrame(obj, WindowRoot(), out var frame, requireRunningCanvas: true)) return null;
        return frame.Display;
    }

    /// <summary>The frame of an object, laid out from its canvas down; false when no canvas is above it.</summary>
    internal static bool ComputeCanvasFrame(SceneObject obj, out UiFrame frame) =>
        ComputeFrame(obj, CanvasRoot, out frame, requireRunningCanvas: false);

    private static bool ComputeFrame(SceneObject obj, in UiFrame root, out UiFrame frame, bool requireRunningCanvas)
    {
        var node = UiNode.Of(obj);
        var canvas = node.Canvas;
        if (canvas != null && (!requireRunningCanvas || canvas.Running)) { frame = root; return true; }
        var parent = obj.Transform.Parent;
        if (parent == null || !ComputeFrame(parent.Object, root, out var pf, requireRunningCanvas)) { frame = default; return false; }
        var above = UiNode.Of(parent.Object);
        var box = above.Box;
        if (box != null && box.Running) pf = pf.Shifted(0, -box.ScrollOffset);
        var grid = above.Grid;
        if (grid != null && grid.Running) grid.Arrange();
        var rect = node.Rect;
        frame = rect != null ? pf.Child(rect) : pf;
        return true;
    }

    // ---- canvases ---------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++_serial;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _orderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        int n = _canvases.Count;
        if (_order.Length < n) _order = new Canvas[Math.Max(n, _order.Length * 2)];
        Array.Clear(_order);
        _canvases.CopyTo(_order);
        for (int i = 1; i < n; i++)
        {
            var item = _order[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _order[j])) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = item;
        }
        _orderCount = n;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;

    // ---- pointer ----------------------------------------------------------------------

    /// <summary>Sends pointer down, enter, up and exit to the controls under the pointer (once per frame).</summary>
    internal void ProcessPointer()
    {
        var input = _runtime.Input;
        var p = input.Pointer;
        bool present = _runtime.RawInput.PointerPresent;
        if (_pressed != null && !_pressed.IsAlive) _pressed = null;
        if (_entered != null && (!_entered.IsAlive || !_entered.ActiveInHierarchy)) _entered = null;

        // A still pointer with no button at work has nothing to deliver: the walk of the UI tree
        // for what lies under it is skipped, and redone every few frames so that a control which
        // opens or moves under the resting pointer is hovered soon after.
        var screen = new Vector2(_runtime.Screen.Width, _runtime.Screen.Height);
        bool still = present == _lastPresent && p == _lastPointer && screen == _lastScreen &&
            !input.PointerPressed && !input.PointerHeld && !input.PointerReleased;
        _lastPresent = present;
        _lastPointer = p;
        _lastScreen = screen;
        if (still && ++_stillFrames < StillRecheckFrames && (_hovered == null || (_hovered.IsAlive && _hovered.ActiveInHierarchy)))
            return;
        _stillFrames = 0;

        var over = present ? ControlAt(p) : null;
        _hovered = over;
        var e = new PointerEvent(p, WindowToCanvas(p), over);

        if (input.PointerPressed)
        {
            if (_focused != null && (over == null || over != _focused.Object)) _focused.EndEdit();
            _pressed = over;
            _entered = over;
            if (over != null)
            {
                Deliver(over, Notice.Enter, e);
                Deliver(over, Notice.Down, e);
            }
        }
        else if (input.PointerHeld)
        {
            if (over != _entered)
            {
                var left = _entered;
                _entered = over;
                if (left != null) Deliver(left, Notice.Exit, e);
                if (over != null) Deliver(over, Notice.Enter, e);
            }
        }

        if (input.PointerReleased)
        {
            var pressed = _pressed;
            var entered = _entered;
            _pressed = null;
            _entered = null;
            if (pressed != null) Deliver(pressed, Notice.Up, e);
            if (entered != null && entered != pressed) Deliver(entered, Notice.Exit, e);
        }
    }

    private enum Notice { Down, Enter, Up, Exit }

    private void Deliver(SceneObject target, Notice notice, in PointerEvent e)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Running || c is not IPointerHandler h) continue;
            try
            {
                switch (notice)
                {
                    case Notice.Down: h.OnPointerDown(e); break;
                    case Notice.Enter: h.OnPointerEnter(e); break;
                    case Notice.Up: h.OnPointerUp(e); break;
                    default: h.OnPointerExit(e); break;
                }
            }
            catch (Exception ex) { _runtime.Log.Exception(ex, $"{c.GetType().Name}.OnPointer{notice} on '{target.Path}'"); }
        }
    }

    private static bool HasHandler(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Running && list[i] is IPointerHandler) return true;
        return false;
    }

    private static bool IsTarget(SceneObject obj)
    {
        var list = obj.ComponentList;
        bool hasRect = false, catches = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is UiRect) { hasRect = true; continue; }
            if (!c.Running) continue;
            if (c is IPointerHandler || (c is UiGraphic g && g.BlocksPointer)) catches = true;
        }
        return hasRect && catches;
    }

    private static SceneObject? Receiver(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Transform.Parent?.Object)
        {
            if (HasHandler(o)) return o;
            if (UiNode.Of(o).IsCanvas) break;
        }
        return null;
    }

    private static SceneObject? HitChildren(SceneObject obj, in UiFrame frame, Vector2 p, Rect clip, bool clipped)
    {
        var children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Object;
            if (!child.ActiveInHierarchy) continue;
            var node = UiNode.Of(child);
            if (node.IsCanvas) continue;
            // Unchanged since it was last drawn in this same frame of its parent, and nowhere near the point.
            if (!node.Dirty && node.Drawn >= 0 && node.In.SameAs(frame) && !node.Reaches(p)) continue;
            var hit = Hit(child, node, node.Rect != null ? frame.Child(node.Rect) : frame, p, clip, clipped);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? Hit(SceneObject obj, UiNode node, in UiFrame frame, Vector2 p, Rect clip, bool clipped)
    {
        if (frame.A.X == 0 || frame.A.Y == 0) return null; // scaled to nothing: closed panels catch no touch
        var display = frame.Display;
        var childFrame = frame;
        var box = node.Box;
        if (box != null && box.Running)
        {
            clip = clipped ? Intersect(clip, display) : display;
            clipped = true;
            childFrame = frame.Shifted(0, -box.ScrollOffset);
        }
        var grid = node.Grid;
        if (grid != null && grid.Running) grid.Arrange();
        var hit = HitChildren(obj, childFrame, p, clip, clipped);
        if (hit != null) return hit;
        if (display.Width > 0 && display.Height > 0 && display.Contains(p) && (!clipped || clip.Contains(p)) && IsTarget(obj)) return obj;
        return null;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- text input focus ---------------------------------------------------------------

    internal void SetFocus(UiTextInput input)
    {
        if (_focused == input) return;
        var previous = _focused;
        _focused = input;
        previous?.EndEdit();
    }

    internal void ClearFocus(UiTextInput input)
    {
        if (_focused == input) _focused = null;
    }

    // ---- drawing ----------------------------------------------------------------------
    //
    // The UI is drawn through a log of its calls. An object whose drawing (its graphics and its
    // children's) depends on nothing that changed since the last frame, laid out in the same frame
    // of its parent, is drawn by sending its calls of the last frame again: most of the HUD holds
    // still most of the time. Whatever could change the drawing marks the object and its ancestors
    // (Touch): a transform, a rectangle's or a graphic's properties, a component added, removed,
    // switched on or off, an object shown, hidden, re-parented or reordered.

    private UiDrawLog _log = new(), _lastLog = new();
    private int _drawFrame;    // counts Render calls; the log holds the drawing of this one
    private int _keptFrame;    // the drawing kept from the last call (int.MinValue: none may be used)
    private IGraphics? _lastTarget;
    private SceneObject? _lastRing;
    private Color _lastRingColor;
    private float _lastRingWidth;

    /// <summary>Marks the drawing of <paramref name="obj"/> and of everything above it as changed.</summary>
    internal static void Touch(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Transform.Parent?.Object)
        {
            var node = o.UiNode;
            if (node == null) { if (o == obj) return; continue; } // never drawn: nothing kept of it
            if (node.Dirty) return; // and so is everything above it
            node.Dirty = true;
        }
    }

    /// <summary>Touches an object's parent (it is shown, hidden, added or taken away there).</summary>
    internal static void TouchParent(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent != null) Touch(parent.Object);
    }

    /// <summary>Draws every enabled canvas over the world, lowest sort order first.</summary>
    internal void Render(IGraphics graphics)
    {
        EnsureOrder();
        (_log, _lastLog) = (_lastLog, _log);
        _log.Begin(graphics);
        _keptFrame = _drawFrame++;
        // The focus ring is drawn by whichever object has the focus: when it moves, or the drawing
        // goes to another backend, nothing kept is used.
        var ring = FocusVisible ? TopScreen?.Focused : null;
        if (graphics != _lastTarget || ring != _lastRing || FocusRingColor != _lastRingColor || FocusRingWidth != _lastRingWidth)
        {
            _keptFrame = int.MinValue;
            _lastTarget = graphics; _lastRing = ring; _lastRingColor = FocusRingColor; _lastRingWidth = FocusRingWidth;
        }
        var root = WindowRoot();
        for (int c = 0; c < _orderCount; c++)
        {
            var canvas = _order[c];
            if (!canvas.Running) continue;
            var obj = canvas.Object;
            var node = UiNode.Of(obj);
            if (Kept(node, root)) { Repeat(node); continue; }
            int start = Begin(node, root);
            var reach = UiReach.Empty;
            DrawChildren(_log, obj, root, ref reach);
            node.Reach = reach;
            End(obj, node, start);
        }
    }

    private bool Kept(UiNode node, in UiFrame frame) => !node.Dirty && node.Drawn == _keptFrame && node.In.SameAs(frame);

    private void Repeat(UiNode node)
    {
        int start = _log.Count;
        _log.CopyFrom(_lastLog, node.Start, node.Count);
        node.Start = start;
        node.Drawn = _drawFrame;
    }

    private int Begin(UiNode node, in UiFrame frame)
    {
        // Cleared before drawing, so a change made while it draws marks it again.
        node.Dirty = false;
        node.In = frame;
        return _log.Count;
    }

    private void End(SceneObject obj, UiNode node, int start, bool again = false)
    {
        node.Start = start;
        node.Count = _log.Count - start;
        node.Drawn = _drawFrame;
        if (again || node.Volatile) Touch(obj);
    }

    // Draws the children, growing `reach` by the rectangles of what they draw (for the pointer's walk).
    private void DrawChildren(UiDrawLog g, SceneObject obj, in UiFrame frame, ref UiReach reach)
    {
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveInHierarchy) continue;
            var node = UiNode.Of(child);
            if (node.IsCanvas) continue; // a nested canvas is drawn on its own
            if (Kept(node, frame)) { Repeat(node); reach.Add(node.Reach); continue; }
            int start = Begin(node, frame);
            int unrepeatable = g.Unrepeatable;
            var own = UiReach.Empty;
            bool failed = Draw(g, child, node, node.Rect != null ? frame.Child(node.Rect) : frame, ref own);
            node.Reach = own;
            reach.Add(own);
            End(child, node, start, failed || g.Unrepeatable != unrepeatable);
        }
    }

    /// <summary>Draws an object and its children; true when one of its graphics failed (it is drawn anew next time, and fails again).</summary>
    private bool Draw(UiDrawLog g, SceneObject obj, UiNode node, in UiFrame frame, ref UiReach reach)
    {
        if (frame.A.X == 0 || frame.A.Y == 0) return false;
        var display = frame.Display;
        reach.Add(display);
        var scale = frame.Scale;
        bool failed = false;
        if (ShowsFocusRing(obj)) DrawFocusRing(g, obj, display, scale);
        var graphics = node.Graphics;
        for (int i = 0; i < graphics.Length; i++)
        {
            var graphic = graphics[i];
            if (!graphic.Running) continue;
            _runtime.Probe?.Enter(graphic, "Draw");
            try { graphic.Draw(g, display, scale); }
            catch (Exception ex) { failed = true; _runtime.Log.Exception(ex, $"drawing {graphic.GetType().Name} on '{obj.Path}'"); }
            _runtime.Probe?.Leave();
        }
        if (node.Grid is { Running: true } grid) grid.Arrange();
        var box = node.Box is { Running: true } b ? b : null;
        if (box == null) { DrawChildren(g, obj, frame, ref reach); return failed; }

        box.Viewport = display;
        box.ViewportHeight = frame.Layout.Height;
        g.PushClip(display);
        var shifted = frame.Shifted(0, -box.ScrollOffset);
        DrawChildren(g, obj, shifted, ref reach);
        g.PopClip();
        box.MeasuredContentHeight = ContentExtent(obj, frame);
        return failed;
    }

    /// <summary>How far a scroll box's children reach below its top, in its own units (before scrolling).</summary>
    private static float ContentExtent(SceneObject obj, in UiFrame frame)
    {
        float extent = 0;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect == null) continue;
            var l = rect.Layout(frame.Layout);
            float bottom = l.YMax;
            var text = child.GetComponent<UiText>();
            if (text != null) bottom = MathF.Max(bottom, l.Y + text.PreferredHeight);
            extent = MathF.Max(extent, bottom - frame.Layout.Y);
        }
        return extent;
    }
}
