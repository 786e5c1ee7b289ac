using System.Numerics;
using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// Every message and synchronised variable of a LAN match in one place: ids, payload layouts, what a
/// receipt runs on which component, and the range the game accepts for each value. Both machines build
/// the same catalogue; the codec of the networking layer reads and writes every message from it.
/// A handler returns false for values the game refuses (negative damage, a point far outside the
/// arena): the layer then drops the message and counts it, and nothing has changed.
/// </summary>
public static class LanCatalogue
{
    /// <summary>The connection key's game name (with the protocol version below).</summary>
    public const string GameName = "OrbekFighters";

    /// <summary>Raised whenever a message, a layout or the synchronised state of a networked class changes.</summary>
    public const int ProtocolVersion = 1;

    /// <summary>The spawn kind of a player fighter (one per connection).</summary>
    public const uint PlayerKind = 1;

    /// <summary>The spawn kind of a lobby player (one per connection while both machines are in the lobby).</summary>
    public const uint LobbyPlayerKind = 2;

    /// <summary>A lobby player's own machine marks it ready or not ready.</summary>
    public const uint kCmdCmdLobbyReady = 0x4C0B1E01;

    /// <summary>Network ids of the play scene's own networked objects, the same on both machines.</summary>
    public const uint TimeManagerId = 1, MapManagerId = 2;

    /// <summary>The layer's own message of the animator synchronisation: the owning machine's parameters.</summary>
    public const uint kCmdCmdProvideAnimatorToServer = 0x5A4E1A01;

    /// <summary>A hit or a skill's price above this is no value the game makes.</summary>
    public const int MaxPoints = 100_000;

    /// <summary>Positions and velocities beyond this many world units are no value the game makes.</summary>
    public const float MaxDistance = 1000f;

    /// <summary>The animator parameters a fighter's own machine reports, in wire order (triggers are not
    /// sent: the hits and remote calls that set them run on both machines).</summary>
    public static readonly (string Name, NetType Type)[] AnimatorParameters =
    [
        ("atk", NetType.Int), ("skill", NetType.Int), ("move", NetType.Bool), ("jump", NetType.Bool),
        ("fly", NetType.Bool), ("stiff", NetType.Bool), ("bigDamage", NetType.Float),
    ];

    // Component indices in a player fighter's state, in wire order.
    public const int ActorState = 0, TransformState = 1, AnimatorState = 2;

    public static SyncVars ActorVars() => new("Actor", NetType.Bool);                                    // isRoundReady
    /// <summary>The channel of the movement reports and their state: a loss there holds back no blow and no clock tick.</summary>
    public const int MovementChannel = 1;

    public static SyncVars TransformVars() => new("SyncTranform", NetType.Vec3, NetType.Vec3, NetType.Vec2) { Channel = MovementChannel }; // syncPos, syncScale, syncVelocity
    public static SyncVars AnimatorVars() => new("Animator", Array.ConvertAll(AnimatorParameters, p => p.Type)) { Channel = MovementChannel };
    public static SyncVars TimeManagerVars() => new("TimeManager");
    public static SyncVars MapManagerVars() => new("MapManager", NetType.Int);                          // syncIndex

    public static SyncVars LobbyPlayerVars() => new("LobbyPlayer", NetType.Bool, NetType.Int);         // readyToBegin, countdown

    /// <summary>The synchronised components of a player fighter.</summary>
    public static SyncVars[] PlayerStates() => [ActorVars(), TransformVars(), AnimatorVars()];

    private delegate bool Run<T>(T target, ReadOnlySpan<NetValue> args);

    public static MessageCatalogue Build()
    {
        var c = new MessageCatalogue();
        const MessageKind cmd = MessageKind.Command, rpc = MessageKind.Rpc;
        const NetType i = NetType.Int, b = NetType.Bool, v3 = NetType.Vec3, v2 = NetType.Vec2;

        On<Actor>(c, unchecked((uint)Actor.kCmdCmdSendRoundReady), "CmdSendRoundReady", cmd, [b], (a, v) => { a.CmdSendRoundReady(v[0].AsBool); return true; });

        // the player's four commands, then its four remote calls, in that order
        On<PlayerController>(c, PlayerController.kCmdCmdSendDamageToServer, "CmdSendDamageToServer", cmd, [i], (p, v) => Points(p, v[0], static (p, n) => p.CmdSendDamageToServer(n)));
        On<PlayerController>(c, PlayerController.kCmdCmdBigDamage, "CmdBigDamage", cmd, [i], (p, v) => Points(p, v[0], static (p, n) => p.CmdBigDamage(n)));
        // MP for a hit comes from the host's own detection of it; a client's claim of a hit earns nothing
        // (the host saw the same hit: taking the claim too would pay it twice, or pay for hits never landed)
        On<PlayerController>(c, PlayerController.kCmdCmdAddMP, "CmdAddMP", cmd, [], (_, _) => false);
        On<PlayerController>(c, PlayerController.kCmdCmdCostMP, "CmdCostMP", cmd, [i], (p, v) => Points(p, v[0], static (p, n) => p.CmdCostMP(n)));
        On<PlayerController>(c, PlayerController.kRpcRpcSendDmaageToServer, "RpcSendDmaageToServer", rpc, [i], (p, v) => Points(p, v[0], static (p, n) => p.RpcSendDmaageToServer(n)));
        On<PlayerController>(c, PlayerController.kRpcRpcBigDamage, "RpcBigDamage", rpc, [i], (p, v) => Points(p, v[0], static (p, n) => p.RpcBigDamage(n)));
        On<PlayerController>(c, PlayerController.kRpcRpcAddMP, "RpcAddMP", rpc, [], (p, _) => { p.RpcAddMP(); return true; });
        On<PlayerController>(c, PlayerController.kRpcRpcCostMP, "RpcCostMP", rpc, [i], (p, v) => Points(p, v[0], static (p, n) => p.RpcCostMP(n)));

        On<TimeManager>(c, TimeManager.kRpcRpcCountTime, "RpcCountTime", rpc, [], (t, _) => { t.RpcCountTime(); return true; });
        On<MapManager>(c, MapManager.kRpcRpcSetMap, "RpcSetMap", rpc, [i], (m, v) =>
        {
            int index = v[0].AsInt;
            if (index < 0 || index >= m.backGrounds.Length) return false;
            m.RpcSetMap(index);
            return true;
        });

        const int move = MovementChannel;
        On<SyncTranform>(c, SyncTranform.kCmdCmdProvidePositionToServer, "CmdProvidePositionToServer", cmd, [v3], (s, v) =>
            Near(v[0].AsVec3, MaxDistance) && s.CmdProvidePositionToServer(v[0].AsVec3), move);
        On<SyncTranform>(c, SyncTranform.kCmdCmdProvideScaleToServer, "CmdProvideScaleToServer", cmd, [v3], (s, v) =>
            Near(v[0].AsVec3, SyncTranform.MaxScale) && s.CmdProvideScaleToServer(v[0].AsVec3), move);
        On<SyncTranform>(c, SyncTranform.kCmdCmdProvideVelocityToServer, "CmdProvideVelocityToServer", cmd, [v2], (s, v) =>
            Near(new Vector3(v[0].AsVec2, 0), MaxDistance) && s.CmdProvideVelocityToServer(v[0].AsVec2), move);

        On<SyncAnimator>(c, kCmdCmdProvideAnimatorToServer, "CmdProvideAnimatorToServer", cmd,
            Array.ConvertAll(AnimatorParameters, p => p.Type), (s, v) => s.CmdProvideAnimatorToServer(v), move);

        On<ILobbySeat>(c, kCmdCmdLobbyReady, "CmdLobbyReady", cmd, [b], (p, v) => { p.CmdLobbyReady(v[0].AsBool); return true; });
        return c;
    }

    /// <summary>Registers a message whose receipt runs <paramref name="run"/> on the target object's component of type T.</summary>
    private static void On<T>(MessageCatalogue c, uint id, string name, MessageKind kind, NetType[] fields, Run<T> run, int channel = 0) where T : class
    {
        var def = c.Add(new MessageDef(id, name, kind, fields) { Channel = channel });
        c.Handle(def, (obj, args) =>
        {
            if (obj.Tag is not SceneObject { IsDestroyed: false } o) return false;
            var target = o.GetComponent<T>();
            return target != null && run(target, args);
        });
    }

    // The handlers are static lambdas (made once): a method group of the target would make a delegate per message.
    private static bool Points<T>(T target, NetValue v, Action<T, int> apply)
    {
        int n = v.AsInt;
        if (n < 0 || n > MaxPoints) return false;
        apply(target, n);
        return true;
    }

    private static bool Near(Vector3 v, float limit) => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;
}
