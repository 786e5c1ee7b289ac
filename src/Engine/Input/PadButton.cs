namespace Engine;

/// <summary>
/// The buttons of a game pad, by position (the face buttons are named for where they sit, since
/// their letters differ from one pad to another). The left stick past half-way also counts as the
/// d-pad direction it points to.
/// </summary>
public enum PadButton
{
    None = 0,
    /// <summary>The face buttons: bottom, right, left, top.</summary>
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    /// <summary>The small middle buttons: start (right) and select / back (left).</summary>
    Start, Select,
    LeftStick, RightStick,
    Count,
}
