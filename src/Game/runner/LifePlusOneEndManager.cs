using Engine;

namespace Orbek;

/// <summary>The panel after a finished video: its button continues the run.</summary>
public sealed class LifePlusOneEndManager : Component
{
    public UiButton? lifeEndButton;

    protected override void OnCreated()
    {
        lifeEndButton ??= FindChild("LifePlusOneEndButton")?.GetComponent<UiButton>();
        if (lifeEndButton != null) lifeEndButton.OnClick += OnClick_LifePlusOneEnd;
    }

    public void OnClick_LifePlusOneEnd()
    {
        RunGameController.Instance?.RunGameResumeData();
        Object.SetActive(false);
    }
}
