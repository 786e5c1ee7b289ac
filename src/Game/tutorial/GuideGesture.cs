using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>What a tip's hand acts out.</summary>
public enum GuideGestureKind
{
    /// <summary>Presses and holds (the walk button).</summary>
    Hold,
    /// <summary>A quick tap with a ring where it touched.</summary>
    Tap,
    /// <summary>Drags along <see cref="GuideGesture.direction"/>, <see cref="GuideGesture.swipes"/> times.</summary>
    Swipe,
    /// <summary>A drag, then a tap.</summary>
    SwipeThenTap,
}

/// <summary>
/// Acts out a tip's gesture with a hand in the tip's picture box, over and over. It runs on real
/// time, so the hand keeps moving while the game stands frozen waiting for that very gesture.
/// </summary>
public class GuideGesture : Component
{
    public GuideGestureKind kind;

    /// <summary>The drag's direction on the canvas (y down), normalised when used.</summary>
    public Vector2 direction = new(1, 0);

    /// <summary>How many drags one cycle shows.</summary>
    public int swipes = 1;

    /// <summary>Half the length of a drag, canvas units.</summary>
    public float reach = 34;

    /// <summary>Where the fingertip rests, from the box's centre: above it, so the hand below stays in the box.</summary>
    public Vector2 rest = new(0, -30);

    public Transform? hand;
    public UiImage? ripple;
    /// <summary>The arrow showing the drag's way; it lies along the drag.</summary>
    public UiImage? trail;

    /// <summary>Seconds of one drag and of one tap.</summary>
    public const float SwipeTime = 0.55f, TapTime = 0.45f, Rest = 0.5f;

    private float _started;

    protected override void OnEnabled() => _started = Time.RealTime;

    protected override void OnFrame()
    {
        if (hand == null) return;
        float t = Time.RealTime - _started;
        var dir = direction == Vector2.Zero ? new Vector2(1, 0) : Vector2.Normalize(direction);
        Vector2 at;
        float press; // 0 lifted, 1 on the glass
        float rippleAge = -1;
        switch (kind)
        {
            case GuideGestureKind.Hold:
            {
                float cycle = t % 2.2f;
                press = cycle < 0.25f ? cycle / 0.25f : cycle < 1.6f ? 1 : cycle < 1.85f ? 1 - (cycle - 1.6f) / 0.25f : 0;
                at = Vector2.Zero;
                if (press >= 1) rippleAge = (cycle - 0.25f) % 0.7f;
                break;
            }
            case GuideGestureKind.Tap:
            {
                float cycle = t % (TapTime + Rest);
                (at, press, rippleAge) = TapPose(cycle);
                break;
            }
            case GuideGestureKind.Swipe:
            {
                int n = Math.Max(1, swipes);
                float cycle = t % (n * SwipeTime + Rest);
                (at, press) = SwipePose(cycle % SwipeTime, dir, cycle >= n * SwipeTime);
                break;
            }
            default:
            {
                float cycle = t % (SwipeTime + TapTime + Rest);
                if (cycle < SwipeTime) (at, press) = SwipePose(cycle, dir, false);
                else (at, press, rippleAge) = TapPose(cycle - SwipeTime);
                break;
            }
        }

        // A lifted hand floats a little lower and larger, as if nearer the eye.
        float lift = 1 - press;
        at += rest;
        hand.LocalPosition = new Vector3(at.X + 5 * lift, at.Y + 8 * lift, 0);
        float s = 1 + 0.1f * lift;
        hand.LocalScale = new Vector3(s, s, 1);

        if (ripple != null)
        {
            bool on = rippleAge >= 0 && rippleAge < 0.45f;
            float k = on ? rippleAge / 0.45f : 0;
            ripple.Color = ripple.Color.WithAlpha(on ? 0.9f * (1 - k) : 0);
            ripple.Transform.LocalScale = new Vector3(0.4f + 0.8f * k, 0.4f + 0.8f * k, 1);
            ripple.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        }
        if (trail != null)
        {
            bool shown = kind is GuideGestureKind.Swipe or GuideGestureKind.SwipeThenTap;
            trail.Color = trail.Color.WithAlpha(shown ? 0.55f + 0.35f * press : 0);
        }
    }

    private (Vector2 at, float press, float ripple) TapPose(float cycle)
    {
        // Down in the first third, up after; the ring spreads from the moment of the touch.
        float down = TapTime / 3;
        float press = cycle < down ? cycle / down : cycle < 2 * down ? 1 : Math.Max(0, 1 - (cycle - 2 * down) / down);
        return (Vector2.Zero, press, cycle >= down ? cycle - down : -1);
    }

    private (Vector2 at, float press) SwipePose(float phase, Vector2 dir, bool resting)
    {
        if (resting) return (-dir * reach, 0);
        float k = phase / SwipeTime;
        // Eased so the drag starts slow and flicks through the middle.
        float e = k * k * (3 - 2 * k);
        float press = k < 0.12f ? k / 0.12f : k > 0.88f ? (1 - k) / 0.12f : 1;
        return (Vector2.Lerp(-dir * reach, dir * reach, e), press);
    }
}
