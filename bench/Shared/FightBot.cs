// The bot that plays the player's side of the benchmark fights, through the controller's operations.
using Engine;
using Orbek;

/// <summary>Closes in, uses skills when it has the MP, taps the chain and steps back from a strike it sees coming.</summary>
sealed class Bot : Component
{
    public PlayerController player = null!;
    public Boss boss = null!;
    private float _next;

    protected override void OnFrame()
    {
        if (GameManager.share is not { gameStatus: GameStatus.Game } || player.isDead) return;
        float now = Time.Time;
        float dx = boss.Transform.Position.X - player.Transform.Position.X, dist = MathF.Abs(dx);
        int toward = dx > 0 ? 1 : -1;
        var machine = boss.animator;
        bool threat = !boss.isBigDamage && (machine.IsTag("atk") || machine.IsTag("skill")) && dist < boss.dis_atk_min + 1.2f && machine.NormalizedTime < 0.45f;
        if (threat && !player.IsCurrentAnimaStateWithTag("atk") && !player.IsCurrentAnimaStateWithTag("skill"))
        {
            if (toward > 0) player.MoveFastLeft(); else player.MoveFastRight();
            return;
        }
        if (now < _next) return;
        _next = now + 0.12f;
        if ((int)player.m_Direction != toward && dist > 0.3f) { Walk(toward); return; }
        int mp = player.m_ActorData.MP;
        if (!boss.isBigDamage && dist < 2.2f && mp >= 90) { player.MoveOver(); if (mp >= 120) player.BtnPressSkill3(); else player.BtnPressSkill2(); return; }
        if (!boss.isBigDamage && mp >= 60 && dist is > 2.2f and < 6f) { player.MoveOver(); player.BtnPressSkill1(); return; }
        if (dist > 1.3f) { Walk(toward); return; }
        player.MoveOver();
        player.BtnPressAttack();
    }

    private void Walk(int toward)
    {
        if (toward > 0) player.MoveRight(); else player.MoveLeft();
    }
}
