/*
 * Hides its panel on creation; Show then writes and colours the word and pops the panel up from a
 * fifth of its size.
 */
using Engine;

namespace Orbek;

/// <summary>A big "WIN" or "LOSE" over the arena when a match is decided.</summary>
public sealed class UIResultCaption : Component
{
    public UiText? caption;
    public SceneObject? panel;


    public static UIResultCaption? share => SharedInstance<UIResultCaption>.Find();

    protected override void OnCreated()
    {
        SharedInstance<UIResultCaption>.Keep(this);
        panel?.SetActive(false);
    }

    public void Show(GameResults result)
    {
        if (caption == null || result == GameResults.None) return;
        // Any result other than Win that gets past the None check reads as LOSE.
        caption.Text = result == GameResults.Win ? "WIN" : "LOSE";
        caption.Color = result == GameResults.Win ? Theme.AccentLight : Theme.Danger;
        if (panel == null) return;
        panel.SetActive(true);
        panel.Transform.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1);
        // Runs on real time, so the pop still plays while the time scale is 0.
        panel.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetRealTime();
    }
}
