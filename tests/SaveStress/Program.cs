// Saves every kind of player file in a loop, each cycle with the next value, until it is killed.
// Usage: SaveStress DATA_DIR. After every finished cycle it prints the cycle's value on a line.
// The value of cycle n, written in this order: coins = n, stage 0's grade = n, the player's full
// HP = n, the settings' window position = (n, 0), and a score of n on the combo board (its best).
// A cycle starts from the coins found.
using Engine;
using Orbek;

var runtime = new Runtime();
DefaultData.Register(runtime.Assets);
IOUntility.DataDir = args[0];
var profile = Profile.Start();
int n = profile.ReadCoins();
profile.ReadStages();
var player = profile.Player;
var settings = UserSettings.Load();
var board = Leaderboard.Load(VelmoraID.leaderboard_combo_masters);
var date = new DateTime(2026, 1, 1);
var stdout = Console.Out;
while (true)
{
    n++;
    profile.SaveCoins(n);
    profile.SetStageScore(0, n);
    player.StartHP = n;
    profile.Player = player;
    settings.WindowPosition = (n, 0);
    settings.Save();
    board.Add(n, date);
    stdout.WriteLine(n);
    stdout.Flush();
}
