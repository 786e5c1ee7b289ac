using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The full-screen "video" of the rewarded-video service: the studio's card for one of the game's
/// modes, in the house advertisement's look, whose picture slowly zooms while a bar and a
/// countdown run in real seconds. The end of the countdown reports finished; Skip (or Esc)
/// reports skipped. Either way the card closes.
/// </summary>
public sealed class RewardedVideoCard : Component, IStateSource
{
    public float seconds = 5f;
    public float elapsed;
    public UiText? countdownText;
    public UiImage? bar;
    public UiImage? art;

    private Action<ShowResult>? _done;
    private bool _reported;

    private static RewardedVideoCard? _current;
    private static int _nextOffer;

    /// <summary>The card on screen, if any (a card of an earlier runtime does not count).</summary>
    public static RewardedVideoCard? Current => SharedInstances.IsLive(_current) && !_current!._reported ? _current : null;

    /// <summary>Builds the card over the current scene (see <see cref="ServiceScreens.RewardedVideo"/>) and starts it.</summary>
    public static RewardedVideoCard Open(Runtime runtime, float seconds, Action<ShowResult> done)
    {
        var build = ServiceScreens.Need(ServiceScreens.RewardedVideo, "rewarded video card");
        var offer = HouseAdOffer.All[_nextOffer++ % HouseAdOffer.All.Count];
        var card = new RewardedVideoCard { seconds = MathF.Max(0.5f, seconds), _done = done };
        build(runtime, offer, card);
        _current = card;
        card.ShowTime();
        return card;
    }

    protected override void OnFrame()
    {
        if (_reported) return;
        elapsed += Time.UnscaledDeltaTime;
        ShowTime();
        if (elapsed >= seconds) Close(ShowResult.Finished);
    }

    private void ShowTime()
    {
        float t = Math.Clamp(elapsed / seconds, 0, 1);
        if (bar != null) bar.FillAmount = t;
        int left = (int)MathF.Ceiling(seconds - elapsed);
        if (countdownText != null) countdownText.Text = left > 0 ? $"Reward in {left} s" : "Reward earned";
        // The "video": the picture drifts closer as it plays.
        if (art != null)
        {
            float k = 1 + 0.06f * t;
            art.Object.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }

    /// <summary>The Skip button.</summary>
    public void Skip() => Close(ShowResult.Skipped);

    private void Close(ShowResult result)
    {
        if (_reported) return;
        _reported = true;
        if (_current == this) _current = null;
        Runtime.Destroy(Object);
        _done?.Invoke(result);
    }

    protected override void OnDestroyed()
    {
        if (_current == this) _current = null;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["video"] = _reported ? "closed" : "playing";
        state["videoSeconds"] = MathF.Round(MathF.Max(0, seconds - elapsed), 2);
    }
}
