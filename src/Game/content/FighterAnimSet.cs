using Engine;

namespace Orbek;

/// <summary>
/// Which clip shows for which state of the animation state machine: by state name first, then by
/// tag, then the fallback. The player's attacks and the bosses add their clips here.
/// </summary>
public sealed class FighterAnimSet
{
    private readonly Dictionary<string, PoseClip> _byState = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoseClip> _byTag = new(StringComparer.Ordinal);

    public FighterAnimSet(PoseClip fallback) => Fallback = fallback;

    public PoseClip Fallback { get; }

    public FighterAnimSet State(string stateName, PoseClip clip) { _byState[stateName] = clip; return this; }
    public FighterAnimSet Tag(string tag, PoseClip clip) { _byTag[tag] = clip; return this; }

    public PoseClip For(StateDefinition? state)
    {
        if (state == null) return Fallback;
        if (_byState.TryGetValue(state.Name, out var c)) return c;
        if (_byTag.TryGetValue(state.Tag, out c)) return c;
        return Fallback;
    }

    /// <summary>A copy to which a fighter adds its own clips.</summary>
    public FighterAnimSet Extend()
    {
        var copy = new FighterAnimSet(Fallback);
        foreach (var kv in _byState) copy._byState[kv.Key] = kv.Value;
        foreach (var kv in _byTag) copy._byTag[kv.Key] = kv.Value;
        return copy;
    }
}
