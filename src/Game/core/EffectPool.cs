using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Orbek;

/// <summary>
/// Copies of the short-lived effects every hit spawns (sparks, streaks, floating numbers), kept per
/// template and per runtime: a copy whose time is up is switched off and kept, and the next spawn
/// of the same template switches it back on where it is wanted instead of building a new tree.
/// Copies die with their scene like any object; dead ones are dropped when they come up.
/// </summary>
public static class EffectPool
{
    private static readonly ConditionalWeakTable<Runtime, Dictionary<Template, Stack<SceneObject>>> s_free = new();

    /// <summary>
    /// As <see cref="Runtime.Instantiate(Template, Vector3, Vector3, Transform?)"/>: a live copy of
    /// <paramref name="template"/> at <paramref name="position"/> (world) turned by <paramref name="rotation"/>,
    /// under <paramref name="parent"/> when given; a free copy is reused when there is one.
    /// </summary>
    public static SceneObject Spawn(Runtime runtime, Template template, Vector3 position, Vector3 rotation = default, Transform? parent = null)
    {
        var free = FreeOf(runtime, template);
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
            var restart = mark.Restart;
            for (int i = 0; i < restart.Count; i++)
            {
                try { restart[i].OnReused(); }
                catch (Exception ex) { runtime.Log.Exception(ex, $"{restart[i].GetType().Name}.OnReused on '{obj.Path}'"); }
            }
            return obj;
        }

        var made = template.Build();
        var marker = made.Add(new PooledEffect { Template = template, BuiltScale = made.Transform.LocalScale });
        made.GetComponentsInChildren(marker.Restart, includeInactive: true);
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
        FreeOf(runtime, mark.Template).Push(obj);
    }

    /// <summary>Whether <paramref name="obj"/> is a pooled copy (its end returns it to the pool).</summary>
    public static bool IsPooled(SceneObject obj) => obj.GetComponent<PooledEffect>() != null;

    private static Stack<SceneObject> FreeOf(Runtime runtime, Template template)
    {
        var byTemplate = s_free.GetValue(runtime, static _ => new Dictionary<Template, Stack<SceneObject>>());
        if (!byTemplate.TryGetValue(template, out var free)) byTemplate[template] = free = new Stack<SceneObject>();
        return free;
    }

    /// <summary>Marks a pooled copy: which template it is, whether it is free, and what starts over on reuse.</summary>
    private sealed class PooledEffect : Component
    {
        public Template Template = null!;
        public Vector3 BuiltScale = Vector3.One;
        public bool Free;
        public readonly List<IPooledEffect> Restart = new();
    }
}
