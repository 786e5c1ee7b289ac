using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Space, Enter, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    Count,
}

/// <summary>
/// The raw input a host writes before each frame: pointer position in window pixels (y down),
/// the pointer button (the finger) and the keys held. Text typed since the last frame too.
/// </summary>
public sealed class InputState
{
    internal readonly bool[] Keys = new bool[(int)Key.Count];
    internal readonly StringBuilder Typed = new();

    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>Whether the pointer is inside the window at all (a mouse that left it counts as no finger).</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>Wheel notches turned since the last frame, positive away from the user (scrolls up); consumed by the frame.</summary>
    public float Wheel { get; set; }

    public void SetKey(Key key, bool down) { if (key > Key.None && key < Key.Count) Keys[(int)key] = down; }
    public bool IsHeld(Key key) => key > Key.None && key < Key.Count && Keys[(int)key];
    public void TypeText(string text) => Typed.Append(text);
    public void ReleaseAll() { Array.Clear(Keys); PointerDown = false; }
}

/// <summary>The input of the current frame, with pressed and released edges.</summary>
public sealed class Input
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _previous = new bool[(int)Key.Count];
    private readonly StringBuilder _typed = new();
    private bool _pointerPrev;

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vector2 Pointer { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Vertical pointer movement this frame in pixels, positive upwards.</summary>
    public float PointerMoveY => -PointerDelta.Y;
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool AnyKeyPressed { get; private set; }

    /// <summary>Wheel notches turned this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame (for text inputs).</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _held[(int)key] && !_previous[(int)key];
    public bool GetKeyUp(Key key) => !_held[(int)key] && _previous[(int)key];

    internal void Latch(InputState raw, Screen screen)
    {
        _held.AsSpan().CopyTo(_previous);
        raw.Keys.AsSpan(0, _held.Length).CopyTo(_held);
        AnyKeyPressed = false;
        for (int i = 1; i < _held.Length; i++) if (_held[i] && !_previous[i]) { AnyKeyPressed = true; break; }
        var p = raw.Pointer;
        PointerDelta = p - Pointer;
        Pointer = p;
        bool down = raw.PointerDown && raw.PointerPresent;
        PointerPressed = down && !_pointerPrev;
        PointerReleased = !down && _pointerPrev;
        PointerHeld = down;
        _pointerPrev = down;
        Wheel = raw.Wheel;
        raw.Wheel = 0;
        if (raw.Typed.Length > 0) { TypedText = raw.Typed.ToString(); raw.Typed.Clear(); }
        else if (TypedText.Length > 0) TypedText = "";
    }
}
