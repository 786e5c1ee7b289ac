/*
 * Drives the LAN lobby through its panels and over loopback sockets: making, hearing and joining a
 * room, being refused or kicked, playing and going back. The lobby tests build a LobbyRig, queue
 * clicks with Do so that they run inside the right machine's frame, and then use Step or Until to
 * let frames and packets pass before they assert. Where a machine hosts the room, it is machine 0.
 * AssertUsable is the shared last check after a join that failed or was ended by the host. The two
 * announcement tests near the end call the parsing methods alone, without a rig.
 */
using System.Text;
using Engine;
using Orbek;
using Orbek.Net;

namespace Game.Tests;

public class LobbyTests
{
    [Fact]
    public void ARoomIsHeardJoinedAndWhenBothAreReadyBothMachinesLoadTheBattle()
    {
        using var rig = new LobbyRig();
        var host = rig.Lobby(0);
        // the announced port is shown but the join uses the joining machine's own port setting
        rig.Do(0, () => host.OnClick_CreateRoom());
        // One frame runs the queued click, and another passes before the next action looks up the
        // panel it opens.
        rig.Step(2);
        rig.Do(0, () =>
        {
            var create = rig[0].FindFirst<LobbyCreateGameMenu>()!;
            Assert.Equal(("Player", "127.0.0.1", rig.GamePort.ToString()), (create.nameInput!.Text, create.ipInput!.Text, create.portInput!.Text));
            Assert.False(create.ipInput.Interactable);
            create.nameInput.Text = "Arena";
            // Not the port the rig wrote to Settings.xml: the row on machine 1 has to show 9999,
            // while the join has to connect all the same.
            create.portInput.Text = "9999";
            create.OnClick_OK();
        });
        Assert.True(rig.Until(() => host.IsHosting && host.players.Count == 1, 10));
        Assert.Same(host.lobbyPanel, host.currentPanel);
        Assert.StartsWith("Hosting", host.statusText!.Text);

        var row = rig.HearRoom(1);
        Assert.Equal(("Arena", "127.0.0.1", "9999"), (row.gameNameText!.Text, row.ipText!.Text, row.portText!.Text));
        rig.JoinRow(1, row);
        var client = rig.Lobby(1);
        // Waits for two rows on both machines, since the host can list the guest before the guest
        // has heard of both players.
        Assert.True(rig.Until(() => host.players.Count == 2 && client.players.Count == 2, 300), "the client did not get both rows");
        Assert.Same(client.lobbyPanel, client.currentPanel);
        Assert.StartsWith("Client", client.statusText!.Text);
        Assert.False(rig[1].FindFirst<MyDiscovery>()!.running, "the client still listens after joining");
        Assert.False(client.infoBox!.IsOpen, "the connecting box stayed open");

        rig.Do(0, () => LobbyRig.Me(host).readyButton!.Click());
        // Waiting for the mark to arrive on the client gives the host frames in which it could
        // wrongly start the countdown, which the next check rules out.
        Assert.True(rig.Until(() => client.players.Values.Any(p => !p.isLocalPlayer && p.readyToBegin), 100), "the host's ready mark did not reach the client");
        // A value below zero means that no countdown is running.
        Assert.True(host.countdownLeft < 0, "one ready player started the countdown");
        rig.Do(1, () => LobbyRig.Me(client).readyButton!.Click());
        // Gathers the status texts frame by frame, because a countdown text is soon replaced and
        // would be missed by a single look at the end.
        var seen = new HashSet<string>();
        Assert.True(rig.Until(() =>
        {
            // The loop runs on until both machines play, by which time the client's lobby scene
            // has been replaced; IsAlive keeps it from reading a lobby that is gone.
            if (client.IsAlive) foreach (var p in client.players.Values) seen.Add(p.statusText!.Text);
            return LanPair.Playing(rig[0]) && LanPair.Playing(rig[1]);
        }, 2000), "the battle did not start on both machines");
        Assert.Contains("Match Starting in 5", seen);
        Assert.Contains("Match Starting in 1", seen);

        foreach (var run in rig.Runs)
        {
            var gm = LanPair.Gm(run);
            var bars = run.FindFirst<UIBarManager>()!;
            // Checked on both machines: the first bar belongs to Player1 and the second to
            // Player2, whichever of them is the local player.
            Assert.Same(gm.Player1!.m_ActorData, bars.playerBars[0]!.m_Data);
            Assert.Same(gm.Player2!.m_ActorData, bars.playerBars[1]!.m_Data);
            Assert.False(bars.bossBar?.Object.ActiveInHierarchy ?? false, "a boss bar shows in a LAN match");
        }

        // A decided match stays on its result when the other player goes back to the lobby.
        rig[1].FindFirst<RoundController>()!.finalResult = GameResults.Lose;
        rig.Do(0, () => LanPair.Gm(rig[0]).ToLobbyScene());
        // EndReason shows that machine 1 has noticed the end of the session, so the checks below
        // do not pass merely because the news is still on its way.
        Assert.True(rig.Until(() => rig[0].Runtime.ActiveSceneIndex == GameSetting.level_lobby && rig[1].FindFirst<LanMatch>()?.EndReason != null, 300));
        rig.Step(2);
        Assert.Null(rig[0].FindFirst<LanMatch>());
        Assert.Same(rig.Lobby(0).mainPanel, rig.Lobby(0).currentPanel);
        // The result was already decided, so no lost connection is reported. In the quitting test
        // below the match is undecided and the same notice must appear.
        Assert.Null(rig[1].Find("ConnectionLost"));
        rig.Do(1, () => rig[1].FindFirst<UIGameResult>()!.OnClick_Menu());
        Assert.True(rig.Until(() => rig[1].Runtime.ActiveSceneIndex == GameSetting.level_lobby, 10));
        rig.Step();
        Assert.Null(rig[1].FindFirst<LanMatch>());
        // Looks at the logs of both runtimes, since an exception logged during a frame need not
        // make an earlier check fail.
        Assert.Equal(0, rig[0].Runtime.Log.ExceptionCount + rig[1].Runtime.Log.ExceptionCount);
    }

    /// <summary>
    /// Plays an undecided match, answers the quit question first with NO and then with YES, and
    /// checks what both the quitter and the player left behind get to see.
    /// </summary>
    [Fact]
    public void QuittingThroughThePauseMenuAsksFirstThenLeavesForTheLobby()
    {
        using var rig = new LobbyRig();
        rig.CreateRoom();
        rig.JoinRow(1, rig.HearRoom(1));
        Assert.True(rig.Until(() => rig.Lobby(0).players.Count == 2 && rig.Lobby(1).players.Count == 2, 300));
        // Sends the ready message without going through the button, which the first test covers.
        rig.Do(0, () => LobbyRig.Me(rig.Lobby(0)).SendReadyToBeginMessage(true));
        rig.Do(1, () => LobbyRig.Me(rig.Lobby(1)).SendReadyToBeginMessage(true));
        Assert.True(rig.Until(() => LanPair.Playing(rig[0]) && LanPair.Playing(rig[1]), 2000), "the battle did not start on both machines");

        var pause = rig[1].FindFirst<UIPauseManager>()!;
        rig.Do(1, () => pause.Pause());
        rig.Step(2);
        rig.Do(1, () => pause.OnClick_Menu());
        rig.Step(2);
        Assert.True(pause.messagePanel!.ActiveSelf, "the LAN pause menu did not ask \"QUIT THE GAME?\"");
        Assert.Equal(GameSetting.level_play, rig[1].Runtime.ActiveSceneIndex);
        // On the keyboard: the question has the keys, and Escape answers NO (the pause panel stays).
        Assert.True(pause.messagePanel.Find("Card")!.GetComponent<UiScreen>()!.IsTop, "the question does not have the keys");
        // Press and release each get a frame of their own, so the game sees a complete key stroke
        // before the panels are checked.
        rig[1].KeyDown(Key.Escape);
        rig.Step();
        rig[1].KeyUp(Key.Escape);
        rig.Step();
        Assert.False(pause.messagePanel.ActiveSelf);
        Assert.True(pause.IsShown);
        // The question was closed by Escape, so it has to be opened again before YES can be
        // pressed.
        rig.Do(1, () => pause.OnClick_Menu());
        rig.Step(2);
        rig.Do(1, () => pause.OnClick_QuitYes());
        Assert.True(rig.Until(() => rig[1].Runtime.ActiveSceneIndex == GameSetting.level_lobby && rig[0].Find("ConnectionLost") != null, 300),
            "the quitter did not reach the lobby, or the other machine was not told");
        rig.Step(2);
        Assert.Null(rig[1].FindFirst<LanMatch>());
        Assert.Same(rig.Lobby(1).mainPanel, rig.Lobby(1).currentPanel);
        // A pause must not carry over: the lobby has to run at normal speed after quitting from
        // the pause menu.
        Assert.Equal(1f, rig[1].Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The row is taken from the list before the host stops, so machine 1 joins with an entry that
    /// is still listed but has nobody behind it.
    /// </summary>
    [Fact]
    public void ARoomWhoseHostQuitsLeavesTheListAndJoiningItTimesOut()
    {
        using var rig = new LobbyRig();
        rig.CreateRoom();
        var row = rig.HearRoom(1);
        rig.Do(0, () => rig.Lobby(0).StopHost());
        rig.JoinRow(1, row);
        var client = rig.Lobby(1);
        // 1500 frames of 0.02 s are 30 s of game time, the upper limit for the join to give up.
        Assert.True(rig.Until(() => client.lastError != null, 1500), "the join to a room that is gone never failed");
        Assert.Equal("CIENT ERROR : TIME OUT", client.infoBox!.Text);
        // Besides checking the lobby, this opens the room list again, and that list is the one
        // examined below.
        AssertUsable(rig, 1);
        // the list drops the silent room
        var join = rig.Join(1);
        Assert.True(rig.Until(() => join.gameHouseDict.Count == 0, 400), "the room of a host that quit stayed listed");
        // Rows stay in the list as free ones, so it is their binding that has to be gone, not the
        // rows.
        Assert.DoesNotContain(join.PreGameHouseList, r => r.isDataBinded);
    }

    /// <summary>
    /// Both refusals must name their reason. For "full" a third machine joins a room that already
    /// holds two players; for "other version" a bare session with a protocol number one higher
    /// takes the place of the room.
    /// </summary>
    [Theory]
    [InlineData("full")]
    [InlineData("other version")]
    public void AJoinThatIsRefusedSaysWhyAndLeavesTheLobbyUsable(string why)
    {
        using var rig = new LobbyRig(why == "full" ? 3 : 2);
        NetSession? other = null;
        int joiner = 1;
        if (why == "full")
        {
            rig.CreateRoom();
            rig.JoinRow(1, rig.HearRoom(1));
            Assert.True(rig.Until(() => rig.Lobby(0).players.Count == 2, 300));
            joiner = 2;
        }
        else
        {
            var settings = new NetSettings { GameName = LanCatalogue.GameName, ProtocolVersion = LanCatalogue.ProtocolVersion + 1, BindAddress = "127.0.0.1" };
            // Listens on the port that the joiner reads from its settings, so the join reaches
            // this session. Machine 0 hosts nothing in this case.
            other = NetSession.Host(settings, LanCatalogue.Build(), rig.GamePort);
        }
        // Closes the bare session when the test ends; in the "full" case it is null and using does
        // nothing.
        using var _ = other;
        var lobby = rig.Lobby(joiner);
        rig.Do(joiner, () =>
        {
            // Sets the address by hand instead of picking a row, because the bare session does not
            // announce itself.
            lobby.networkAddress = "127.0.0.1";
            if (lobby.StartClient()) lobby.DisplayConnecting();
        });
        Assert.True(rig.Until(() =>
        {
            // The rig steps its own machines only, so the bare session has to be updated here to
            // answer the join.
            other?.Update(LanPair.FrameTime);
            return lobby.lastError != null;
        }, 600), "the refused join never said so");
        Assert.StartsWith("CIENT ERROR : ", lobby.infoBox!.Text);
        Assert.Contains(why == "full" ? "THE ROOM IS FULL" : "ANOTHER GAME OR VERSION", lobby.infoBox.Text);
        AssertUsable(rig, joiner);
        // The refused third player must not have pushed out or added to the two in the room.
        if (why == "full") Assert.Equal(2, rig.Lobby(0).players.Count);
    }

    [Fact]
    public void TheHostsKickSendsTheOtherPlayerBackToTheMainPanel()
    {
        using var rig = new LobbyRig();
        rig.CreateRoom();
        rig.JoinRow(1, rig.HearRoom(1));
        var host = rig.Lobby(0);
        Assert.True(rig.Until(() => host.players.Count == 2, 300));
        // On the host, the row that is not its own is the guest's, and its remove button is the
        // kick.
        var guestRow = host.players.Values.First(p => !p.isLocalPlayer);
        Assert.True(guestRow.removeButton!.Object.ActiveSelf);
        rig.Do(0, () => guestRow.removeButton.Click());
        var client = rig.Lobby(1);
        // Waits for both ends: the client has its error and the host has dropped the row.
        Assert.True(rig.Until(() => client.lastError != null && host.players.Count == 1, 300), "the kick did not land");
        Assert.Equal(LobbyManager.KickedText, client.infoBox!.Text);
        AssertUsable(rig, 1);
        Assert.True(host.IsHosting, "the host stopped hosting after a kick");
    }

    [Theory]
    [InlineData(LanReachability.NotReachable, "SORRY, THE INTERNET CONNECTION FAILED.")]
    [InlineData(LanReachability.ViaCarrierDataNetwork, "CONNECT YOUR FRIENDS VIA WLAN(Wi-Fi)")]
    public void WithoutALocalNetworkCreateAndJoinOnlySayWhy(LanReachability how, string text)
    {
        using var rig = new LobbyRig(1);
        // The probe is class-wide and is consulted in place of the real network state; the rig's
        // Dispose clears it.
        LanReach.Probe = () => (how, "");
        var lobby = rig.Lobby(0);
        // Both buttons must stop at the same message. The click on the box's button at the end of
        // a round closes it, so the second round does not read the text left by the first.
        foreach (var click in new Action[] { lobby.OnClick_CreateRoom, lobby.OnClick_JoinRoom })
        {
            rig.Do(0, click);
            rig.Step(2);
            Assert.Equal(text, lobby.infoBox!.Text);
            Assert.Equal("CANCEL", lobby.infoBox.buttonText!.Text);
            Assert.Same(lobby.mainPanel, lobby.currentPanel);
            Assert.False(rig[0].FindFirst<MyDiscovery>()!.running);
            Assert.Null(lobby.match);
            rig.Do(0, lobby.infoBox.OnClick_Button);
            rig.Step();
        }
    }

    /// <summary>
    /// Feeds announcements straight into the join menu, without sockets, to follow how rows are
    /// added, bound, hidden and dropped.
    /// </summary>
    [Fact]
    public void TheRoomListKeepsFiveFreeRowsListsEachSenderOnceAndRefreshesAndEmpties()
    {
        using var rig = new LobbyRig(1);
        rig.Do(0, () => rig.Lobby(0).OnClick_JoinRoom());
        rig.Step(2);
        var join = rig.Join(0);
        Assert.Equal(5, join.PreGameHouseList.Count);
        // Four rooms in five rows leave one free, so the list does not grow yet.
        for (int i = 1; i <= 4; i++) join.OnReceivedBroadcast($"10.0.0.{i}", $"Room{i}:10.0.0.{i}:7777");
        Assert.Equal(5, join.PreGameHouseList.Count);
        join.OnReceivedBroadcast("10.0.0.5", "Room5:10.0.0.5:7777"); // the last row: five more follow
        Assert.Equal(10, join.PreGameHouseList.Count);
        Assert.Equal(10, join.maxBrocastHouseCount);
        join.OnReceivedBroadcast("10.0.0.6", "Room6:10.0.0.6:7777");
        // Index 5 is the first of the five added rows, so the sixth room went into the next free
        // one.
        Assert.True(join.PreGameHouseList[5].isDataBinded);

        join.OnReceivedBroadcast("10.0.0.1", "Renamed:10.0.0.1:7777"); // heard once: not listed again
        (string data, string? listedAs)[] cases =
        [
            ("NoPort:10.0.0.7", null),
            ("Bad:10.0.0.8:x", null),
            ("A:B:10.0.0.9:7777", null),           // a ':' in the name shifts the fields: "10.0.0.9" is no port
            ("A:B:7777:tail", "A B 7777"),          // ...unless the third field happens to be a number
        ];
        // A new sender address for each case, so that none is turned away as already heard.
        int sender = 20;
        foreach (var (data, listedAs) in cases)
        {
            int before = join.gameHouseDict.Count;
            join.OnReceivedBroadcast($"10.0.0.{sender++}", data);
            if (listedAs == null) { Assert.Equal(before, join.gameHouseDict.Count); continue; }
            // The key is the address field of the text, not the sender: "A:B:7777:tail" gives name
            // A, address B and port 7777, and the rest is ignored.
            var r = join.gameHouseDict["B"].GetBrocastResult()!;
            Assert.Equal(listedAs, $"{r.gameName} {r.networkAdress} {r.Port}");
        }
        // Rooms 1 to 6 and the one listed under "B" make seven; the renamed Room1 and the three
        // malformed texts added nothing.
        Assert.Equal(7, join.gameHouseDict.Count);
        Assert.Equal("Room1", join.gameHouseDict["10.0.0.1"].gameNameText!.Text);

        var picked = join.gameHouseDict["10.0.0.2"];
        join.OnSelect(picked);
        Assert.Equal(LobbyGameItem.SelectedColor, picked.itemBG!.Color);
        Assert.Equal(picked.orignalColor, join.gameHouseDict["10.0.0.3"].itemBG!.Color);

        join.OnClick_Refresh();
        Assert.Empty(join.gameHouseDict);
        // A refresh empties the dictionary but keeps the ten rows, hidden, for the next
        // announcements. The selection survives it too.
        Assert.Equal(10, join.PreGameHouseList.Count);
        Assert.All(join.PreGameHouseList, r => Assert.False(r.Object.ActiveSelf));
        Assert.Same(picked, join.selectedGameItem);
        join.OnReceivedBroadcast("10.0.0.1", "Renamed:10.0.0.1:7777"); // back with its next announcement
        // The address was forgotten by the refresh, so this time the new name is taken.
        Assert.Equal("Renamed", join.gameHouseDict["10.0.0.1"].gameNameText!.Text);

        rig.Do(0, join.OnClick_Back);
        rig.Step(2);
        // Going back, unlike a refresh, drops the rows and the selection as well and stops the
        // listening.
        Assert.Empty(join.PreGameHouseList);
        Assert.Empty(join.gameHouseDict);
        Assert.Null(join.selectedGameItem);
        Assert.False(rig[0].FindFirst<MyDiscovery>()!.running);
        Assert.Same(rig.Lobby(0).mainPanel, rig.Lobby(0).currentPanel);
    }

    [Fact]
    public void JoiningWithNoRoomSelectedAsksForOne()
    {
        using var rig = new LobbyRig(1);
        var lobby = rig.Lobby(0);
        rig.Do(0, lobby.OnClick_JoinRoom);
        rig.Step(2);
        rig.Do(0, () => rig.Join(0).OnClick_OK());
        rig.Step();
        Assert.Equal("PLEASE SELECT A GAME ROOM!", lobby.infoBox!.Text);
        Assert.Equal("OK", lobby.infoBox.buttonText!.Text);
        Assert.Null(lobby.match);

        // The box takes the keys from the room list behind it: Esc closes it and nothing else.
        rig.Step(30);
        Assert.True(lobby.infoBox.card!.GetComponent<UiScreen>()!.IsTop, "the box does not have the keys");
        rig[0].KeyDown(Key.Escape);
        rig.Step();
        rig[0].KeyUp(Key.Escape);
        rig.Step(30);
        Assert.False(lobby.infoBox.IsOpen);
        // The room list is still open, so the one key stroke closed the box and did not also act
        // as Back.
        Assert.Same(lobby.joinPanel, lobby.currentPanel);
    }

    /// <summary>
    /// A colon separates the fields of an announcement, so one left in the name would shift address
    /// and port. It is taken out, and a blank name becomes the default one.
    /// </summary>
    [Theory]
    [InlineData("Bob: room", "Bob room")]
    [InlineData("  ", LobbyCreateGameMenu.DefaultName)]
    public void ARoomNamedWithAColonOrNothingIsStillHeard(string typed, string heard)
    {
        using var rig = new LobbyRig();
        rig.CreateRoom(typed);
        Assert.Equal(heard, rig.HearRoom(1).brocastResult!.gameName);
        // The host keeps the same cleaned name that it announces.
        Assert.Equal(heard, rig.Lobby(0).roomName);
    }

    /// <summary>
    /// The first three fields count and further ones are ignored. An empty name and port 0 are
    /// accepted; fewer than three fields or a port that is not a number give null.
    /// </summary>
    [Theory]
    [InlineData("Arena:127.0.0.1:7777", "Arena", "127.0.0.1", 7777)]
    [InlineData("Arena:127.0.0.1:7777:extra:parts", "Arena", "127.0.0.1", 7777)]
    [InlineData(":127.0.0.1:0", "", "127.0.0.1", 0)]
    [InlineData("Arena:127.0.0.1", null, null, 0)]
    [InlineData("Arena:127.0.0.1:77x", null, null, 0)]
    [InlineData("", null, null, 0)]
    public void AnAnnouncementIsNameAddressAndPort(string data, string? name, string? address, int port)
    {
        var r = OrbekBrocastResult.TryParse(data);
        if (name == null) { Assert.Null(r); return; }
        Assert.Equal(new OrbekBrocastResult(name, address!, port), r);
    }

    /// <summary>
    /// A packet is the game's name, a colon and a number, then a line break and the announcement.
    /// Another game name, a version that is no number, a space in place of the line break or a
    /// control character in the announcement gives null.
    /// </summary>
    [Theory]
    [InlineData("OrbekFighters:1\nArena:127.0.0.1:7777", "Arena:127.0.0.1:7777")]
    [InlineData("OrbekFighters:7\nArena:127.0.0.1:7777", "Arena:127.0.0.1:7777")] // another version is still heard (the join says why it fails)
    [InlineData("OtherGame:1\nArena:127.0.0.1:7777", null)]
    [InlineData("OrbekFighters:x\nArena:127.0.0.1:7777", null)]
    [InlineData("OrbekFighters:1 Arena:127.0.0.1:7777", null)]
    [InlineData("OrbekFighters:1\nArena\u0007:127.0.0.1:7777", null)]
    public void OnlyAnnouncementsOfThisGameAreHeard(string packet, string? data) =>
        Assert.Equal(data, MyDiscovery.ReadData(Encoding.UTF8.GetBytes(packet)));

    /// <summary>
    /// Checks that the machine is back on the main panel with no match left, then closes the
    /// message box and opens the room list to prove that the lobby still responds. It leaves that
    /// list open, so callers go on from the join panel.
    /// </summary>
    private static void AssertUsable(LobbyRig rig, int machine)
    {
        var lobby = rig.Lobby(machine);
        Assert.Same(lobby.mainPanel, lobby.currentPanel);
        Assert.Null(lobby.match);
        Assert.Null(rig[machine].FindFirst<LanMatch>());
        rig.Do(machine, () =>
        {
            lobby.infoBox!.OnClick_Button();
            lobby.OnClick_JoinRoom();
        });
        rig.Step(2);
        Assert.Same(lobby.joinPanel, lobby.currentPanel);
    }
}
