using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// One frame of a recorded fight: its frame time and everything the runtime read from the host
/// that frame (keys, pad, pointer, wheel, typed text, the window's size and focus).
/// </summary>
public readonly record struct ReplayFrame(
    float FrameTime, ulong Keys, uint Pad, Vector2 Pointer, ReplayFrame.Flag Flags, float Wheel, Vector2 Stick,
    int Width, int Height, string Typed)
{
    [Flags]
    public enum Flag : byte { None = 0, PointerDown = 1, PointerPresent = 2, PadConnected = 4, Focused = 8 }

    /// <summary>What the host handed the runtime for the frame about to run.</summary>
    public static ReplayFrame Capture(Runtime runtime, float frameTime)
    {
        var raw = runtime.RawInput;
        var flags = Flag.None;
        if (raw.PointerDown) flags |= Flag.PointerDown;
        if (raw.PointerPresent) flags |= Flag.PointerPresent;
        if (raw.PadConnected) flags |= Flag.PadConnected;
        if (runtime.Screen.Focused) flags |= Flag.Focused;
        return new ReplayFrame(frameTime, raw.KeyMask, raw.PadMask, raw.Pointer, flags, raw.Wheel, raw.PadStick,
            runtime.Screen.Width, runtime.Screen.Height, raw.PendingText);
    }

    /// <summary>Hands the runtime this frame's input and window, as the host did when it was recorded.</summary>
    public void Apply(Runtime runtime)
    {
        var raw = runtime.RawInput;
        raw.KeyMask = Keys;
        raw.PadMask = Pad;
        raw.Pointer = Pointer;
        raw.PointerDown = (Flags & Flag.PointerDown) != 0;
        raw.PointerPresent = (Flags & Flag.PointerPresent) != 0;
        raw.PadConnected = (Flags & Flag.PadConnected) != 0;
        raw.Wheel = Wheel;
        raw.PadStick = Stick;
        raw.SetPendingText(Typed);
        runtime.Screen.Width = Width;
        runtime.Screen.Height = Height;
        runtime.Screen.Focused = (Flags & Flag.Focused) != 0;
    }
}
