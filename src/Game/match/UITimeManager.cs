using System.Globalization;
using Engine;

namespace Orbek;

/// <summary>Shows the match clock; empty until the clock shows its value.</summary>
public sealed class UITimeManager : Component
{
    public UiText? timeText;

    private bool _shownByClock;

    // The clock's texts, made once so a tick formats nothing.
    private static readonly string[] Numbers = BuildNumbers(1000);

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
        timeText.Text = time >= 0 && time < Numbers.Length ? Numbers[time] : time.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildNumbers(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
