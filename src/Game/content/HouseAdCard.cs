using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The full-screen house advertisement: a dark scrim, a card with the mode's picture, the
/// studio's line, the title, a tagline, the call to action and a close button.
/// </summary>
public static class HouseAdCard
{
    public const int SortOrder = 1000;
    private const float CardWidth = 1040, CardHeight = 560, ArtSize = 480;

    private static readonly Dictionary<string, Sprite> Art = new();

    /// <summary>Spawns the card (kept across scene changes) and returns its component.</summary>
    public static UIHouseAd Open(Runtime runtime, HouseAdOffer offer, Action onClosed)
    {
        var canvas = UiFactory.Canvas("HouseAd", SortOrder);
        var frame = Frame(canvas, offer, "AD");
        var card = frame.Card;

        var host = canvas.Add(new UIHouseAd { offer = offer, onClosed = onClosed });
        canvas.Add(new AutoPlaySound { audioClip = Synth.Get(Synth.Whoosh) }); // the card sweeps in
        var action = UiFactory.Button(card.Object, "Btn_Action", UiRect.At(frame.TextX, CardHeight - 40 - Theme.ButtonHeight - 8, frame.TextWidth, Theme.ButtonHeight + 8),
            offer.Action, host.OnClick_Action);
        UiFactory.Button(card.Object, "Btn_Close", UiRect.At(UiAnchor.TopRight, -20, 20, 120, 44), "CLOSE", host.OnClick_Close,
            ButtonStyle.Secondary, Theme.SmallSize);

        var screen = canvas.Add(new UiScreen { DefaultFocus = action.Object });
        screen.OnBack += host.OnClick_Close;
        runtime.Spawn(canvas);
        runtime.KeepAlive(canvas);
        return host;
    }

    /// <summary>The card's parts that the studio's full-screen cards share.</summary>
    public readonly record struct CardFrame(UiImage Card, UiImage Art, float TextX, float TextWidth);

    /// <summary>
    /// The look the studio's full-screen cards share (this advertisement and the rewarded video):
    /// a dark scrim, the card with the offer's picture, a badge, the studio's line, the title and
    /// the tagline. The caller adds its own buttons below the tagline.
    /// </summary>
    public static CardFrame Frame(SceneObject canvas, HouseAdOffer offer, string badgeText)
    {
        // The scrim reaches past the canvas, over the bands of a window of another shape.
        UiFactory.Panel(canvas, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), new Color(0.03f, 0.04f, 0.06f, 0.92f), 0);

        var card = UiFactory.Panel(canvas, "Card", UiRect.Centered(0, 0, CardWidth, CardHeight), Theme.Panel, 24);
        // Centred on its place, so a card that zooms the picture (the video) grows it evenly.
        var art = UiFactory.Panel(card.Object, "Art", UiRect.At(UiAnchor.TopLeft, 40 + ArtSize / 2, 40 + ArtSize / 2, ArtSize, ArtSize, UiAnchor.Center),
            Color.White, 0);
        art.Sprite = ArtOf(offer);
        art.BlocksPointer = false;

        float textX = 40 + ArtSize + 40, textW = CardWidth - textX - 40;
        float badgeW = 30 + 15 * badgeText.Length;
        var badge = UiFactory.Panel(card.Object, "Badge", UiRect.At(textX, 52, badgeW, 30), Theme.PanelRaised, 8);
        UiFactory.Label(badge.Object, "Text", UiRect.Fill(), badgeText, Theme.CaptionSize, Theme.TextMuted);
        UiFactory.Label(card.Object, "Studio", UiRect.At(textX + badgeW + 16, 52, textW - badgeW - 80, 30), "FROM " + GameSetting.PublisherName.ToUpperInvariant(),
            Theme.CaptionSize, offer.Tint, HorizontalAlignment.Left);
        UiFactory.Label(card.Object, "Title", UiRect.At(textX, 110, textW, 70), offer.Title, Theme.HeadingSize + 8, Theme.Text,
            HorizontalAlignment.Left);
        UiFactory.Panel(card.Object, "Rule", UiRect.At(textX, 192, 80, 5), offer.Tint, 2.5f);
        var tagline = UiFactory.Label(card.Object, "Tagline", UiRect.At(textX, 220, textW, 130), offer.Tagline, Theme.BodySize, Theme.TextMuted,
            HorizontalAlignment.Left, VerticalAlignment.Top);
        tagline.Wrap = true;
        return new CardFrame(card, art, textX, textW);
    }

    /// <summary>The card's height (callers place their buttons from its bottom).</summary>
    public const float Height = CardHeight;

    /// <summary>The picture of an offer, painted on first use.</summary>
    public static Sprite ArtOf(HouseAdOffer offer)
    {
        if (Art.TryGetValue(offer.Key, out var sprite)) return sprite;
        sprite = Paint(offer);
        Art[offer.Key] = sprite;
        return sprite;
    }

    private static Sprite Paint(HouseAdOffer offer)
    {
        const int n = 480;
        var c = new PixelCanvas(n, n);
        var tint = offer.Tint;
        var deep = Color.Lerp(Theme.Background, tint, 0.25f);
        c.VerticalGradient(0, n, (0, Color.Lerp(deep, Color.White, 0.05f)), (0.7f, deep), (1, Theme.Background));
        c.Glow(new Vector2(n * 0.5f, n * 0.42f), n * 0.42f, tint.WithAlpha(0.45f));
        // a floor line for the figures
        c.Rect(0, n * 0.78f, n, n * 0.22f, Color.Lerp(Theme.Background, tint, 0.12f));
        c.Rect(0, n * 0.78f, n, 3, tint.WithAlpha(0.8f));
        switch (offer.Key)
        {
            case "runner":
                for (int i = 0; i < 3; i++)
                {
                    float x = 150 + i * 130, gapY = 140 + (i % 2) * 90;
                    c.Rect(x, 0, 46, gapY, Color.Lerp(tint, Color.Black, 0.35f));
                    c.Rect(x, gapY + 130, 46, n * 0.78f - gapY - 130, Color.Lerp(tint, Color.Black, 0.35f));
                }
                Figure(c, new Vector2(96, 262), 0.8f, tint, running: true);
                for (int i = 0; i < 4; i++) c.Line(new Vector2(20, 230 + i * 14), new Vector2(60 - i * 6, 230 + i * 14), 4, Color.White.WithAlpha(0.35f));
                break;
            case "tutorial":
                // a practice post with a target, and the fighter in a stance
                c.Rect(322, 190, 22, 184, Color.Hex("#8A5A2B"));
                c.Circle(new Vector2(333, 180), 62, Color.Hex("#F1F2F6"));
                c.Circle(new Vector2(333, 180), 44, tint);
                c.Circle(new Vector2(333, 180), 26, Color.Hex("#F1F2F6"));
                c.Circle(new Vector2(333, 180), 10, tint);
                Figure(c, new Vector2(150, 374), 1f, Color.Hex("#F1F2F6"), running: false);
                break;
            case "lan":
                Figure(c, new Vector2(140, 374), 1f, Color.Hex("#5AB0FF"), running: false);
                Figure(c, new Vector2(340, 374), -1f, tint, running: false);
                c.Glow(new Vector2(240, 250), 60, Color.White.WithAlpha(0.7f));
                for (int i = 0; i < 3; i++)
                    c.Stroke(PixelCanvas.Arc(new Vector2(240, 120), 30 + i * 26, 30 + i * 26, 40, 140, 12), 6, Color.White.WithAlpha(0.75f - i * 0.2f));
                c.Circle(new Vector2(240, 124), 8, Color.White);
                break;
            default: // shop: a pile of coins and a rising arrow
                for (int row = 0; row < 4; row++)
                    for (int k = 0; k < 4 - row; k++)
                    {
                        var at = new Vector2(150 + k * 62 + row * 31, 350 - row * 34);
                        c.Ellipse(at, 34, 16, Color.Lerp(tint, Color.Black, 0.3f));
                        c.Ellipse(at - new Vector2(0, 6), 34, 16, tint);
                        c.Ellipse(at - new Vector2(0, 6), 18, 7, Color.Lerp(tint, Color.White, 0.4f));
                    }
                c.Polygon([new(370, 110), new(430, 180), new(396, 180), new(396, 290), new(344, 290), new(344, 180), new(310, 180)], Theme.Success);
                break;
        }
        return c.ToSprite("HouseAd/" + offer.Key);
    }

    /// <summary>A simple fighter silhouette standing on <paramref name="feet"/>, facing by the sign of <paramref name="facing"/>.</summary>
    private static void Figure(PixelCanvas c, Vector2 feet, float facing, Color color, bool running)
    {
        float s = MathF.Abs(facing) * 1f, f = MathF.Sign(facing);
        Vector2 P(float x, float y) => feet + new Vector2(x * f * s, -y * s);
        var hip = P(0, 96); var neck = P(running ? 14 : 6, 170); var head = P(running ? 20 : 8, 196);
        c.Line(hip, neck, 26, color);
        c.Circle(head, 20, color);
        if (running)
        {
            c.Stroke([hip, P(26, 52), P(50, 20)], 14, color);
            c.Stroke([hip, P(-20, 50), P(-46, 30)], 14, color);
            c.Stroke([P(12, 160), P(40, 130), P(62, 150)], 11, color);
            c.Stroke([P(12, 160), P(-16, 132), P(-36, 110)], 11, color);
        }
        else
        {
            c.Stroke([hip, P(26, 50), P(34, 0)], 14, color);
            c.Stroke([hip, P(-22, 50), P(-30, 0)], 14, color);
            c.Stroke([P(8, 160), P(44, 140), P(78, 152)], 11, color);
            c.Stroke([P(8, 160), P(30, 124), P(60, 126)], 11, color);
            c.Line(P(70, 150), P(120, 190), 6, Color.Lerp(color, Color.White, 0.5f));
        }
    }
}
