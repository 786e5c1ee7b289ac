using Engine;

namespace Orbek;

/// <summary>
/// The pause button and the pause panel: music and sound switches, resume, restart (single
/// player only) and back to the menu (in a LAN match after a "QUIT THE GAME?" question).
/// </summary>
public sealed class UIPauseManager : Component, IStateSource
{
    /// <summary>The panel's show animation: played forwards to show it, backwards to hide it.</summary>
    public Tween? tween;
    public UiToggle? toggle_sound;
    public UiToggle? toggle_music;
    public SceneObject? restartBtnObj;
    public SceneObject? pauseBtnObj;

    /// <summary>The pause panel that <see cref="tween"/> scales.</summary>
    public SceneObject? panelObj;

    /// <summary>Dims the arena and catches touches while the panel is shown.</summary>
    public SceneObject? scrimObj;

    /// <summary>The LAN question panel ("QUIT THE GAME?" with YES and NO).</summary>
    public SceneObject? messagePanel;

    private Action<bool>? _onSound, _onMusic;
    private bool _listening;
    private long _closedFrame = -1;
    private bool _otherScreen;

    public static UIPauseManager? share => SharedInstance<UIPauseManager>.Find();

    /// <summary>The panel is shown (or showing).</summary>
    public bool IsShown { get; private set; }

    protected override void OnCreated()
    {
        SharedInstance<UIPauseManager>.Keep(this);
        _onSound = _ => OnToggleValueChange_Sound();
        _onMusic = _ => OnToggleValueChange_Music();
        if (panelObj != null && tween == null)
        {
            panelObj.Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
            // Real time: the panel opens while the game's time scale is 0.
            tween = panelObj.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime().SetAutoKill(false).Paused();
        }
    }

    protected override void OnStarted()
    {
        if (GameSetting.gameMode == GameMode.MULTIPLAYER) restartBtnObj?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        toggle_music?.SetIsOnWithoutNotify(GameSetting.IsMusic);
        toggle_sound?.SetIsOnWithoutNotify(GameSetting.IsSound);
        if (toggle_sound != null) toggle_sound.OnValueChanged += _onSound!;
        if (toggle_music != null) toggle_music.OnValueChanged += _onMusic!;
        _listening = true;
    }

    protected override void OnDisabled()
    {
        if (!_listening) return;
        _listening = false;
        if (toggle_sound != null) toggle_sound.OnValueChanged -= _onSound!;
        if (toggle_music != null) toggle_music.OnValueChanged -= _onMusic!;
    }

    /// <summary>
    /// The pause binding (P, a pad's Start) and Esc pause and resume like the button. A single-player
    /// fight also pauses itself when the window loses the focus: the player looked away.
    /// </summary>
    protected override void OnFrame()
    {
        // Esc pauses as well, as it does in the runner, when no other screen (a dialog, an
        // advertisement, the broken-save panel) has had the keys: the Esc that closes one of them
        // this frame is its own. On the shown panel Esc goes back, which resumes.
        bool otherScreen = _otherScreen;
        _otherScreen = Runtime.Ui.TopScreen != null || SaveProblemPanel.Instance?.Showing != null;
        bool pressed = BoundControls.Pressed(Input, PlayerAction.Pause) ||
                       (Input.GetKeyDown(Key.Escape) && !IsShown && !otherScreen && !_otherScreen && _closedFrame != Time.FrameCount);
        // Most frames: nothing asked, nothing to look up.
        if (!pressed && (IsShown || Runtime.Screen.Focused)) return;
        var manager = GameManager.share;
        bool fighting = manager != null && manager.gameStatus == GameStatus.Game;
        if (pressed)
        {
            if (IsShown) Close();
            else if (fighting) Pause();
            return;
        }
        if (!IsShown && fighting && !Runtime.Screen.Focused && GameSetting.gameMode == GameMode.SINGLEPLAYER)
        {
            Log.Info("the window lost the focus: the fight is paused");
            // No advertisement: the player did not ask for the break.
            Pause(showAd: false);
        }
    }

    /// <summary>The pause button: pauses the match, shows the panel and stops the game's time.</summary>
    public void Pause() => Pause(showAd: true);

    private void Pause(bool showAd)
    {
        GameManager.share?.GamePause();
        IsShown = true;
        scrimObj?.SetActive(true);
        tween?.PlayForward();
        Time.TimeScale = 0;
        if (showAd) AdsManager.Show();
    }

    public void Close()
    {
        GameManager.share?.GameResume();
        Time.TimeScale = 1;
        IsShown = false;
        _closedFrame = Time.FrameCount;
        scrimObj?.SetActive(false);
        messagePanel?.SetActive(false);
        tween?.PlayBackwards();
    }

    public void OnClick_Resume() => Close();

    public void OnClick_Restart()
    {
        Close();
        GameSetting.LoadSceneByLoading(GameSetting.level_play);
        AdsManager.Show();
    }

    public void OnClick_Menu()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER)
        {
            Close();
            GameSetting.LoadSceneByLoading(GameSetting.level_main);
            return;
        }
        if (messagePanel == null) { OnClick_QuitYes(); return; }
        messagePanel.SetActive(true);
        messagePanel.Transform.SetAsLastSibling();
    }

    /// <summary>"YES" of the LAN question: back to the lobby.</summary>
    public void OnClick_QuitYes()
    {
        Close();
        GameManager.share?.ToLobbyScene();
    }

    /// <summary>"NO" of the LAN question: nothing but closing the question.</summary>
    public void OnClick_QuitNo() => messagePanel?.SetActive(false);

    /// <summary>The sound switch flips the setting, whatever the switch shows.</summary>
    public void OnToggleValueChange_Sound() => GameSetting.IsSound = !GameSetting.IsSound;

    public void OnToggleValueChange_Music()
    {
        if (GameSetting.IsMusic)
        {
            GameSetting.IsMusic = false;
            BGMManager.share?.Stop();
        }
        else
        {
            GameSetting.IsMusic = true;
            BGMManager.share?.Play(true);
        }
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["paused"] = IsShown;
        state["IsSound"] = GameSetting.IsSound;
        state["IsMusic"] = GameSetting.IsMusic;
    }
}
