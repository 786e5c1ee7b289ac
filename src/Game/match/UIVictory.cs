using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The victory panel's animation: as the panel opens, the grade stamps down onto the card, and on
/// that frame <see cref="Event_PlayTing"/> rings the chime (and, in a LAN match, hides Restart).
/// </summary>
public sealed class UIVictory : Component
{
    public SoundClip? audioRlse;
    public SceneObject? restartBtnObj;

    /// <summary>The grade picture that stamps down, and when (seconds after the panel shows).</summary>
    public Transform? stamp;
    public float stampAt = 0.45f;

    /// <summary>Times the event has run (for tests).</summary>
    public int tings;

    protected override void OnEnabled()
    {
        if (stamp == null) { Event_PlayTing(); return; }
        stamp.LocalScale = Vector3.Zero;
        Runtime.Tweens.Sequence().SetLink(Object).SetRealTime()
            .AppendInterval(stampAt)
            .AppendCallback(() => stamp.LocalScale = new Vector3(2.2f, 2.2f, 1))
            .Append(stamp.TweenScale(1f, 0.22f).SetEase(Ease.InQuad))
            .AppendCallback(Event_PlayTing)
            .Append(stamp.ShakeScale(0.25f, 0.18f, 6));
    }

    public void Event_PlayTing()
    {
        tings++;
        AudioManager.share?.PlayOnShoot(audioRlse);
        if (GameSetting.gameMode == GameMode.MULTIPLAYER && restartBtnObj != null) restartBtnObj.Transform.LocalScale = Vector3.Zero;
    }
}
