using Engine;

namespace Orbek;

/// <summary>
/// The shop's preview fighter: plays a move of the player's machine on request. It also answers the
/// machine's clip events that a real fighter would act on (steps, sounds, the fire), doing only
/// what a fighter standing on a display needs: the attack and skill requests are cleared.
/// </summary>
public sealed class UIPlayer : Component, IStateSource
{
    public StateMachine? animator;

    /// <summary>The swing's sound (the slash events play it).</summary>
    public SoundClip? whoosh;

    /// <summary>
    /// When set, the fighter stands with its feet on <see cref="canvasFeet"/> (a point of the UI
    /// canvas) and is drawn <see cref="canvasScale"/> times its size at 1280 × 720: it keeps its place
    /// and size among the shop's panels in any window and while the camera drifts.
    /// </summary>
    public Camera? camera;
    public System.Numerics.Vector2 canvasFeet;
    public float canvasScale = 1f;

    /// <summary>Moves played so far (for tests and the dump).</summary>
    public int played;

    protected override void OnCreated() => animator ??= GetComponent<StateMachine>();

    protected override void OnLateFrame()
    {
        if (camera == null) return;
        var feet = camera.ScreenToWorld(Runtime.Ui.CanvasToWindow(canvasFeet));
        Transform.Position = new System.Numerics.Vector3(feet, Transform.Position.Z);
        // Window pixels per world unit against those per canvas unit: the scale that keeps the figure's canvas size.
        float pixelsPerUnit = Runtime.Screen.Height / (2f * camera.HalfHeight);
        float referencePerUnit = UiSystem.ReferenceHeight / (2f * camera.HalfHeight);
        float k = canvasScale * referencePerUnit * Runtime.Ui.Scale / pixelsPerUnit;
        Transform.LocalScale = new System.Numerics.Vector3(k, k, 1);
    }

    public void Atk1() => SetInt("atk", 1);
    public void Atk2() => Play("atk2");
    public void Atk3() => Play("atk3");
    public void Skill1() => SetInt("skill", 1);
    public void Skill2() => SetInt("skill", 2);
    public void Skill3() => SetInt("skill", 3);

    private void SetInt(string name, int value)
    {
        played++;
        animator?.SetInt(name, value);
    }

    private void Play(string state)
    {
        played++;
        animator?.Play(state);
    }

    // ---- the machine's clip events -------------------------------------------------------

    public void ResetAttack() => animator?.SetInt("atk", 0);
    public void ResetSkill() => animator?.SetInt("skill", 0);
    public void MoveForward(float speed) { }
    public void SetBlur(bool on) { }
    public void OnEvent_PlaySlashFastSound() => AudioManager.PlaySoundEffect(whoosh);
    public void OnEvent_PlaySlashSlowSound() => AudioManager.PlaySoundEffect(whoosh);
    public void OnEvent_PlayAirLightSound() { }
    public void OnEvent_PlayAirHeavySound() { }
    public void OnEvent_Skill1_TurnDirection() { }
    public void OnEvent_Skill1_SpwanFire() { }
    public void OnEvent_Skill3_Slam() { }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["state"] = animator?.CurrentStateName;
        state["played"] = played;
    }
}
