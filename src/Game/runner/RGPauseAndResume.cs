using Engine;

namespace Orbek;

/// <summary>The runner's pause menu "RunGameButtonManager": Resume, Restart and Home.</summary>
public sealed class RGPauseAndResume : Component
{
    public UiButton? runResumeButton, runReStartButton, runHomeButton;

    /// <summary>The menu's screen: Esc resumes.</summary>
    public UiScreen? screen;

    protected override void OnCreated()
    {
        runResumeButton ??= FindChild("runResumeButton")?.GetComponent<UiButton>();
        runReStartButton ??= FindChild("runReStartButton")?.GetComponent<UiButton>();
        runHomeButton ??= FindChild("runHomeButton")?.GetComponent<UiButton>();
        if (runResumeButton != null) runResumeButton.OnClick += OnClick_Resume;
        if (runReStartButton != null) runReStartButton.OnClick += OnClick_ReStart;
        if (runHomeButton != null) runHomeButton.OnClick += OnClick_Home;
        screen ??= GetComponent<UiScreen>();
        if (screen != null) screen.OnBack += OnClick_Resume;
    }

    /// <summary>The pause binding (P, a pad's Start) closes the menu again, as Esc does through its screen; the frame that opened it is not counted.</summary>
    protected override void OnFrame()
    {
        if (BoundControls.Pressed(Input, PlayerAction.Pause) && _openedFrame != Time.FrameCount) OnClick_Resume();
    }

    private long _openedFrame = -1;

    /// <summary>The frame the menu last closed (the controller does not reopen it on the same key press).</summary>
    public long closedFrame = -1;

    protected override void OnEnabled() => _openedFrame = Time.FrameCount;

    protected override void OnDisabled() => closedFrame = Time.FrameCount;

    public void OnClick_Resume()
    {
        Time.TimeScale = 1;
        Object.SetActive(false);
    }

    public void OnClick_ReStart()
    {
        var controller = RunGameController.Instance;
        if (controller != null)
        {
            controller.IsPlayerExist = true;
            controller.RunGamePauseReStart();
        }
        Time.TimeScale = 1;
        Object.SetActive(false);
    }

    public void OnClick_Home() => GameManager.GoHomeByRunGame(RGSendData.GetRunGoldData(), RGSendData.GetBestScoreData());
}
