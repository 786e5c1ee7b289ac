using Engine;

namespace Orbek;

/// <summary>
/// The main menu's buttons. Start and Tutorial change the scene once (<see cref="isClick"/>);
/// the other buttons are not guarded. Exit opens the promotion wall in exit mode (leave, stay or
/// rate); a menu without the wall asks the built-in quit question instead.
/// </summary>
public sealed class UIMainMenu : Component, IStateSource
{
    public static UIMainMenu? share;

    /// <summary>The menu's music; muted while music is off.</summary>
    public SoundSource? mAudioSource;
    public SoundClip? audioClipClick;

    /// <summary>Start or Tutorial was pressed: the scene change has begun.</summary>
    public bool isClick;

    /// <summary>The advertisement object was made in this run of the app (it keeps itself alive).</summary>
    public static bool isClone;

    /// <summary>The quit question shown by Exit (and Escape) when the menu has no promotion wall.</summary>
    public UIQuitDialog? quitDialog;

    /// <summary>The scene the menu is about to load (for the dump), -1 while idle.</summary>
    public int pendingScene = -1;

    protected override void OnCreated()
    {
        if (!isClone)
        {
            AdsManager.Ensure(Runtime);
            isClone = true;
        }
        share = this;
        if (mAudioSource != null) mAudioSource.Mute = !GameSetting.IsMusic;
    }

    // The full-screen promotion of the studio's other games, once its picture is in.
    protected override void OnStarted()
    {
        if (UIPromotionWar.share is not { } wall) return;
        wall.exitButton = _exit ??= OnClick_Exit;
        wall.RequestFullAdd();
    }

    protected override void OnDestroyed()
    {
        if (share == this) share = null;
        if (UIPromotionWar.share is { } wall && wall.exitButton == _exit) wall.exitButton = null;
    }

    private Action? _exit;

    // ---- buttons ---------------------------------------------------------------------

    public void OnClik_Start()
    {
        PlayAudio(audioClipClick);
        if (isClick) return;
        StartRoutine(LoadAfter(0.5f, GameSetting.level_select, viaLoading: false));
        GameSetting.gameMode = GameMode.SINGLEPLAYER;
        isClick = true;
    }

    public void OnClick_Guide()
    {
        PlayAudio(audioClipClick);
        if (isClick) return;
        StartRoutine(LoadAfter(0.5f, GameSetting.level_guide, viaLoading: true));
        isClick = true;
    }

    public void OnClick_PVP()
    {
        PlayAudio(audioClipClick);
        if (isClick) return;
        isClick = true;
        GameSetting.gameMode = GameMode.MULTIPLAYER;
        GameSetting.LoadScene(GameSetting.level_lobby);
    }

    public void OnClick_Free() => GameSetting.LoadSceneByLoading(GameSetting.level_runGame);

    public void OnClick_Shop() => GameSetting.LoadSceneByLoading(GameSetting.level_purchase);

    /// <summary>A quick fight against the first boss, as if stage 0 had been picked.</summary>
    public void OnClick_QuickBattle()
    {
        PlayAudio(audioClipClick);
        try { GameSetting.ChooseStage(0); }
        catch (DataFileException ex)
        {
            // The broken stage file is on screen; the menu stays.
            Log.Error($"the quick battle cannot start: {ex.Message}");
            return;
        }
        GameSetting.gameMode = GameMode.SINGLEPLAYER;
        GameSetting.LoadSceneByLoading(GameSetting.level_play);
    }

    public void OnClick_Rank()
    {
        PlayAudio(audioClipClick);
        InitGP.ShowLeaderboard(VelmoraID.leaderboard_combo_masters);
    }

    public void OnClick_Rate()
    {
        PlayAudio(audioClipClick);
        LinkOpener.Open(GameSetting.rateUrl);
    }

    public void OnClick_More()
    {
        PlayAudio(audioClipClick);
        LinkOpener.Open(GameSetting.moreUrl);
    }

    public void OnClick_Setting()
    {
        PlayAudio(audioClipClick);
        UISetting.share?.Open();
    }

    public void OnClick_Exit()
    {
        PlayAudio(audioClipClick);
        if (UIPromotionWar.share is { } wall)
        {
            wall.ShowAllApp();
            wall.isShowExit = true;
            return;
        }
        quitDialog?.Open();
    }

    /// <summary>Escape on the menu: the promotion wall's rule when there is one (it may only clear its exit flag), else Exit.</summary>
    public void OnBack()
    {
        if (UIPromotionWar.share is { } wall) wall.OnEscape();
        else OnClick_Exit();
    }

    /// <summary>Plays a clip through the sound effects (silent while sound is off).</summary>
    public void PlayAudio(SoundClip? clip) => AudioManager.PlaySoundEffect(clip);

    private System.Collections.IEnumerator LoadAfter(float seconds, int scene, bool viaLoading)
    {
        pendingScene = scene;
        yield return new WaitSeconds(seconds);
        if (viaLoading) GameSetting.LoadSceneByLoading(scene);
        else GameSetting.LoadScene(scene);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["isClick"] = isClick;
        state["pendingScene"] = pendingScene;
        state["focus"] = Runtime.Ui.FocusedControl?.Name;
    }
}
