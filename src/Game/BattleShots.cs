using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Moments of real battles for the contact sheet, each on a backdrop of its own. <see cref="Hud"/>:
/// the HUD in each of its states (so the labels are seen against the skies they must read on) — the
/// countdown, the bars full with the walk buttons shown, a fight under way (bars down, the shield half
/// spent, a combo, the four kinds of floating number), the shield broken with the player nearly
/// beaten, "K.O.", "TIME UP", the result card, the pause panel, the two-player bars of a LAN match
/// and the walk buttons faded under a fighter. <see cref="Blows"/>: each boss's attack at its
/// wind-up and at its strike, and the player's heavy smash at its hit-stop, in the arena.
/// tools/ContactSheet takes a picture of each.
/// </summary>
public static class BattleShots
{
    /// <summary>
    /// One state: its caption, the stage it is fought on and the backdrop, how to bring the battle
    /// to it, and the window it is seen in.
    /// </summary>
    public sealed record Shot(string Name, int Stage, int Backdrop, Action<HeadlessHost> Play, int Width = 1280, int Height = 720)
    {
        /// <summary>A LAN match between two players on this machine (no boss).</summary>
        public bool Lan { get; init; }
    }

    public static readonly IReadOnlyList<Shot> Hud =
    [
        new("countdown", 0, 0, h => h.StepUntil(() => UICountDown.share is { IsCounting: true, count: 2 }, 600)),
        new("bars full, walk buttons shown", 1, 1, ToGame),
        new("bars down, shield half, combo, numbers", 2, 2, MidFight),
        new("shield broken, player nearly beaten", 3, 3, ShieldBroken),
        // The darkened backdrop on each of the three skies: both fighters must still read on it.
        new("K.O.", 4, 0, KnockOut),
        new("K.O. at night", 2, 1, KnockOut),
        new("K.O. at noon", 5, 2, KnockOut),
        new("TIME UP", 5, 1, h =>
        {
            ToGame(h);
            Fighter(h, Tag.Player).canDamage = false;
            TimeManager.Instance!.time = 0;
            h.StepUntil(() => GameManager.share!.gameStatus == GameStatus.GameOver, 120);
            h.StepSeconds(0.5f);
        }),
        new("result card", 0, 2, h =>
        {
            ToGame(h);
            var boss = Fighter(h, Tag.Boss);
            boss.TakeBigDamage(Fighter(h, Tag.Player).Transform, boss.m_ActorData.HP + 1, new Vector2(3, 9), false, true);
            h.StepSeconds(UIGameResult.ShowDelay + 1f);
        }),
        // Paused as when the window loses the focus (the pause button would show an advert first).
        new("pause panel", 1, 3, h =>
        {
            ToGame(h);
            h.Runtime.Screen.Focused = false;
            h.Step();
            h.Runtime.Screen.Focused = true;
            h.StepSeconds(0.6f);
        }),
        new("LAN: two players' bars", 2, 1, LanBars) { Lan = true },
        new("walk buttons faded over a fighter (a 4:3 window)", 0, 2, Cornered, 960, 720),
    ];

    public static readonly IReadOnlyList<Shot> Blows = BuildBlows();

    // Each boss's attack in its moving hold and on the frame its hit lands on the player; the
    // player's third attack held by its hit-stop. The picture is taken on the frame after these.
    private static List<Shot> BuildBlows()
    {
        var shots = new List<Shot>();
        for (int i = 0; i < BossContent.Count; i++)
        {
            var def = BossContent.All[i];
            int hit = (int)MathF.Ceiling(def.AttackWindows[0].from * 60 - 1e-3f);
            int backdrop = i;
            shots.Add(new($"{def.Name}: attack wind-up (frame {hit - 4})", i, backdrop, h => BossSwing(h, hit - 5, untilHit: false)));
            shots.Add(new($"{def.Name}: attack strike (the frame it lands)", i, backdrop, h => BossSwing(h, hit + 8, untilHit: true)));
        }
        // The demon's leap at its top, blade raised: the camera draws back to keep it under the bars.
        shots.Add(new($"{BossContent.All[5].Name}: skill at the top of its leap", 5, 2, h =>
        {
            ToGame(h);
            var (_, boss) = Face(h);
            boss.animator.Play("skill");
            h.StepUntil(() => !boss.isGround && boss.m_Rigidbody.Velocity.Y <= 0, 120);
        }));
        shots.Add(new("PLAYER: attack 3 at its hit-stop", 3, 2, h =>
        {
            ToGame(h);
            var (player, boss) = Face(h);
            // With the shield down the smash launches the boss: a heavy hit, held by the hit-stop.
            ((Boss)boss).IsShield = false;
            player.Transform.Position = new Vector3(-2.2f, 0, 0);
            player.animator.Play("atk3");
            h.StepUntil(() => h.Runtime.Time.TimeScale == HitStop.StopScale, 120);
        }));
        return shots;
    }

    /// <summary>
    /// Moves cut short, as the figures drew them in a battle: the player's attack 3 cut by skill 1, the
    /// player's attack 2 broken off by a hit, and a boss's swing broken off by a knock-down. Each
    /// shows three frames before the cut and eight after it (the blend into the new clip takes six).
    /// </summary>
    public static IReadOnlyList<ContactSheet.CutStrip> Cuts(string dataDir) =>
    [
        Cut("PLAYER: atk3 cut by skill1", 0, dataDir, boss: false, "atk3", 12, (m, _, _) => m.animator.Play("skill1")),
        Cut("PLAYER: atk2 broken by a hit", 0, dataDir, boss: false, "atk2", 10, (m, o, _) => m.TakeDamage(o.Transform, 1, 0, false, false)),
        Cut($"{BossContent.All[3].Name}: attack broken by a knock-down", 3, dataDir, boss: true, "attack", 24,
            (m, o, _) => m.TakeBigDamage(o.Transform, 1, new Vector2(2, 8), false, true)),
    ];

    private static ContactSheet.CutStrip Cut(string name, int stage, string dataDir, bool boss, string move, int framesIn, Action<Actor, Actor, HeadlessHost> cut)
    {
        var host = Prepare(new Shot(name, stage, 2, ToGame), dataDir);
        try
        {
            var (player, bossFighter) = Face(host);
            var (mover, other) = boss ? (bossFighter, player) : (player, bossFighter);
            mover.canControl = other.canControl = false;
            var figure = mover.GetComponent<FigureRenderer>()!;
            var frames = new List<ContactSheet.CutFrame>();
            mover.animator.Play(move);
            for (int f = 1; f <= framesIn; f++)
            {
                host.Step();
                var pose = figure.CurrentPose(out bool grounded);
                if (f > framesIn - 3) frames.Add(new(pose, grounded, $"{move} f{f}", false));
            }
            cut(mover, other, host);
            for (int f = 0; f < 8; f++)
            {
                host.Step();
                var pose = figure.CurrentPose(out bool grounded);
                frames.Add(new(pose, grounded, f == 0 ? $"CUT: {mover.animator.CurrentStateName}" : $"+{f}", true));
            }
            return new ContactSheet.CutStrip(name, figure.Style!, frames);
        }
        finally { MatchNet.Peer = new LocalPeer(); UserSettings.Reset(); }
    }

    // The player stands in the boss's reach and the boss swings: so many frames of the swing, or
    // (at most that many) until its blow lands.
    private static void BossSwing(HeadlessHost h, int frames, bool untilHit)
    {
        ToGame(h);
        var (player, boss) = Face(h);
        bool landed = false;
        FightEvents.Of(h.Runtime).HitLanded.Add(hit => landed |= hit.Target == player);
        boss.animator.Play("attack");
        for (int f = 0; f < frames && !(untilHit && landed); f++) h.Step();
    }

    private static (Actor player, Actor boss) Face(HeadlessHost h)
    {
        var player = Fighter(h, Tag.Player);
        var boss = Fighter(h, Tag.Boss);
        player.Transform.Position = new Vector3(-1.3f, 0, 0);
        boss.Transform.Position = new Vector3(1.3f, 0, 0);
        player.LookAt(boss.Transform);
        boss.LookAt(player.Transform);
        h.Step();
        return (player, boss);
    }

    /// <summary>Boots the game into a battle on <paramref name="shot"/>'s stage and plays it to the moment of its picture.</summary>
    public static HeadlessHost Prepare(Shot shot, string dataDir)
    {
        var host = new HeadlessHost(seed: 7) { Render = false };
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = dataDir, StartScene = GameSetting.level_play, StageId = shot.Stage });
        // No advert between a fight's end and its result card: the pictures are of the game's own screens.
        UserSettings.Current.Advertising = false;
        host.Runtime.Screen.Width = shot.Width;
        host.Runtime.Screen.Height = shot.Height;
        if (shot.Lan)
        {
            // Hosted here, the joining player's fighter a remote copy, as the match tests set it up.
            GameSetting.gameMode = GameMode.MULTIPLAYER;
            GameSetting.IsServer = true;
            var peer = new LocalPeer { IsServer = true };
            MatchNet.Peer = peer;
            host.Load(GameSetting.level_play).Step();
            var p1 = host.Runtime.Instantiate(FighterContent.PlayerTemplate, new Vector3(-3, 0, 0)).GetComponent<Actor>()!;
            var p2 = host.Runtime.Instantiate(FighterContent.PlayerTemplate, new Vector3(3, 0, 0)).GetComponent<Actor>()!;
            peer.Remote.Add(p2);
            // As the match's spawn does: the joining player dressed as such, the local copy lit.
            PlayerArt.DressSecond(p2.Object);
            ((PlayerController)p1).OnStartLocalPlayer();
            GameManager.share!.OnPVPAddPlayer(p1);
            GameManager.share!.OnPVPAddPlayer(p2);
        }
        else host.Load(GameSetting.level_play).Step();
        var map = MapManager.share;
        if (map != null && map.backGrounds.Length > 0) map.SetMap(shot.Backdrop % map.backGrounds.Length);
        shot.Play(host);
        return host;
    }

    // Into the fight, past the "FIGHT!" of the countdown.
    private static void ToGame(HeadlessHost h)
    {
        h.StepUntil(() => GameManager.share is { gameStatus: GameStatus.Game }, 900);
        h.StepSeconds(1.2f);
    }

    private static Actor Fighter(HeadlessHost h, string tag) => h.Runtime.FindAll<Actor>().First(a => a.CompareTag(tag));

    private static void SetHP(Actor fighter, int hp)
    {
        fighter.m_ActorData.HP = hp;
        fighter.ShowStats();
    }

    private static void KnockOut(HeadlessHost h)
    {
        ToGame(h);
        var boss = Fighter(h, Tag.Boss);
        boss.TakeBigDamage(Fighter(h, Tag.Player).Transform, boss.m_ActorData.HP + 1, new Vector2(3, 9), false, true);
        h.StepSeconds(0.5f);
    }

    private static void MidFight(HeadlessHost h)
    {
        ToGame(h);
        var player = Fighter(h, Tag.Player);
        var boss = (Boss)Fighter(h, Tag.Boss);
        player.Transform.Position = new Vector3(-5.6f, 0, 0);
        boss.Transform.Position = new Vector3(-3.2f, 0, 0);
        SetHP(player, player.m_ActorData.StartHP * 2 / 5);
        SetHP(boss, boss.m_ActorData.StartHP * 3 / 5);
        boss.TakeDamage(player.Transform, boss.ShieldHP / 2, 0, false, false);
        for (int i = 0; i < 11; i++) UICombo.share?.AddCombo();
        var numbers = UIFontManager.share!;
        var at = boss.Transform.Position;
        numbers.ShowBossCostHPTip("-120", at + new Vector3(0.9f, 0.9f, 0));
        numbers.ShowAddHP("+200", player.Transform.Position + new Vector3(0, 0.6f, 0));
        numbers.ShowPlayerCostHP("-95", player.Transform.Position + new Vector3(0.6f, -0.4f, 0));
        h.StepSeconds(0.3f);
    }

    // A narrow window brings the floor line down to the walk buttons' corner: they fade under the player there.
    private static void Cornered(HeadlessHost h)
    {
        ToGame(h);
        Fighter(h, Tag.Player).Transform.Position = new Vector3(-6.8f, 0, 0);
        h.StepSeconds(0.5f);
    }

    private static void ShieldBroken(HeadlessHost h)
    {
        ToGame(h);
        var player = Fighter(h, Tag.Player);
        var boss = (Boss)Fighter(h, Tag.Boss);
        SetHP(player, 60);
        boss.TakeDamage(player.Transform, boss.ShieldHP + 20, 4, false, false);
        h.StepSeconds(0.35f);
    }

    // A LAN match shows the second player's bar where the boss's is, and no shield.
    private static void LanBars(HeadlessHost h)
    {
        ToGame(h);
        var gm = GameManager.share!;
        gm.Player1!.Transform.Position = new Vector3(-2.5f, 0, 0);
        gm.Player2!.Transform.Position = new Vector3(2.5f, 0, 0);
        gm.Player1.LookAt(gm.Player2.Transform);
        gm.Player2.LookAt(gm.Player1.Transform);
        SetHP(gm.Player1!, 1450);
        SetHP(gm.Player2!, 880);
        h.StepSeconds(0.4f);
    }
}
