using Engine;

namespace Orbek;

/// <summary>The runner's pause menu "RunGameButtonManager": Resume, Restart and Home.</summary>
public sealed class RGPauseAndResume : Component
{
    public UiButton? runResumeButton, runReStartButton, runHomeButton;

    protected override void OnCreated()
    {
        runResumeButton ??= FindChild("runResumeButton")?.GetComponent<UiButton>();
        runReStartButton ??= FindChild("runReStartButton")?.GetComponent<UiButton>();
        runHomeButton ??= FindChild("runHomeButton")?.GetComponent<UiButton>();
        if (runResumeButton != null) runResumeButton.OnClick += OnClick_Resume;
        if (runReStartButton != null) runReStartButton.OnClick += OnClick_ReStart;
        if (runHomeButton != null) runHomeButton.OnClick += OnClick_Home;
    }

    protected override void OnFrame()
    {
        // Esc (or P) closes the pause menu again; the frame that opened it is not counted.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P))
        {
            if (_openedFrame != Time.FrameCount) OnClick_Resume();
        }
    }

    private long _openedFrame = -1;

    protected override void OnEnabled() => _openedFrame = Time.FrameCount;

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
