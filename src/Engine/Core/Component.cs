using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the hooks in this order: created (once,
/// when the object is first active), enabled, started (once, before the first per-frame call),
/// then every frame per-physics-step, per-frame and after-frame; contacts and triggers as the
/// physics reports them; disabled and destroyed at the end. An exception thrown in a hook is
/// logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>The runtime the object lives in; only valid while it is alive.</summary>
    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"'{Object.Name}' is not in a running scene");

    public GameTime Time => Runtime.Time;
    public Input Input => Runtime.Input;
    public Log Log => Runtime.Log;
    public GameRandom Random => Runtime.Random;
    public AssetRegistry Assets => Runtime.Assets;

    internal bool Created;
    internal bool Started;
    internal bool Running;   // between the enabled and disabled hooks
    internal bool IsRemoved; // destroyed on its own or with its object
    internal int RunSlot = -1;
    internal bool InPasses;  // listed in the runtime's per-hook passes (until they are compacted)

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && Object.ActiveInHierarchy && Created)
            {
                if (value) Runtime.EnableComponent(this);
                else Runtime.DisableComponent(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and alive.</summary>
    public bool IsActiveAndEnabled => Running;

    /// <summary>Not destroyed (the object may still be inactive).</summary>
    public bool IsAlive => Object != null && Object.IsAlive && !IsRemoved;

    internal void Attach(SceneObject owner) => Object = owner;

    // ---- hooks -------------------------------------------------------------------
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroyed() { }

    // ---- conveniences ------------------------------------------------------------
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public SceneObject? FindChild(string path) => Object.Find(path);

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named parameterless operation of this component after a delay of game time.</summary>
    public void Invoke(string operation, float delay) => Runtime.Routines.Invoke(this, operation, delay, -1);
    public void InvokeRepeating(string operation, float delay, float rate) => Runtime.Routines.Invoke(this, operation, delay, rate);
    public void Invoke(Action action, float delay) => Runtime.Routines.Invoke(this, action, delay, -1);
    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Routines.Invoke(this, action, delay, rate);
    public void CancelInvoke() => Runtime.Routines.CancelInvoke(this, (string?)null);
    public void CancelInvoke(string operation) => Runtime.Routines.CancelInvoke(this, operation);
    /// <summary>Cancels the pending calls of <paramref name="action"/> (a kept delegate: the same one that was scheduled) on this component.</summary>
    public void CancelInvoke(Action action) => Runtime.Routines.CancelInvoke(this, action);
    public bool IsInvoking(string operation) => Runtime.Routines.IsInvoking(this, operation);

    public void Destroy(SceneObject target, float delay = 0) => Runtime.Destroy(target, delay);
    public void Destroy(Component target) => Runtime.Destroy(target);

    public SceneObject Instantiate(Template template, Vector3 position, Vector3 rotation = default, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"{GetType().Name} on {(Object == null ? "(detached)" : Object.Path)}";
}
