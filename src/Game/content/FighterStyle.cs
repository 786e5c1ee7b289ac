using Engine;

namespace Orbek;

/// <summary>A fighter's look: palette, proportions, head gear and weapon.</summary>
public sealed class FighterStyle
{
    public string Name = "Fighter";
    public Color Skin = Color.Hex("#E8B48A");
    public Color Hair = Color.Hex("#2A1E18");
    public Color Shirt = Color.Hex("#2F6FD6");
    public Color Pants = Color.Hex("#23324F");
    public Color Belt = Color.Hex("#FF8A2A");
    public Color Gloves = Color.Hex("#F1F2F6");
    public Color Boots = Color.Hex("#1B1B22");
    public Color Accent = Color.Hex("#FF8A2A");
    public Color WeaponColor = Color.Hex("#C9D3E0");
    public Color Eye = Color.Hex("#101014");
    /// <summary>Overall size (1 = 1.8 units tall).</summary>
    public float Scale = 1f;
    /// <summary>Multiplies the width of torso and limbs.</summary>
    public float Bulk = 1f;
    public float HeadSize = 1f;
    public HeadGear Gear = HeadGear.Headband;
    public WeaponKind Weapon = WeaponKind.None;
    /// <summary>Length of the weapon in figure units.</summary>
    public float WeaponLength = 0.9f;
    /// <summary>Armour plates over the shoulders, in the accent colour.</summary>
    public bool Pauldrons;

    public FighterStyle With(Action<FighterStyle> change)
    {
        var copy = (FighterStyle)MemberwiseClone();
        change(copy);
        return copy;
    }
}
