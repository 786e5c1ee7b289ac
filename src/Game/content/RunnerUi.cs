/*
 * Builds the run's whole interface as one object tree and hands it back to the caller, which has
 * to spawn it. Build makes the tagged canvas and passes it to one method per piece. The four
 * dialogs start in Dialog, which returns a hidden full-screen panel and its card; the callers then
 * add texts, buttons, a UiScreen and a manager component. Buttons get no click handler here and
 * most are not passed to a manager, so treat the object names as identifiers and not as free text.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The runner's UI, the canvas tagged "UI": the score panel "RGSocre" (score, gold and best), the
/// ribbon "ShowNewRecord", the pause button "runPauseButton", the pause menu
/// "RunGameButtonManager", the end panel "End" and its siblings "LifePlusOneEnd" and
/// "ADNotFoundTip". The panels start hidden; the controller shows them.
/// </summary>
public static class RunnerUi
{
    /// <summary>
    /// Both digit sizes share the proportion 5 to 7, the small one being 0.6 of the large. Digit
    /// images preserve their aspect, so changing only one side of a box adds empty space and does
    /// not stretch the digit.
    /// </summary>
    public const float DigitWidth = 50, DigitHeight = 70;
    public const float SmallDigitWidth = 30, SmallDigitHeight = 42;

    /// <summary>
    /// The coin, trophy, ribbon and life-button sprites are loaded while the tree is being built,
    /// so the registry must be able to supply them before this is called.
    /// </summary>
    public static SceneObject Build(AssetRegistry assets)
    {
        var ui = UiFactory.Canvas("UI", 10);
        ui.Tag = RunnerTags.UI;

        BuildScore(ui, assets);
        BuildRibbon(ui, assets);
        BuildPauseButton(ui);
        BuildHint(ui);
        BuildPauseMenu(ui);
        BuildEnd(ui, assets);
        BuildLifeEnd(ui);
        BuildNotFound(ui);
        return ui;
    }

    /// <summary>Three digit images "num0", "num1", "num2" in a row centred at (x, y) of <paramref name="parent"/>.</summary>
    private static void Digits(SceneObject parent, float x, float y, float w, float h, Vector2 anchor)
    {
        for (int i = 0; i < 3; i++)
        {
            // The pivot is the digit's centre, and neighbours stand 0.78 of a width apart: for w =
            // 50 the centres are at x - 39, x and x + 39, so the boxes overlap by 11. The same
            // three names occur under the score, the gold and the best score, so a digit has to be
            // looked up through its own parent.
            var d = UiFactory.Node(parent, "num" + i, UiRect.At(anchor, x + (i - 1) * w * 0.78f, y, w, h, UiAnchor.Center));
            d.Add(new UiImage { PreserveAspect = true, BlocksPointer = false });
        }
    }

    private static UiImage Icon(SceneObject parent, string name, UiRect rect, Sprite sprite)
    {
        // The image lets the pointer through, which matters for the trophy: it covers most of its
        // button and would otherwise stand in the way of the click.
        var obj = UiFactory.Node(parent, name, rect);
        return obj.Add(new UiImage { Sprite = sprite, PreserveAspect = true, BlocksPointer = false });
    }

    // ---- during a run --------------------------------------------------------------------

    private static void BuildScore(SceneObject ui, AssetRegistry assets)
    {
        var panel = UiFactory.Panel(ui, "RGSocre", UiRect.At(UiAnchor.TopLeft, 24, 20, 300, 150), Theme.Panel.WithAlpha(0.78f));
        panel.BlocksPointer = false;
        UiFactory.Label(panel.Object, "Caption", UiRect.At(20, 12, 120, 26), "SCORE", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        var best = UiFactory.Label(panel.Object, "Best", UiRect.At(UiAnchor.TopRight, -18, 12, 150, 26), "BEST 0", Theme.CaptionSize, Theme.AccentLight,
            HorizontalAlignment.Right);

        var score = UiFactory.Node(panel.Object, "GameRunSocre", UiRect.At(UiAnchor.TopLeft, 20, 36, 260, DigitHeight));
        // The digits are centred in their node: 130 is half of its width of 260, and the y is half
        // of its height. A change to the node's size needs the same change here.
        Digits(score, 130, DigitHeight / 2, DigitWidth, DigitHeight, UiAnchor.TopLeft);
        score.Add(new GameRunSocre { bestText = best });

        var gold = UiFactory.Node(panel.Object, "RGGold", UiRect.At(UiAnchor.TopLeft, 20, 108, 260, SmallDigitHeight));
        Icon(gold, "Coin", UiRect.At(UiAnchor.Left, 58, 0, 32, 32, UiAnchor.Center), assets.Load<Sprite>(RunnerArt.CoinPath));
        Digits(gold, 130, SmallDigitHeight / 2, SmallDigitWidth, SmallDigitHeight, UiAnchor.TopLeft);
        // The component goes on the parent of the digits, after they have been made, so "num0" to
        // "num2" are there however early it looks for them.
        gold.Add(new RGGoldManager());
    }

    private static void BuildRibbon(SceneObject ui, AssetRegistry assets)
    {
        var banner = UiFactory.Node(ui, "ShowNewRecord", UiRect.At(UiAnchor.Top, 0, 26, 420, 97));
        var image = UiFactory.Node(banner, "newRecordImage", UiRect.Fill());
        // The first picture of the ribbon's frame sequence; its asset key is the prefix of
        // ShowNewRecord followed by the frame number.
        image.Add(new UiImage { Sprite = assets.Load<Sprite>(ShowNewRecord.FramesPrefix + 0), BlocksPointer = false });
        UiFactory.Label(banner, "Text", UiRect.Fill(40, 8, 40, 26), "NEW RECORD!", Theme.HeadingSize - 6, Theme.TextOnAccent);
        banner.Add(new ShowNewRecord());
        banner.SetActive(false);
    }

    private static void BuildPauseButton(SceneObject ui)
    {
        var button = UiFactory.Button(ui, "runPauseButton", UiRect.At(UiAnchor.TopRight, -24, 20, 76, 76), "", null, ButtonStyle.Secondary);
        // The button's own label is switched off because two bars form the pause sign. They are 12
        // wide with centres at -11 and 11, which leaves a gap of 10 between them.
        button.Object.Find("Text")?.SetActive(false);
        UiFactory.Panel(button.Object, "BarL", UiRect.Centered(-11, 0, 12, 34), Theme.Text, 3).BlocksPointer = false;
        UiFactory.Panel(button.Object, "BarR", UiRect.Centered(11, 0, 12, 34), Theme.Text, 3).BlocksPointer = false;
    }

    private static void BuildHint(SceneObject ui)
    {
        var hint = UiFactory.Label(ui, "Hint", UiRect.At(UiAnchor.Bottom, 0, -40, 900, 40),
            "Drag up and down (or hold W / S) to fly through the green gates", Theme.BodySize, Theme.Text);
        // The behaviour sits on the label's own object, so whatever it does to its object affects
        // just this line of text.
        hint.Object.Add(new RGHint());
    }

    // ---- panels ----------------------------------------------------------------------------

    /// <summary>A hidden full-screen panel: a scrim and a centred card; returns the panel object and the card.</summary>
    private static (SceneObject Panel, SceneObject Card) Dialog(SceneObject ui, string name, float width, float height, string title, Color titleColor)
    {
        var panel = UiFactory.Node(ui, name, UiRect.Fill());
        // The negative margin stretches the scrim beyond the canvas edges, so that it also covers
        // screen area outside the canvas.
        UiFactory.Panel(panel, "Scrim", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        var card = UiFactory.Panel(panel, "Card", UiRect.Centered(0, 0, width, height));
        // The stripe is shorter than the card by one corner radius at each end, which keeps it off
        // the rounded corners.
        UiFactory.Panel(card.Object, "Accent", UiRect.At(UiAnchor.Top, 0, 0, width - 2 * Theme.PanelRadius, 5), titleColor, 2.5f).BlocksPointer = false;
        UiFactory.Label(card.Object, "Title", UiRect.At(UiAnchor.Top, 0, 26, width - 60, 56), title, Theme.HeadingSize, titleColor);
        // The panel is already inactive when the callers add their buttons and components to it,
        // so those are attached to a hidden object.
        panel.SetActive(false);
        return (panel, card.Object);
    }

    private static void BuildPauseMenu(SceneObject ui)
    {
        var (panel, card) = Dialog(ui, "RunGameButtonManager", 440, 400, "PAUSED", Theme.Accent);
        _ = card;
        // The buttons are children of the full-screen panel, not of the card. Both are centred on
        // the canvas, so centred coordinates mean the same in either; the three buttons follow at
        // steps of 84.
        var resume = UiFactory.Button(panel, "runResumeButton", UiRect.Centered(0, -64, 320, Theme.ButtonHeight), "RESUME");
        UiFactory.Button(panel, "runReStartButton", UiRect.Centered(0, 20, 320, Theme.ButtonHeight), "RESTART", null, ButtonStyle.Secondary);
        UiFactory.Button(panel, "runHomeButton", UiRect.Centered(0, 104, 320, Theme.ButtonHeight), "HOME", null, ButtonStyle.Secondary);
        var screen = panel.Add(new UiScreen { DefaultFocus = resume.Object });
        panel.Add(new RGPauseAndResume { screen = screen });
    }

    private static void BuildEnd(SceneObject ui, AssetRegistry assets)
    {
        var (panel, card) = Dialog(ui, "End", 640, 500, "RUN OVER", Theme.Accent);
        // Starts empty and is fetched again by this name at the end of the method, to be given to
        // RGEndManager.
        UiFactory.Label(card, "RunScore", UiRect.At(UiAnchor.Top, 0, 84, 560, 34), "", Theme.BodySize, Theme.Text);

        // "BestScore": the best score's digits and the leaderboard button, over the card.
        var best = UiFactory.Node(panel, "BestScore", UiRect.Centered(0, -66, 560, 96));
        UiFactory.Panel(best, "Back", UiRect.Fill(), Theme.PanelRaised, 14).BlocksPointer = false;
        UiFactory.Label(best, "Caption", UiRect.At(UiAnchor.Left, 24, 0, 120, 40, new Vector2(0, 0.5f)), "BEST", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);
        Digits(best, 0, 0, DigitWidth, DigitHeight, UiAnchor.Center);
        var board = UiFactory.Button(best, "phbButton", UiRect.At(UiAnchor.Right, -44, 0, 64, 64, UiAnchor.Center), "", null, ButtonStyle.Secondary);
        board.Object.Find("Text")?.SetActive(false);
        Icon(board.Object, "Icon", UiRect.Fill(10), assets.Load<Sprite>(RunnerArt.TrophyPath));

        // This area spans y 10 to 210 from the card's centre, inside the card's half height of
        // 250. Retry takes x 0 to 250 and the life button 310 to 560, both y 6 to 90. At 1.2 times
        // its size the life button spans 285 to 585 and ends at y 98.4, still clear of Retry and
        // of the exit button at 120.
        var buttons = UiFactory.Node(panel, "ButtonManager", UiRect.Centered(0, 110, 560, 200));
        var retry = UiFactory.Button(buttons, "RetryButton", UiRect.At(0, 6, 250, 84), "RETRY");
        // The life button swells to 1.2 times its size on every frame of its animation: it is
        // centred on its place so that it grows evenly and stays inside the card.
        var life = UiFactory.Node(buttons, "LifeButton", UiRect.At(UiAnchor.TopRight, -125, 48, 250, 84, UiAnchor.Center));
        // Put together by hand from a node, an image and a UiButton, so that an animation frame
        // can serve as the button's face.
        life.Add(new UiImage { Sprite = assets.Load<Sprite>(RGEndManager.LifeFramesPrefix + 0) });
        life.Add(new UiButton { PressedScale = 0.96f });
        UiFactory.Label(life, "Text", UiRect.Fill(84, 12, 10, 36), "EXTRA LIFE", Theme.ButtonSize - 6, Theme.Text, HorizontalAlignment.Left);
        UiFactory.Label(life, "Sub", UiRect.Fill(84, 46, 10, 12), "watch a short video", Theme.CaptionSize, Theme.Text.WithAlpha(0.8f), HorizontalAlignment.Left);
        UiFactory.Button(buttons, "ExitButton", UiRect.At(UiAnchor.Top, 0, 120, 560, Theme.ButtonHeight), "EXIT TO MENU", null, ButtonStyle.Secondary);

        panel.Add(new UiScreen { DefaultFocus = retry.Object });
        // The lookup result is used without a null check: renaming or removing "RunScore" makes
        // this line throw while the scene is built.
        panel.Add(new RGEndManager { runScoreText = card.Find("RunScore")!.GetComponent<UiText>() });
    }

    private static void BuildLifeEnd(SceneObject ui)
    {
        var (panel, card) = Dialog(ui, "LifePlusOneEnd", 560, 330, "EXTRA LIFE!", Theme.Success);
        // The sentence is too long for one line of 480 units at body size, hence the wrapping.
        UiFactory.Label(card, "Text", UiRect.At(UiAnchor.Top, 0, 96, 480, 60), "Thanks for watching. Your run goes on from where it stopped.",
            Theme.BodySize, Theme.TextMuted).Wrap = true;
        var go = UiFactory.Button(panel, "LifePlusOneEndButton", UiRect.Centered(0, 90, 320, Theme.ButtonHeight), "CONTINUE");
        panel.Add(new UiScreen { DefaultFocus = go.Object });
        panel.Add(new LifePlusOneEndManager());
    }

    private static void BuildNotFound(SceneObject ui)
    {
        var (panel, card) = Dialog(ui, "ADNotFoundTip", 560, 330, "NO VIDEO", Theme.Danger);
        UiFactory.Label(card, "Text", UiRect.At(UiAnchor.Top, 0, 96, 480, 60), "No video can be shown right now. Try again in a moment.",
            Theme.BodySize, Theme.TextMuted).Wrap = true;
        var back = UiFactory.Button(panel, "Button", UiRect.Centered(0, 90, 320, Theme.ButtonHeight), "BACK");
        // Of the four dialogs this one alone names a BackButton, the same button that takes the
        // default focus.
        var screen = panel.Add(new UiScreen { DefaultFocus = back.Object, BackButton = back });
        panel.Add(new RGADNotFoundTip());
        _ = screen;
    }
}
