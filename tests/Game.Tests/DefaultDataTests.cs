/*
 * Checks the built-in data a new player starts from, as the game's own loaders read it. Besides
 * looking at single values, it plays out the coin economy with plain arithmetic to see how long
 * unlocking every boss takes. A change to rewards, prices or attribute names in the defaults shows
 * up here first.
 */
using System.Xml;
using Orbek;

namespace Game.Tests;

public class DefaultDataTests
{
    [Fact]
    public void StagesStartFreshWithOnlyTheFirstOpenAndPricesRising()
    {
        using var data = new TestData();
        var stages = LevelInfo.LoadDefaults();

        // Ids equal list positions, which the unlocking simulation below relies on when it indexes
        // stages.
        Assert.Equal([0, 1, 2, 3, 4, 5], stages.Select(s => s.levelId));
        Assert.All(stages, s => Assert.Equal(4, s.score));
        Assert.All(stages, s => Assert.True(s.isFirstBit));
        Assert.Equal([true, false, false, false, false, false], stages.Select(s => s.unLock));
        // Starts at 2, so the first comparison is stage 2 against stage 1; stage 0 is open already
        // and its price is left out.
        for (int i = 2; i < stages.Count; i++) Assert.True(stages[i].useCoin > stages[i - 1].useCoin);
    }

    [Fact]
    public void EveryBossCanBeUnlockedInAboutTwentyWins()
    {
        using var data = new TestData();
        var stages = LevelInfo.LoadDefaults();
        int coins = XMLManager.ReadInt(XMLManager.GetXmlNodeList("Infos", "/Infos/Info")[0]!, "coin");

        // A player who always fights the newest open boss and buys the next one as soon as possible.
        var won = new bool[stages.Count];
        int open = 0, wins = 0;
        // The limit of 1000 ends the loop if some price can't be reached, and the range check then
        // fails.
        while (open < stages.Count - 1 && wins < 1000)
        {
            var stage = stages[open];
            // The first win over a boss pays getCoin1, later wins pay getCoin2.
            coins += won[open] ? stage.getCoin2 : stage.getCoin1;
            won[open] = true;
            wins++;
            // At most one boss is bought per win and the change is kept: 100 coins at a price of
            // 90 leave 10.
            if (coins >= stages[open + 1].useCoin) { coins -= stages[open + 1].useCoin; open++; }
        }

        Assert.InRange(wins, 16, 24);
    }

    [Fact]
    public void DefaultsParseAndHoldEveryAttributeTheGameReads()
    {
        using var data = new TestData();
        string[] playerAttributes = ["HP", "MP", "AddMPSpeed", "Skill1ATK", "Skill2ATK", "Skill3ATK", "LightHitATK",
            "MediumHitATK", "HeavyHitATK", "Skill1CostMP", "Skill2CostMP", "Skill3CostMP"];
        var player = XMLManager.GetXmlNodeList("PlayerData", "/Infos/Info")[0]!;
        // The attribute name is passed as the message, so a failure says which one is missing its
        // positive value.
        Assert.All(playerAttributes, a => Assert.True(XMLManager.ReadInt(player, a) > 0, a));

        var infos = XMLManager.GetXmlNodeList("Infos", "/Infos/Info")[0]!;
        // a new player starts with no coins, no best combo and no best run
        Assert.All(new[] { "coin", "combo", "bestScore" }, a => Assert.Equal("0", infos.Attributes?[a]?.Value));

        var tips = new XmlDocument();
        tips.LoadXml(data.Runtime.Assets.Load<string>("xml/Tips"));
        // A node without a tip attribute yields "", which the last assert rejects.
        var lines = tips.SelectNodes("/Infos/Info")!.Cast<XmlElement>().Select(e => e.GetAttribute("tip")).ToList();
        Assert.True(lines.Count >= 10);
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
    }
}
