/*
 * Builds the LAN lobby scene as one canvas of panels around a shared LobbyManager, with a separate
 * MyDiscovery object used by the create and join panels. Build makes the manager first, because
 * each panel builder binds buttons to it or hands it to a menu component, then stores the finished
 * panels back in its fields. Three of the four panels are switched off before the canvas is
 * spawned, which leaves the main one showing. Room and player rows are not built here: RoomRow and
 * PlayerRow are passed on as factory methods that make a row under a given parent.
 */
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The LAN lobby (scene 7) over an arena backdrop: the main panel (create or join a room), the
/// create-room panel (name, this machine's address, port), the room list, the room itself with both
/// players' rows, ready marks and the countdown, and the information box. The status pill at the top
/// right says whether this machine hosts or has joined.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Moves the cards down from the canvas centre to clear the title. The tallest, 500 units, then
    /// spans 150 to 650 on a 720-unit canvas, between the title's end at 104 and the footer's start
    /// at 672.
    /// </summary>
    private const float CardY = 40;

    public static void Build(Runtime runtime)
    {
        Scenes.KeepAlive(runtime);
        MenuKit.Backdrop(runtime, 2);
        var canvas = MenuKit.Canvas();
        MusicLibrary.Source(canvas, MusicLibrary.MenuTheme, playOnEnable: true);

        MenuKit.Logo(canvas, UiRect.At(UiAnchor.TopLeft, 40, 22, 420, 100), 0.62f);
        MenuKit.ShadowedLabel(canvas, "Title", UiRect.At(UiAnchor.Top, 0, 34, 520, 70), "LAN MATCH", Theme.TitleSize, Theme.Text);
        // The radius is half the height (23 of 46), which gives round ends. The same label goes to
        // the pill component and to LobbyManager.statusText below, so both hold one text object.
        var pill = UiFactory.Panel(canvas, "Status", UiRect.At(UiAnchor.TopRight, -40, 44, 340, 46), Theme.Band.WithAlpha(0.9f), 23);
        var status = UiFactory.Label(pill.Object, "Text", UiRect.Fill(16, 0, 16, 0), "", Theme.SmallSize, Theme.AccentLight);
        pill.Object.Add(new LobbyStatusPill { text = status, pill = pill });

        // Discovery lives on its own spawned object, outside the canvas, so switching a panel off
        // does not switch it off. The create and join menus get this same instance.
        var discoveryObj = new SceneObject("Discovery");
        var discovery = discoveryObj.Add(new MyDiscovery());
        runtime.Spawn(discoveryObj);

        // Fills the canvas because the panels are its children and fill it in turn; a smaller node
        // would shrink and shift them all.
        var managerObj = UiFactory.Node(canvas, "LobbyManager", UiRect.Fill());
        var lobby = managerObj.Add(new LobbyManager { statusText = status });

        lobby.mainPanel = BuildMain(managerObj, lobby);
        lobby.createPanel = BuildCreate(managerObj, lobby, discovery);
        lobby.joinPanel = BuildJoin(managerObj, lobby, discovery);
        lobby.lobbyPanel = BuildRoom(managerObj, lobby);
        // Parented to the canvas and added after the manager's node, so it lies over the panels
        // and stays independent of which one is active.
        lobby.infoBox = BuildInfoBox(canvas);
        // Only the main panel is shown at first: the others start (and the join panel listens) when opened.
        foreach (var p in new[] { lobby.createPanel, lobby.joinPanel, lobby.lobbyPanel }) p.SetActive(false);

        UiFactory.Label(canvas, "Footer", UiRect.At(UiAnchor.Bottom, 0, -22, 1100, 26),
            "Both machines on the same network  |  arrows or Tab to move, Enter to choose, Esc to go back", Theme.CaptionSize, Theme.TextMuted);
        // Spawned last, when the references are wired and the three panels are already inactive;
        // spawning earlier would bring those panels into the scene active.
        runtime.Spawn(canvas);
    }

    /// <summary>
    /// Common shell of the four lobby panels. The returned node fills its parent and is what gets
    /// shown or hidden; the card inside it holds the content. The UiScreen comes back without focus
    /// or back button, since the caller has yet to create those buttons and must set them itself.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, float width, float height, out SceneObject card, out UiScreen screen)
    {
        var panel = UiFactory.Node(parent, name, UiRect.Fill());
        card = MenuKit.Card(panel, "Card", UiRect.Centered(0, CardY, width, height)).Object;
        screen = panel.Add(new UiScreen());
        return panel;
    }

    /// <summary>
    /// The child name "Heading" is also a lookup key: BuildRoom finds the label by it to use as the
    /// room title.
    /// </summary>
    private static void Heading(SceneObject card, string title, string subtitle)
    {
        UiFactory.Label(card, "Heading", UiRect.At(UiAnchor.Top, 0, 26, 640, 50), title, Theme.HeadingSize, Theme.Text);
        UiFactory.Label(card, "Sub", UiRect.At(UiAnchor.Top, 0, 78, 680, 30), subtitle, Theme.SmallSize, Theme.TextMuted);
    }

    private static SceneObject BuildMain(SceneObject parent, LobbyManager lobby)
    {
        var panel = Panel(parent, "MainPanel", 560, 440, out var card, out var screen);
        Heading(card, "PLAY A FRIEND", "One of you creates a room, the other joins it.");
        // Bound straight to the manager, which must therefore exist before this panel is built.
        // Rows are placed from the card's top: this button ends at 206 and the next starts at 222,
        // leaving 16 between them.
        var create = MenuKit.Button(card, "Btn_Create", UiRect.At(UiAnchor.Top, 0, 136, 400, 70), "CREATE ROOM", lobby.OnClick_CreateRoom, ButtonStyle.Primary, 32);
        MenuKit.Button(card, "Btn_Join", UiRect.At(UiAnchor.Top, 0, 222, 400, 64), "JOIN ROOM", lobby.OnClick_JoinRoom);
        var back = MenuKit.Button(card, "Btn_Back", UiRect.At(UiAnchor.Bottom, 0, -34, 240, 56), "BACK", lobby.OnClick_Back, ButtonStyle.Secondary, Theme.SmallSize);
        screen.DefaultFocus = create.Object;
        screen.BackButton = back;
        return panel;
    }

    /// <summary>
    /// One form line: a caption at the left and an input box beside it, both at height y. Callers
    /// step y by 70, which leaves 14 units between boxes of 56. The limit counts characters and
    /// does not look at their meaning.
    /// </summary>
    private static UiTextInput Field(SceneObject card, string name, string label, float y, int limit)
    {
        UiFactory.Label(card, name + "Label", UiRect.At(UiAnchor.TopLeft, 60, y, 200, 56), label, Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);
        var obj = UiFactory.Node(card, name, UiRect.At(UiAnchor.TopLeft, 250, y, 330, 56));
        return obj.Add(new UiTextInput
        {
            FontSize = Theme.BodySize, CharacterLimit = limit, BackgroundColor = Theme.Track, FocusColor = Theme.Accent, Radius = 12,
            Padding = 16,
        });
    }

    private static SceneObject BuildCreate(SceneObject parent, LobbyManager lobby, MyDiscovery discovery)
    {
        var panel = Panel(parent, "CreatePanel", 640, 460, out var card, out var screen);
        Heading(card, "CREATE ROOM", "Your friend sees this room in the list on their machine.");
        var name = Field(card, "NameInput", "ROOM NAME", 130, 16);
        var ip = Field(card, "IpInput", "YOUR ADDRESS", 200, 15);
        ip.BackgroundColor = Theme.Band;
        var port = Field(card, "PortInput", "PORT", 270, 5);
        // Sits between the fields and the buttons on purpose: it needs the three inputs, and the
        // buttons need its handlers. It is on the panel node, so it goes active and inactive with
        // the panel.
        var menu = panel.Add(new LobbyCreateGameMenu { nameInput = name, ipInput = ip, portInput = port, lobbyManager = lobby, discovery = discovery });
        var ok = MenuKit.Button(card, "Btn_OK", UiRect.At(UiAnchor.Bottom, 110, -34, 260, Theme.ButtonHeight), "CREATE", menu.OnClick_OK, ButtonStyle.Primary);
        var back = MenuKit.Button(card, "Btn_Back", UiRect.At(UiAnchor.Bottom, -160, -34, 200, Theme.ButtonHeight), "BACK", menu.OnClick_Back);
        screen.DefaultFocus = ok.Object;
        screen.BackButton = back;
        return panel;
    }

    private static SceneObject BuildJoin(SceneObject parent, LobbyManager lobby, MyDiscovery discovery)
    {
        // Width of one room row. RoomRow repeats the 740 as a literal, and the well is 16 wider to
        // make up for the list's inset of 8 on each side, so these values change together.
        const float listW = 740;
        var panel = Panel(parent, "JoinPanel", 820, 500, out var card, out var screen);
        Heading(card, "JOIN ROOM", "Rooms announced on your network appear here.");
        var header = UiFactory.Node(card, "Columns", UiRect.At(UiAnchor.Top, 0, 118, listW, 26));
        // A pivot of (0, 0.5) makes x the label's left edge, and (1, 0.5) its right edge, which is
        // why the right-hand column uses a negative offset.
        UiFactory.Label(header, "Room", UiRect.At(UiAnchor.Left, 24, 0, 300, 26, new Vector2(0, 0.5f)), "ROOM", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        UiFactory.Label(header, "Address", UiRect.At(UiAnchor.Left, 360, 0, 220, 26, new Vector2(0, 0.5f)), "ADDRESS", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        UiFactory.Label(header, "Port", UiRect.At(UiAnchor.Right, -24, 0, 120, 26, new Vector2(1, 0.5f)), "PORT", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Right);

        // Inside the inset of 8 the height is 236 - 16 = 220, exactly four rows: 4 x 52 plus 3
        // gaps of 4. Further rooms are reached through the scroll box.
        var well = UiFactory.Panel(card, "Well", UiRect.At(UiAnchor.Top, 0, 148, listW + 16, 236), Theme.Track.WithAlpha(0.85f), 14).Object;
        // Added before the list, so the rows lie over it. The menu receives it as emptyHint.
        var hint = UiFactory.Label(well, "Empty", UiRect.Fill(), "Looking for rooms on your network...", Theme.BodySize, Theme.TextMuted).Object;
        var list = UiFactory.Node(well, "List", UiRect.Fill(8));
        list.Add(new UiGridLayout { Columns = 1, CellSize = new Vector2(listW, 52), Spacing = new Vector2(0, 4) });
        list.Add(new UiScrollBox());

        // gameItemTemplate takes the RoomRow method itself, not a built row, so each call yields a
        // fresh row under the parent it is given.
        var menu = panel.Add(new LobbyJoinGameMenu
        {
            gameItemParent = list, gameItemTemplate = RoomRow, emptyHint = hint, lobbyManager = lobby, discovery = discovery,
        });
        var ok = MenuKit.Button(card, "Btn_OK", UiRect.At(UiAnchor.Bottom, 200, -30, 240, Theme.ButtonHeight), "JOIN", menu.OnClick_OK, ButtonStyle.Primary);
        MenuKit.Button(card, "Btn_Refresh", UiRect.At(UiAnchor.Bottom, -40, -30, 200, Theme.ButtonHeight), "REFRESH", menu.OnClick_Refresh);
        var back = MenuKit.Button(card, "Btn_Back", UiRect.At(UiAnchor.Bottom, -260, -30, 200, Theme.ButtonHeight), "BACK", menu.OnClick_Back);
        screen.DefaultFocus = ok.Object;
        screen.BackButton = back;
        return panel;
    }

    /// <summary>One row of the room list.</summary>
    public static LobbyGameItem RoomRow(SceneObject parent)
    {
        // Same size as the grid cell in BuildJoin, 740 x 52; the offsets of the texts below count
        // on that width.
        var row = UiFactory.Node(parent, "GameItem", UiRect.At(0, 0, 740, 52));
        var bg = row.Add(new UiImage { Color = Theme.PanelRaised.WithAlpha(0.95f), Radius = 12 });
        // Neither the dot nor the texts catch the pointer, so a touch on them goes to the row
        // behind, which carries the button.
        UiFactory.Panel(row, "Dot", UiRect.At(UiAnchor.Left, 14, 0, 10, 10, new Vector2(0, 0.5f)), Theme.Success, 5).BlocksPointer = false;
        var name = UiFactory.Label(row, "Name", UiRect.At(UiAnchor.Left, 36, 0, 300, 44, new Vector2(0, 0.5f)), "", Theme.BodySize, Theme.Text, HorizontalAlignment.Left);
        var ip = UiFactory.Label(row, "Ip", UiRect.At(UiAnchor.Left, 352, 0, 240, 44, new Vector2(0, 0.5f)), "", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left);
        var port = UiFactory.Label(row, "Port", UiRect.At(UiAnchor.Right, -16, 0, 120, 44, new Vector2(1, 0.5f)), "", Theme.SmallSize, Theme.AccentLight, HorizontalAlignment.Right);
        foreach (var t in new[] { name, ip, port }) t.BlocksPointer = false;
        var item = row.Add(new LobbyGameItem { itemBG = bg, gameNameText = name, ipText = ip, portText = port });
        // Keyboard: a row is focusable and Enter selects it, as a touch does.
        var button = row.Add(new UiButton { Target = bg, NormalTint = Color.White, HoverTint = new Color(1.1f, 1.1f, 1.1f), PressedScale = 0.99f });
        button.OnClick += item.OnClick_PointDown;
        return item;
    }

    /// <summary>
    /// Sets a back button but no default focus: the READY buttons belong to player rows, which do
    /// not exist when the panel is built.
    /// </summary>
    private static SceneObject BuildRoom(SceneObject parent, LobbyManager lobby)
    {
        var panel = Panel(parent, "LobbyPanel", 820, 500, out var card, out var screen);
        Heading(card, "ROOM", "Press READY when you are. The match starts when both players are ready.");
        // Relies on the label name given in Heading. The lookup is not checked, so renaming it
        // there would fail here with a null reference.
        lobby.roomTitle = card.Find("Heading")!.GetComponent<UiText>();
        // Holds two player rows: 2 x 110 plus a gap of 14 is 234 of the 240 units.
        var list = UiFactory.Node(card, "Players", UiRect.At(UiAnchor.Top, 0, 126, 760, 240));
        list.Add(new UiGridLayout { Columns = 1, CellSize = new Vector2(760, 110), Spacing = new Vector2(0, 14) });
        lobby.playerListParent = list;
        lobby.playerRowTemplate = PlayerRow;
        // The lambda reads backDelegate at each press, so the manager can change what BACK does
        // while the room is open. With no delegate set, a press does nothing.
        var back = MenuKit.Button(card, "Btn_Back", UiRect.At(UiAnchor.Bottom, 0, -30, 240, 56), "BACK", () => lobby.backDelegate?.Invoke(), ButtonStyle.Secondary, Theme.SmallSize);
        screen.BackButton = back;
        return panel;
    }

    /// <summary>One player's row in the room: badge, name and role, status, ready mark and buttons.</summary>
    public static LobbyPlayer PlayerRow(SceneObject parent)
    {
        var row = UiFactory.Node(parent, "LobbyPlayer", UiRect.At(0, 0, 760, 110));
        var bg = row.Add(new UiImage { Color = Theme.Panel.WithAlpha(0.9f), Radius = 16 });
        // A radius of 37 on a 74-unit square makes a circle; the ready mark uses 19 on a height of
        // 38 for round ends.
        var badge = UiFactory.Panel(row, "Badge", UiRect.At(UiAnchor.Left, 18, 0, 74, 74, new Vector2(0, 0.5f)), Theme.AccentDark, 37).Object;
        var emblem = UiFactory.Node(badge, "Emblem", UiRect.Fill(8));
        emblem.Add(new UiImage { Sprite = MenuArt.Emblem, BlocksPointer = false });
        var name = UiFactory.Label(row, "Name", UiRect.At(UiAnchor.TopLeft, 110, 14, 220, 40), "Player", Theme.ButtonSize, Theme.Text, HorizontalAlignment.Left);
        var role = UiFactory.Label(row, "Role", UiRect.At(UiAnchor.TopLeft, 110, 54, 220, 24), "", Theme.CaptionSize, Theme.AccentLight, HorizontalAlignment.Left);
        var status = UiFactory.Label(row, "Status", UiRect.At(UiAnchor.TopLeft, 110, 78, 330, 24), "", Theme.CaptionSize, Theme.TextMuted, HorizontalAlignment.Left);
        // Spans 336 to 440 across, 12 short of the ready button, whose left edge is at 760 - 148 -
        // 160 = 452. Raised by 6 it ends at 68, above the status line that starts at 78. It starts
        // hidden, as a new row is not ready.
        var mark = UiFactory.Panel(row, "ReadyMark", UiRect.At(UiAnchor.Left, 336, -6, 104, 38, new Vector2(0, 0.5f)), Theme.Success, 19).Object;
        UiFactory.Label(mark, "Text", UiRect.Fill(), "READY", Theme.SmallSize, Theme.TextOnAccent);
        mark.SetActive(false);
        // Both buttons are made without a handler; LobbyPlayer gets the buttons and their captions
        // below, so presses and wording are left to it.
        var ready = MenuKit.Button(row, "Btn_Ready", UiRect.At(UiAnchor.Right, -148, 0, 160, 56, new Vector2(1, 0.5f)), "READY", null, ButtonStyle.Primary, Theme.SmallSize);
        var remove = MenuKit.Button(row, "Btn_Remove", UiRect.At(UiAnchor.Right, -16, 0, 120, 56, new Vector2(1, 0.5f)), "LEAVE", null, ButtonStyle.Danger, Theme.SmallSize);
        return row.Add(new LobbyPlayer
        {
            nameText = name, roleText = role, statusText = status, readyMark = mark, background = bg, badge = badge.GetComponent<UiImage>(),
            readyButton = ready, readyButtonText = ready.Object.Find("Text")!.GetComponent<UiText>(),
            removeButton = remove, removeButtonText = remove.Object.Find("Text")!.GetComponent<UiText>(),
        });
    }

    /// <summary>
    /// One box reused for different messages: text, captions and handlers are left blank or
    /// generic, and LobbyInfoBox gets references to the parts it has to change.
    /// </summary>
    private static LobbyInfoBox BuildInfoBox(SceneObject canvas)
    {
        var card = MenuKit.Dialog(canvas, "InfoBox", 640, 280, out var screen);
        var text = UiFactory.Label(card, "Text", UiRect.At(UiAnchor.Top, 0, 36, 580, 120), "", Theme.BodySize, Theme.Text);
        text.Wrap = true;
        var button = MenuKit.Button(card, "Btn_OK", UiRect.At(UiAnchor.Bottom, 0, -36, 220, Theme.ButtonHeight), "OK", null, ButtonStyle.Primary);
        var no = MenuKit.Button(card, "Btn_No", UiRect.At(UiAnchor.Bottom, 120, -36, 220, Theme.ButtonHeight), "NO", null, ButtonStyle.Secondary);
        // Hidden at first, leaving OK alone and centred from -110 to 110. NO spans 10 to 230, so
        // showing both also means moving OK to the left.
        no.Object.SetActive(false);
        screen.BackButton = button;
        screen.DefaultFocus = button.Object;
        return card.Add(new LobbyInfoBox
        {
            card = card, infoText = text, button = button, buttonText = button.Object.Find("Text")!.GetComponent<UiText>(),
            noButton = no, noButtonText = no.Object.Find("Text")!.GetComponent<UiText>(),
        });
    }
}
