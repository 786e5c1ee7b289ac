namespace Orbek;

/// <summary>
/// A component of a pooled effect that starts over each time its object is taken from the pool:
/// its start hook runs again then, before its next frame, as a new copy's would.
/// </summary>
public interface IPooledEffect;
