namespace Engine;

/// <summary>Axis-aligned box physics: bodies, colliders, triggers, layers and ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Advances the simulation by one fixed step and reports contacts and triggers.</summary>
    internal void Step(float dt) { _ = _runtime; _ = dt; }

    /// <summary>Outlines every collider (the debug switch).</summary>
    internal void DrawDebug(Painter painter) { _ = painter; }
}
