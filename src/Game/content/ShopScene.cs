/*
 * Lays out the shop from a fixed table of seven upgrades and connects each row to a preview
 * fighter. Build first makes the fighter, because every row's buttons capture it, then the canvas,
 * the rows and the bottom buttons. BuildRow turns one table entry into widgets and a UIAttrItem.
 * Last, UIShopPurchase receives the rows, the coin label and the buttons; prices and purchases are
 * not worked out here. The order of the table is the link between an upgrade and its field in
 * UIShopPurchase.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The attribute shop (scene 5): the player's fighter on the arena floor at the left, showing the
/// move of the row last bought or tried; at the right a card with the seven rows (name, value,
/// pending points, price, "+" and "TRY"); the working coins at the top; Back, Reset and OK below.
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// Rows repeat every 56 + 8 = 64 units.
    /// </summary>
    private const float RowHeight = 56, RowGap = 8, ListWidth = 700;

    /// <summary>Where the preview fighter's feet stand on the canvas (left of the list), and its size.</summary>
    public static readonly Vector2 PreviewFeet = new(280, 568);
    public const float PreviewScale = 1.5f;

    /// <summary>
    /// Move takes the fighter as an argument because the table is static, while the fighter is made
    /// anew with each build. Field serves only to name the row's object.
    /// </summary>
    private sealed record RowDef(string Field, string Name, string Detail, Action<UIPlayer> Move);

    /// <summary>
    /// The order is fixed by Build, which assigns rows to the shop's fields by index: moving an
    /// entry here would connect it to another upgrade. MP gain has no move of its own and shows the
    /// first strike.
    /// </summary>
    private static readonly RowDef[] RowDefs =
    [
        new("light", "LIGHT HIT", "first strike of the chain", p => p.Atk1()),
        new("medium", "MEDIUM HIT", "second strike", p => p.Atk2()),
        new("heavy", "HEAVY HIT", "the launching third strike", p => p.Atk3()),
        new("mp", "MP GAIN", "MP for every hit you land", p => p.Atk1()),
        new("skill1", "FIRE BURST", "skill 1", p => p.Skill1()),
        new("skill2", "RISING CUT", "skill 2", p => p.Skill2()),
        new("skill3", "GROUND SLAM", "skill 3", p => p.Skill3()),
    ];

    public static void Build(Runtime runtime)
    {
        Scenes.KeepAlive(runtime);
        MenuKit.Backdrop(runtime, 2);
        var preview = PlayerContent.BuildPreview(runtime.Assets);
        runtime.Spawn(preview);
        var fighter = preview.GetComponent<UIPlayer>()!;
        // Looked up by name once the backdrop has been made; if there is no such object, the
        // fighter's camera is set to null and the build goes on.
        fighter.camera = runtime.FindObject("Main Camera")?.GetComponent<Camera>();
        fighter.canvasFeet = PreviewFeet;
        fighter.canvasScale = PreviewScale;

        var canvas = MenuKit.Canvas();
        var root = UiFactory.Node(canvas, "Shop", UiRect.Fill());
        var screen = root.Add(new UiScreen());
        MenuKit.ShadowedLabel(root, "Title", UiRect.At(UiAnchor.TopLeft, 64, 34, 700, 64), "UPGRADE YOUR FIGHTER", Theme.HeadingSize, Theme.Text,
            HorizontalAlignment.Left);
        UiFactory.Label(root, "Hint", UiRect.At(UiAnchor.TopLeft, 66, 86, 560, 28),
            "Every point adds 1 for good. Press OK to keep what you bought.", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);
        var coins = MenuKit.CoinCounter(root, "CoinManager", UiRect.At(UiAnchor.TopRight, -64, 40, 210, 54));

        // The height is 7 * 64 + 52 = 500. The first row starts at 44 and the seventh ends at 44 +
        // 6 * 64 + 56 = 484, which leaves 16 below. The 7 is written out, so it must change along
        // with the table.
        var list = MenuKit.Card(root, "List", UiRect.At(UiAnchor.TopRight, -64, 124, ListWidth, 7 * (RowHeight + RowGap) + 52)).Object;
        UiFactory.Label(list, "HeadValue", UiRect.At(UiAnchor.TopLeft, 300, 14, 90, 26), "NOW", Theme.CaptionSize, Theme.TextMuted);
        UiFactory.Label(list, "HeadPrice", UiRect.At(UiAnchor.TopLeft, 456, 14, 100, 26), "PER POINT", Theme.CaptionSize, Theme.TextMuted);

        var rows = new UIAttrItem[RowDefs.Length];
        UiButton? firstAdd = null;
        for (int i = 0; i < RowDefs.Length; i++)
        {
            var def = RowDefs[i];
            var (row, add) = BuildRow(list, def, 44 + i * (RowHeight + RowGap), fighter);
            rows[i] = row;
            // Keeps the "+" of the first row only; it becomes the screen's default focus below.
            firstAdd ??= add;
        }

        UiFactory.Label(root, "PreviewLabel", UiRect.At(UiAnchor.TopLeft, 120, 580, 320, 26), "PRESS TRY TO SEE A MOVE", Theme.CaptionSize, Theme.TextMuted);
        var back = MenuKit.Button(root, "Btn_Back", UiRect.At(UiAnchor.BottomLeft, 64, -26, 220, 58), "BACK");
        // The offset is OK's margin of 64, its width of 220 and a gap of 20, so a wider OK button
        // means changing this too.
        var reset = MenuKit.Button(root, "Btn_Reset", UiRect.At(UiAnchor.BottomRight, -64 - 220 - 20, -26, 220, 58), "RESET");
        var ok = MenuKit.Button(root, "Btn_OK", UiRect.At(UiAnchor.BottomRight, -64, -26, 220, 58), "OK", null, ButtonStyle.Primary);
        // Set only now because the screen component was added before these buttons existed.
        screen.BackButton = back;
        screen.DefaultFocus = firstAdd?.Object;

        // Needs at least seven rows: with a shorter table the indexing throws, and an eighth entry
        // would be shown but never passed on.
        root.Add(new UIShopPurchase
        {
            lightHitItem = rows[0], mediumHitItem = rows[1], heavyHitItem = rows[2], addMPSpeedItem = rows[3],
            skill1Item = rows[4], skill2Item = rows[5], skill3Item = rows[6],
            text_coin = coins, btn_reset = reset, btn_ok = ok, btn_back = back,
        });
        runtime.Spawn(canvas);
    }

    private static (UIAttrItem row, UiButton add) BuildRow(SceneObject list, RowDef def, float y, UIPlayer fighter)
    {
        // Anchored at the top centre and 32 narrower than the list, so 16 stay free on either
        // side.
        var obj = UiFactory.Panel(list, "Row_" + def.Field, UiRect.At(UiAnchor.Top, 0, y, ListWidth - 32, RowHeight), Theme.Panel, 12).Object;
        var name = UiFactory.Label(obj, "Name", UiRect.At(18, 5, 260, 28), def.Name, Theme.SmallSize, Theme.Text, HorizontalAlignment.Left);
        var detail = UiFactory.Label(obj, "Attr", UiRect.At(18, 31, 260, 20), def.Detail, Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        // The "0" here, and the "+0" and "500" below, are just starting texts; the labels go to
        // the UIAttrItem, through which they can be updated.
        var value = UiFactory.Label(obj, "OrgValue", UiRect.At(268, 0, 90, RowHeight), "0", Theme.ButtonSize, Theme.Text);
        var added = UiFactory.Label(obj, "AddValue", UiRect.At(352, 0, 64, RowHeight), "+0", Theme.SmallSize, Theme.Success, HorizontalAlignment.Left);

        var price = UiFactory.Node(obj, "Cost", UiRect.At(424, 12, 110, 32));
        UiFactory.Node(price, "Icon", UiRect.At(UiAnchor.Left, 0, 0, 24, 24)).Add(new UiImage { Sprite = MenuArt.Coin, BlocksPointer = false });
        var cost = UiFactory.Label(price, "Text", UiRect.Fill(30, 0, 0, 0), "500", Theme.SmallSize, Theme.Coin, HorizontalAlignment.Left);

        // TRY plays the move directly and does not touch the UIAttrItem, so trying a move raises
        // no onClick.
        MenuKit.Button(obj, "Btn_Try", UiRect.At(UiAnchor.Right, -76, 0, 84, 42), "TRY", () => def.Move(fighter), ButtonStyle.Secondary,
            Theme.CaptionSize);
        var add = MenuKit.Button(obj, "Btn_Add", UiRect.At(UiAnchor.Right, -12, 0, 56, 42), "+", null, ButtonStyle.Primary, 32);

        var row = obj.Add(new UIAttrItem
        {
            NameStr = def.Name, Text_Name = name, Text_Attr = detail, Text_OrgValue = value, Text_AddValue = added, Text_CostCoin = cost, btn_add = add,
        });
        // The "+" button has no handler of its own: it is handed over as btn_add, and the move
        // hangs on the row's onClick. Subscribing with += leaves room for other listeners on the
        // same event.
        row.onClick += () => def.Move(fighter);
        return (row, add);
    }
}
