using Engine;

namespace Orbek;

/// <summary>"WATCH REPLAY" on the result screen: shown only while the fight just fought can be watched (see <see cref="FightRecorder.Watch"/>).</summary>
public sealed class WatchReplayButton : Component
{
    public UiButton? button;
    private Action? _click;
    private bool _asked;

    protected override void OnEnabled()
    {
        _asked = false;
        if (button != null) button.OnClick += _click ??= Click;
    }

    protected override void OnDisabled()
    {
        if (button != null && _click != null) button.OnClick -= _click;
    }

    protected override void OnFrame()
    {
        bool can = !_asked && FightRecorder.Active is { CanWatch: true };
        if (button != null && button.Object.ActiveSelf != can) button.Object.SetActive(can || _asked);
        if (button != null) button.Interactable = can;
    }

    private void Click()
    {
        FightRecorder.Active?.Watch();
        _asked = true;
    }
}
