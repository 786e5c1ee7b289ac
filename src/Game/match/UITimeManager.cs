using Engine;

namespace Orbek;

/// <summary>Shows the match clock; empty until the clock shows its value.</summary>
public sealed class UITimeManager : Component
{
    public UiText? timeText;

    private bool _shownByClock;

    // The clock's texts, made once so a tick formats nothing.

    public static UITimeManager? share => SharedInstance<UITimeManager>.Find();

    protected override void OnCreated()
    {
        SharedInstance<UITimeManager>.Keep(this);
        timeText ??= GetComponent<UiText>();
    }

    protected override void OnStarted()
    {
        if (timeText != null && !_shownByClock) timeText.Text = "";
    }

    public void SetTimeText(int time)
    {
        if (timeText == null) return;
        _shownByClock = true;
        timeText.Text = NumberTexts.Of(time);
    }
}
