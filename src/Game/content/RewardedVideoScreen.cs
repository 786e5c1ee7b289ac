using Engine;

namespace Orbek;

/// <summary>The rewarded video's card: the house advertisement's frame, the reward's line, the progress bar, the countdown and Skip.</summary>
public static class RewardedVideoScreen
{
    public const int SortOrder = HouseAdCard.SortOrder + 1;

    /// <summary>Builds the card for <paramref name="offer"/> around <paramref name="card"/> and spawns it.</summary>
    public static void Build(Runtime runtime, HouseAdOffer offer, RewardedVideoCard card)
    {
        var canvas = UiFactory.Canvas("RewardedVideo", SortOrder);
        var frame = HouseAdCard.Frame(canvas, offer, "VIDEO");
        canvas.Add(card);
        card.art = frame.Art;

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
    }
}
