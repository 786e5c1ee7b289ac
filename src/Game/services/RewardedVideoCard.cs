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
    public const int SortOrder = HouseAdCard.SortOrder + 1;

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

    /// <summary>Builds the card over the current scene and starts it.</summary>
    public static RewardedVideoCard Open(Runtime runtime, float seconds, Action<ShowResult> done)
    {
        var offer = HouseAdOffer.All[_nextOffer++ % HouseAdOffer.All.Count];
        var canvas = UiFactory.Canvas("RewardedVideo", SortOrder);
        var frame = HouseAdCard.Frame(canvas, offer, "VIDEO");
        var card = canvas.Add(new RewardedVideoCard { seconds = MathF.Max(0.5f, seconds), _done = done, art = frame.Art });

        var cardObj = frame.Card.Object;
        float y = HouseAdCard.Height - 40 - Theme.ButtonHeight - 8;
        UiFactory.Label(cardObj, "Reward", UiRect.At(frame.TextX, y - 4, frame.TextWidth, 34), "Watch to the end for an extra life",
            Theme.SmallSize, Theme.Accent, HorizontalAlignment.Left);
        card.bar = UiFactory.Bar(cardObj, "Progress", UiRect.At(frame.TextX, y + 44, frame.TextWidth, 16), offer.Tint, 8);
        card.countdownText = UiFactory.Label(cardObj, "Countdown", UiRect.At(frame.TextX, y + 68, frame.TextWidth, 30), "",
            Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);
        var skip = UiFactory.Button(cardObj, "Btn_Skip", UiRect.At(UiAnchor.TopRight, -20, 20, 120, 44), "SKIP", card.Skip,
            ButtonStyle.Secondary, Theme.SmallSize);

        var screen = canvas.Add(new UiScreen { DefaultFocus = skip.Object });
        screen.OnBack += card.Skip;
        runtime.Spawn(canvas);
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
