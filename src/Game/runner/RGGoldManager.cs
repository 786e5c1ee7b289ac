using Engine;

namespace Orbek;

/// <summary>The run's gold in the "UI/end/" digits: 5 gold for every 10 points, worked out whenever the score is a multiple of 10.</summary>
public sealed class RGGoldManager : Component
{
    public const string DigitPrefix = "UI/end/";

    public UiImage? num0Image, num1Image, num2Image;
    public int goldcount;

    private readonly List<UiImage> _digits = new();

    protected override void OnStarted()
    {
        RunnerDigits.FindRow(Object, "", _digits, ref num0Image, ref num1Image, ref num2Image);
        RunnerDigits.Show(_digits, 0, Assets, DigitPrefix);
        goldcount = RGDataManager.Instance?.goldnum ?? 0;
    }

    protected override void OnFrame()
    {
        var data = RGDataManager.Instance;
        if (data == null) return;
        if (data.passScore % 10 == 0)
        {
            goldcount = data.passScore / 10 * 5;
            data.goldnum = goldcount;
        }
        else goldcount = data.goldnum;
        RunnerDigits.Show(_digits, goldcount, Assets, DigitPrefix);
    }
}
