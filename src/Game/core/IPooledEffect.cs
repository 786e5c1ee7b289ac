namespace Orbek;

/// <summary>
/// A component of a pooled effect that has to start over each time its object is taken from the
/// pool again (the first time, its ordinary start hook runs).
/// </summary>
public interface IPooledEffect
{
    void OnReused();
}
