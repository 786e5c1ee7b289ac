namespace Engine;

/// <summary>
/// What the UI's drawing and pointer walks need of one object's components: its rectangle, whether
/// it is a canvas of its own, its graphics in order, its scroll box and grid. Worked out again only
/// when a component is added or removed, so a walk does not search the components every frame.
/// </summary>
internal sealed class UiNode
{
    public int Version = -1;
    public UiRect? Rect;
    public bool IsCanvas;
    public UiGraphic[] Graphics = [];
    public UiScrollBox? Box;
    public UiGridLayout? Grid;

    public static UiNode Of(SceneObject obj)
    {
        var node = obj.UiNode;
        if (node != null && node.Version == obj.ComponentsVersion) return node;
        node ??= obj.UiNode = new UiNode();
        node.Version = obj.ComponentsVersion;
        node.Rect = null; node.IsCanvas = false; node.Box = null; node.Grid = null;
        var list = obj.ComponentList;
        int graphics = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRemoved) continue;
            switch (c)
            {
                case Canvas: node.IsCanvas = true; break;
                case UiRect r: node.Rect ??= r; break;
                case UiGraphic: graphics++; break;
                case UiScrollBox b: node.Box ??= b; break;
                case UiGridLayout g: node.Grid ??= g; break;
            }
        }
        if (node.Graphics.Length != graphics) node.Graphics = new UiGraphic[graphics];
        int k = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsRemoved && list[i] is UiGraphic g) node.Graphics[k++] = g;
        return node;
    }
}
