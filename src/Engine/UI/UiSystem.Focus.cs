using System.Numerics;

namespace Engine;

/// <summary>
/// The screen stack and keyboard focus (see <see cref="UiScreen"/>): which screen owns the
/// keyboard, which of its controls is focused, and the keys that move and use the focus.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<UiScreen> _screens = new();
    private readonly List<SceneObject> _focusables = new();
    private UiScreen? _top;
    private bool _topKnown;

    /// <summary>Colour of the ring drawn around the focused control while the keyboard drives the focus.</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.96f, 0.85f, 0.95f);

    /// <summary>Width of the focus ring in canvas units.</summary>
    public float FocusRingWidth { get; set; } = 4f;

    /// <summary>True after a navigation key, false again when the pointer moves: the ring shows only for keyboard use.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The topmost shown screen: it owns the keyboard.</summary>
    public UiScreen? TopScreen
    {
        get
        {
            if (_topKnown) return _top;
            _top = null;
            for (int i = _screens.Count - 1; i >= 0; i--)
                if (IsShown(_screens[i])) { _top = _screens[i]; break; }
            _topKnown = true;
            return _top;
        }
    }

    /// <summary>The focused control of the top screen, if any.</summary>
    public SceneObject? FocusedControl => TopScreen?.Focused;

    /// <summary>The screens on the stack, bottom first.</summary>
    public IReadOnlyList<UiScreen> Screens => _screens;

    internal void PushScreen(UiScreen screen)
    {
        _screens.Remove(screen);
        _screens.Add(screen);
        _topKnown = false;
    }

    internal void RemoveScreen(UiScreen screen)
    {
        _screens.Remove(screen);
        _topKnown = false;
    }

    private bool IsShown(UiScreen screen)
    {
        if (!screen.Running || !screen.Object.ActiveInHierarchy) return false;
        if (UiNode.Of(screen.Object).Rect == null) return true;
        var rect = WindowRectOf(screen.Object);
        return rect is Rect r && r.Width > 0.5f && r.Height > 0.5f;
    }

    /// <summary>The usable controls of a screen in tree (Tab) order, leaving out those of screens nested in it.</summary>
    public IReadOnlyList<SceneObject> FocusablesOf(UiScreen screen)
    {
        _focusables.Clear();
        Collect(screen.Object, screen, _focusables);
        return _focusables;
    }

    private void Collect(SceneObject obj, UiScreen screen, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj != screen.Object)
        {
            var nested = obj.GetComponent<UiScreen>();
            if (nested != null && nested.Running) return;
            if (CanFocus(obj)) into.Add(obj);
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Object, screen, into);
    }

    private bool CanFocus(SceneObject obj)
    {
        var list = obj.ComponentList;
        bool usable = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IFocusable f && f.CanFocus) { usable = true; break; }
        if (!usable) return false;
        var rect = WindowRectOf(obj);
        return rect is Rect r && r.Width > 0.5f && r.Height > 0.5f;
    }

    private static void Activate(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IFocusable f && f.CanFocus) { f.Activate(); return; }
    }

    /// <summary>Hover focus, then the navigation keys for the top screen (once per frame, after the pointer).</summary>
    internal void ProcessKeys()
    {
        _topKnown = false;
        var screen = TopScreen;
        if (screen == null) return;
        var input = _runtime.Input;

        // The mouse: moving over a control of the top screen focuses it.
        if (input.PointerDelta != Vector2.Zero || input.PointerPressed)
        {
            FocusVisible = false;
            var over = _hovered;
            if (over != null && IsFocusableOf(screen, over)) screen.Focus(over);
        }

        if (_focused != null) return; // a text input being edited takes the keys

        var focused = screen.Focused;
        if (focused != null && !IsFocusableOf(screen, focused)) { screen.Focus(null); focused = null; }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) Move(screen, focused, shift ? -1 : 1);
        // A pad moves the focus with the d-pad (or the stick), accepts with the bottom face button
        // and goes back with the right one, as the arrows, Enter and Escape do.
        else if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.DpadLeft)) MoveSpatial(screen, focused, new Vector2(-1, 0));
        else if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.DpadRight)) MoveSpatial(screen, focused, new Vector2(1, 0));
        else if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.DpadUp)) MoveSpatial(screen, focused, new Vector2(0, -1));
        else if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.DpadDown)) MoveSpatial(screen, focused, new Vector2(0, 1));
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadDown(PadButton.South))
        {
            // With nothing focused yet (the screen was only used with the mouse, or just opened),
            // the first press shows where the keys are: the screen's default control gets the ring,
            // so it is never a press that does nothing and never a choice the player did not see.
            if (focused != null) { FocusVisible = true; Activate(focused); }
            else Move(screen, null, 1);
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.East)) screen.Back();
    }

    private bool IsFocusableOf(UiScreen screen, SceneObject obj)
    {
        if (!obj.IsAlive || !CanFocus(obj)) return false;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var s = t.Object.GetComponent<UiScreen>();
            if (s != null && s.Running) return s == screen;
        }
        return false;
    }

    // Tab order: the next control in tree order, wrapping around.
    private void Move(UiScreen screen, SceneObject? from, int step)
    {
        FocusVisible = true;
        var list = FocusablesOf(screen);
        if (list.Count == 0) return;
        int i = from == null ? -1 : IndexOf(list, from);
        if (i < 0) { screen.Focus(First(screen, list)); return; }
        screen.Focus(list[(i + step + list.Count) % list.Count]);
    }

    // Arrows: the nearest control whose centre lies that way, preferring those in line with the focus.
    private void MoveSpatial(UiScreen screen, SceneObject? from, Vector2 direction)
    {
        FocusVisible = true;
        var list = FocusablesOf(screen);
        if (list.Count == 0) return;
        if (from == null || WindowRectOf(from) is not Rect origin) { screen.Focus(First(screen, list)); return; }
        var c0 = origin.Center;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == from || WindowRectOf(o) is not Rect r) continue;
            var d = r.Center - c0;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            // Overlapping spans (same row or column) are in line: no sideways cost.
            bool inLine = direction.X != 0
                ? r.Y < origin.YMax && r.YMax > origin.Y
                : r.X < origin.XMax && r.XMax > origin.X;
            float score = along + (inLine ? 0 : 2 * across + 1000);
            if (score < bestScore) { bestScore = score; best = o; }
        }
        if (best != null) screen.Focus(best);
    }

    private static SceneObject First(UiScreen screen, IReadOnlyList<SceneObject> list)
    {
        var wanted = screen.DefaultFocus;
        if (wanted != null && IndexOf(list, wanted) >= 0) return wanted;
        return list[0];
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject obj)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == obj) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="obj"/> is the focused control of the top screen with the ring showing.</summary>
    internal bool ShowsFocusRing(SceneObject obj) => FocusVisible && TopScreen is UiScreen s && s.Focused == obj;

    /// <summary>Whether <paramref name="obj"/> is the focused control of the top screen.</summary>
    public bool IsFocused(SceneObject obj) => TopScreen is UiScreen s && s.Focused == obj;

    private void DrawFocusRing(IGraphics g, SceneObject obj, Rect display, Vector2 scale)
    {
        float k = MathF.Min(scale.X, scale.Y);
        float w = FocusRingWidth * k;
        var ring = new Rect(display.X - w, display.Y - w, display.Width + 2 * w, display.Height + 2 * w);
        float radius = (obj.GetComponent<UiImage>()?.Radius ?? 0) * k + w;
        g.FillRoundedRect(ring, MathF.Min(radius, MathF.Min(ring.Width, ring.Height) / 2), FocusRingColor);
    }
}
