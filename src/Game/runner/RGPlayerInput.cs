using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Steers the runner character up and down with vertical drags anywhere on the screen, and with
/// W / S, the arrow keys or a pad. It never moves sideways and stays between the heights -4.5 and 4.5.
/// </summary>
public sealed class RGPlayerInput : Component
{
    public const float MaxHeight = 4.5f;

    /// <summary>
    /// The drag axis: the pointer's vertical speed in canvas pixels per second times this. With
    /// <see cref="speed"/> 7 one canvas pixel of drag moves the runner 7/480 world units, about one
    /// screen pixel, so the runner follows the finger; the jitter threshold of 0.2 is 96 px/s.
    /// </summary>
    public const float AxisScale = 1f / 480f;

    /// <summary>Keys steer at this many world units per second.</summary>
    public const float KeySpeed = 9f;

    public bool isTouchDown;
    public float speed = 7;
    public float playerDir;
    public float Velocity;
    public Vector3 v;

    /// <summary>
    /// Up (1) to down (-1) from the keys (W / S, the arrows), a pad's d-pad or its left stick
    /// (past a small dead zone, proportional).
    /// </summary>
    public static float KeyAxis(Input input)
    {
        float up = input.GetKey(Key.W) || input.GetKey(Key.Up) || input.GetPad(PadButton.DpadUp) ? 1 : 0;
        float down = input.GetKey(Key.S) || input.GetKey(Key.Down) || input.GetPad(PadButton.DpadDown) ? 1 : 0;
        float axis = up - down;
        float stick = -input.PadStick.Y;
        if (axis == 0 && MathF.Abs(stick) > 0.2f) axis = stick;
        return axis;
    }

    /// <summary>The drag axis of this frame (see <see cref="AxisScale"/>).</summary>
    public static float MouseY(Runtime runtime)
    {
        var input = runtime.Input;
        float dt = runtime.Time.UnscaledDeltaTime;
        float scale = runtime.Ui.Scale;
        if (dt <= 0 || scale <= 0) return 0;
        return input.PointerMoveY / scale / dt * AxisScale;
    }

    protected override void OnFrame()
    {
        // The frame of the press counts no movement: a finger (or a scripted click) lands where it
        // lands, and only a move after that is a drag.
        playerDir = Input.PointerPressed ? 0 : MouseY(Runtime);
        if (Input.PointerHeld && !Input.PointerPressed && Input.PointerDelta != Vector2.Zero) isTouchDown = true;

        Velocity = 0;
        if (Input.PointerReleased) isTouchDown = false;
        else if (isTouchDown && MathF.Abs(playerDir) > 0.2f) Velocity = playerDir * speed * Time.DeltaTime;

        Velocity += KeyAxis(Input) * KeySpeed * Time.DeltaTime;
        if (Velocity == 0) return;

        v = new Vector3(0, Velocity, 0);
        var p = Transform.Position + v;
        p.Y = Math.Clamp(p.Y, -MaxHeight, MaxHeight);
        Transform.Position = p;
    }
}
