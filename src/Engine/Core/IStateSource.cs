namespace Engine;

/// <summary>A component that exposes its state for the app's JSON dump and for tests.</summary>
public interface IStateSource
{
    /// <summary>Adds named values (numbers, strings, bools) to <paramref name="state"/>.</summary>
    void WriteState(IDictionary<string, object?> state);
}
