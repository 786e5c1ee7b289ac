using Engine;

namespace Orbek;

/// <summary>
/// The fighters of the running match, for whoever frames or avoids them (the camera, the walk
/// buttons). Fighters come and go with the match (a LAN player joins late), so while fewer than
/// two are known it looks again, once a real second; otherwise reading it searches and allocates nothing.
/// </summary>
public sealed class FighterRoster
{
    private readonly List<Actor> _fighters = new();
    private float _nextSearch;

    /// <summary>The live fighters (some may be inactive: check before use).</summary>
    public List<Actor> Current(Runtime runtime)
    {
        _fighters.RemoveAll(static f => f == null || !f.Object.IsAlive);
        if (_fighters.Count >= 2 || runtime.Time.RealTime < _nextSearch) return _fighters;
        _nextSearch = runtime.Time.RealTime + 1;
        _fighters.Clear();
        _fighters.AddRange(runtime.FindAll<Actor>());
        return _fighters;
    }
}
