// The difficulty curve: whole headless fights against each of the six bosses over several seeds,
// played by three players. "newcomer" walks to the boss on the keyboard (A / D) and, once close,
// presses J in the chain's rhythm (every 12 frames), never a skill; "competent" closes in, opens
// with skills when it has the MP, chains and steps back from a strike it sees coming; "tapN"
// stands still and presses J every N frames. Prints win rate, time left and HP left per boss.
// Usage: dotnet run -c Release --project bench/Curve [-- players... [--seeds N] [--stages a,b] [--no-spacing]]
using Engine;
using Orbek;

var players = args.Where(a => !a.StartsWith("--") && !int.TryParse(a, out _) && !a.Contains(',')).ToList();
if (players.Count == 0) players = ["newcomer", "competent"];
int seeds = ArgInt("--seeds", 6);
bool spacing = !args.Contains("--no-spacing"); // --no-spacing: fighters may stand on one spot (for comparison)
var stages = ArgText("--stages")?.Split(',').Select(int.Parse).ToArray() ?? [0, 1, 2, 3, 4, 5];

var dataDir = Path.Combine(Path.GetTempPath(), "orbek-curve-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    Console.WriteLine($"{"player",-10} {"boss",5} {"wins",6} {"time left (wins)",18} {"HP left (wins)",16} {"boss HP (losses)",18}");
    foreach (var who in players)
        foreach (var stage in stages)
        {
            var runs = Enumerable.Range(1, seeds).Select(seed => Fight(who, stage, seed)).ToList();
            var wins = runs.Where(r => r.win).ToList();
            var losses = runs.Where(r => !r.win).ToList();
            Console.WriteLine($"{who,-10} {2001 + stage,5} {wins.Count,3}/{seeds,-2} {Range(wins.Select(r => r.timeLeft)),18} {Range(wins.Select(r => r.hpLeft)),16} {Range(losses.Select(r => r.bossHp)),18}");
        }
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
return 0;

(bool win, int timeLeft, int hpLeft, int bossHp) Fight(string who, int stage, int seed)
{
    foreach (var f in Directory.GetFiles(dataDir)) File.Delete(f);
    var host = new HeadlessHost(seed) { Render = false };
    GameBoot.Setup(host.Runtime, new BootOptions { DataDir = dataDir, StartScene = GameSetting.level_play, StageId = stage });
    host.Load(GameSetting.level_play);
    host.Step(2);
    var player = host.Runtime.FindFirst<PlayerController>()!;
    var boss = host.Runtime.FindFirst<Boss>()!;
    var gm = GameManager.share!;
    if (!spacing) host.Runtime.FindFirst<FighterSpacing>()?.Object.SetActive(false);
    if (Environment.GetEnvironmentVariable("CURVE_CLOSEST") is string c) host.Runtime.FindFirst<FighterSpacing>()!.closest = float.Parse(c, System.Globalization.CultureInfo.InvariantCulture);
    if (who == "competent") host.Runtime.CreateObject("Bot").Add(new Bot { player = player, boss = boss });
    host.StepUntil(() => gm.gameStatus == GameStatus.Game, 1000);
    int every = who.StartsWith("tap") ? int.Parse(who[3..]) : 12;
    Key? held = null;
    for (int frame = 0; gm.gameStatus != GameStatus.GameOver && frame < 60 * 120; frame++)
    {
        if (who != "competent")
        {
            float dx = boss.Transform.Position.X - player.Transform.Position.X;
            Key? want = who == "newcomer" && MathF.Abs(dx) > 1.3f ? (dx > 0 ? Key.D : Key.A) : null;
            if (want != held)
            {
                if (held is Key h) host.KeyUp(h);
                if (want is Key w) host.KeyDown(w);
                held = want;
            }
            if (want == null && frame % every == 0) host.KeyDown(Key.J); else host.KeyUp(Key.J);
        }
        host.Step();
    }
    if (Environment.GetEnvironmentVariable("CURVE_TRACE") == "1")
        Console.WriteLine($"  {who} seed {seed}: {gm.gameResults}, player x {player.Transform.Position.X:F2} facing {(int)player.m_Direction}, boss x {boss.Transform.Position.X:F2} facing {(int)boss.m_Direction}, boss HP {boss.m_ActorData.HP}, shield {boss.ShieldHP}, pushes {host.Runtime.FindFirst<FighterSpacing>()?.pushes}, grounds {player.isGround}/{boss.isGround}, states {player.animator.CurrentStateName}/{boss.animator.CurrentStateName}");
    return (gm.gameResults == GameResults.Win, TimeManager.Instance?.time ?? 0, player.m_ActorData.HP, boss.m_ActorData.HP);
}

static string Range(IEnumerable<int> values)
{
    var v = values.ToList();
    return v.Count == 0 ? "-" : v.Min() == v.Max() ? $"{v[0]}" : $"{v.Min()}..{v.Max()} (avg {v.Average():F0})";
}

int ArgInt(string name, int fallback) => ArgText(name) is string s ? int.Parse(s) : fallback;
string? ArgText(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
