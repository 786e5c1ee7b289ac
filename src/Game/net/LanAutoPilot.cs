using Engine;

namespace Orbek;

/// <summary>
/// Plays this machine's side of a LAN match from a pattern, one letter per round ('a' walks up to the
/// other fighter, turns to it and attacks, with skill 2 whenever it has the MP, until the last seconds,
/// 'w' waits), with the keys a player uses (A, D, J, I), and presses
/// NEXT ROUND between rounds. Scripts and tests use it to play whole matches between two processes,
/// whose frames do not line up as a frame-timed script would need.
/// </summary>
public sealed class LanAutoPilot : Component, IStateSource
{
    public const string ObjectName = "LanAutoPilot";

    /// <summary>Distance at which an attacker stops walking and strikes.</summary>
    public const float Reach = 1.2f;

    /// <summary>Frames between two presses of the attack key, and from the round menu to NEXT ROUND.</summary>
    public const int AttackEvery = 12, NextRoundAfter = 45;

    /// <summary>Clock reading from which an attacker strikes no more.</summary>
    public const int HoldBackAt = 1;

    public string pattern = "a";

    private int _frame, _menuFrames, _clickedRound = -1;

    public static LanAutoPilot Start(Runtime runtime, string pattern)
    {
        var obj = new SceneObject(ObjectName);
        var pilot = obj.Add(new LanAutoPilot { pattern = pattern });
        runtime.Spawn(obj);
        runtime.KeepAlive(obj);
        return pilot;
    }

    protected override void OnFrame()
    {
        _frame++;
        // Out of the battle (the lobby between two matches): the next match counts its rounds afresh.
        if (Runtime.ActiveSceneIndex != GameSetting.level_play) { Release(); _clickedRound = -1; return; }
        var gm = GameManager.share;
        var rounds = RoundController.Instance;
        var me = gm?.myLocalPlayer;
        var other = gm?.otherPlayer;
        if (gm == null || rounds == null || me == null || other == null) return;
        if (rounds.finalResult != GameResults.None) { Release(); return; }

        var menu = UIRoundMenu.Instance;
        if (menu?.btn_nextObj is { ActiveInHierarchy: true } next && rounds.currentRound > 0 && rounds.currentRound != _clickedRound
            && TimeManager.Instance is { canCountTime: false })
        {
            Release();
            if (++_menuFrames < NextRoundAfter) return;
            _menuFrames = 0;
            _clickedRound = rounds.currentRound;
            next.GetComponent<UiButton>()?.Click();
            return;
        }
        char mode = pattern.Length == 0 ? 'w' : pattern[Math.Min(rounds.currentRound, pattern.Length - 1)];
        if (mode != 'a' || !me.canControl) { Release(); return; }
        // A KO while the clock reads 0 is a draw, while the lead in HP wins when time runs out: the last blows
        // are struck before then (one started at 1 lands before the 0 shows, the other machine's copy included).
        if (TimeManager.Instance is { time: <= HoldBackAt }) { Release(); return; }
        float dx = other.Transform.Position.X - me.Transform.Position.X;
        var raw = Runtime.RawInput;
        // Close enough but turned away (walked past the other in a knock-down, say): a tap towards it turns round.
        if (MathF.Abs(dx) > Reach || (dx != 0 && MathF.Sign(dx) != me.DirectionSign))
        {
            raw.SetKey(Key.J, false);
            raw.SetKey(Key.I, false);
            raw.SetKey(dx < 0 ? Key.D : Key.A, false);
            raw.SetKey(dx < 0 ? Key.A : Key.D, true);
            return;
        }
        raw.SetKey(Key.A, false);
        raw.SetKey(Key.D, false);
        // Skill 2 when it is paid for and nothing else is under way, else the chain: a round of light
        // attacks alone takes most of the clock against a fighter that waits.
        bool press = _frame % AttackEvery == 0;
        bool skill = press && me.m_ActorData.SkillCostMP is { Length: > 1 } costs && me.m_ActorData.MP >= costs[1]
            && !me.IsCurrentAnimaStateWithTag("atk") && !me.IsCurrentAnimaStateWithTag("skill");
        raw.SetKey(Key.I, skill);
        raw.SetKey(Key.J, press && !skill);
    }

    private void Release()
    {
        var raw = Runtime.RawInput;
        raw.SetKey(Key.A, false);
        raw.SetKey(Key.D, false);
        raw.SetKey(Key.J, false);
        raw.SetKey(Key.I, false);
    }

    public void WriteState(IDictionary<string, object?> state) => state["pattern"] = pattern;
}
