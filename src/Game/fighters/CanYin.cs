using System.Numerics;
using Engine;

namespace Orbek;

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

    // The whole trail's copies are made before the fight, kept empty in the pool: a trail reaching its
    // longest for the first time in the middle of a fight makes nothing.
    protected override void OnStarted()
    {
        int n = Math.Max(0, maxCanYinCount);
        if (_pool.Capacity < n) _pool.Capacity = n;
        if (mCanYins.Capacity < n) mCanYins.Capacity = n;
        if (_expiry.Capacity < n) _expiry.Capacity = n;
        while (_pool.Count + mCanYins.Count < n)
        {
            var copy = MakeCopy();
            Hide(copy);
            _pool.Add(copy);
        }
    }

    private SceneObject MakeCopy()
    {
        var copy = Runtime.CreateObject("canyin", _holder!.Transform);
        copy.Add(MakeRenderer());
        return copy;
    }

    private SpriteRenderer MakeRenderer()
    {
        var src = mSpriteRenderer;
        SpriteRenderer r = src is IAfterimageSource figure ? figure.NewAfterimage() : new SpriteRenderer();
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
        else copy = MakeCopy();
        var t = copy.Transform;
        t.Position = Transform.Position;
        t.LocalRotation = new Vector3(0, Transform.LocalScale.X == 1 ? 0 : 180, 0);
        var r = copy.GetComponent<SpriteRenderer>()!;
        r.Sprite = mSpriteRenderer!.Sprite;
        if (mSpriteRenderer is IAfterimageSource figure) figure.PoseAfterimage(r);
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
    private void Hide(SceneObject copy)
    {
        var r = copy.GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.Sprite = null;
        if (mSpriteRenderer is IAfterimageSource figure) figure.ClearAfterimage(r);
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
