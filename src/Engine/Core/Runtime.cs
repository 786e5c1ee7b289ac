using System.Numerics;

namespace Engine;

/// <summary>Engine parts that run once per frame after the per-frame hooks (animation, particles).</summary>
internal interface IAfterFrameSystem { void AfterFrame(); }

/// <summary>
/// The component runtime: scenes, objects, the frame loop, time, routines, physics, tweens, UI,
/// input and the draw and sound interfaces. A host (the window or the headless host) feeds it raw
/// input, calls <see cref="Frame"/> once per frame and then <see cref="Render"/>.
/// </summary>
public sealed class Runtime
{
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    // The lists are made with room for a busy fight, so that none of them grows in the middle of one.
    private readonly List<Component> _running = new(1024);
    // Per-hook lists hold only the components whose class overrides that hook, so the frame's
    // passes skip the many components (bodies, colliders, machines) that have nothing to do there.
    private readonly List<Component> _framePass = new(256);
    private readonly List<Component> _latePass = new(128);
    private readonly List<Component> _physicsPass = new(32);
    private readonly List<Component> _pendingStart = new(128);
    private readonly List<Component> _startBatch = new(128);
    private readonly List<SceneObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<IWorldDrawable> _drawables = new(128);
    private readonly List<IAfterFrameSystem> _afterFrame = new(64);
    private readonly List<IAfterFrameSystem> _afterFrameBatch = new(64);
    private Painter? _painter;
    private readonly List<SceneLoadOperation> _backgroundLoads = new();
    private readonly Scene _keepAlive = new(-1, "KeepAlive");
    private int _pendingSceneLoad = -1;
    private bool _runningDirty;
    private Scene? _buildingScene;
    private IWorldDrawable[] _drawOrder = new IWorldDrawable[128];
    private long[] _drawKeys = new long[128];
    private int _drawOrderCount;
    private bool _drawablesChanged = true; // the draw order is rebuilt from _drawables

    public Runtime(int seed = 0, IAudioOutput? audio = null)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Gestures = new GestureRecognizer(this);
        Audio = audio ?? new RecordingAudio();
        Current = this;
    }

    /// <summary>The runtime most recently created or stepped (for game code's class-wide shortcuts).</summary>
    public static Runtime? Current { get; private set; }

    public GameTime Time { get; } = new();
    public Log Log { get; } = new();
    public GameRandom Random { get; }
    public AssetRegistry Assets { get; } = new();
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public GestureRecognizer Gestures { get; }
    public IAudioOutput Audio { get; set; }

    /// <summary>When set, told as game code is entered and left (see <see cref="IHookProbe"/>).</summary>
    public IHookProbe? Probe { get; set; }
    /// <summary>The player's volume levels, applied to every sound played through a <see cref="SoundSource"/> or <see cref="PlayEffect"/>.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>Plays a sound effect once at the player's effects level.</summary>
    public void PlayEffect(SoundClip clip, float volume = 1f) => Audio.PlayOneShot(clip, volume * Mix.LevelOf(SoundChannel.Effects));
    public Screen Screen { get; } = new();

    /// <summary>What the host writes: the raw pointer and key state before each frame.</summary>
    public InputState RawInput { get; } = new();

    /// <summary>The input as seen during this frame (pressed and released edges included).</summary>
    public Input Input { get; } = new();

    /// <summary>When set, the renderer outlines colliders and triggers.</summary>
    public bool DebugDrawColliders { get; set; }

    /// <summary>Set by <see cref="Quit"/>: the host ends its loop after the frame in progress.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game (the window's loop or the headless run ends).</summary>
    public void Quit()
    {
        QuitRequested = true;
        Log.Info("quit requested");
    }

    public Scene? ActiveScene { get; private set; }
    public Scene KeepAliveScene => _keepAlive;
    public int ActiveSceneIndex => ActiveScene?.Index ?? -1;
    public IReadOnlyCollection<int> RegisteredScenes => _definitions.Keys;

    // ---- scenes ------------------------------------------------------------------

    public void RegisterScene(int index, string name, Action<Runtime> build) =>
        _definitions[index] = new SceneDefinition(index, name, build);

    public string SceneName(int index) =>
        _definitions.TryGetValue(index, out var d) ? d.Name : throw new SceneNotFoundException(index);

    /// <summary>Replaces the current scene with scene <paramref name="index"/> at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!_definitions.ContainsKey(index)) throw new SceneNotFoundException(index);
        _pendingSceneLoad = index;
    }

    /// <summary>Loads scene <paramref name="index"/> in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneInBackground(int index)
    {
        if (!_definitions.ContainsKey(index)) throw new SceneNotFoundException(index);
        var op = new SceneLoadOperation(index);
        _backgroundLoads.Add(op);
        return op;
    }

    /// <summary>Raised with the scene's index as a scene is about to load, while the one it replaces is still there.</summary>
    public event Action<int>? SceneLoading;

    /// <summary>Loads a scene now (hosts use this for the first scene).</summary>
    public void LoadSceneNow(int index)
    {
        if (!_definitions.TryGetValue(index, out var def)) throw new SceneNotFoundException(index);
        Current = this;
        if (SceneLoading != null) Contain(SceneLoading, index, $"before loading scene {index}");
        if (ActiveScene != null) UnloadScene(ActiveScene);
        var scene = new Scene(index, def.Name);
        ActiveScene = scene;
        _buildingScene = scene;
        try { def.Build(this); }
        catch (Exception ex) { Log.Exception(ex, $"building scene {index} '{def.Name}'"); }
        finally { _buildingScene = null; }
        foreach (var root in scene.RootList.ToArray())
            if (root.ComputeActive()) ActivateTree(root);
        // Objects kept alive while the scene was being built wait for the same moment.
        foreach (var root in _keepAlive.RootList.ToArray())
            if (!root.ActiveInHierarchy && root.ComputeActive()) ActivateTree(root);
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        Routines.Clear(c => c.Object.IsDestroyed);
    }

    /// <summary>Moves a root object into the keep-alive scene so it survives scene changes.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Object;
        if (root.Scene == _keepAlive) return;
        root.Scene?.RemoveRoot(root);
        SetSceneRecursive(root, _keepAlive, this);
        _keepAlive.AddRoot(root);
    }

    // ---- objects -----------------------------------------------------------------

    /// <summary>Creates an empty live object in the current scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Spawn(new SceneObject(name), parent);

    /// <summary>Puts a detached tree into the current scene (or under a parent) and runs its hooks.</summary>
    public SceneObject Spawn(SceneObject obj, Transform? parent = null)
    {
        if (obj.Runtime != null) throw new InvalidOperationException($"'{obj.Name}' is already in a scene");
        if (obj.Transform.Parent != null) throw new InvalidOperationException($"'{obj.Name}' is a child of '{obj.Transform.Parent.Name}'; spawn its root");
        if (parent != null)
        {
            if (parent.Object.Runtime != this) throw new InvalidOperationException($"parent '{parent.Name}' is not in this runtime");
            obj.Transform.SetParent(parent); // moves the tree into the parent's scene and activates it
            return obj;
        }
        var scene = _buildingScene ?? ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
        SetSceneRecursive(obj, scene, this);
        scene.AddRoot(obj);
        if (_buildingScene == null && obj.ComputeActive()) ActivateTree(obj);
        return obj;
    }

    /// <summary>Builds a template's tree at a world position and rotation (degrees) and spawns it.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Vector3 rotation = default, Transform? parent = null)
    {
        var obj = template.Build();
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            Spawn(obj, parent);
            obj.Transform.Position = position;
        }
        else Spawn(obj);
        return obj;
    }

    public SceneObject Instantiate(string templatePath, Vector3 position, Vector3 rotation = default, Transform? parent = null) =>
        Instantiate(Assets.Load<Template>(templatePath), position, rotation, parent);

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        if (delay > 0) { Routines.DestroyLater(obj, delay); return; }
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsRemoved) return;
        _componentDestroyQueue.Add(component);
    }

    internal static void MoveTree(SceneObject obj, SceneObject newParent) =>
        SetSceneRecursive(obj, newParent.Scene, newParent.Runtime);

    private static void SetSceneRecursive(SceneObject obj, Scene? scene, Runtime? runtime)
    {
        obj.Scene = scene;
        obj.Runtime = runtime;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].Object, scene, runtime);
    }

    internal bool IsTreeLive(SceneObject obj) => obj.Scene != null && obj.Scene.IsLoaded;

    // ---- activation --------------------------------------------------------------

    internal void ActivateTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy || !obj.ComputeActive()) return;
        obj.SetActiveInHierarchy(true);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++) ActivateComponent(list[i]);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!obj.ActiveInHierarchy) return; // a hook deactivated us
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    internal void DeactivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        obj.SetActiveInHierarchy(false);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Running) DisableComponent(list[i]);
        Routines.StopAllOn(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].Object);
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (!c.Created)
        {
            c.Created = true;
            Call(c, Hook.Created);
            if (!c.Object.ActiveInHierarchy || c.IsRemoved) return;
        }
        if (c.Enabled && !c.Running) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.Running || c.IsRemoved) return;
        c.Running = true;
        UiSystem.Touch(c.Object);
        c.RunSlot = _running.Count;
        _running.Add(c);
        if (!c.InPasses)
        {
            c.InPasses = true;
            var hooks = HookOverrides.Of(c.GetType());
            if ((hooks & HookOverrides.Frame) != 0) _framePass.Add(c);
            if ((hooks & HookOverrides.Late) != 0) _latePass.Add(c);
            if ((hooks & HookOverrides.Physics) != 0) _physicsPass.Add(c);
        }
        if (c is IWorldDrawable d) { _drawables.Add(d); _drawablesChanged = true; }
        if (c is IAfterFrameSystem s) _afterFrame.Add(s);
        if (c is Camera) _mainCameraKnown = false;
        Call(c, Hook.Enabled);
        if (!c.Started && c.Running) _pendingStart.Add(c);
    }

    /// <summary>
    /// Has a started component start again: its start hook runs before its next frame, as a new
    /// component's would, and its per-frame hooks wait for it (a kept object put back in play).
    /// </summary>
    public void StartAgain(Component component)
    {
        if (!component.Started || component.IsRemoved) return;
        component.Started = false;
        if (component.Running) _pendingStart.Add(component);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.Running) return;
        c.Running = false;
        UiSystem.Touch(c.Object);
        if (c.RunSlot >= 0 && c.RunSlot < _running.Count && _running[c.RunSlot] == c) _running[c.RunSlot] = null!;
        c.RunSlot = -1;
        _runningDirty = true;
        if (c is IWorldDrawable d) { _drawables.Remove(d); _drawablesChanged = true; }
        if (c is IAfterFrameSystem s) _afterFrame.Remove(s);
        if (c is Camera) _mainCameraKnown = false;
        Call(c, Hook.Disabled);
    }

    // ---- queries -----------------------------------------------------------------

    /// <summary>The first live component of type T in the loaded scenes and the keep-alive objects.</summary>
    public T? FindFirst<T>() where T : class => FindFirstIn<T>(ActiveScene) ?? FindFirstIn<T>(_keepAlive);

    // Scene by scene rather than through LoadedScenes: a search allocates nothing.
    private static T? FindFirstIn<T>(Scene? scene) where T : class
    {
        if (scene == null) return null;
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn<T>(roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].Running) return t;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn<T>(children[i].Object);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live, enabled component of type T.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _running) if (c is T t && c.Running) result.Add(t);
        return result;
    }

    /// <summary>An object by its path from a root ("Canvas/Panel/Button"); null when there is none.</summary>
    public SceneObject? FindObject(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootList)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                if (slash < 0) return root;
                var found = root.Find(path[(slash + 1)..]);
                if (found != null) return found;
            }
        return null;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        if (ActiveScene != null) yield return ActiveScene;
        yield return _keepAlive;
    }

    /// <summary>Every live object, depth first, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootList.ToArray())
                foreach (var o in Walk(root)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj)
    {
        if (obj.IsDestroyed) yield break;
        yield return obj;
        foreach (var child in obj.Transform.Children.ToArray())
            foreach (var o in Walk(child.Object)) yield return o;
    }

    public IReadOnlyList<IWorldDrawable> Drawables => _drawables;

    // ---- the frame ---------------------------------------------------------------

    /// <summary>Raised at the start of every frame with its frame time, before the raw input is read (a recorder copies both here).</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Raised once a frame's work is done, before objects are destroyed and a pending scene is loaded.</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds.</summary>
    public void Frame(float realDeltaTime)
    {
        Current = this;
        if (FrameStarting != null) Contain(FrameStarting, realDeltaTime, "starting the frame");
        Time.BeginFrame(realDeltaTime);
        Input.Latch(RawInput, Screen);

        RunStarts();
        int steps = 0;
        while (Time.TakePhysicsStep(ref steps))
        {
            Time.EnterPhysics();
            RunPass(_physicsPass, Hook.PhysicsStep);
            Probe?.Enter(Physics, "Step");
            Physics.Step(GameTime.FixedStep);
            Probe?.Leave();
            Routines.OnPhysicsStep();
            Time.LeavePhysics();
            RunStarts();
        }

        Probe?.Enter(Ui, "ProcessInput");
        Ui.ProcessPointer();
        Ui.ProcessKeys();
        Gestures.Update();
        Probe?.Leave();
        RunPass(_framePass, Hook.Frame);
        Probe?.Enter(Routines, "Update");
        Routines.Update();
        Probe?.Leave();
        // A snapshot: a system may switch another off while this pass runs.
        _afterFrameBatch.Clear();
        _afterFrameBatch.AddRange(_afterFrame);
        for (int i = 0; i < _afterFrameBatch.Count; i++)
        {
            var s = _afterFrameBatch[i];
            if (s is Component { Running: false }) continue;
            Probe?.Enter(s, "AfterFrame");
            try { s.AfterFrame(); }
            catch (Exception ex) { Log.Exception(ex, s.ToString() ?? s.GetType().Name); }
            Probe?.Leave();
        }
        RunPass(_latePass, Hook.LateFrame);
        Probe?.Enter(Tweens, "Update");
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Probe?.Leave();
        if (FrameEnded != null) Contain(FrameEnded, "ending the frame");
        Probe?.Enter(this, "EndOfFrame");
        EndOfFrame();
        Probe?.Leave();
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.Started || !c.Running) continue;
                c.Started = true;
                Call(c, Hook.Started);
            }
        }
        _startBatch.Clear();
    }

    private void RunPass(List<Component> pass, Hook hook)
    {
        for (int i = 0; i < pass.Count; i++)
        {
            var c = pass[i];
            if (c == null || !c.Started || !c.Running) continue;
            Call(c, hook);
        }
    }

    private void EndOfFrame()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();

        for (int i = 0; i < _backgroundLoads.Count; i++)
        {
            var op = _backgroundLoads[i];
            if (op.IsDone || op.Cancelled) continue;
            op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            if (op.Progress >= 0.9f && op.AllowSceneActivation && _pendingSceneLoad < 0)
            {
                for (int j = 0; j < _backgroundLoads.Count; j++) if (j != i) _backgroundLoads[j].Cancelled = true;
                _backgroundLoads.Clear();
                LoadSceneNow(op.Index);
                op.Progress = 1f;
                op.IsDone = true;
                break;
            }
        }

        if (_pendingSceneLoad >= 0)
        {
            int index = _pendingSceneLoad;
            _pendingSceneLoad = -1;
            foreach (var op in _backgroundLoads) op.Cancelled = true;
            _backgroundLoads.Clear();
            LoadSceneNow(index);
        }

        if (_runningDirty)
        {
            _running.RemoveAll(static c => c == null);
            for (int i = 0; i < _running.Count; i++) _running[i].RunSlot = i;
            Compact(_framePass); Compact(_latePass); Compact(_physicsPass);
            for (int i = 0; i < _running.Count; i++) _running[i].InPasses = true;
            _runningDirty = false;
        }
    }

    private static void Compact(List<Component> pass)
    {
        int w = 0;
        for (int r = 0; r < pass.Count; r++)
        {
            var c = pass[r];
            if (c.Running) pass[w++] = c;
            else c.InPasses = false;
        }
        pass.RemoveRange(w, pass.Count - w);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DeactivateTree(obj);
        MarkDestroyed(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) { parent.DetachChildForDestroy(obj.Transform); obj.Transform.ClearParentForDestroy(); }
        else obj.Scene?.RemoveRoot(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].Object);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRemoved) continue;
            c.IsRemoved = true;
            if (c.Created) Call(c, Hook.Destroyed);
        }
        obj.IsDestroyed = true;
        Routines.StopAllOn(obj);
        Tweens.OnObjectDestroyed(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsRemoved) return;
        if (c.Running) DisableComponent(c);
        c.IsRemoved = true;
        c.Object.ComponentsChanged();
        Routines.StopAll(c);
        if (c.Created) Call(c, Hook.Destroyed);
        c.Object.ComponentList.Remove(c);
    }

    // ---- error containment -------------------------------------------------------

    /// <summary>Looks up which per-frame hooks a component class overrides, as the component is added
    /// to its object: the lookup (reflection) is not left to the moment it is first switched on in play.</summary>
    internal static void LearnHooksOf(Type componentType) => HookOverrides.Of(componentType);

    /// <summary>Which per-frame hooks a component class overrides (looked up once per class).</summary>
    private static class HookOverrides
    {
        public const int Frame = 1, Late = 2, Physics = 4;
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Cache = new();

        public static int Of(Type type) => Cache.GetOrAdd(type, static t =>
            (Overrides(t, nameof(Component.OnFrame)) ? Frame : 0) |
            (Overrides(t, nameof(Component.OnLateFrame)) ? Late : 0) |
            (Overrides(t, nameof(Component.OnPhysicsStep)) ? Physics : 0));

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    internal enum Hook { Created, Enabled, Disabled, Started, Frame, LateFrame, PhysicsStep, Destroyed }

    private static readonly string[] HookNames = Enum.GetNames<Hook>();

    private void Call(Component c, Hook hook)
    {
        var probe = Probe;
        if (probe == null) { CallContained(c, hook); return; }
        probe.Enter(c, HookNames[(int)hook]);
        CallContained(c, hook);
        probe.Leave();
    }

    private void CallContained(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Started: c.OnStarted(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.LateFrame: c.OnLateFrame(); break;
                case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{hook} on '{SafePath(c)}'"); }
    }

    private static string SafePath(Component c) => c.Object == null ? "(detached)" : c.Object.Path;

    /// <summary>Runs a handler (an event, a button, a callback) and logs what it throws.</summary>
    public void Contain(Action action, string where)
    {
        Probe?.Enter(action, "Listener");
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, where); }
        Probe?.Leave();
    }

    public void Contain<T>(Action<T> action, T argument, string where)
    {
        Probe?.Enter(action, "Listener");
        try { action(argument); }
        catch (Exception ex) { Log.Exception(ex, where); }
        Probe?.Leave();
    }

    /// <summary>Delivers a contact or trigger report to every component of <paramref name="target"/>.</summary>
    internal void DeliverContact(SceneObject target, bool begin, Contact contact)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Running) continue;
            Probe?.Enter(c, begin ? "OnContactBegin" : "OnContactEnd");
            try { if (begin) c.OnContactBegin(contact); else c.OnContactEnd(contact); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{(begin ? "OnContactBegin" : "OnContactEnd")} on '{target.Path}'"); }
            Probe?.Leave();
        }
    }

    internal enum TriggerPhase { Enter, Stay, Exit }

    internal void DeliverTrigger(SceneObject target, TriggerPhase phase, Collider other)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Running) continue;
            Probe?.Enter(c, "OnTrigger");
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: c.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnTrigger{phase} on '{target.Path}'"); }
            Probe?.Leave();
        }
    }

    // ---- drawing -----------------------------------------------------------------

    /// <summary>The first enabled camera, which draws the world.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCameraKnown) return _mainCamera;
            _mainCamera = null;
            for (int i = 0; i < _running.Count; i++)
                if (_running[i] is Camera cam && cam.Running) { _mainCamera = cam; break; }
            _mainCameraKnown = true;
            return _mainCamera;
        }
    }

    // The first running camera, looked for again only after a camera starts or stops running.
    private Camera? _mainCamera;
    private bool _mainCameraKnown;

    /// <summary>Draws the frame: world objects by sorting layer and order, then the UI.</summary>
    public void Render(IGraphics graphics)
    {
        if (_painter == null || _painter.Graphics != graphics) _painter = new Painter(graphics);
        var painter = _painter;
        var camera = MainCamera;
        graphics.Clear(camera?.Background ?? Color.Black);
        if (camera != null)
        {
            painter.SetBase(camera.WorldToScreenMatrix(Screen));
            // The order of the last frame is kept while the set of drawables stays the same, so the
            // insertion sort (stable, allocation-free) only has to mend orders that changed.
            if (_drawablesChanged)
            {
                Array.Clear(_drawOrder, 0, _drawOrderCount);
                int count = _drawables.Count;
                if (_drawOrder.Length < count) _drawOrder = new IWorldDrawable[Math.Max(count, _drawOrder.Length * 2)];
                _drawables.CopyTo(_drawOrder);
                _drawOrderCount = count;
                _drawablesChanged = false;
            }
            int n = _drawOrderCount;
            if (_drawKeys.Length < n) _drawKeys = new long[_drawOrder.Length];
            for (int i = 0; i < n; i++) _drawKeys[i] = SortKey(_drawOrder[i]);
            for (int i = 1; i < n; i++)
            {
                var item = _drawOrder[i];
                long key = _drawKeys[i];
                int j = i - 1;
                while (j >= 0 && _drawKeys[j] > key) { _drawOrder[j + 1] = _drawOrder[j]; _drawKeys[j + 1] = _drawKeys[j]; j--; }
                _drawOrder[j + 1] = item;
                _drawKeys[j + 1] = key;
            }
            for (int i = 0; i < n; i++)
            {
                var d = _drawOrder[i];
                Probe?.Enter(d, "Draw");
                try { d.Draw(painter); }
                catch (Exception ex) { Log.Exception(ex, $"drawing {d}"); }
                Probe?.Leave();
                painter.ResetToBase();
            }
            if (DebugDrawColliders) Physics.DrawDebug(painter);
        }
        Probe?.Enter(Ui, "Render");
        Ui.Render(graphics);
        Probe?.Leave();
    }

    // Layer, then order within it, as one number: each drawable's layer is looked up once a frame.
    private static long SortKey(IWorldDrawable d) =>
        ((long)SortingLayers.IndexOf(d.SortingLayer) << 32) | (uint)(d.SortingOrder ^ int.MinValue);
}
