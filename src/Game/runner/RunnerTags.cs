using Engine;

namespace Orbek;

/// <summary>The tags of the runner scene's objects, and the look-ups by tag that its components use.</summary>
public static class RunnerTags
{
    public const string GameController = "GameController";
    public const string UI = "UI";
    public const string BG = "BG";
    public const string Player = Tag.Player;
    public const string RunGameData = "RunGameData";
    /// <summary>An obstacle piece: touching it ends the run.</summary>
    public const string Collider = "Collider";
    /// <summary>A gap piece: flying through it scores.</summary>
    public const string Pass = "Pass";

    /// <summary>The first live object with <paramref name="tag"/> (active or not) in the loaded scenes.</summary>
    public static SceneObject? Find(Runtime runtime, string tag)
    {
        foreach (var obj in runtime.AllObjects())
            if (obj.CompareTag(tag)) return obj;
        return null;
    }

    /// <summary>Adds every active object with <paramref name="tag"/> to <paramref name="into"/>.</summary>
    public static void FindActive(Runtime runtime, string tag, List<SceneObject> into)
    {
        foreach (var obj in runtime.AllObjects())
            if (obj.ActiveInHierarchy && obj.CompareTag(tag)) into.Add(obj);
    }
}
