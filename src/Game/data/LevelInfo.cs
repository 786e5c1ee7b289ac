using System.Xml;

namespace Orbek;

/// <summary>One stage of the "LevelLock" file, handed from stage selection to the battle.</summary>
public sealed class LevelInfo
{
    public const string FileName = "LevelLock";
    public const string NodePath = "/Infos/Info";

    public int levelId;
    public bool unLock;
    /// <summary>Grade 0 (best) to 3; 4 while the stage has no grade.</summary>
    public int score;
    public int useCoin;
    public int getCoin1;
    public int getCoin2;
    public bool isFirstBit;

    /// <summary>The record of one "LevelLock" node; a missing or non-numeric attribute is a <see cref="DataFileException"/>.</summary>
    public static LevelInfo FromNode(XmlNode node) => new()
    {
        levelId = XMLManager.ReadInt(node, "id"),
        unLock = XMLManager.ReadFlag(node, "unLock"),
        score = XMLManager.ReadInt(node, "score"),
        useCoin = XMLManager.ReadInt(node, "useCoin"),
        getCoin1 = XMLManager.ReadInt(node, "getCoin1"),
        getCoin2 = XMLManager.ReadInt(node, "getCoin2"),
        isFirstBit = XMLManager.ReadFlag(node, "fristBit"),
    };

    /// <summary>Every stage of the player's writable copy, in file order.</summary>
    public static List<LevelInfo> LoadAll() => Profile.Current.ReadStages();

    /// <summary>Every stage of the built-in default, in file order.</summary>
    public static List<LevelInfo> LoadDefaults() => Profile.ReadDefaultStages();

    public override string ToString() =>
        $"stage {levelId} ({(unLock ? "unlocked" : "locked")}, grade {score}, price {useCoin}, rewards {getCoin1}/{getCoin2}{(isFirstBit ? ", never won" : "")})";
}
