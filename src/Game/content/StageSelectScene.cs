/*
 * Builds the boss selection screen as a tree of UI nodes and hands its live parts to the
 * components that run it. Build makes sure the portraits are registered, lays out one card per
 * stage through BuildEntry, gives cards and sprites to a UISelectManager, then has BuildShop add
 * the coin counter and the unlock dialog. Portraits travel by asset path: Register files them
 * under PortraitPrefix plus the boss id, and Build loads them back by the same rule. The finished
 * tree is spawned last.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The stage selection (scene 1): a card per boss with its portrait painted from its figure,
/// the lock, the grade stars and the price, on a blue (open) or red (locked) backing; the coin
/// counter; the unlock dialog; Back and More.
/// </summary>
public static class StageSelectScene
{
    public const string PortraitPrefix = "UI/Select/Boss";
    /// <summary>
    /// Gap separates the columns only. The row spacing of 24 is written into Build, so changing Gap
    /// leaves the rows where they are.
    /// </summary>
    private const float CardW = 300, CardH = 236, Gap = 40;

    /// <summary>The big portraits of the selection, one per boss, painted on first use.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (var def in BossContent.All)
        {
            var d = def;
            // The Lazy sits outside the factory below, so however often that factory runs it
            // returns one sprite, painted at most once per Register call.
            var picture = new Lazy<Sprite>(() => BossArt.Portrait(PortraitPrefix + d.Id, d.Style, d.Idle, 160));
            assets.Register(PortraitPrefix + d.Id, () => picture.Value);
        }
    }

    public static void Build(Runtime runtime)
    {
        // Only the first boss's path is tested; it speaks for the whole set because Register files
        // them in one go.
        if (!runtime.Assets.Contains(PortraitPrefix + BossContent.FirstId)) Register(runtime.Assets);
        Scenes.KeepAlive(runtime);
        MenuKit.Backdrop(runtime, 1);
        var canvas = MenuKit.Canvas();
        var click = Synth.Get(Synth.Click);

        var root = UiFactory.Node(canvas, "Select", UiRect.Fill());
        var screen = root.Add(new UiScreen());
        MenuKit.ShadowedLabel(root, "Title", UiRect.At(UiAnchor.TopLeft, 64, 34, 700, 64), "CHOOSE YOUR OPPONENT", Theme.HeadingSize, Theme.Text,
            HorizontalAlignment.Left);
        UiFactory.Label(root, "Hint", UiRect.At(UiAnchor.TopLeft, 66, 86, 800, 28),
            "Beat a boss to earn coins. Spend coins to unlock the next one.", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);

        var bossSprites = new Sprite?[BossContent.Count];
        // Slot i holds the boss with id FirstId + i, so the ids have to run on from FirstId
        // without gaps; a gap would ask for a path that Register never filed.
        for (int i = 0; i < bossSprites.Length; i++) bossSprites[i] = runtime.Assets.Load<Sprite>(PortraitPrefix + (BossContent.FirstId + i));

        var stages = new UIStage[BattleScene.StageCount];
        // Three cards of 300 and two gaps of 40 make a row 980 wide; half of the width left over
        // becomes the left margin.
        float x0 = (UiSystem.ReferenceWidth - (3 * CardW + 2 * Gap)) / 2;
        for (int i = 0; i < stages.Length; i++)
        {
            // The remainder picks the column and the quotient the row. Card 4, for example, lands
            // in column 1 of row 1: x0 + 340 across and 132 + 260 = 392 down.
            float x = x0 + (i % 3) * (CardW + Gap), y = 132 + (i / 3) * (CardH + 24);
            stages[i] = BuildEntry(root, i, UiRect.At(x, y, CardW, CardH), click);
        }
        // Focus starts on the node that carries the card's UiButton, not on the card itself.
        // Reading stages[0] needs at least one stage.
        screen.DefaultFocus = stages[0].Object.Find("Icon");

        var error = UiFactory.Label(root, "Error", UiRect.Centered(0, 0, 900, 200), "", Theme.BodySize, Theme.Danger);
        error.Wrap = true;
        error.Object.SetActive(false);

        // Created before the Back and More buttons, because their handlers are methods of this
        // instance.
        var select = root.Add(new UISelectManager
        {
            audioClip_close = click, uiStages = stages, scoreSprites = MenuArt.Grades, bossSprites = bossSprites,
            stageBgSprite_blue = MenuArt.StageBlue, stageBgSprite_red = MenuArt.StageRed, errorText = error,
        });
        var back = MenuKit.Button(root, "Btn_Back", UiRect.At(UiAnchor.BottomLeft, 64, -26, 220, 58), "BACK", select.OnClick_BackMenu);
        screen.BackButton = back;
        var more = MenuKit.Button(root, "Btn_More", UiRect.At(UiAnchor.BottomRight, -64, -26, 220, 58), "MORE GAMES", select.OnClick_More, ButtonStyle.Secondary, Theme.SmallSize);
        var moreLock = UiFactory.Node(more.Object, "moreLock", UiRect.At(UiAnchor.TopRight, 14, -14, 40, 40));
        moreLock.Add(new UiImage { Sprite = MenuArt.Lock, BlocksPointer = false });
        // Set here and not in the initializer above: the badge hangs on the More button, and that
        // button already needs select for its handler.
        select.moreLock = moreLock;

        BuildShop(root);
        runtime.Spawn(canvas);
    }

    /// <summary>
    /// Builds one card and returns the UIStage that sits on it. The component is given only the
    /// click clip; the backing and score images start without a sprite and the price starts at "0".
    /// </summary>
    private static UIStage BuildEntry(SceneObject parent, int index, UiRect rect, SoundClip click)
    {
        var entry = UiFactory.Node(parent, "Stage" + index, rect);
        UiFactory.Panel(entry, "Shadow", UiRect.Fill(-4, 0, -4, -10), new Color(0, 0, 0, 0.4f), Theme.PanelRadius + 4).BlocksPointer = false;
        UiFactory.Panel(entry, "Frame", UiRect.Fill(-3), Theme.Outline, Theme.PanelRadius + 3).BlocksPointer = false;
        var bg = UiFactory.Node(entry, "bg", UiRect.Fill());
        bg.Add(new UiImage { BlocksPointer = false });

        // The index is clamped, so a stage beyond the end of the boss list shows the last boss
        // instead of running out of range.
        var def = BossContent.All[Math.Min(index, BossContent.All.Length - 1)];
        var icon = UiFactory.Node(entry, "Icon", UiRect.At(UiAnchor.Top, 0, 14, 160, 160));
        icon.Add(new UiImage());
        // This is the card's clickable part. The panels and images around and over it turn
        // BlocksPointer off so that they don't catch the pointer meant for it.
        icon.Add(new UiButton { PressedScale = 0.95f, NormalTint = new Color(0.92f, 0.92f, 0.92f), HoverTint = Color.White });

        // A grade other than Easy or Middle falls through to HARD, including one added to the enum
        // later.
        var (gradeText, gradeColor) = def.Grade switch
        {
            Boss.BossGrade.Easy => ("EASY", Theme.Success),
            Boss.BossGrade.Middle => ("MEDIUM", Theme.AccentLight),
            _ => ("HARD", Theme.Danger),
        };
        var chip = UiFactory.Panel(entry, "Grade", UiRect.At(10, 10, 84, 26), gradeColor.WithAlpha(0.9f), 8);
        chip.BlocksPointer = false;
        UiFactory.Label(chip.Object, "Text", UiRect.Fill(4, 0, 4, 0), gradeText, Theme.CaptionSize, Theme.TextOnAccent);
        UiFactory.Label(entry, "Name", UiRect.At(UiAnchor.Bottom, 0, -34, 280, 26), def.Style.Name.ToUpperInvariant(), Theme.SmallSize, Theme.Text);

        var score = UiFactory.Node(entry, "score", UiRect.At(UiAnchor.Bottom, 0, -4, 96, 32));
        score.Add(new UiImage { BlocksPointer = false, PreserveAspect = true });

        // Lies over the portrait: its middle is at 50 + 42 = 92 from the top, the portrait's at 14
        // + 80 = 94.
        var lockObj = UiFactory.Node(entry, "lock", UiRect.At(UiAnchor.Top, 0, 50, 84, 84));
        lockObj.Add(new UiImage { Sprite = MenuArt.Lock, BlocksPointer = false });

        // Shares the strip at the bottom centre with the score image, so the two overlap if both
        // are visible.
        var coin = UiFactory.Panel(entry, "coin", UiRect.At(UiAnchor.Bottom, 0, -6, 130, 30), Theme.Band.WithAlpha(0.92f), 15);
        coin.BlocksPointer = false;
        UiFactory.Node(coin.Object, "Icon", UiRect.At(UiAnchor.Left, 6, 0, 22, 22)).Add(new UiImage { Sprite = MenuArt.Coin, BlocksPointer = false });
        UiFactory.Label(coin.Object, "Text", UiRect.Fill(32, 0, 12, 0), "0", Theme.SmallSize, Theme.Coin);

        return entry.Add(new UIStage { audioClicp = click });
    }

    private static void BuildShop(SceneObject root)
    {
        var shopObj = UiFactory.Node(root, "Shop", UiRect.Fill());
        var counter = MenuKit.CoinCounter(shopObj, "CoinManager", UiRect.At(UiAnchor.TopRight, -64, 40, 210, 54));

        var card = MenuKit.Dialog(shopObj, "Dialogue", 620, 300, out var dialog);
        UiFactory.Label(card, "Title", UiRect.At(UiAnchor.Top, 0, 26, 540, 44), "UNLOCK BOSS", Theme.ButtonSize, Theme.AccentLight);
        var contents = UiFactory.Label(card, "contents", UiRect.At(UiAnchor.Top, 0, 80, 540, 100), "", Theme.BodySize, Theme.Text);
        contents.Wrap = true;
        // The four dialog buttons get no handler here; they are passed to UIShopManager below. OK
        // and Cancel are 220 wide and centred 130 to either side, which leaves 40 between them.
        var ok = MenuKit.Button(card, "Btn_OK", UiRect.At(UiAnchor.Bottom, -130, -34, 220, Theme.ButtonHeight), "UNLOCK", null, ButtonStyle.Primary);
        var cancel = MenuKit.Button(card, "Btn_Cancel", UiRect.At(UiAnchor.Bottom, 130, -34, 220, Theme.ButtonHeight), "CANCEL", null);
        // Success and Fail take the same place in the middle, across the inner ends of OK and
        // Cancel, so the question and its result can't be shown legibly together.
        var success = MenuKit.Button(card, "Btn_Success", UiRect.At(UiAnchor.Bottom, 0, -34, 260, Theme.ButtonHeight), "GREAT!", null, ButtonStyle.Primary);
        var fail = MenuKit.Button(card, "Btn_Fail", UiRect.At(UiAnchor.Bottom, 0, -34, 260, Theme.ButtonHeight), "OK", null);

        var shop = shopObj.Add(new UIShopManager
        {
            myCoinText = counter, dialogueObj = card, dialogContents_text = contents,
            btn_ok_AskMenu = ok, btn_cancel_AskMenu = cancel, btn_unLockSeccess = success, btn_unLockFail = fail,
        });
        // Subscribed after the manager exists, so going back from the dialog runs its Click_Close.
        dialog.OnBack += shop.Click_Close;
    }
}
