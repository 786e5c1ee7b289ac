using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The materials fighters and their afterimages are drawn with.</summary>
public static class FighterMaterials
{
    /// <summary>The normal look.</summary>
    public static readonly Material Default = SpriteRenderer.DefaultMaterial;
    /// <summary>The whole figure as one flat silhouette in the renderer's colour (blur frames of fast moves).</summary>
    public static readonly Material Ghost = new("long/ghost", MaterialKind.Silhouette);
    /// <summary>Flat silhouette for afterimages.</summary>
    public static readonly Material TextShader = new("GUI/Text Shader", MaterialKind.Silhouette);
}

/// <summary>The drop shadow on a fighter's child "shadow": placed on the ground while airborne, back under the feet on landing.</summary>
public sealed class MyShadow : Component
{
    public Transform mTransform = null!;
    public Vector2 orginalPos;

    protected override void OnCreated()
    {
        mTransform = Transform;
        orginalPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
    }

    public void SetPos(Vector2 pos)
    {
        var z = mTransform.Position.Z;
        mTransform.Position = new Vector3(pos, z);
    }

    public void Reset() => mTransform.LocalPosition = new Vector3(orginalPos, mTransform.LocalPosition.Z);
}

/// <summary>Draws the shadow ellipse; it shrinks and fades as the fighter rises above it.</summary>
public sealed class ShadowRenderer : ShapeRenderer
{
    public float RadiusX = 0.55f;
    public float RadiusY = 0.12f;
    public Color Color = new(0, 0, 0, 0.38f);
    /// <summary>Height at which the shadow has shrunk to its smallest.</summary>
    public float FadeHeight = 5f;

    public ShadowRenderer() => SortingLayer = "Shadow";

    protected override void DrawShapes(Painter painter)
    {
        var parent = Transform.Parent;
        float height = parent == null ? 0 : MathF.Max(0, parent.Position.Y - Transform.Position.Y);
        float k = 1f - 0.6f * MathF.Min(1f, height / FadeHeight);
        painter.Ellipse(Vector2.Zero, RadiusX * k, RadiusY * k, Color.WithAlpha(Color.A * (0.5f + 0.5f * k)), 24);
    }
}

/// <summary>
/// The afterimage trail: while emitting, one flat silhouette copy of the fighter's current picture
/// each frame (at most <see cref="maxCanYinCount"/> alive), each removed after <see cref="delay"/>
/// seconds; when emission stops the whole trail goes at once. Copies are kept in a pool and reused;
/// they stay switched on and a pooled one simply has no picture, since a trail takes and gives back
/// a copy nearly every frame and switching objects on and off costs far more than that.
/// </summary>
public sealed class CanYin : Component, IStateSource
{
    public SpriteRenderer? mSpriteRenderer;
    public bool isEmit = true;
    public float delay = 0.2f;
    public SceneObject? canYinTemplate;
    public int canYinCount;
    public int maxCanYinCount = 10;
    public readonly List<SceneObject> mCanYins = new();

    private readonly List<SceneObject> _pool = new();
    private readonly List<float> _expiry = new();
    private SceneObject? _holder;

    public static readonly Color TrailColor = new(1, 1, 1, 0.5f);

    public void SetEmit(bool val) => isEmit = val;

    protected override void OnCreated()
    {
        mSpriteRenderer = GetComponent<SpriteRenderer>();
        // The template itself has no picture, so it shows nothing.
        canYinTemplate = Runtime.CreateObject("canyin", Transform);
        var r = canYinTemplate.Add(MakeRenderer());
        r.Sprite = null;
        canYinTemplate.SetActive(false);
        // Copies live outside the fighter so they stay where they were left.
        _holder = Runtime.CreateObject(Object.Name + "-canyin");
    }

    private SpriteRenderer MakeRenderer()
    {
        var src = mSpriteRenderer;
        SpriteRenderer r = src is FigureRenderer ? new FigureRenderer() : new SpriteRenderer();
        r.Material = FighterMaterials.TextShader;
        r.SortingLayer = src?.SortingLayer ?? "Fighters";
        r.SortingOrder = (src?.SortingOrder ?? 0) - 1;
        r.Color = TrailColor;
        return r;
    }

    protected override void OnFrame()
    {
        float now = Time.Time;
        // Copies whose time is up go first.
        for (int i = mCanYins.Count - 1; i >= 0; i--)
        {
            if (_expiry[i] > now) continue;
            Release(i);
        }
        if (isEmit && canYinCount < maxCanYinCount && mSpriteRenderer != null) Emit(now);
        else if (!isEmit && mCanYins.Count > 0)
        {
            for (int i = mCanYins.Count - 1; i >= 0; i--) Release(i);
            canYinCount = 0;
        }
    }

    private void Emit(float now)
    {
        SceneObject copy;
        if (_pool.Count > 0) { copy = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else
        {
            copy = Runtime.CreateObject("canyin", _holder!.Transform);
            copy.Add(MakeRenderer());
        }
        var t = copy.Transform;
        t.Position = Transform.Position;
        t.LocalRotation = new Vector3(0, Transform.LocalScale.X == 1 ? 0 : 180, 0);
        var r = copy.GetComponent<SpriteRenderer>()!;
        r.Sprite = mSpriteRenderer!.Sprite;
        if (r is FigureRenderer fig && mSpriteRenderer is FigureRenderer src) fig.CopyPoseFrom(src);
        mCanYins.Add(copy);
        _expiry.Add(now + delay);
        canYinCount++;
    }

    private void Release(int i)
    {
        var copy = mCanYins[i];
        mCanYins.RemoveAt(i);
        _expiry.RemoveAt(i);
        if (copy.IsAlive) { Hide(copy); _pool.Add(copy); }
        if (canYinCount > 0) canYinCount--;
    }

    // A copy without a picture (and, for a figure, without a look) draws nothing.
    private static void Hide(SceneObject copy)
    {
        var r = copy.GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.Sprite = null;
        if (r is FigureRenderer fig) fig.Style = null;
    }

    protected override void OnDestroyed()
    {
        if (_holder != null && _holder.IsAlive) Runtime.Destroy(_holder);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["isEmit"] = isEmit;
        state["canYinCount"] = canYinCount;
    }
}

/// <summary>The slash streak left on a hit target: shows one of its pictures at random on its child "streak".</summary>
public sealed class Streak : Component, IPooledEffect
{
    public Sprite[] streakSprites = [];

    protected override void OnStarted() => PickSprite();

    void IPooledEffect.OnReused() => PickSprite();

    private void PickSprite()
    {
        var r = FindChild("streak")?.GetComponent<SpriteRenderer>();
        if (r == null || streakSprites.Length == 0) return;
        r.Sprite = streakSprites[Random.Range(0, streakSprites.Length)];
    }

    public void SetRotation(float z) => Transform.LocalRotation = new Vector3(0, 0, z);
}

/// <summary>Emits a burst from its particle emitter when enabled and again every <see cref="rate"/> seconds.</summary>
public sealed class AutoEmit : Component
{
    public ParticleEmitter? mParticle;
    public int count = 20;
    public float rate = 0.3f;

    protected override void OnEnabled()
    {
        mParticle ??= GetComponent<ParticleEmitter>();
        InvokeRepeating(nameof(EmitNow), 0, rate);
    }

    protected override void OnDisabled() => CancelInvoke(nameof(EmitNow));

    public void EmitNow() => mParticle?.Emit(count);
}

/// <summary>
/// Ends its object <see cref="time"/> seconds after it starts: destroys it, or gives a pooled copy
/// (see <see cref="EffectPool"/>) back to its pool, which starts the count again on reuse.
/// </summary>
public sealed class AutoDestroy : Component, IPooledEffect
{
    public bool isAutoDestroy = true;
    public float time = 1f;
    private Action? _end;

    protected override void OnStarted() => Arm();

    void IPooledEffect.OnReused() => Arm();

    private void Arm()
    {
        if (!isAutoDestroy) return;
        if (EffectPool.IsPooled(Object)) Invoke(_end ??= DestroyThis, time);
        else Destroy(Object, time);
    }

    public void DestroyThis() => EffectPool.Release(Object);
}

/// <summary>Runs its configured actions once when it starts (and again each time a pooled copy is reused).</summary>
public sealed class AutoEnable : Component, IPooledEffect
{
    public readonly List<Action<AutoEnable>> startEvent = new();

    protected override void OnStarted() => RunActions();

    void IPooledEffect.OnReused() => RunActions();

    private void RunActions()
    {
        for (int i = 0; i < startEvent.Count; i++)
        {
            // Contained by hand so the place is only spelt out when an action fails.
            try { startEvent[i](this); }
            catch (Exception ex) { Log.Exception(ex, $"start action on '{Object.Path}'"); }
        }
    }
}

/// <summary>Turns its object in the plane at <see cref="RotationSpeed"/> degrees per second.</summary>
public sealed class AutoRotator : Component
{
    public float RotationSpeed;

    protected override void OnFrame()
    {
        var r = Transform.LocalRotation;
        Transform.LocalRotation = r with { Z = r.Z + RotationSpeed * Time.DeltaTime };
    }
}

/// <summary>Bounds of a follower's position.</summary>
public struct Area
{
    public float left, right, up, buttom;

    public Area(float l, float r, float u, float b) { left = l; right = r; up = u; buttom = b; }

    public static Area CameraDefault => new(-1, 0.5f, 8, 1);
}

/// <summary>
/// The play-scene camera's follow rule: eases towards the fighter it follows (one unit ahead and
/// above) inside <see cref="activeArea"/>, and the slow motion of a knock-out.
/// </summary>
public sealed class MainCamera : Component, IStateSource
{
    public static MainCamera? share => SharedInstance<MainCamera>.Find();

    public Transform? target;
    public float followSpeed = 3f;
    public Area activeArea = Area.CameraDefault;
    public Transform mTransform = null!;

    private GameManager? _subscribed;
    private Action<Actor>? _onFatalBlow;

    protected override void OnCreated()
    {
        SharedInstance<MainCamera>.Keep(this);
        mTransform = Transform;
    }

    protected override void OnEnabled()
    {
        Subscribe();
        FightEvents.Of(Runtime).FatalBlow.Add(_onFatalBlow ??= OnFatalBlow);
    }

    /// <summary>The slow motion of a knock-out: a fifth of the speed for 0.2 s of game time.</summary>
    private void OnFatalBlow(Actor beaten) => SlowMotion(0.2f, 0.2f);

    // The game manager may come alive after the camera in the same load: try again at start, and
    // take the fighter at once if the match was built before we could listen.
    protected override void OnStarted()
    {
        Subscribe();
        if (target == null) OnGameInited();
    }

    private void Subscribe()
    {
        if (_subscribed != null) return;
        _subscribed = GameManager.share;
        if (_subscribed != null) _subscribed.onGameInited += OnGameInited;
    }

    protected override void OnDisabled()
    {
        FightEvents.Of(Runtime).FatalBlow.Remove(_onFatalBlow);
        if (_subscribed != null && _subscribed.IsAlive) _subscribed.onGameInited -= OnGameInited;
        _subscribed = null;
    }

    private void OnGameInited()
    {
        var gm = GameManager.share;
        if (gm == null) return;
        var fighter = GameSetting.gameMode == GameMode.SINGLEPLAYER ? gm.myPlayer : gm.myLocalPlayer;
        target = fighter?.Transform;
    }

    protected override void OnPhysicsStep()
    {
        if (target == null || !target.Object.IsAlive) return;
        var p = FollowTarget.Step(mTransform.Position, target.Position, Time.DeltaTime * followSpeed);
        if (p.X <= activeArea.left) p.X = activeArea.left;
        if (p.X >= activeArea.right) p.X = activeArea.right;
        if (p.Y >= activeArea.up) p.Y = activeArea.up;
        if (p.Y <= activeArea.buttom) p.Y = activeArea.buttom;
        mTransform.Position = p;
    }

    /// <summary>Game time runs at <paramref name="speed"/> for <paramref name="time"/> seconds of game time.</summary>
    public void SlowMotion(float speed, float time)
    {
        Time.TimeScale = speed;
        StartRoutine(RestoreTimeScale(time));
    }

    private System.Collections.IEnumerator RestoreTimeScale(float time)
    {
        yield return new WaitSeconds(time);
        Time.TimeScale = 1;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["target"] = target?.Object.Name;
        state["timeScale"] = Time.TimeScale;
    }
}

/// <summary>A general follower with the camera's rule, after all other per-frame work; no lower bound.</summary>
public sealed class FollowTarget : Component
{
    public Transform? target;
    public float followSpeed = 3f;
    public Area activeArea = Area.CameraDefault;
    public Transform mTransform = null!;

    protected override void OnCreated() => mTransform = Transform;

    protected override void OnLateFrame()
    {
        if (target == null || !target.Object.IsAlive) return;
        var p = Step(mTransform.Position, target.Position, Time.DeltaTime * followSpeed);
        if (p.X <= activeArea.left) p.X = activeArea.left;
        if (p.X >= activeArea.right) p.X = activeArea.right;
        if (p.Y >= activeArea.up) p.Y = activeArea.up;
        mTransform.Position = p;
    }

    /// <summary>One step of the follow rule: towards (target + (1, 1)) at depth -10 by <paramref name="fraction"/>.</summary>
    internal static Vector3 Step(Vector3 from, Vector3 target, float fraction)
    {
        var goal = new Vector3(target.X + 1, target.Y + 1, -10);
        return Vector3.Lerp(from, goal, fraction);
    }
}
