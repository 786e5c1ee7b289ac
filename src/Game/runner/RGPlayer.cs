using System.Collections;
using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// What the runner character flies into: a gap scores (once per wave, however the runner wiggles
/// inside it), an obstacle ends the run and the character is gone 0.8 s later.
/// </summary>
public sealed class RGPlayer : Component
{
    public StateMachine? runGamePlayerAni;
    public SoundSource? runGamePlayerAS;
    public SoundClip? runGamePlayerHitOB;
    public SoundClip? runGanmeThroughPass;
    public SoundClip? runGameNewRecordAC;
    public Template? plusOne;
    public SceneObject? plus;

    /// <summary>Set by the first obstacle touched.</summary>
    public bool crashed;

    /// <summary>The wave whose gap scored last (-1: none yet).</summary>
    public int lastScoredWave = -1;

    protected override void OnStarted()
    {
        runGamePlayerAni ??= GetComponentInChildren<StateMachine>();
        runGamePlayerAS ??= GetComponent<SoundSource>();
        if (plusOne != null) EffectPool.Fill(Runtime, plusOne, 2); // a "+1" lasts less than the gap between two
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var controller = RunGameController.Instance;
        var data = RGDataManager.Instance;
        if (controller == null || data == null) return;

        if (other.CompareTag(RunnerTags.Collider))
        {
            if (crashed) return;
            crashed = true;
            runGamePlayerAni?.Play("run");
            controller.GameEnd();
            PlaySound(runGamePlayerHitOB);
            GetComponentInChildren<IHitFlash>()?.Flash(0.3f);
            FindChild("crash")?.GetComponent<ParticleEmitter>()?.Emit(24);
            controller.IsPlayerExist = false;
            StartRoutine(DestroyLater());
        }
        else if (other.CompareTag(RunnerTags.Pass))
        {
            int wave = other.GetComponent<RGPassMark>()?.wave ?? -2;
            if (wave >= 0 && wave == lastScoredWave) return;
            lastScoredWave = wave;
            data.passScore += controller.scoreAdd;
            if (plusOne != null)
            {
                plus = EffectPool.Spawn(Runtime, plusOne, Transform.Position + new Vector3(2, 0, 0)); // kept; it ends itself
            }
            PlaySound(runGanmeThroughPass);
            if (data.RecordJustBeaten(controller.scoreAdd) && !controller.runGameLifeAndOne)
                AudioManager.PlaySoundEffect(runGameNewRecordAC);
        }
    }

    private void PlaySound(SoundClip? clip)
    {
        if (clip == null || !GameSetting.IsSound) return;
        if (runGamePlayerAS != null) runGamePlayerAS.PlayOneShot(clip);
        else AudioManager.PlaySoundEffect(clip);
    }

    private IEnumerator DestroyLater()
    {
        yield return new WaitSeconds(0.8f);
        Destroy(Object);
    }
}
