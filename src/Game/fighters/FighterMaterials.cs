using Engine;

namespace Orbek;

/// <summary>The materials fighters and their afterimages are drawn with.</summary>
public static class FighterMaterials
{
    /// <summary>The normal look.</summary>
    public static readonly Material Default = SpriteRenderer.DefaultMaterial;
    /// <summary>The whole figure as one flat silhouette in the renderer's colour (blur frames of fast moves).</summary>
    public static readonly Material Ghost = new("long/ghost", MaterialKind.Silhouette);
    /// <summary>Flat silhouette for afterimages.</summary>
    public static readonly Material TextShader = new("GUI/Text Shader", MaterialKind.Silhouette);
}
