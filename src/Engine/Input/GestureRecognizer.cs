namespace Engine;

/// <summary>Recognises finished taps and swipes from the pointer.</summary>
public sealed class GestureRecognizer
{
    private readonly Runtime _runtime;
    internal GestureRecognizer(Runtime runtime) => _runtime = runtime;
    internal void Update() { _ = _runtime; }
}
