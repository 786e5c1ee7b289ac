using Engine;
using Orbek.Net;

namespace Orbek;

/// <summary>
/// The animator synchronisation of a LAN fighter: the owning machine reports its machine's parameters
/// (<see cref="LanCatalogue.AnimatorParameters"/>) to the host whenever one changed; the host keeps
/// them as synchronised variables; every copy that is not the local player's sets them on its own
/// machine as they arrive, so the other player's walks, jumps, attacks and skills play here too.
/// </summary>
public sealed class SyncAnimator : Component
{
    private NetObject? _net;
    private SyncVars? _vars;
    private MessageDef? _def;
    private StateMachine? _machine;
    private readonly NetValue[] _current = new NetValue[LanCatalogue.AnimatorParameters.Length];
    private readonly NetValue[] _sent = new NetValue[LanCatalogue.AnimatorParameters.Length];
    private bool _sentOnce;

    public void Bind(NetObject net)
    {
        _net = net;
        _vars = net.States[LanCatalogue.AnimatorState];
        _def = net.Session.Catalogue["CmdProvideAnimatorToServer"];
        for (int i = 0; i < _vars.Count; i++)
        {
            int index = i;
            _vars.Hook(i, v => Apply(index, v));
        }
    }

    protected override void OnCreated()
    {
        _machine = GetComponent<StateMachine>();
        _actor = GetComponent<Actor>();
    }

    private Actor? _actor;

    /// <summary>After the frame's input and hits: report what changed (the owner), or clear the copy's own pulses.</summary>
    protected override void OnLateFrame()
    {
        if (_machine == null || _net is not { IsLive: true } net) return;
        if (!net.IsMine)
        {
            // The glide's one-frame "fly" is cleared here as the owner clears it: once the glide has
            // begun, or when this copy stands on the ground with no jump under way (a pulse that came
            // after the landing glides nobody, nor the next jump).
            if (_machine.GetBool(FlyName) && (_machine.IsTag("fly") || _actor is { isGround: true } && !_machine.GetBool("jump")))
                _machine.SetBool(FlyName, false);
            return;
        }
        if (!net.Session.IsClient) return;
        bool changed = !_sentOnce;
        var names = LanCatalogue.AnimatorParameters;
        for (int i = 0; i < names.Length; i++)
        {
            var (name, type) = names[i];
            _current[i] = type switch
            {
                NetType.Int => NetValue.Of(_machine.GetInt(name)),
                NetType.Bool => NetValue.Of(_machine.GetBool(name)),
                _ => NetValue.Of(_machine.GetFloat(name)),
            };
            changed |= _current[i] != _sent[i];
        }
        if (!changed) return;
        Array.Copy(_current, _sent, _current.Length);
        _sentOnce = true;
        net.Session.SendCommand(net, _def!, _current);
    }

    /// <summary>Host action: keeps the reported parameters (only those that changed go out again).</summary>
    public bool CmdProvideAnimatorToServer(ReadOnlySpan<NetValue> values)
    {
        if (_vars == null) return false;
        int atk = values[AttackIndex].AsInt, skill = values[SkillIndex].AsInt;
        float big = values[6].AsFloat;
        if (atk is < 0 or > 3 || skill is < 0 or > 3 || big is < 0 or > 1) return false;
        for (int i = 0; i < values.Length; i++)
            if (values[i] != _vars[i]) _vars.Assign(i, values[i]);
        return true;
    }

    private static bool IsRequest(int index) => index is AttackIndex or SkillIndex;

    private const int AttackIndex = 0, SkillIndex = 1;
    private const string FlyName = "fly";
    private static readonly int FlyIndex = Array.FindIndex(LanCatalogue.AnimatorParameters, p => p.Name == FlyName);

    private void Apply(int index, NetValue v)
    {
        if (_machine == null || _net is not { } net || net.IsMine) return; // the local player's copy never reads them
        var name = LanCatalogue.AnimatorParameters[index].Name;
        // "atk" and "skill" are requests that the machine clears itself as it takes them (and a hit clears).
        // The owner's zero is only that clearing, reported a frame after the request: when both reach this
        // machine in one frame (a late packet, a busy machine) the zero would cancel the blow before this
        // copy's machine ever saw it. This copy clears its own requests the same way.
        if (v.Type == NetType.Int && v.AsInt == 0 && IsRequest(index)) return;
        // "fly" is the same kind of signal: true for one frame to start the glide, then false again.
        if (index == FlyIndex && !v.AsBool) return;
        switch (v.Type)
        {
            case NetType.Int: _machine.SetInt(name, v.AsInt); break;
            case NetType.Bool: _machine.SetBool(name, v.AsBool); break;
            default: _machine.SetFloat(name, v.AsFloat); break;
        }
    }
}
