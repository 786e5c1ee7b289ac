using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Orbek;
using Orbek.Net;

namespace Game.Tests;

public class LanFuzzTests
{
    /// <summary>A random datagram: bytes, or a message of the catalogue (for a known or unknown object) cut, stretched or with bytes flipped.
    /// Towards the client the bytes never start with a kind of the layer's own (spawn, despawn, scene...): a well-formed one of those on the
    /// host's connection is the host's word, and it may end the match as the host may.</summary>
    private static byte[] Datagram(Random r, MessageDef[] defs, uint[] ids, WireWriter w, bool atHost)
    {
        switch (r.Next(4))
        {
            case 0:
            {
                var junk = new byte[r.Next(0, 48)];
                r.NextBytes(junk);
                if (junk.Length > 0 && r.Next(2) == 0) junk[0] = (byte)r.Next(1, atHost ? 10 : 3); // a kind that exists
                else if (!atHost && junk.Length > 0 && junk[0] is >= 3 and <= 9) junk[0] = 0;
                return junk;
            }
            default:
            {
                var def = defs[r.Next(defs.Length)];
                var args = new NetValue[def.Fields.Count];
                for (int i = 0; i < args.Length; i++) args[i] = Value(r, def.Fields[i]);
                NetCodec.WriteMessage(w, def, r.Next(5) == 0 ? (uint)r.Next() : ids[r.Next(ids.Length)], args);
                var bytes = w.Span.ToArray();
                switch (r.Next(4))
                {
                    case 0: return bytes[..r.Next(bytes.Length)];                                  // cut
                    case 1: return [.. bytes, .. new byte[r.Next(1, 8)]];                          // too long
                    case 2: bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8)); return bytes;   // a flipped bit
                    default: return bytes;                                                        // well formed
                }
            }
        }
    }

    private static NetValue Value(Random r, NetType type) => type switch
    {
        NetType.Int => NetValue.Of(r.Next(3) == 0 ? r.Next(int.MinValue, int.MaxValue) : r.Next(-5, 50)),
        NetType.Bool => NetValue.Of(r.Next(2) == 0),
        NetType.Float => NetValue.Of(Odd(r)),
        NetType.Vec2 => NetValue.Of(new Vector2(Odd(r), Odd(r))),
        _ => NetValue.Of(new Vector3(Odd(r), Odd(r), Odd(r))),
    };

    private static float Odd(Random r) => r.Next(6) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.MaxValue,
        _ => (float)(r.NextDouble() * 20 - 10),
    };

    [Fact]
    public void AHundredThousandHostileDatagramsChangeNothingTheSenderDoesNotOwnAndThePlayGoesOn()
    {
        using var p = new LanPair();
        p.StartMatch();
        var hostGm = LanPair.Gm(p.HostRun);
        var clientGm = LanPair.Gm(p.ClientRun);
        p.Do(true, () => LanPair.Clock(p.HostRun).StopTime()); // the clock stands still, so its time must not move
        p.Step(2);

        // what only the host decides: its own fighter's record, position and flag, the clock, the backdrop
        var hostFighter = hostGm.Player1!;
        var map = p.HostRun.FindFirst<MapManager>()!;
        (int, int, bool, Vector3, int, int) HostOwned() =>
            (hostFighter.m_ActorData.HP, hostFighter.m_ActorData.MP, hostFighter.isRoundReady, hostFighter.Transform.Position,
             LanPair.Clock(p.HostRun).time, map.currentIndex);
        var before = HostOwned();

        var defs = p.HostMatch.Session.Catalogue.All.ToArray();
        uint[] ids = [LanCatalogue.TimeManagerId, LanCatalogue.MapManagerId, ((PlayerController)hostGm.Player1!).netId,
                      ((PlayerController)hostGm.Player2!).netId, 0, 999, 5000];
        var r = new Random(2024);
        var w = new WireWriter();
        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stranger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int toHost = 0, toClient = 0;
        for (int frame = 0; toHost + toClient < 100_000; frame++)
        {
            for (int i = 0; i < 400; i++)
            {
                bool atHost = r.Next(2) == 0;
                var data = Datagram(r, defs, ids, w, atHost);
                if (r.Next(20) == 0) // not even on the connection: a stranger's datagram at the port
                    stranger.SendTo(data, new IPEndPoint(IPAddress.Loopback, (atHost ? p.HostMatch : p.ClientMatch).Session.Port));
                else if (atHost) p.ClientMatch.Session.SendRaw(data);
                else p.HostMatch.Session.SendRaw(data);
                if (atHost) toHost++; else toClient++;
            }
            p.Step();
            Assert.Equal(before, HostOwned());
        }
        Assert.True(p.Until(() => p.HostMatch.Session.Stats.TotalDropped > toHost / 2 && p.ClientMatch.Session.Stats.TotalDropped > toClient / 3, 2000),
            $"drops: host {p.HostMatch.Session.Stats.TotalDropped} of {toHost}, client {p.ClientMatch.Session.Stats.TotalDropped} of {toClient}");
        p.Step(200);
        Assert.Equal(before, HostOwned());
        foreach (var run in new[] { p.HostRun, p.ClientRun })
        {
            Assert.Equal(0, run.Runtime.Log.ExceptionCount);
            foreach (var f in run.Runtime.FindAll<PlayerController>())
            {
                Assert.InRange(f.m_ActorData.HP, 0, f.m_ActorData.StartHP);
                Assert.True(float.IsFinite(f.Transform.Position.X) && float.IsFinite(f.Transform.Position.Y));
            }
        }
        // every drop was counted under a reason, and each reason was logged once
        var hostStats = p.HostMatch.Session.Stats;
        Assert.Equal(hostStats.TotalDropped, hostStats.DropsByReason().Sum(d => d.Value));
        Assert.True(hostStats.Drops(DropReason.NoAuthority) > 0 && hostStats.Drops(DropReason.WrongSide) > 0 && hostStats.Drops(DropReason.BadFloat) > 0,
            string.Join(", ", hostStats.DropsByReason()));
        Assert.Equal(1, p.HostRun.Runtime.Log.Entries.Count(e => e.Text.Contains("Trying to send command for object without authority.")));

        // both machines still play: a blow on the host's fighter lands on both
        Assert.Equal(LinkState.Connected, p.ClientMatch.Session.State);
        // (the client's copy may differ by now: a well-formed remote call on the host's connection is the host's word)
        int hp = hostFighter.m_ActorData.HP, clientHp = clientGm.Player1!.m_ActorData.HP;
        p.Do(true, () => MatchNet.Peer.SendToAll(hostFighter, nameof(PlayerController.RpcSendDmaageToServer), 25));
        p.Step();
        Assert.Equal(hp - 25, hostFighter.m_ActorData.HP);
        Assert.True(p.Until(() => clientGm.Player1!.m_ActorData.HP == Math.Max(0, clientHp - 25), 3000),
            $"the match stopped answering after the fuzz: host {hp} -> {hostFighter.m_ActorData.HP}, client {clientHp} -> {clientGm.Player1!.m_ActorData.HP}");
    }
}
