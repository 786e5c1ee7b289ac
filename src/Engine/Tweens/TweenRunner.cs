namespace Engine;

/// <summary>Runs the tweens of a runtime, on game time or on real time.</summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    internal TweenRunner(Runtime runtime) => _runtime = runtime;
    internal void Update(float dt, float realDt) { _ = _runtime; _ = dt; _ = realDt; }
    internal void OnObjectDestroyed(SceneObject obj) { _ = obj; }
}
