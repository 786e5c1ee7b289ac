using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The running score in the "UI/num/" digits; it shakes while the new-record banner is up.</summary>
public sealed class GameRunSocre : Component
{
    public const string DigitPrefix = "UI/num/";

    public UiImage? num0Image, num1Image, num2Image;
    public SceneObject? showNewRecord;
    public Tween? newSorceTween;

    /// <summary>The best score beside the running one (the record to beat).</summary>
    // The best climbs with every gap of a record run: its texts are made once.
    private static readonly NumberTexts.Prefixed BestTexts = new("BEST ", 1000);

    public UiText? bestText;
    private int _bestShown = -1;

    private readonly List<UiImage> _digits = new();
    private bool _shaking;

    protected override void OnStarted()
    {
        RunnerDigits.FindRow(Object, "", _digits, ref num0Image, ref num1Image, ref num2Image);
        var controller = RunGameController.Instance;
        if (controller == null || !controller.RunGameEnd)
            showNewRecord ??= Transform.Parent?.Parent?.Object.Find("ShowNewRecord");
        newSorceTween = Transform.ShakeScale(0.2f, new Vector3(0.2f, 0.2f, 0), 10, 90).SetAutoKill(false).SetLink(Object).Paused();
    }

    protected override void OnFrame()
    {
        var controller = RunGameController.Instance;
        var data = RGDataManager.Instance;
        if (data == null) return;
        if (controller != null && !controller.RunGameEnd)
        {
            if (controller.RecordShowing) PlayShake();
            else StopShake();
        }
        RunnerDigits.Show(_digits, data.passScore, Assets, DigitPrefix);
        if (bestText != null && _bestShown != data.bestPassScore)
        {
            _bestShown = data.bestPassScore;
            bestText.Text = BestTexts.Of(_bestShown);
        }
    }

    private void PlayShake()
    {
        if (_shaking || newSorceTween == null) return;
        _shaking = true;
        newSorceTween.SetLoops(-1, LoopType.Restart);
        newSorceTween.Restart();
    }

    /// <summary>Stops the shake with the score at its normal size.</summary>
    public void StopShake()
    {
        if (!_shaking || newSorceTween == null) return;
        _shaking = false;
        newSorceTween.Rewind();
    }

    public bool IsShaking => _shaking;
}
