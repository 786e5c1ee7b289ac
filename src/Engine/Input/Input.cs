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
    internal readonly bool[] Pad = new bool[(int)PadButton.Count];
    internal readonly StringBuilder Typed = new();

    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>Whether the pointer is inside the window at all (a mouse that left it counts as no finger).</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>Wheel notches turned since the last frame, positive away from the user (scrolls up); consumed by the frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Whether a game pad is plugged in (the host updates it every frame, so a pad can come and go).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The pad's name as its driver gives it ("" when none).</summary>
    public string PadName { get; set; } = "";

    /// <summary>The left stick, each axis from -1 to 1, x to the right and y down.</summary>
    public Vector2 PadStick { get; set; }

    public void SetKey(Key key, bool down) { if (key > Key.None && key < Key.Count) Keys[(int)key] = down; }
    public bool IsHeld(Key key) => key > Key.None && key < Key.Count && Keys[(int)key];
    public void SetPad(PadButton button, bool down) { if (button > PadButton.None && button < PadButton.Count) Pad[(int)button] = down; }
    public bool IsHeld(PadButton button) => button > PadButton.None && button < PadButton.Count && Pad[(int)button];
    public void TypeText(string text) => Typed.Append(text);
    public void ReleaseAll() { Array.Clear(Keys); Array.Clear(Pad); PadStick = Vector2.Zero; PointerDown = false; }

    /// <summary>The keys held as bits (bit k for <see cref="Key"/> k), for recording and playing back.</summary>
    public ulong KeyMask
    {
        get { ulong m = 0; for (int i = 1; i < Keys.Length; i++) if (Keys[i]) m |= 1UL << i; return m; }
        set { for (int i = 1; i < Keys.Length; i++) Keys[i] = (value & (1UL << i)) != 0; }
    }

    /// <summary>The pad buttons held as bits (bit b for <see cref="PadButton"/> b).</summary>
    public uint PadMask
    {
        get { uint m = 0; for (int i = 1; i < Pad.Length; i++) if (Pad[i]) m |= 1U << i; return m; }
        set { for (int i = 1; i < Pad.Length; i++) Pad[i] = (value & (1U << i)) != 0; }
    }

    /// <summary>Replaces the text typed since the last frame.</summary>
    public void SetPendingText(string text) { Typed.Clear(); Typed.Append(text); }

    /// <summary>The text typed since the last frame, not consumed.</summary>
    public string PendingText => Typed.ToString();
}

/// <summary>The input of the current frame, with pressed and released edges.</summary>
public sealed class Input
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _previous = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _padPrevious = new bool[(int)PadButton.Count];
    private bool _pointerPrev;

    /// <summary>How far the stick must lean to count as a d-pad direction.</summary>
    public const float StickThreshold = 0.5f;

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

    /// <summary>Whether a pad is plugged in this frame.</summary>
    public bool PadConnected { get; private set; }
    public string PadName { get; private set; } = "";
    public Vector2 PadStick { get; private set; }

    /// <summary>Whether any pad button went down this frame.</summary>
    public bool AnyPadPressed { get; private set; }

    /// <summary>The device used last; a pad unplugged falls back to the keyboard and mouse.</summary>
    public InputDevice LastDevice { get; private set; }

    public bool GetPad(PadButton button) => button > PadButton.None && button < PadButton.Count && _pad[(int)button];
    public bool GetPadDown(PadButton button) => GetPad(button) && !_padPrevious[(int)button];
    public bool GetPadUp(PadButton button) => button > PadButton.None && button < PadButton.Count && !_pad[(int)button] && _padPrevious[(int)button];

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
        LatchPad(raw);
        if (AnyPadPressed || PadStick.LengthSquared() > StickThreshold * StickThreshold) LastDevice = InputDevice.Pad;
        else if (AnyKeyPressed || PointerPressed || PointerDelta.LengthSquared() > 4f || !PadConnected) LastDevice = InputDevice.KeyboardMouse;
        if (raw.Typed.Length > 0) { TypedText = raw.Typed.ToString(); raw.Typed.Clear(); }
        else if (TypedText.Length > 0) TypedText = "";
    }

    private void LatchPad(InputState raw)
    {
        _pad.AsSpan().CopyTo(_padPrevious);
        PadConnected = raw.PadConnected;
        PadName = raw.PadName;
        if (!PadConnected)
        {
            // Unplugged mid-press: everything it held is released (and reads as released once).
            Array.Clear(_pad);
            PadStick = Vector2.Zero;
        }
        else
        {
            raw.Pad.AsSpan(0, _pad.Length).CopyTo(_pad);
            var stick = raw.PadStick;
            PadStick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));
            if (PadStick.X <= -StickThreshold) _pad[(int)PadButton.DpadLeft] = true;
            if (PadStick.X >= StickThreshold) _pad[(int)PadButton.DpadRight] = true;
            if (PadStick.Y <= -StickThreshold) _pad[(int)PadButton.DpadUp] = true;
            if (PadStick.Y >= StickThreshold) _pad[(int)PadButton.DpadDown] = true;
        }
        AnyPadPressed = false;
        for (int i = 1; i < _pad.Length; i++) if (_pad[i] && !_padPrevious[i]) { AnyPadPressed = true; break; }
    }
}
