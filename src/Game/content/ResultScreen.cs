/*
 * Builds the victory and defeat cards of a battle's result under one canvas node and wires them to
 * a single UIGameResult component. Build creates that component first, since both card builders
 * read its goals or click handlers and store their texts, images and button objects back into it.
 * The two builders share helpers for the replay button, the coin chip and the three-button row.
 * Both cards end up hidden, and the component is returned to the caller.
 */
using Engine;

namespace Orbek;

/// <summary>
/// The battle's result screen: the victory card (title, the grade stamp, time left, best combo
/// and HP left against their goals, the coins, Menu / Restart / Continue) and the defeat card (a
/// word of advice, the coins, Menu / Retry / Stages), each a dialog of its own over a dim layer.
/// </summary>
public static class ResultScreen
{
    /// <summary>
    /// StatHeight also sets the row spacing: with a gap of 10 the three rows start at 226, 286 and
    /// 346, and the last ends at 396, above the coin chip at 414.
    /// </summary>
    private const float StatWidth = 560, StatHeight = 50;

    public static UIGameResult Build(SceneObject canvas)
    {
        var root = UiFactory.Node(canvas, "Result", UiRect.Fill());
        var result = root.Add(new UIGameResult
        {
            clickClip = Synth.Get(Synth.Click),
            scoreSpries = MenuArt.Grades,
        });
        BuildVictory(root, result);
        BuildDefeat(root, result);
        // Hidden until a result: their animations (the grade stamp) play when they are shown.
        result.victory!.SetActive(false);
        result.lose!.SetActive(false);
        return result;
    }

    private static void BuildVictory(SceneObject root, UIGameResult result)
    {
        var card = MenuKit.Dialog(root, "Victory", 720, 600, out var screen);
        // Takes the card's parent rather than the card, so hiding it also hides whatever the
        // dialog places around the card.
        result.victory = card.Transform.Parent!.Object;
        MenuKit.ShadowedLabel(card, "Title", UiRect.At(UiAnchor.Top, 0, 22, 640, 84), "VICTORY", 76, Theme.Coin);

        var stamp = UiFactory.Node(card, "score", UiRect.At(UiAnchor.Top, 0, 118, 270, 90));
        result.scoreImage = stamp.Add(new UiImage { BlocksPointer = false, PreserveAspect = true });

        // The goals are written into the captions once, here, so a target changed on the component
        // after Build does not alter the text shown.
        result.victory_timeText = StatRow(card, "Time", "TIME LEFT", $"goal {result.targetTime} s", 226);
        result.victory_comboText = StatRow(card, "Combo", "BEST COMBO", $"goal {result.targetCombo}", 226 + StatHeight + 10);
        result.victory_hpText = StatRow(card, "HP", "HP LEFT", $"goal {result.targetHP}", 226 + 2 * (StatHeight + 10));
        result.addCoinText = CoinChip(card, 414);

        WatchReplay(card, UiRect.At(UiAnchor.TopRight, -22, 132, 180, 44));
        var (menu, restart, next) = Buttons(card, result, "RESTART", "CONTINUE");
        result.restartBtnObj = restart.Object;
        result.continueBtnObj = next.Object;
        result.menuBtnObj = menu.Object;
        screen.DefaultFocus = next.Object;
        screen.BackButton = menu;

        // Added after the button row because it needs the restart button's object, along with the
        // stamp's transform.
        card.Add(new UIVictory
        {
            audioRlse = Synth.Get(Synth.CountDownPrefix + "1"),
            restartBtnObj = restart.Object,
            stamp = stamp.Transform,
        });
    }

    private static void BuildDefeat(SceneObject root, UIGameResult result)
    {
        var card = MenuKit.Dialog(root, "Lose", 660, 430, out var screen);
        result.lose = card.Transform.Parent!.Object;
        MenuKit.ShadowedLabel(card, "Title", UiRect.At(UiAnchor.Top, 0, 24, 600, 84), "DEFEAT", 76, Theme.Danger);
        var advice = UiFactory.Label(card, "Advice", UiRect.At(UiAnchor.Top, 0, 118, 560, 76),
            "The boss won this time. Upgrade your attacks in the shop, or chain your hits in rhythm and try again.",
            Theme.SmallSize, Theme.TextMuted);
        // Lets the long sentence break into lines within the 560-unit width; the box ends at 118 +
        // 76 = 194, above the coin chip at 214.
        advice.Wrap = true;
        result.lose_addCoinText = CoinChip(card, 214);

        WatchReplay(card, UiRect.At(UiAnchor.TopRight, -16, 18, 170, 40));
        // Only the captions differ from the victory card: RETRY runs OnClick_Restart and STAGES
        // runs OnClick_Continue.
        var (menu, retry, stages) = Buttons(card, result, "RETRY", "STAGES");
        result.lose_restartBtnObj = retry.Object;
        result.lose_continueBtnObj = stages.Object;
        result.lose_menuBtnObj = menu.Object;
        result.lose_adviceText = advice;
        screen.DefaultFocus = retry.Object;
        screen.BackButton = menu;
    }

    /// <summary>"WATCH REPLAY": opens the fight just fought in a replay window (hidden when there is no recording).</summary>
    private static void WatchReplay(SceneObject card, UiRect rect)
    {
        // No click handler is passed here; the button is handed to the WatchReplayButton component
        // added to the same card.
        var button = MenuKit.Button(card, "Btn_Replay", rect, "WATCH REPLAY", style: ButtonStyle.Secondary, fontSize: Theme.CaptionSize);
        card.Add(new WatchReplayButton { button = button });
    }

    private static UiText StatRow(SceneObject card, string name, string label, string goal, float y)
    {
        var row = UiFactory.Panel(card, name, UiRect.At(UiAnchor.Top, 0, y, StatWidth, StatHeight), Theme.Panel, 12).Object;
        UiFactory.Label(row, "Label", UiRect.At(UiAnchor.Left, 22, 0, 240, StatHeight, new(0, 0.5f)), label, Theme.SmallSize, Theme.Text,
            HorizontalAlignment.Left);
        UiFactory.Label(row, "Goal", UiRect.At(UiAnchor.Center, 10, 0, 150, StatHeight), goal, Theme.CaptionSize, Theme.TextMuted);
        // Only the value is returned, for the caller to keep and update; label and goal stay as
        // built.
        return UiFactory.Label(row, "Value", UiRect.At(UiAnchor.Right, -22, 0, 160, StatHeight, new(1, 0.5f)), "0", Theme.ButtonSize, Theme.AccentLight,
            HorizontalAlignment.Right);
    }

    /// <summary>The coins earned: the coin picture and "+N" (returned).</summary>
    private static UiText CoinChip(SceneObject card, float y)
    {
        var chip = UiFactory.Panel(card, "Coins", UiRect.At(UiAnchor.Top, 0, y, 240, 58), Theme.Band.WithAlpha(0.95f), 29).Object;
        UiFactory.Node(chip, "Icon", UiRect.At(UiAnchor.Left, 10, 0, 42, 42)).Add(new UiImage { Sprite = MenuArt.Coin, BlocksPointer = false });
        // The inset of 62 starts the text 10 units past the icon, which ends at 10 + 42 = 52.
        return UiFactory.Label(chip, "addCoinText", UiRect.Fill(62, 0, 18, 0), "+0", 34, Theme.Coin, HorizontalAlignment.Left);
    }

    private static (UiButton menu, UiButton again, UiButton next) Buttons(SceneObject card, UIGameResult result, string again, string next)
    {
        // The row spans 3 * 196 + 2 * 16 = 620, which leaves 20 at each side of the 660-wide
        // defeat card, so a wider button or gap soon overflows it.
        const float w = 196, gap = 16;
        var menu = MenuKit.Button(card, "Btn_Menu", UiRect.At(UiAnchor.Bottom, -(w + gap), -30, w, Theme.ButtonHeight), "MENU", result.OnClick_Menu);
        var restart = MenuKit.Button(card, "Btn_Restart", UiRect.At(UiAnchor.Bottom, 0, -30, w, Theme.ButtonHeight), again, result.OnClick_Restart);
        var cont = MenuKit.Button(card, "Btn_Continue", UiRect.At(UiAnchor.Bottom, w + gap, -30, w, Theme.ButtonHeight), next, result.OnClick_Continue,
            ButtonStyle.Primary);
        return (menu, restart, cont);
    }
}
