using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Frames the fight for the battle camera. The camera sits close (<see cref="RestHalfHeight"/>: the
/// fighters fill about a third of the screen) with the floor line low on the screen, above the
/// walk buttons; it draws back when the fighters part or one of them flies high, just enough that
/// both stay in view and every head stays under the HUD's bars. The follow rule
/// (<see cref="MainCamera"/>) keeps moving the camera sideways; this owns the height, the zoom and
/// the shake a landed hit gives it (scaled by the hit, on real time, so it plays through a hit-stop).
/// </summary>
public sealed class CameraFraming : Component, IStateSource
{
    /// <summary>Half-heights (world units) of the closest and the widest view.</summary>
    public const float RestHalfHeight = 3.3f, MaxHalfHeight = 6f;

    /// <summary>Share of the screen's height under the floor line (the walk buttons live there).</summary>
    public const float FloorShare = 0.2f;

    /// <summary>Share of the screen's height the HUD's bars take at the top.</summary>
    public const float HudShare = 0.23f;

    /// <summary>
    /// World units from a fighter's feet to the top of its head and its weapon when it has no figure
    /// to ask (a figure tells its own reach, pose by pose), and the room kept beside it.
    /// </summary>
    public const float FighterHeight = 2.5f, SideRoom = 1.1f;

    /// <summary>Room the eased zoom keeps over the highest figure, so the hard limit under the bars rarely has to act.</summary>
    public const float TopRoom = 0.15f;

    /// <summary>How fast the zoom follows (per second of game time).</summary>
    public float zoomSpeed = 4f;

    public float halfHeight = RestHalfHeight;

    private Camera? _camera;
    private Vector3 _shakeApplied;
    private float _shake, _shakeTime, _shakeLeft;
    private readonly FighterRoster _roster = new();
    private Action<Hit>? _onHit;

    /// <summary>The camera's height over the floor for a half-height: the floor line sits <see cref="FloorShare"/> up the screen.</summary>
    public static float HeightFor(float halfHeight) => halfHeight * (1 - 2 * FloorShare);

    /// <summary>The half-height that keeps a head at <paramref name="top"/> under the bars.</summary>
    public static float HalfHeightForTop(float top) => top / (1 - 2 * FloorShare + 1 - 2 * HudShare);

    /// <summary>The shake of a hit: its amplitude in world units (0 for a light one).</summary>
    public static float ShakeOf(Hit hit) =>
        !HitStop.IsHeavy(hit) ? 0.015f + hit.Damage * 0.0004f : MathF.Min(0.22f, 0.08f + hit.Damage * 0.0006f);

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnEnabled() => FightEvents.Of(Runtime).HitLanded.Add(_onHit ??= OnHit);

    protected override void OnDisabled() => FightEvents.Of(Runtime).HitLanded.Remove(_onHit);

    private void OnHit(Hit hit) => Shake(ShakeOf(hit), HitStop.IsHeavy(hit) ? 0.22f : 0.08f);

    /// <summary>Shakes the view by up to <paramref name="amplitude"/> units, dying away over <paramref name="seconds"/> real seconds.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (amplitude < _shake * (_shakeLeft / MathF.Max(_shakeTime, 1e-3f))) return; // a bigger shake is running
        _shake = amplitude;
        _shakeTime = _shakeLeft = seconds;
    }

    protected override void OnLateFrame()
    {
        if (_camera == null) return;
        var basePos = Transform.Position - _shakeApplied;

        float target = TargetHalfHeight(basePos.X, out float underBars);
        halfHeight += (target - halfHeight) * MathF.Min(1, Time.DeltaTime * zoomSpeed);
        // Drawing back to keep a fighter in view must not lag behind it...
        if (target > halfHeight && target - halfHeight > 0.6f) halfHeight = target - 0.6f;
        // ...and a figure rising towards the bars (a leap, a blade raised) is never let in under them.
        halfHeight = MathF.Max(halfHeight, underBars);
        _camera.HalfHeight = halfHeight;
        basePos.Y = HeightFor(halfHeight);

        _shakeApplied = Vector3.Zero;
        if (_shakeLeft > 0)
        {
            _shakeLeft = MathF.Max(0, _shakeLeft - Time.UnscaledDeltaTime);
            float k = _shake * _shakeLeft / _shakeTime;
            float t = Time.RealTime * 60f;
            _shakeApplied = new Vector3(k * MathF.Sin(t * 1.7f), k * 0.8f * MathF.Sin(t * 2.3f + 1.3f), 0);
        }
        Transform.Position = basePos + _shakeApplied;
    }

    // Wide enough that both fighters stand in view with room beside them, tall enough that the
    // highest figure, head gear and raised weapon included, stays under the bars (with a little room;
    // <paramref name="underBars"/> is the same without it).
    private float TargetHalfHeight(float cameraX, out float underBars)
    {
        float aspect = Runtime.Screen.Height > 0 ? Runtime.Screen.Width / (float)Runtime.Screen.Height : 16f / 9f;
        float need = RestHalfHeight;
        float top = 0;
        var fighters = _roster.Current(Runtime);
        for (int i = 0; i < fighters.Count; i++)
        {
            var fighter = fighters[i];
            if (fighter == null || !fighter.Object.IsAlive || !fighter.Object.ActiveInHierarchy) continue;
            var p = fighter.Transform.Position;
            need = MathF.Max(need, (MathF.Abs(p.X - cameraX) + SideRoom) / aspect);
            float reach = fighter.GetComponent<IFigureReach>() is { Reach: > 0 and var r } ? r : FighterHeight;
            top = MathF.Max(top, p.Y + reach);
        }
        underBars = MathF.Min(HalfHeightForTop(top), MaxHalfHeight);
        need = MathF.Max(need, HalfHeightForTop(top + TopRoom));
        return MathF.Min(need, MaxHalfHeight);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["halfHeight"] = halfHeight;
        state["shake"] = _shakeLeft > 0 ? _shake * _shakeLeft / _shakeTime : 0f;
    }
}
