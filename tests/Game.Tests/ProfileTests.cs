/*
 * Checks that what a player changes outlives the run, by changing one Profile and reading the
 * result through a second one from Profile.Start. The record test also looks at the saved text
 * itself. The last test boots a headless host instead and follows scene arguments into the static
 * GameSetting, whose values stay set from one scene change to the next.
 */
using Engine;
using Orbek;

namespace Game.Tests;

public class ProfileTests
{
    [Fact]
    public void StageAndScoreChangesReachOnlyTheirStageAndSurviveANewRun()
    {
        using var data = new TestData();
        var profile = Profile.Start();
        // The starting score is 4, so the 1 saved for stage 2 below can't be mistaken for an
        // untouched value.
        Assert.All(profile.ReadStages(), s => Assert.Equal(4, s.score));
        Assert.Equal(0, profile.ReadCoins()); // the first reads make the writable copies

        profile.UnlockStage(2);
        profile.SetStageScore(2, 1);
        profile.ClearFirstWin(2);
        profile.SaveBestScore(37);
        profile.AddCoins(300);

        var next = Profile.Start(); // a new run reads everything back from the files
        var stages = next.ReadStages();
        var two = stages.Single(s => s.levelId == 2);
        Assert.Equal((true, 1, false), (two.unLock, two.score, two.isFirstBit));
        // Stages other than 2 must keep score 4 and their first-win flag, which shows a write that
        // hit the wrong stage.
        Assert.All(stages.Where(s => s.levelId != 2), s => Assert.Equal((4, true), (s.score, s.isFirstBit)));
        Assert.False(stages.Single(s => s.levelId == 3).unLock);
        Assert.Equal(37, next.ReadBestScore());
        Assert.Equal(0, next.ReadBestCombo());
        // The 300 coins arrive in the total that GameManager reports, while the new profile's own
        // Coins starts at 0.
        Assert.Equal(0, next.Coins);
        Assert.Equal(300, GameManager.GetCoin());
        Assert.Equal(stages.Select(s => s.ToString()), LevelInfo.LoadAll().Select(s => s.ToString()));
    }

    [Fact]
    public void ThePlayersRecordIsSavedWholeAndReadBackByTheNextRun()
    {
        using var data = new TestData();
        var profile = Profile.Start();
        var record = profile.Player;
        // every value distinct, so a value written to the wrong attribute or not at all shows
        record.StartHP = 2101; record.StartMP = 302; record.addMPValue = 13;
        record.AttackPoints = [21, 32, 43];
        record.SkillAttackPoints = [154, 165, 176];
        record.SkillCostMP = [61, 92, 123];
        profile.Player = record;

        var next = Profile.Start().Player;
        // HP and MP were not set above: they come back filled from the start values, 2101 and 302.
        Assert.Equal((2101, 302, 2101, 302, 13), (next.StartHP, next.StartMP, next.HP, next.MP, next.addMPValue));
        Assert.Equal([21, 32, 43], next.AttackPoints!);
        Assert.Equal([154, 165, 176], next.SkillAttackPoints!);
        Assert.Equal([61, 92, 123], next.SkillCostMP!);
        // A writer and reader that swapped the same two attributes would still agree with each
        // other, so the raw text is checked too.
        var file = data.Read(ActorData.PlayerDataFile);                 // and it is in the file itself
        foreach (var attribute in (string[])["HP=\"2101\"", "MP=\"302\"", "AddMPSpeed=\"13\"", "LightHitATK=\"21\"", "MediumHitATK=\"32\"",
                     "HeavyHitATK=\"43\"", "Skill1ATK=\"154\"", "Skill2ATK=\"165\"", "Skill3ATK=\"176\"", "Skill1CostMP=\"61\"",
                     "Skill2CostMP=\"92\"", "Skill3CostMP=\"123\""])
            Assert.Contains(attribute, file);
    }

    [Fact]
    public void OpeningABattleStoresItsArgumentsInTheSettingsAndGoesThroughTheLoadingScene()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        host.Load(GameSetting.level_main).Step();
        var stage = LevelInfo.LoadAll()[1];

        GameSetting.OpenScene(SceneArgs.Battle(stage));
        host.Step();

        // One step reaches the loading scene, with the battle scene waiting in NextSceneId.
        Assert.Equal(GameSetting.level_loading, host.Runtime.ActiveSceneIndex);
        Assert.Equal(GameSetting.level_play, GameSetting.NextSceneId);
        Assert.Equal((1, GameMode.SINGLEPLAYER), (GameSetting.playId, GameSetting.gameMode));
        Assert.Same(stage, GameSetting.currentChallgenLevel);

        // Arguments left out keep what the settings hold.
        GameSetting.LoadScene(GameSetting.level_main);
        host.Step();
        Assert.Equal(GameSetting.level_main, host.Runtime.ActiveSceneIndex);
        Assert.Same(stage, GameSetting.currentChallgenLevel);
    }
}
