/*
 * Plays the number countdown that follows the opening of the screen mask and raises CountDownEnd
 * when it runs out. The mask's event leads straight to CountDown, or in a multiplayer match
 * through the DisplayRound banner, whose last tween calls it. CountDown runs Down once at once and
 * then every second. The steps share count, which CountDown does not refill, so Reset has to run
 * before each new countdown.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The 3-2-1 countdown (after the round banner in a LAN match) whose end starts play. It runs
/// when the screen mask has opened.
/// </summary>
public sealed class UICountDown : Component, IStateSource
{
    public UiImage? mImage;
    public Sprite?[] numberSprites = new Sprite?[4];
    public SoundClip?[] audioClips = new SoundClip?[4];
    public int count = 3;
    public SceneObject? round;
    public UiImage? roundNumber;
    public Sprite?[] numberRoundSprites = [];
    public UIScreenMask? screenMask;

    public event GameEventHandler? CountDownEnd;

    /// <summary>
    /// The mask actually subscribed to, kept so that OnDisabled detaches from that same one even if
    /// screenMask has changed since.
    /// </summary>
    private UIScreenMask? _subscribedTo;
    /// <summary>
    /// One kept delegate, so that CancelInvoke receives the same one that InvokeRepeating was
    /// given.
    /// </summary>
    private Action? _down;

    public static UICountDown? share => SharedInstance<UICountDown>.Find();

    /// <summary>The repetition of <see cref="Down"/> is running.</summary>
    public bool IsCounting { get; private set; }

    protected override void OnCreated()
    {
        SharedInstance<UICountDown>.Keep(this);
        mImage ??= FindChild("Number")?.GetComponent<UiImage>();
        screenMask ??= UIScreenMask.Instance;
    }

    protected override void OnEnabled()
    {
        var mask = screenMask ?? UIScreenMask.Instance;
        if (mask == null) return;
        mask.onOpenFinished += screenMask_onOpenFinished;
        _subscribedTo = mask;
    }

    protected override void OnDisabled()
    {
        var mask = _subscribedTo;
        _subscribedTo = null;
        if (mask != null && mask.IsAlive) mask.onOpenFinished -= screenMask_onOpenFinished;
    }

    protected override void OnStarted()
    {
        round?.SetActive(GameSetting.gameMode == GameMode.MULTIPLAYER);
        Reset();
    }

    /// <summary>
    /// Readies the next countdown: the number is shrunk to nothing, and its alpha returns to 1
    /// because the last countdown faded it to 0.
    /// </summary>
    public void Reset()
    {
        if (mImage != null)
        {
            mImage.Transform.LocalScale = new Vector3(0, 0, 1);
            mImage.TweenAlpha(1f, 0.01f);
        }
        // One above the first number shown, since Down subtracts before it draws: 4 becomes 3 on
        // the first call.
        count = 4;
    }

    public void screenMask_onOpenFinished()
    {
        if (GameSetting.gameMode == GameMode.MULTIPLAYER) DisplayRound();
        else CountDown();
    }

    /// <summary>The round banner slides in with its number, waits, slides out, then the countdown runs.</summary>
    public void DisplayRound()
    {
        if (round == null) { CountDown(); return; }
        // Rounds already finished serve as a zero-based index: 0 during the first round picks the
        // first sprite.
        int finished = RoundController.Instance?.GetCurrentRound ?? 0;
        if (roundNumber != null && finished >= 0 && finished < numberRoundSprites.Length)
            roundNumber.Sprite = numberRoundSprites[finished];
        round.SetActive(true);
        // Also undoes the x of -1000 at which the previous slide-out left the banner.
        round.Transform.LocalPosition = new Vector3(0, 1000, 0);
        if (roundNumber != null) roundNumber.Transform.LocalPosition = new Vector3(1000, 0, 0);

        var seq = Runtime.Tweens.Sequence().SetLink(Object);
        seq.Append(round.Transform.TweenLocalMoveY(0, 0.3f));
        if (roundNumber != null) seq.Append(roundNumber.Transform.TweenLocalMoveX(213, 0.3f));
        seq.AppendInterval(1f);
        seq.Append(round.Transform.TweenLocalMoveX(-1000, 0.3f));
        // Out of sight: the banner's right end would otherwise stay at the screen's left edge.
        seq.OnComplete(() =>
        {
            round.SetActive(false);
            CountDown();
        });
    }

    /// <summary>Shows 3, 2, 1 and 0 a second apart; a second after 0 the countdown ends.</summary>
    public void CountDown()
    {
        if (mImage != null) mImage.Enabled = true;
        // Drops a repetition still running, which would otherwise count down alongside the new
        // one.
        StopCounting();
        IsCounting = true;
        Down();
        // With count already 0, Down ends the countdown at once, and no repetition may start after
        // that.
        if (IsCounting) InvokeRepeating(_down ??= Down, 1, 1);
    }

    public void Down()
    {
        if (count <= 0)
        {
            mImage?.TweenAlpha(0f, 0.2f);
            // Stopped before the event, so that a handler which starts a new countdown does not
            // have it cancelled here.
            StopCounting();
            Handlers.Raise(Runtime, CountDownEnd, "UICountDown.CountDownEnd");
            return;
        }
        count -= 1;
        if (mImage == null) return;
        mImage.Transform.LocalScale = new Vector3(0, 0, 1);
        mImage.Sprite = count < numberSprites.Length ? numberSprites[count] : null;
        mImage.SetNativeSize();
        // A copy for the callback, because count may change before the tween completes.
        int shown = count;
        mImage.Transform.TweenScale(1.5f, 0.3f).OnComplete(() => PlayCountSound(shown));
    }

    private void PlayCountSound(int index)
    {
        if (index >= 0 && index < audioClips.Length) AudioManager.share?.PlayOnShoot(audioClips[index]);
    }

    /// <summary>Stops the countdown and hides the number (the tutorial uses it).</summary>
    public void CloseCountDown()
    {
        StopCounting();
        if (mImage != null) mImage.Enabled = false;
    }

    private void StopCounting()
    {
        if (_down != null) CancelInvoke(_down);
        IsCounting = false;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["count"] = count;
        state["counting"] = IsCounting;
    }
}
