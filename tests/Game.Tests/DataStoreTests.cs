/*
 * Checks the XML-backed save data: the coin count behind GameManager, the reads and writes of
 * XMLManager, and the stage records of LevelInfo. Nearly every test opens a TestData first, plants
 * or reads raw file text through it, and lets the game code work on the same named file.
 * GameManager.myCoin is static state beside the file, so tests set it by hand to tell a held count
 * from a stored one. The failure cases check the exception and also that the file, where there was
 * one, still has its old text.
 */
using System.Xml;
using Orbek;

namespace Game.Tests;

public class DataStoreTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path, so the file helpers further down are
    /// written out in full.
    /// </summary>
    private const string Path = "/Infos/Info";

    [Fact]
    public void FirstReadCopiesTheDefaultThenChangesAreSavedAndDeletingRestoresIt()
    {
        using var data = new TestData();
        Assert.False(File.Exists(data.PathOf("Infos")));

        Assert.Equal(0, GameManager.GetCoin());
        // Parsing the default and taking InnerXml back gives the text as XmlDocument writes it,
        // without insignificant whitespace; the saved copy is compared in that form.
        Assert.Equal(new XmlDocument { InnerXml = DefaultData.Infos }.InnerXml, data.Read("Infos"));

        GameManager.AddCoin(250);
        // Zeroing the held count proves that the 250 comes back from the file and not from memory.
        GameManager.myCoin = 0;
        Assert.Equal(250, GameManager.GetCoin());

        // the built-in default is untouched by the player's progress
        Assert.Equal("0", XMLManager.GetXmlNodeList("Infos", Path)[0]!.Attributes!["coin"]!.Value);

        // With the file gone the next read starts from the default again, so the coins drop from
        // 250 to 0.
        File.Delete(data.PathOf("Infos"));
        Assert.Equal(0, GameManager.GetCoin());
    }

    [Fact]
    public void CoinOperationsRereadAHeldZeroAndDoNotCheckTheBalance()
    {
        using var data = new TestData();
        // This read creates the file; a write to a file that does not exist fails.
        GameManager.GetCoin();
        GameManager.SaveCoinToXML(500);          // saved by another screen

        GameManager.AddCoin(20);                  // held count is 0: rereads 500 first
        Assert.Equal(520, GameManager.myCoin);

        // A held count other than 0 is used as it stands: 5 - 10 gives -5, not 520 - 10 = 510, and
        // the debt is saved.
        GameManager.myCoin = 5;
        GameManager.CostCoin(10);
        Assert.Equal(-5, GameManager.myCoin);
        // GetCoin answers from the file: the held 1 is ignored and the stored -5 comes back.
        GameManager.myCoin = 1;
        Assert.Equal(-5, GameManager.GetCoin());

        // An edited file near the top of the range: a payment does not wrap round to a debt.
        GameManager.SaveCoinToXML(int.MaxValue - 100);
        // The sum is 100 past the top of the range and stops at int.MaxValue; plain int addition
        // would wrap to -2147483549.
        GameManager.AddCoin(200);
        Assert.Equal(int.MaxValue, GameManager.GetCoin());
    }

    [Fact]
    public void SavingCoinsToAFileWithoutItsNodeFailsAndLeavesTheFile()
    {
        using var data = new TestData();
        // Well-formed XML with a coin attribute, but on an element the path does not match, so the
        // save has nowhere to put the 10.
        const string edited = "<Infos><Other coin=\"5\" /></Infos>";
        data.Write("Infos", edited);
        var ex = Assert.Throws<DataFileException>(() => GameManager.SaveCoinToXML(10));
        Assert.Contains("has no /Infos/Info node", ex.Message);
        Assert.Equal(edited, data.Read("Infos"));
    }

    /// <summary>
    /// A problem that starts with "is" runs straight on from the file name; the other two are set
    /// off by a colon.
    /// </summary>
    [Theory]
    [InlineData("/d/Infos.xml", "is not valid XML (x)", "error: the save file /d/Infos.xml is not valid XML (x)")]
    [InlineData("/d/Infos.xml", "attribute 'coin' 'x' is not a number", "error: the save file /d/Infos.xml: attribute 'coin' 'x' is not a number")]
    [InlineData("/d", "the data folder cannot be created: it is a file", "error: the save file /d: the data folder cannot be created: it is a file")]
    public void TheErrorLineOfABrokenSaveReadsAsASentence(string file, string problem, string line) =>
        Assert.Equal(line, new SaveProblem(file, problem, false).OneLine);

    [Fact]
    public void KeyedWritesMatchTheIdTextExactly()
    {
        using var data = new TestData();
        // Four near misses: the wanted id, the same number written differently, no id, and the
        // number under another attribute name.
        data.Write("Stages", "<Infos><Info id=\"5\" v=\"a\" /><Info id=\"05\" v=\"b\" /><Info v=\"c\" /><Info key=\"5\" v=\"d\" /></Infos>");

        // Without a key name the match is on "id". The text "05" differs from "5", so the second
        // node keeps its "b".
        XMLManager.SetXml("Stages", Path, 5, "v", "x");
        // Naming the key picks the fourth node, and the write adds the attribute w that it did not
        // have.
        XMLManager.SetXml("Stages", Path, "key", 5, "w", "new");
        // An id that matches no node changes nothing and does not throw.
        XMLManager.SetXml("Stages", Path, 9, "v", "never");
        Assert.Equal(["x", "b", "c", "d"], Values(data, "v"));
        Assert.Equal(["", "", "", "new"], Values(data, "w"));

        // With no id given, the value goes to every node on the path.
        XMLManager.SetXml("Stages", Path, "v", "all");
        Assert.Equal(["all", "all", "all", "all"], Values(data, "v"));
    }

    /// <summary>
    /// GetAttribute gives "" for a missing attribute, so nodes that were not written show up as
    /// empty strings in the expected lists.
    /// </summary>
    private static string[] Values(TestData data, string attribute) =>
        XMLManager.GetXmlNodeListFromCache("Stages", Path).Cast<XmlElement>().Select(e => e.GetAttribute(attribute)).ToArray();

    [Fact]
    public void WritingAFileThatWasNeverReadFailsAndCreatesNothing()
    {
        using var data = new TestData();
        // Unlike a read, a write does not make the file from the default; it throws and the folder
        // stays without it.
        var ex = Assert.Throws<DataFileException>(() => XMLManager.SetXml("Infos", Path, "coin", "7"));
        Assert.Contains("Infos.xml", ex.Message);
        Assert.False(File.Exists(data.PathOf("Infos")));
    }

    /// <summary>
    /// The last case is the largest value accepted; one more, 2147483648, is among the bad files
    /// below.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("2147483647", int.MaxValue)]
    public void NumbersAreDecimalInt32(string text, int expected)
    {
        using var data = new TestData();
        data.Write("Infos", $"<Infos><Info coin=\"{text}\" /></Infos>");
        Assert.Equal(expected, GameManager.GetCoin());
    }

    /// <summary>
    /// The second argument is the attribute the error must name, or null where the text does not
    /// parse as XML and there is no attribute to blame.
    /// </summary>
    [Theory]
    [InlineData("<Infos><Info coin=\"\" /></Infos>", "coin")]
    [InlineData("<Infos><Info coin=\"12a\" /></Infos>", "coin")]
    [InlineData("<Infos><Info coin=\"+5\" /></Infos>", "coin")]
    [InlineData("<Infos><Info coin=\" 5\" /></Infos>", "coin")]
    [InlineData("<Infos><Info coin=\"2147483648\" /></Infos>", "coin")]
    [InlineData("<Infos><Info combo=\"1\" /></Infos>", "coin")]
    [InlineData("<Infos><Info coin=\"1\"", null)]
    [InlineData("", null)]
    [InlineData("coins: 100", null)]
    public void BadFilesStopTheReadNameTheFaultAndStayAsTheyWere(string text, string? attribute)
    {
        using var data = new TestData();
        data.Write("Infos", text);
        GameManager.myCoin = 42;

        var ex = Assert.Throws<DataFileException>(() => GameManager.GetCoin());
        Assert.Equal(data.PathOf("Infos"), ex.File);
        Assert.Equal(attribute, ex.Attribute);
        Assert.Contains(data.PathOf("Infos"), ex.Message);
        if (attribute != null) Assert.Contains($"'{attribute}'", ex.Message);
        // A failed read must not disturb the held count, so the 42 set above is still there.
        Assert.Equal(42, GameManager.myCoin);

        // a save does not paper over the damage either: unparsable files are refused
        if (attribute == null) Assert.Throws<DataFileException>(() => GameManager.SaveCoinToXML());
        Assert.Equal(text, data.Read("Infos"));
    }

    [Fact]
    public void AFailedSaveLeavesTheOldFileWhole()
    {
        using var data = new TestData();
        GameManager.GetCoin();
        GameManager.SaveCoinToXML(300);
        var before = data.Read("Infos");

        // The hook throws once the temporary file is written, which stands for a disk failing
        // before the real file is replaced. It is static, so the finally block clears it for later
        // tests.
        IOUntility.AfterTempWritten = _ => throw new IOException("disk full");
        try
        {
            var ex = Assert.Throws<DataFileException>(() => GameManager.SaveCoinToXML(999));
            Assert.Contains("Infos.xml", ex.Message);
            Assert.Contains("disk full", ex.Message);
        }
        finally { IOUntility.AfterTempWritten = null; }

        Assert.Equal(before, data.Read("Infos"));
        // The temporary file must be gone too, leaving the save as the folder's sole file.
        Assert.Equal(["Infos.xml"], Directory.GetFiles(data.Dir).Select(System.IO.Path.GetFileName));
        Assert.Equal(300, GameManager.GetCoin());
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenIsAClearErrorAtTheFirstSave()
    {
        using var data = new TestData();
        var blocker = System.IO.Path.Combine(data.Dir, "not-a-folder");
        // A plain file stands where a parent folder is needed, so the data folder below it cannot
        // be created.
        File.WriteAllText(blocker, "");
        IOUntility.DataDir = System.IO.Path.Combine(blocker, "saves");

        // The first read cannot make the copy: it is reported, and the defaults serve the run
        // (the stage selection still has its stages to fight).
        Assert.Equal(0, GameManager.GetCoin());
        Assert.Contains(blocker, SaveProblems.Latest!.File);
        Assert.True(SaveProblems.Latest.Writing);
        Assert.Equal(DefaultData.Stages.Length, LevelInfo.LoadAll().Count);
        // Each save then fails with the clear error.
        var ex = Assert.Throws<DataFileException>(() => GameManager.AddCoin(50));
        Assert.Contains(blocker, ex.Message);
        Assert.Equal("", File.ReadAllText(blocker));
    }

    [Fact]
    public void StageRecordsReadFlagsStrictly()
    {
        using var data = new TestData();
        // Each row mixes one flag written as "1" with one written as a word, to show how both
        // spellings read.
        data.Write("LevelLock", "<Infos>" +
            "<Info id=\"0\" unLock=\"1\" score=\"2\" useCoin=\"0\" getCoin1=\"10\" getCoin2=\"5\" fristBit=\"true\" />" +
            "<Info id=\"1\" unLock=\"yes\" score=\"4\" useCoin=\"90\" getCoin1=\"20\" getCoin2=\"8\" fristBit=\"1\" />" +
            "</Infos>");

        var stages = LevelInfo.LoadAll();
        // Just "1" counts as set here: "true" and "yes" read as false without an error, whereas
        // bad text in a number such as coin throws.
        Assert.Equal((0, true, 2, 0, 10, 5, false), Tuple(stages[0]));
        Assert.Equal((1, false, 4, 90, 20, 8, true), Tuple(stages[1]));
    }

    /// <summary>
    /// Tuples compare by value, so one assert covers a whole record; the order here must match the
    /// expected tuples above.
    /// </summary>
    private static (int, bool, int, int, int, int, bool) Tuple(LevelInfo s) =>
        (s.levelId, s.unLock, s.score, s.useCoin, s.getCoin1, s.getCoin2, s.isFirstBit);
}
