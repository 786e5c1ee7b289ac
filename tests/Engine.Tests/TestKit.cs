/*
 * Gives engine tests a headless host with a single loaded scene, and a component that writes down
 * the lifecycle hooks it receives.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Builds a one-scene headless host from a build action.</summary>
internal static class TestKit
{
    public static HeadlessHost Host(Action<Runtime> build, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.Scene(0, "Test", build).Load(0);
        return host;
    }
}

/// <summary>Records the hooks it receives, prefixed with its label.</summary>
internal sealed class HookRecorder : Component
{
    /// <summary>
    /// Put in front of each entry, so recorders that are given the same Calls list can still be
    /// told apart in one ordered log.
    /// </summary>
    public string Label = "";
    public List<string> Calls = new();
    public Action<HookRecorder>? OnStart;
    public Action<HookRecorder>? EachFrame;
    private void Add(string hook) => Calls.Add(Label + hook);
    protected internal override void OnCreated() => Add("created");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnDisabled() => Add("disabled");
    /// <summary>
    /// The entry is added before the delegate runs, so hooks set off by the delegate are listed
    /// after this one.
    /// </summary>
    protected internal override void OnStarted() { Add("started"); OnStart?.Invoke(this); }
    protected internal override void OnFrame() { Add("frame"); EachFrame?.Invoke(this); }
    protected internal override void OnLateFrame() => Add("late");
    protected internal override void OnPhysicsStep() => Add("physics");
    protected internal override void OnDestroyed() => Add("destroyed");
    public void Ping() => Add("ping");
}
