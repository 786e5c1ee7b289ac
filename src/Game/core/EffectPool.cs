using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Orbek;

/// <summary>
/// Copies of the short-lived effects every hit spawns (sparks, streaks, floating numbers), kept per
/// template and per runtime: a copy whose time is up is switched off and kept, and the next spawn
/// of the same template switches it back on where it is wanted instead of building a new tree.
/// Copies die with their scene like any object; dead ones are dropped when they come up. A spawner
/// fills the pool of its template when its scene starts (<see cref="Fill"/>), so a hit does not build
/// the copies it needs the first time more of them are alive at once.
/// </summary>
public static class EffectPool
{
    private static readonly ConditionalWeakTable<Runtime, Pools> s_pools = new();

    /// <summary>One runtime's pools, and the copies to give back when its frame ends.</summary>
    private sealed class Pools
    {
        public readonly Dictionary<Template, Pool> ByTemplate = new();
        public readonly List<SceneObject> Ending = new(16);
    }

    /// <summary>The free copies of one template, and every copy it made that may still be alive.</summary>
    private sealed class Pool
    {
        public readonly Stack<SceneObject> Free = new();
        public readonly List<SceneObject> Made = new();
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> until it has made <paramref name="count"/>, and keeps
    /// them free: each is switched on and off again at once (its created and enabled hooks run now, no
    /// frame of it runs), so its first spawn only starts it, as if it were new. Call it at the start of
    /// a scene, from the spawner's start hook.
    /// </summary>
    public static void Fill(Runtime runtime, Template template, int count, Transform? parent = null)
    {
        var pool = PoolOf(runtime, template);
        pool.Made.RemoveAll(static o => !o.IsAlive); // copies of an earlier scene died with it
        while (pool.Made.Count < count)
        {
            var made = Make(runtime, template, default, default, parent);
            var mark = made.GetComponent<PooledEffect>()!;
            mark.Fresh = true;
            Release(made);
        }
    }

    /// <summary>
    /// As <see cref="Runtime.Instantiate(Template, Vector3, Vector3, Transform?)"/>: a live copy of
    /// <paramref name="template"/> at <paramref name="position"/> (world) turned by <paramref name="rotation"/>,
    /// under <paramref name="parent"/> when given; a free copy is reused when there is one.
    /// </summary>
    public static SceneObject Spawn(Runtime runtime, Template template, Vector3 position, Vector3 rotation = default, Transform? parent = null)
    {
        var free = PoolOf(runtime, template).Free;
        while (free.Count > 0 && (parent == null || parent.Object.IsAlive))
        {
            var obj = free.Pop();
            var mark = obj.GetComponent<PooledEffect>();
            if (!obj.IsAlive || obj.Runtime != runtime || mark == null || !mark.Free) continue;
            mark.Free = false;
            var t = obj.Transform;
            if (t.Parent != parent) t.SetParent(parent);
            t.LocalScale = mark.BuiltScale;
            t.LocalRotation = rotation;
            if (parent != null) t.Position = position; else t.LocalPosition = position;
            obj.SetActive(true);
            // A copy made by Fill has never started: its start hook comes as for a new copy.
            if (mark.Fresh) { mark.Fresh = false; return obj; }
            var restart = mark.Restart;
            for (int i = 0; i < restart.Count; i++) runtime.StartAgain((Component)restart[i]);
            return obj;
        }

        return Make(runtime, template, position, rotation, parent);
    }

    private static SceneObject Make(Runtime runtime, Template template, Vector3 position, Vector3 rotation, Transform? parent)
    {
        var made = template.Build();
        var marker = made.Add(new PooledEffect { Template = template, BuiltScale = made.Transform.LocalScale });
        made.GetComponentsInChildren(marker.Restart, includeInactive: true);
        var copies = PoolOf(runtime, template).Made;
        if ((copies.Count & 63) == 63) copies.RemoveAll(static o => !o.IsAlive);
        copies.Add(made);
        made.Transform.LocalPosition = position;
        made.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            runtime.Spawn(made, parent);
            made.Transform.Position = position;
        }
        else runtime.Spawn(made);
        return made;
    }

    /// <summary>Copies of each hit effect made at the start of a fight: more than a quick chain of hits has alive at once.</summary>
    public const int KeptPerHitEffect = 8;

    /// <summary>Ends an effect: a pooled copy is switched off and kept for the next spawn, anything else is destroyed.</summary>
    public static void Release(SceneObject obj)
    {
        var runtime = obj.Runtime;
        if (runtime == null || obj.IsDestroyed) return;
        var mark = obj.GetComponent<PooledEffect>();
        if (mark == null) { runtime.Destroy(obj); return; }
        if (mark.Free) return;
        mark.Free = true;
        obj.SetActive(false);
        PoolOf(runtime, mark.Template).Free.Push(obj);
    }

    /// <summary>
    /// Ends an effect when the frame's work is done, as <see cref="Runtime.Destroy(SceneObject, float)"/>
    /// does: the rest of the frame still runs it (a spray it emits goes on until then), and it is gone
    /// before the frame is drawn.
    /// </summary>
    public static void ReleaseAtFrameEnd(SceneObject obj)
    {
        var runtime = obj.Runtime;
        if (runtime == null || obj.IsDestroyed) return;
        if (obj.GetComponent<PooledEffect>() == null) { runtime.Destroy(obj); return; }
        var ending = PoolsOf(runtime).Ending;
        if (!ending.Contains(obj)) ending.Add(obj);
    }

    /// <summary>Whether <paramref name="obj"/> is a pooled copy (its end returns it to the pool).</summary>
    public static bool IsPooled(SceneObject obj) => obj.GetComponent<PooledEffect>() != null;

    // A runtime's pools are made with its first pool (at a scene's start), and listen for its frame's end then.
    private static Pools PoolsOf(Runtime runtime) => s_pools.GetValue(runtime, static r =>
    {
        var pools = new Pools();
        var ending = pools.Ending;
        r.FrameEnded += () =>
        {
            for (int i = 0; i < ending.Count; i++) Release(ending[i]);
            ending.Clear();
        };
        return pools;
    });

    private static Pool PoolOf(Runtime runtime, Template template)
    {
        var byTemplate = PoolsOf(runtime).ByTemplate;
        if (!byTemplate.TryGetValue(template, out var pool)) byTemplate[template] = pool = new Pool();
        return pool;
    }

    /// <summary>Marks a pooled copy: which template it is, whether it is free, and what starts over on reuse.</summary>
    private sealed class PooledEffect : Component
    {
        public Template Template = null!;
        public Vector3 BuiltScale = Vector3.One;
        public bool Free;
        /// <summary>Made by <see cref="Fill"/> and not spawned yet.</summary>
        public bool Fresh;
        public readonly List<IPooledEffect> Restart = new();
    }
}
