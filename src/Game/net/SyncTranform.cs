using System.Numerics;
using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// Makes the other machine's copy of a fighter follow its own machine. The owning machine reports
/// position (when it moved more than <see cref="threshold"/>), scale (which carries the facing) and
/// velocity to the host every physics step; the host keeps them in three synchronised variables; every
/// copy that is not the local player's eases its position and velocity towards them each frame and takes
/// the scale at once.
/// </summary>
public sealed class SyncTranform : Component, ISyncTransform, IStateSource
{
    public const uint kCmdCmdProvidePositionToServer = 0xB6B045BE;
    public const uint kCmdCmdProvideScaleToServer = 0xBF992C91;
    public const uint kCmdCmdProvideVelocityToServer = 0x891EF572;

    /// <summary>A scale component beyond this is no value a fighter takes.</summary>
    public const float MaxScale = 10f;

    public bool isSyncPosition = true;
    public bool isSyncScale = true;
    public bool isSyncRigidbody = true;
    public Transform? myTransform;
    public Body? myRigidbody;
    public float lerpVelocity = 20;
    public float lerpRate;
    public float normalLerpRate = 6;
    public Vector3 lastPos;
    public float threshold = 0.05f;
    public bool isCanSync;

    private NetObject? _net;
    private SyncVars? _vars;
    private MessageDef? _pos, _scale, _velocity;
    private readonly NetValue[] _arg = new NetValue[1];

    public Vector3 syncPos => _vars?[0].AsVec3 ?? Vector3.Zero;
    public Vector3 syncScale => _vars?[1].AsVec3 ?? Vector3.Zero;
    public Vector2 syncVelocity => _vars?[2].AsVec2 ?? Vector2.Zero;

    public bool SyncEnabled { get => Enabled; set => Enabled = value; }

    /// <summary>Puts the component on the network: its object and synchronised variables, and the catalogue's commands.</summary>
    public void Bind(NetObject net)
    {
        _net = net;
        _vars = net.States[LanCatalogue.TransformState];
        var c = net.Session.Catalogue;
        _pos = c["CmdProvidePositionToServer"];
        _scale = c["CmdProvideScaleToServer"];
        _velocity = c["CmdProvideVelocityToServer"];
    }

    protected override void OnCreated()
    {
        myTransform = Transform;
        myRigidbody = GetComponent<Body>();
        lerpRate = normalLerpRate;
    }

    protected override void OnStarted() => isCanSync = true;

    protected override void OnPhysicsStep()
    {
        if (!isCanSync || _net is not { IsLive: true } net || !net.Session.IsClient || !net.IsMine) return;
        var p = Transform.Position;
        if (isSyncPosition && Vector2.Distance(new Vector2(lastPos.X, lastPos.Y), new Vector2(p.X, p.Y)) > threshold)
        {
            Send(_pos!, NetValue.Of(p));
            lastPos = p;
        }
        if (isSyncScale) Send(_scale!, NetValue.Of(Transform.LocalScale));
        if (isSyncRigidbody && myRigidbody != null) Send(_velocity!, NetValue.Of(myRigidbody.Velocity));
    }

    protected override void OnFrame()
    {
        if (!isCanSync || _net is not { IsLive: true } net || net.IsMine) return;
        float dt = Time.DeltaTime;
        if (isSyncPosition) Transform.Position = Vector3.Lerp(Transform.Position, syncPos, MathF.Min(1, dt * lerpRate));
        // A zero scale is only the value before the owner's first report: the copy keeps its own until then.
        if (isSyncScale && syncScale != Vector3.Zero) Transform.LocalScale = syncScale;
        if (isSyncRigidbody && myRigidbody != null)
            myRigidbody.Velocity = Vector2.Lerp(myRigidbody.Velocity, syncVelocity, MathF.Min(1, dt * lerpVelocity));
    }

    // Host actions of the three commands (the host's own copy runs them at once instead of sending).
    public bool CmdProvidePositionToServer(Vector3 pos) => Assign(0, NetValue.Of(pos));
    public bool CmdProvideScaleToServer(Vector3 scale) => Assign(1, NetValue.Of(scale));
    public bool CmdProvideVelocityToServer(Vector2 v) => Assign(2, NetValue.Of(v));

    private bool Assign(int index, NetValue value)
    {
        if (_vars == null) return false;
        _vars.Assign(index, value);
        return true;
    }

    private void Send(MessageDef def, NetValue value)
    {
        _arg[0] = value;
        _net!.Session.SendCommand(_net, def, _arg);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["syncPos"] = syncPos;
        state["syncScale"] = syncScale;
        state["syncVelocity"] = syncVelocity;
    }
}
