using Engine;

namespace Orbek;

/// <summary>Runs its configured actions once when it starts (and again each time a pooled copy is reused).</summary>
public sealed class AutoEnable : Component, IPooledEffect
{
    public readonly List<Action<AutoEnable>> startEvent = new();

    protected override void OnStarted()
    {
        for (int i = 0; i < startEvent.Count; i++)
        {
            // Contained by hand so the place is only spelt out when an action fails.
            try { startEvent[i](this); }
            catch (Exception ex) { Log.Exception(ex, $"start action on '{Object.Path}'"); }
        }
    }
}
