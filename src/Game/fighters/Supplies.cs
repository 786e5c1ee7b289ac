using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// A health pack. Put at the spot it is dropped on, it lifts itself as it starts <see cref="dropHeight"/>
/// units up (above the view) and falls under a small parachute that holds its speed at
/// <see cref="fallSpeed"/>; once it lands the parachute drifts away and the pack glows. The first
/// fighter (tagged "Player" or "Boss") whose box touches it gains <see cref="hpValue"/> HP, clamped
/// to the fighter's full HP, and the gain pops up over the taker. A pack nobody touches stays.
/// The HUD bars show the gain at their next refresh.
/// </summary>
public class Supplies : Component, IStateSource
{
    public const string ArtChild = "art";
    public const string ParachuteChild = "parachute";
    public const string GlowChild = "glow";

    /// <summary>The HP a pack gives.</summary>
    public int hpValue = 100;
    /// <summary>How far above its spawn point the pack starts its fall.</summary>
    public float dropHeight = 8f;
    /// <summary>The fastest it falls while the parachute is open (units per second).</summary>
    public float fallSpeed = 2.4f;
    /// <summary>Played when a fighter takes the pack.</summary>
    public SoundClip? pickupClip;
    /// <summary>Spawned at the taker when the pack is taken (a burst of light).</summary>
    public Template? pickupEffect;

    /// <summary>Whether the pack has come to rest on something.</summary>
    public bool landed;
    /// <summary>Set once a fighter took it (a second contact in the same step is ignored).</summary>
    public bool taken;

    private Body? _body;
    private Transform? _art, _parachute;
    private SpriteRenderer? _glow, _chute;
    private float _age, _chuteAway = -1;
    private Vector3 _chuteHome;

    protected override void OnCreated()
    {
        _body = GetComponent<Body>();
        if (_body == null) Log.Warning($"health pack '{Object.Path}' has no body: it stays where it was created");
        _art = FindChild(ArtChild)?.Transform;
        _parachute = FindChild(ArtChild + "/" + ParachuteChild)?.Transform;
        _chute = _parachute?.Object.GetComponent<SpriteRenderer>();
        _glow = FindChild(GlowChild)?.GetComponent<SpriteRenderer>();
        _chuteHome = _parachute?.LocalPosition ?? default;
    }

    /// <summary>
    /// Switched on, a pack starts up in the sky with its parachute open: a new one, or a kept one dropped
    /// again. At once, not at its start: it is dropped in the physics step, which must not find it on the floor.
    /// </summary>
    protected override void OnEnabled()
    {
        landed = taken = false;
        _age = 0;
        _chuteAway = -1;
        if (_body != null) _body.Velocity = Vector2.Zero;
        if (_art != null) _art.LocalRotation = Vector3.Zero;
        if (_parachute != null)
        {
            _parachute.LocalPosition = _chuteHome;
            _parachute.Object.SetActive(true);
        }
        if (_chute != null) _chute.Color = _chute.Color.WithAlpha(1);
        if (_glow != null) _glow.Transform.LocalScale = Vector3.One;
        Lift();
    }

    private void Lift()
    {
        if (_body != null && dropHeight > 0) _body.Position += new Vector2(0, dropHeight);
        else if (dropHeight > 0) Transform.Position += new Vector3(0, dropHeight, 0);
    }

    protected override void OnPhysicsStep()
    {
        if (_body == null || landed) return;
        var v = _body.Velocity;
        if (v.Y < -fallSpeed) _body.Velocity = v with { Y = -fallSpeed };
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (!landed)
        {
            // Swinging gently under the parachute.
            if (_art != null) _art.LocalRotation = new Vector3(0, 0, 7f * MathF.Sin(_age * 2.6f));
        }
        else if (_art != null)
        {
            var r = _art.LocalRotation;
            _art.LocalRotation = r with { Z = r.Z * MathF.Max(0, 1 - 10 * dt) };
        }
        if (_chuteAway >= 0 && _parachute != null)
        {
            _chuteAway += dt;
            float t = _chuteAway / 0.8f;
            if (t >= 1) { _parachute.Object.SetActive(false); _chuteAway = -1; }
            else
            {
                _parachute.LocalPosition += new Vector3(0.6f * dt, 1.4f * dt, 0);
                if (_chute != null) _chute.Color = _chute.Color.WithAlpha(1 - t);
            }
        }
        if (_glow != null)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(_age * 4f);
            _glow.Color = _glow.Color.WithAlpha((landed ? 0.65f : 0.35f) + 0.35f * pulse);
            float s = landed ? 1f + 0.25f * pulse : 0.9f + 0.15f * pulse;
            _glow.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (taken) return;
        var other = contact.Other;
        if (!other.CompareTag(Tag.Player) && !other.CompareTag(Tag.Boss))
        {
            if (!landed) Land();
            return;
        }
        var actor = other.GetComponent<Actor>();
        if (actor == null)
        {
            Log.Warning($"health pack: '{other.Path}' is tagged {other.Tag} but is no fighter; the pack stays");
            return;
        }
        taken = true;
        // The HUD shows the gain ("+" and the value) from the fighter's announcement.
        actor.GainHP(hpValue);
        EffectPool.Release(Object); // kept for the next drop
        var at = other.Transform.Position;
        if (pickupEffect != null) EffectPool.Spawn(Runtime, pickupEffect, at); // kept and reused, as the hit effects
        if (pickupClip != null) AudioManager.share?.PlayOnShoot(pickupClip);
    }

    private void Land()
    {
        landed = true;
        _chuteAway = 0;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["hpValue"] = hpValue;
        state["landed"] = landed;
    }
}
