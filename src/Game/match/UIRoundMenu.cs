using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>The panel between two LAN rounds: the round's outcome, the next-round button and a way back.</summary>
public sealed class UIRoundMenu : Component
{
    public SceneObject? mainObj;
    public SceneObject? winObj;
    public SceneObject? loseObj;
    public SceneObject? btn_nextObj;
    public SceneObject? readyObj;
    public Tween? myShowTween;
    public Tween? myHideTween;


    public static UIRoundMenu? Instance => SharedInstance<UIRoundMenu>.Find();

    protected override void OnCreated() => SharedInstance<UIRoundMenu>.Keep(this);

    protected override void OnStarted()
    {
        Reset();
        if (mainObj == null) return;
        mainObj.Transform.LocalPosition = new Vector3(0, 1000, 0);
        mainObj.SetActive(false);
        myShowTween = mainObj.Transform.TweenLocalMoveY(0, 0.3f).SetAutoKill(false).Paused();
        myHideTween = mainObj.Transform.TweenLocalMoveY(1000, 0.3f).SetAutoKill(false).Paused();
    }

    public void Reset()
    {
        readyObj?.SetActive(false);
        btn_nextObj?.SetActive(true);
        loseObj?.SetActive(false);
        winObj?.SetActive(false);
    }

    public void Show(bool isWin)
    {
        Reset();
        mainObj?.SetActive(true);
        mainObj?.GetComponent<UiScreen>()?.Focus(btn_nextObj); // Enter or a pad's A readies
        myShowTween?.PlayForward();
        (isWin ? winObj : loseObj)?.SetActive(true);
    }

    /// <summary>The panel slides up out of view.</summary>
    public void HideUI() => myShowTween?.PlayBackwards();

    public void OnClick_Next()
    {
        readyObj?.SetActive(true);
        btn_nextObj?.SetActive(false);
        RoundController.Instance?.OnReady();
    }

    public void OnClick_Back() => RoundController.Instance?.ToMainMenu();

    protected override void OnFrame()
    {
        // Slid back out of the canvas: put away, or a taller window would show it below the arena.
        if (mainObj is { ActiveSelf: true } && myShowTween is { IsPlaying: false, Elapsed: <= 0f }) mainObj.SetActive(false);
        // Test keys of a LAN match, only with the developer keys (a stray G mid-round would show the
        // next-round button); in a single-player fight G is the player's give-up (UIGameResult).
        if (!DeveloperKeys.Enabled || GameSetting.gameMode != GameMode.MULTIPLAYER) return;
        var input = Input;
        if (input.GetKeyDown(Key.G)) Show(true);
        if (input.GetKeyDown(Key.F)) myShowTween?.PlayBackwards();
    }
}
