using System.Numerics;

namespace Engine;

/// <summary>Ways to start tweens on transforms, scene objects, tintables and components.</summary>
public static class TweenExtensions
{
    private const int X = PropertyTween.X, Y = PropertyTween.Y, Z = PropertyTween.Z, W = PropertyTween.W;
    private const int Xyz = PropertyTween.Xyz, All = PropertyTween.All;

    private static TweenRunner RunnerOf(SceneObject? obj) =>
        (obj?.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("a tween needs a running runtime")).Tweens;

    private static Tween Make(Transform t, TweenProperty p, Vector3 to, int mask, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return RunnerOf(t.Object).Transform(t, p, new Vector4(to, 0f), mask, duration);
    }

    // ---- position -----------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.Position, to, Xyz, duration);
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Make(t, TweenProperty.Position, new Vector3(x, 0, 0), X, duration);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Make(t, TweenProperty.Position, new Vector3(0, y, 0), Y, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.LocalPosition, to, Xyz, duration);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Make(t, TweenProperty.LocalPosition, new Vector3(x, 0, 0), X, duration);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Make(t, TweenProperty.LocalPosition, new Vector3(0, y, 0), Y, duration);

    // ---- scale and rotation -----------------------------------------------------------

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Make(t, TweenProperty.Scale, to, Xyz, duration);

    /// <summary>Scales x and y to <paramref name="to"/> (z is left alone).</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => Make(t, TweenProperty.Scale, new Vector3(to, to, 0), X | Y, duration);
    public static Tween TweenScaleX(this Transform t, float x, float duration) => Make(t, TweenProperty.Scale, new Vector3(x, 0, 0), X, duration);
    public static Tween TweenScaleY(this Transform t, float y, float duration) => Make(t, TweenProperty.Scale, new Vector3(0, y, 0), Y, duration);

    /// <summary>Turns the in-plane angle (local z rotation, degrees) to <paramref name="angle"/>; 360 is a full turn, not none.</summary>
    public static Tween TweenRotate(this Transform t, float angle, float duration) => Make(t, TweenProperty.Rotation, new Vector3(angle, 0, 0), X, duration);

    /// <summary>Shakes the local scale around its value at the start, where it ends.
    /// <paramref name="vibrato"/> is the number of back-and-forth moves over the duration.</summary>
    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        return RunnerOf(t.Object).Shake(t, TweenProperty.ShakeScale, duration, strength, vibrato, randomness, fadeOut);
    }

    public static Tween ShakeScale(this Transform t, float duration, float strength = 0.2f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position around its value at the start, where it ends.</summary>
    public static Tween ShakeLocalPosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        return RunnerOf(t.Object).Shake(t, TweenProperty.ShakeLocalPosition, duration, strength, vibrato, randomness, fadeOut);
    }

    // ---- the same on scene objects --------------------------------------------------------

    public static Tween TweenMove(this SceneObject o, Vector3 to, float duration) => o.Transform.TweenMove(to, duration);
    public static Tween TweenLocalMove(this SceneObject o, Vector3 to, float duration) => o.Transform.TweenLocalMove(to, duration);
    public static Tween TweenScale(this SceneObject o, Vector3 to, float duration) => o.Transform.TweenScale(to, duration);
    public static Tween TweenScale(this SceneObject o, float to, float duration) => o.Transform.TweenScale(to, duration);
    public static Tween TweenRotate(this SceneObject o, float angle, float duration) => o.Transform.TweenRotate(angle, duration);
    public static Tween ShakeScale(this SceneObject o, float duration, float strength = 0.2f, int vibrato = 10) => o.Transform.ShakeScale(duration, strength, vibrato);

    // ---- colour -----------------------------------------------------------------

    /// <summary>Tints to <paramref name="to"/>, alpha included. A tintable that is a component dies with its object.</summary>
    public static Tween TweenColor(this ITintable target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RunnerOf((target as Component)?.Object).Tint(target, new Vector4(to.R, to.G, to.B, to.A), All, duration);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/>, leaving the colour.</summary>
    public static Tween TweenAlpha(this ITintable target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RunnerOf((target as Component)?.Object).Tint(target, new Vector4(0, 0, 0, alpha), W, duration);
    }

    // ---- any float -----------------------------------------------------------------

    /// <summary>A float tween through a getter and setter, killed with <paramref name="owner"/>'s object.</summary>
    public static Tween TweenFloat(this Component owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return RunnerOf(owner.Object).To(getter, setter, to, duration, owner.Object);
    }
}

/// <summary>The fluent set-up of a tween or a sequence; each returns the tween for chaining.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.Delay = seconds; return tween; }
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary><paramref name="loops"/>: how many times it plays (-1 for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Counts real seconds, so it runs while the game's time scale is 0 (menus over a paused game).</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween { tween.RealTime = realTime; return tween; }

    /// <summary>Off: the finished tween is kept, to be played again (forwards, backwards or restarted).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.AutoKill = autoKill; return tween; }

    /// <summary>Kills the tween silently when <paramref name="obj"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject obj) where T : Tween { tween.Link = obj; return tween; }

    /// <summary>Starts paused (for tweens built ahead and played later).</summary>
    public static T Paused<T>(this T tween) where T : Tween { tween.Pause(); return tween; }

    /// <summary>Called once each time the tween reaches its end playing forwards.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.CompleteAction = action; return tween; }

    /// <summary>Called after every change of the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.UpdateAction = action; return tween; }

    /// <summary>Called when playing backwards reaches the start.</summary>
    public static T OnRewind<T>(this T tween, Action action) where T : Tween { tween.RewindAction = action; return tween; }
}
