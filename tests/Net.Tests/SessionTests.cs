/*
 * Checks NetSession end to end over a real loopback link. Each test builds its own Pair, which
 * connects a host and a client in one process, and network time moves only when the test steps
 * frames through Step, Until or Update. A test therefore acts first, steps until a log entry,
 * counter or event shows the result has arrived, and only then asserts. The handlers in Pair write
 * to HostLog and ClientLog, so comparing those lists shows which peer ran what and in which order.
 */
using System.Numerics;
using Orbek.Net;

namespace Net.Tests;

public class SessionTests
{
    [Fact]
    public void Spawned_objects_reach_the_client_with_their_owner_and_full_state()
    {
        using var p = new Pair();
        var a = p.Host.Spawn(Pair.Fighter, NetSession.HostConnection);
        // Assigned before any frame is stepped, so the value must already be in the client's copy
        // when both spawns have arrived.
        a.States[1].Assign(0, NetValue.Of(Pair.V(1, 2, 3)));
        var b = p.Host.Spawn(Pair.Fighter, p.Client.LocalConnection);
        Assert.True(p.Until(() => p.ClientLog.Spawned.Count == 2, 600));

        Assert.True(p.Client.TryGetObject(a.NetId, out var ca));
        Assert.True(p.Client.TryGetObject(b.NetId, out var cb));
        Assert.False(ca.IsMine);
        Assert.True(cb.IsMine);
        Assert.True(a.IsMine);
        Assert.Equal(Pair.V(1, 2, 3), ca.States[1][0].AsVec3);
        Assert.DoesNotContain(p.ClientLog.Calls, c => c.StartsWith("OnMyRoundReady")); // a full state runs no hook
    }

    [Fact]
    public void A_command_runs_on_the_host_and_its_remote_call_on_both_peers()
    {
        using var p = new Pair();
        var (_, mine) = p.SpawnFighters();
        p.Client.TryGetObject(mine.NetId, out var copy);
        p.Client.SendCommand(copy, Pair.Def(p.Client, "CmdPing"), NetValue.Of(-42));
        Assert.True(p.Until(() => p.ClientLog.Calls.Contains($"RpcPong {mine.NetId} -42"), 600));
        // SendRpc also runs the host's own handler, and CmdPing logs before it sends, which fixes
        // this order.
        Assert.Equal([$"CmdPing {mine.NetId} -42", $"RpcPong {mine.NetId} -42"], p.HostLog.Calls);
        Assert.Equal(1, p.Host.Stats.Of("CmdPing").Received);
        Assert.Equal(1, p.Client.Stats.Of("CmdPing").Sent);
    }

    [Fact]
    public void Steady_traffic_allocates_nothing_on_either_peer()
    {
        // Logged calls would allocate strings and spoil the measurement.
        using var p = new Pair(logCalls: false);
        var (_, mine) = p.SpawnFighters();
        p.Client.TryGetObject(mine.NetId, out var copy);
        var ping = Pair.Def(p.Client, "CmdPing");
        var move = Pair.Def(p.Client, "CmdMove");
        void Frame(int i)
        {
            // a command answered by a remote call, and one whose state change comes back as a delta
            p.Client.SendCommand(copy, ping, NetValue.Of(1000 + i)); // (13 is a value the handler refuses)
            // x cycles through 0 to 6, so within one loop consecutive frames differ and leave a
            // state change to send.
            p.Client.SendCommand(copy, move, NetValue.Of(Pair.V(i % 7, 0)));
            p.Step();
        }
        for (int i = 0; i < 120; i++) Frame(i); // pools and tables have grown to the traffic
        // The counter covers the current thread only, which is enough because Step polls and
        // flushes both sessions from here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 120 + 300 frames send 420 pings; the bound of 400 proves that traffic really flowed and
        // leaves room for messages still on their way.
        Assert.True(p.Host.Stats.Of("CmdPing").Received >= 400 && p.Client.Stats.Of("RpcPong").Received >= 400);
    }

    [Fact]
    public void On_the_host_a_command_sends_nothing_and_runs_at_once()
    {
        using var p = new Pair();
        var (_, clientFighter) = p.SpawnFighters();
        p.Host.SendCommand(clientFighter, Pair.Def(p.Host, "CmdPing"), NetValue.Of(5)); // the host acts for either fighter
        // No frame was stepped since SendCommand, so both handlers must have run inside that call.
        Assert.Equal([$"CmdPing {clientFighter.NetId} 5", $"RpcPong {clientFighter.NetId} 5"], p.HostLog.Calls);
        Assert.Equal(0, p.Host.Stats.Of("CmdPing").Sent);
        // The client gets only the RpcPong; the command itself has already run on the host.
        Assert.True(p.Until(() => p.ClientLog.Calls.Count == 1, 600));
    }

    [Fact]
    public void A_client_command_for_an_object_it_does_not_own_goes_nowhere()
    {
        using var p = new Pair();
        var (hostFighter, _) = p.SpawnFighters();
        p.Client.TryGetObject(hostFighter.NetId, out var theirs);
        p.Client.SendCommand(theirs, Pair.Def(p.Client, "CmdPing"), NetValue.Of(1));
        Assert.Equal(1, p.ClientLog.Log("Trying to send command for object without authority."));

        // forged on the wire instead: the host drops it with the same words
        var w = new WireWriter();
        // Encoding the message by hand and sending it raw skips the ownership check in
        // SendCommand, so it is the host's check that gets tested.
        NetCodec.WriteMessage(w, Pair.Def(p.Client, "CmdPing"), hostFighter.NetId, [NetValue.Of(1)]);
        p.Client.SendRaw(w.Span);
        // A dropped message logs no call, so the drop counter is the sign that it arrived.
        Assert.True(p.Until(() => p.Host.Stats.Drops(DropReason.NoAuthority) == 1, 600));
        Assert.Empty(p.HostLog.Calls);
        Assert.Equal(1, p.HostLog.Log("Trying to send command for object without authority."));
    }

    [Fact]
    public void Wrong_side_senders_log_the_error_and_do_nothing()
    {
        using var p = new Pair();
        var (hostFighter, _) = p.SpawnFighters();
        p.Client.TryGetObject(hostFighter.NetId, out var copy);
        p.Client.SendRpc(copy, Pair.Def(p.Client, "RpcPong"), NetValue.Of(1));
        Assert.Equal(1, p.ClientLog.Log("RPC Function RpcPong called on client."));

        // Each message now travels against its direction: a remote call from client to host, then
        // a command from host to client. The wait needs both drop counters, since either peer may
        // be the first to see its message.
        var w = new WireWriter();
        NetCodec.WriteMessage(w, Pair.Def(p.Host, "RpcPong"), hostFighter.NetId, [NetValue.Of(1)]);
        p.Client.SendRaw(w.Span);
        NetCodec.WriteMessage(w, Pair.Def(p.Host, "CmdPing"), hostFighter.NetId, [NetValue.Of(1)]);
        p.Host.SendRaw(w.Span);
        Assert.True(p.Until(() => p.Host.Stats.Drops(DropReason.WrongSide) == 1 && p.Client.Stats.Drops(DropReason.WrongSide) == 1, 600));
        Assert.Equal(1, p.HostLog.Log("RPC RpcPong called on server."));
        Assert.Equal(1, p.ClientLog.Log("Command CmdPing called on client."));
        Assert.Empty(p.HostLog.Calls);
        Assert.Empty(p.ClientLog.Calls);
    }

    [Fact]
    public void Deltas_carry_changes_to_the_client_and_run_its_hooks()
    {
        using var p = new Pair();
        var (hostFighter, _) = p.SpawnFighters();
        // The hook in Pair assigns the same value back to the variable, so a second log entry here
        // would mean that the hook had re-entered itself.
        hostFighter.States[0].Assign(0, NetValue.Of(true)); // the host's hook runs first, once (the guard)
        Assert.Equal([$"OnMyRoundReady {hostFighter.NetId} True"], p.HostLog.Calls);
        Assert.True(p.Until(() => p.ClientLog.Calls.Count == 1, 600));
        Assert.Equal($"OnMyRoundReady {hostFighter.NetId} True", p.ClientLog.Calls[0]);
        p.Client.TryGetObject(hostFighter.NetId, out var copy);
        Assert.True(copy.States[0][0].AsBool);

        p.Step(10); // nothing dirty: no more state goes out
        // The counter runs from the start of the session, so this one is the delta for the flag
        // above.
        Assert.Equal(1, p.Host.Stats.Of("State").Sent);
    }

    [Fact]
    public void A_peer_with_another_key_is_refused_with_the_reason_on_both_sides()
    {
        string? hostSaw = null, clientSaw = null;
        // With connect left true the constructor would assert a successful connection. Leaving it
        // off also lets the handlers below be attached before the first frame.
        using var p = new Pair(connect: false, clientSettings: new NetSettings { GameName = "Test", ProtocolVersion = 2 });
        p.Host.Refused += (_, why) => hostSaw = why;
        p.Client.Disconnected += why => clientSaw = why;
        Assert.True(p.Until(() => clientSaw != null, 600));
        Assert.Equal(LinkState.Disconnected, p.Client.State);
        // Version 3 is only in the host's settings, so finding it here shows that the host's key
        // reached the client.
        Assert.Contains("Test/3", clientSaw);
        Assert.Contains("Test/2", clientSaw);
        Assert.Equal(hostSaw, clientSaw);
        Assert.Equal(0, p.Host.RemoteCount);
    }

    [Fact]
    public void A_third_peer_is_refused_because_the_room_is_full()
    {
        using var p = new Pair();
        using var third = NetSession.Join(Pair.Settings, Pair.Catalogue(new PeerLog(), false), "127.0.0.1", p.Host.Port);
        string? why = null;
        third.Disconnected += w => why = w;
        for (int i = 0; i < 600 && why == null; i++)
        {
            // Step drives only the pair's two sessions, so the third one has to be updated by
            // hand.
            third.Update(Pair.Dt);
            p.Step();
        }
        Assert.Contains("full", why);
        Assert.Equal(1, p.Host.RemoteCount);
        Assert.True(p.Client.IsClient);
    }

    [Fact]
    public void The_host_leaving_ends_the_link_on_the_client_with_a_reason()
    {
        var p = new Pair();
        string? why = null;
        p.Client.Disconnected += w => why = w;
        p.SpawnFighters();
        // SpawnFighters spawns the host's fighter first, so index 1 is the client's own. The
        // reference is taken now because Objects is empty after the disconnect.
        var mine = p.ClientLog.Spawned[1];
        p.Host.Dispose();
        // Only the client is driven, since Step would also poll the disposed host.
        for (int i = 0; i < 600 && why == null; i++) p.Client.Update(Pair.Dt);
        Assert.Equal("The host left the match.", why);
        Assert.Empty(p.Client.Objects);

        // no client is active any more: a command is refused with the words for it
        p.Client.SendCommand(mine, Pair.Def(p.Client, "CmdPing"), NetValue.Of(1));
        Assert.Equal(1, p.ClientLog.Log("Command function CmdPing called on server."));
        // This disposes the host a second time, so NetSession.Dispose has to accept a repeated
        // call.
        p.Dispose();
    }
}
