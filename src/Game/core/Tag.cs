namespace Orbek;

/// <summary>Tag names carried by scene objects (compare with <c>CompareTag</c>).</summary>
public static class Tag
{
    public const string Ground = "Ground";
    public const string Enemy = "Enemy";
    public const string Player = "Player";
    public const string Boss = "Boss";
}
