// Counts the bytes the game thread allocates inside each piece of game code the runtime runs (a
// component's hook, a routine step, a delayed call, a tween, a listener, a draw), by the kind of
// piece and its entry point, with the frames where it allocated. Bytes allocated while nested code
// runs are counted for the nested piece only; the probe's own bookkeeping is left out.
using Engine;

namespace Bench;

sealed class AllocationProbe(Runtime runtime) : IHookProbe
{
    private sealed class Site(string name)
    {
        public readonly string Name = name;
        public long Bytes, Times;
        public readonly List<(long frame, long bytes)> Frames = new();
    }

    private const string Outside = "(runtime, outside game code)";
    private readonly Dictionary<(Type, string), Site> _byType = new();
    private readonly Dictionary<System.Reflection.MethodInfo, Site> _byMethod = new();
    private readonly Stack<Site> _open = new();
    private readonly Site _outside = new(Outside);
    private long _mark = GC.GetAllocatedBytesForCurrentThread();
    /// <summary>Frame numbers are printed counted from this one.</summary>
    public long FrameOffset { get; set; }
    /// <summary>Components are told apart by their object's path too (slower).</summary>
    public bool ByObject { get; init; }

    public void Enter(object site, string hook)
    {
        Charge();
        _open.Push(Find(site, hook));
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Leave()
    {
        Charge();
        _open.Pop();
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Counts what was allocated since the last mark to the innermost open piece.</summary>
    public void Charge()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _mark;
        if (bytes > 0)
        {
            var s = _open.Count > 0 ? _open.Peek() : _outside;
            s.Bytes += bytes;
            s.Times++;
            long frame = runtime.Time.FrameCount - FrameOffset;
            if (s.Frames.Count > 0 && s.Frames[^1].frame == frame) s.Frames[^1] = (frame, s.Frames[^1].bytes + bytes);
            else s.Frames.Add((frame, bytes));
        }
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    private Site Find(object site, string hook)
    {
        if (site is Delegate d)
        {
            var m = d.Method;
            if (!_byMethod.TryGetValue(m, out var s)) _byMethod[m] = s = new Site($"{m.DeclaringType?.Name}.{m.Name} ({hook})");
            return s;
        }
        if (ByObject && site is Tween tween)
        {
            string of = tween.Target switch { Transform tr => tr.Path, SceneObject o => o.Path, null => tween.Link?.Path ?? "", var x => x.GetType().Name };
            var named = (site.GetType(), hook + " of " + of);
            if (!_byType.TryGetValue(named, out var n)) _byType[named] = n = new Site($"{Describe(site.GetType())}.{named.Item2}");
            return n;
        }
        if (ByObject && site is Component c)
        {
            var path = c.Object.Path;
            var named = (site.GetType(), hook + " on " + path);
            if (!_byType.TryGetValue(named, out var n)) _byType[named] = n = new Site($"{Describe(site.GetType())}.{named.Item2}");
            return n;
        }
        var key = (site.GetType(), hook);
        if (!_byType.TryGetValue(key, out var t)) _byType[key] = t = new Site($"{Describe(site.GetType())}.{hook}");
        return t;
    }

    private static string Describe(Type t) =>
        t.DeclaringType != null ? $"{Describe(t.DeclaringType)}+{t.Name}" : t.Name;

    public void Print(TextWriter o, int top)
    {
        var all = _byType.Values.Concat(_byMethod.Values).Append(_outside).Where(s => s.Bytes > 0).OrderByDescending(s => s.Bytes).ToList();
        o.WriteLine($"allocation by site ({all.Sum(s => s.Bytes)} bytes over {all.Count} sites; frames counted from the first measured one):");
        foreach (var s in all.Take(top))
        {
            var frames = string.Join(" ", s.Frames.Take(8).Select(f => $"{f.frame}:{f.bytes}"));
            o.WriteLine($"  {s.Bytes,8} B in {s.Frames.Count,4} frames  {s.Name}   [{frames}{(s.Frames.Count > 8 ? " ..." : "")}]");
        }
    }
}
