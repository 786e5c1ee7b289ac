/*
 * Runs the panel shown once a runner run has ended and turns its four buttons into the next step.
 * RunGameController activates the object after the best score is worked out; creation finds the
 * widgets and hooks the clicks, and each showing writes the score line. While it is up, every
 * frame redraws the best score, reads the controller's runGameLifeNotShowSelf to enable or dim the
 * life button, and drives two small animations. Retry pays out the gold and restarts through the
 * controller, Exit passes gold and best score to GameManager, and the life button leads through a
 * rewarded video to the "LifePlusOneEnd" panel.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The end panel "End": the best score, Retry, the extra life (after a rewarded video), Exit and
/// the runner leaderboard. The life button's picture steps through its frames once a second
/// while the extra life is still available.
/// </summary>
public sealed class RGEndManager : Component
{
    public const string LifeFramesPrefix = "UI/end/life/";

    public UiButton? retryButton, lifeButton, exitButton;
    public UiButton? phbButton;
    public UiImage? lifeImage;
    public Transform? lifeImageTrans;
    public Transform? phbTrans;
    public UiImage? num0Image, num1Image, num2Image;
    public Sprite[] lifeimages = [];
    /// <summary>
    /// Index into lifeimages; the stepping code brings it back into range before it is used to pick
    /// a picture.
    /// </summary>
    public int mCurFrame;
    public bool IsPlaying;
    public bool Foward = true;
    public bool AutoPlay = true;
    public bool Loop = true;
    /// <summary>
    /// Seconds gathered towards the next picture; it grows only while IsPlaying is true.
    /// </summary>
    public float lifeImageChangeCount;
    /// <summary>
    /// Direction of the leaderboard button's pulse: true while it grows towards 1.2, false while it
    /// shrinks towards 1.
    /// </summary>
    public bool IsBig;
    public SceneObject? LifeEnd, ADNotFoundGo;

    /// <summary>This run's score and gold, written when the panel shows.</summary>
    public UiText? runScoreText;

    private readonly List<UiImage> _digits = new();

    // Found and wired as soon as the panel first shows, so a click in that same frame works.
    protected override void OnCreated()
    {
        // A reference that is already set wins; the path lookup only fills the empty ones, and a
        // missing child leaves null, which the later code checks for.
        retryButton ??= FindChild("ButtonManager/RetryButton")?.GetComponent<UiButton>();
        lifeButton ??= FindChild("ButtonManager/LifeButton")?.GetComponent<UiButton>();
        exitButton ??= FindChild("ButtonManager/ExitButton")?.GetComponent<UiButton>();
        phbButton ??= FindChild("BestScore/phbButton")?.GetComponent<UiButton>();
        lifeImage ??= FindChild("ButtonManager/LifeButton")?.GetComponent<UiImage>();
        lifeImageTrans ??= FindChild("ButtonManager/LifeButton")?.Transform;
        phbTrans ??= FindChild("BestScore/phbButton")?.Transform;
        RunnerDigits.FindRow(Object, "BestScore/", _digits, ref num0Image, ref num1Image, ref num2Image);
        if (lifeimages.Length == 0) lifeimages = ShowNewRecord.LoadFrames(Assets, LifeFramesPrefix);
        // The two follow-up panels are siblings of this one, so they are looked up from the
        // parent; without a parent both stay null and showing them does nothing.
        var ui = Transform.Parent?.Object;
        LifeEnd ??= ui?.Find("LifePlusOneEnd");
        ADNotFoundGo ??= ui?.Find("ADNotFoundTip");

        if (retryButton != null) retryButton.OnClick += OnClick_Retry;
        if (lifeButton != null) lifeButton.OnClick += OnClick_Life;
        if (exitButton != null) exitButton.OnClick += OnClick_Exit;
        if (phbButton != null) phbButton.OnClick += OnClick_Leaderboard;
        RewardedVideo.Initialize(RewardedVideo.GameId, false);
    }

    protected override void OnStarted()
    {
        IsPlaying = AutoPlay;
        if (IsPlaying) Foward = true;
    }

    protected override void OnEnabled()
    {
        // Written once per showing, so score and gold must be final before the panel is activated.
        if (runScoreText != null)
            runScoreText.Text = $"Score {XMLManager.NumberText(RGSendData.GetPassScoreData())}     Gold +{XMLManager.NumberText(RGSendData.GetRunGoldData())}";
    }

    protected override void OnFrame()
    {
        RunnerDigits.Show(_digits, RGSendData.GetBestScoreData(), Assets, RGGoldManager.DigitPrefix);

        var controller = RunGameController.Instance;
        bool used = controller != null && controller.runGameLifeNotShowSelf;
        if (lifeImage != null) lifeImage.Color = lifeImage.Color.WithAlpha(used ? 0.5f : 1f);
        if (lifeButton != null) lifeButton.Interactable = !used;
        // Rewritten every frame, so the extra life's state decides whether the step below runs,
        // whatever OnStarted chose from AutoPlay.
        IsPlaying = !used;

        PulseLeaderboardButton();
        StepLifeAnimation();
    }

    // The leaderboard button breathes between its size and 1.2 times it.
    private void PulseLeaderboardButton()
    {
        if (phbTrans == null) return;
        float target = IsBig ? 1.2f : 1f;
        float x = phbTrans.LocalScale.X;
        // A five-frame ease towards the target, started again every frame.
        x += (target - x) * 0.2f;
        // Each frame closes a fifth of the gap: from 1 towards 1.2 the size goes 1.04, 1.072 and
        // so on. The target itself is only approached, hence the 0.02 tolerance for turning round.
        // The pace follows the frame rate, not the clock.
        phbTrans.LocalScale = new Vector3(x, x, 1);
        if (MathF.Abs(x - 1.2f) < 0.02f) IsBig = false;
        else if (MathF.Abs(x - 1f) < 0.02f) IsBig = true;
    }

    private void StepLifeAnimation()
    {
        if (!IsPlaying || lifeimages.Length == 0) return;
        lifeImageChangeCount += Time.DeltaTime;
        if (lifeImageChangeCount <= 1f) return;
        mCurFrame += Foward ? 1 : -1;
        // With Loop set the index wraps: for 4 pictures, 3 steps forward to 4 and becomes 0, while
        // 0 steps back to -1 and becomes 3. Without it the end picture is held.
        if (mCurFrame >= lifeimages.Length)
        {
            if (!Loop) { mCurFrame = lifeimages.Length - 1; IsPlaying = false; return; }
            mCurFrame = 0;
        }
        else if (mCurFrame < 0)
        {
            if (!Loop) { mCurFrame = 0; IsPlaying = false; return; }
            mCurFrame = lifeimages.Length - 1;
        }
        if (lifeImage != null) lifeImage.Sprite = lifeimages[mCurFrame];
        if (lifeImageTrans != null)
        {
            lifeImageTrans.LocalScale = new Vector3(1.2f, 1.2f, 1);
            // The enlarged button returns to size after half a second, ahead of the next step,
            // which needs more than a full second.
            StartRoutine(LifeButtonBack());
        }
        lifeImageChangeCount = 0;
    }

    private IEnumerator LifeButtonBack()
    {
        yield return new WaitSeconds(0.5f);
        if (lifeImageTrans != null) lifeImageTrans.LocalScale = Vector3.One;
    }

    // ---- the frame animation's controls -------------------------------------------------

    public void Play() { IsPlaying = true; Foward = true; }
    public void PlayReverse() { IsPlaying = true; Foward = false; }
    public void Pause() => IsPlaying = false;
    public void Resume() => IsPlaying = true;
    /// <summary>
    /// The picture is drawn at once because StepLifeAnimation changes it only when a step falls
    /// due.
    /// </summary>
    public void Stop() { mCurFrame = 0; IsPlaying = false; ShowFrame(); }
    public void Rewind() { mCurFrame = 0; IsPlaying = true; Foward = true; ShowFrame(); }

    private void ShowFrame()
    {
        if (lifeImage != null && lifeimages.Length > 0) lifeImage.Sprite = lifeimages[mCurFrame];
    }

    /// <summary>Logs whether a video is ready and, if so, shows the default one.</summary>
    public void ShowAd()
    {
        bool ready = RewardedVideo.IsReady();
        Log.Info("rewarded video ready: " + ready);
        if (ready) RewardedVideo.Show();
    }

    // ---- buttons --------------------------------------------------------------------------

    public void OnClick_Retry()
    {
        // A coin file that cannot be written is shown to the player (the data store reports it);
        // the new run starts anyway.
        try { GameManager.AddCoin(RGSendData.GetRunGoldData()); }
        catch (DataFileException ex) { Log.Error($"the run's gold was not saved: {ex.Message}"); }
        Object.SetActive(false);
        var controller = RunGameController.Instance;
        if (controller == null) return;
        // Sets the run's gold to 0, so the payout above has to come first. It leaves the two flags
        // below alone: RunGameEnd would keep GameEnd from ending the new run, and the other would
        // keep the life button disabled.
        controller.GameReStart();
        controller.RunGameEnd = false;
        controller.runGameLifeNotShowSelf = false;
    }

    public void OnClick_Life()
    {
        if (RewardedVideo.IsReady() && !RewardedVideo.isShowing)
        {
            if (RewardedVideo.IsReady(RewardedVideo.Placement))
                RewardedVideo.Show(RewardedVideo.Placement, new ShowOptions { resultCallback = HandleShowResult });
        }
        else
        {
            ADNotFoundGo?.SetActive(true);
            RewardedVideo.Initialize(RewardedVideo.GameId, false);
        }
    }

    /// <summary>
    /// Only a video watched to the end opens the extra-life panel. After a skip or failure this
    /// panel stays up and the life is not marked as used, so the player can try again.
    /// </summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                LifeEnd?.SetActive(true);
                Object.SetActive(false);
                break;
            case ShowResult.Skipped:
                Log.Warning("Video was skipped.");
                break;
            case ShowResult.Failed:
                Log.Error("Video failed to show.");
                break;
        }
    }

    public void OnClick_Exit()
    {
        Object.SetActive(false);
        // The gold is handed over with the call here, whereas Retry adds it to the coins itself.
        GameManager.GoHomeByRunGame(RGSendData.GetRunGoldData(), RGSendData.GetBestScoreData());
    }

    public void OnClick_Leaderboard() => InitGP.ShowLeaderboard(VelmoraID.leaderboard_speed_masters);
}
