using Engine;

namespace Orbek;

/// <summary>How the menus' dialogs and panels open and close: by tweening their scale on real time.</summary>
public static class PanelTween
{
    /// <summary>Seconds a dialog or panel takes to open or close.</summary>
    public const float Seconds = 0.3f;

    /// <summary>Opens or closes <paramref name="panel"/> (menus open while the game's time may be stopped).</summary>
    public static Tween Toggle(SceneObject panel, bool open, float duration = Seconds) =>
        panel.Transform.TweenScale(open ? 1f : 0f, duration).SetEase(open ? Ease.OutBack : Ease.InBack).SetRealTime().SetLink(panel);
}
