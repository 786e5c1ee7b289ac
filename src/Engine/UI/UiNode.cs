namespace Engine;

/// <summary>
/// What the UI's drawing and pointer walks need of one object's components: its rectangle, whether
/// it is a canvas of its own, its graphics in order, its scroll box and grid. Worked out again only
/// when a component is added or removed, so a walk does not search the components every frame.
/// <para>It also keeps where the object's drawing (its own and its children's) lies in the last
/// frame's <see cref="UiDrawLog"/>, and whether anything that drawing depends on has changed since
/// (<see cref="Dirty"/>, set by <see cref="UiSystem.Touch"/> on the object and its ancestors).</para>
/// </summary>
internal sealed class UiNode
{
    public int Version = -1;

    // The last drawing: the parent's frame it was laid out in, its calls in the log of frame Drawn.
    public bool Dirty;
    public int Drawn = -1;
    public int Start, Count;
    public UiFrame In;
    /// <summary>The box (output space) holding every rectangle of this object and of the children drawn with it, as last drawn.</summary>
    public UiReach Reach = UiReach.Empty;

    public bool Reaches(System.Numerics.Vector2 p) => Reach.Holds(p);
    /// <summary>Drawn anew every frame: a graphic whose look is not all in its properties, a scroll box or a grid.</summary>
    public bool Volatile;

    public UiRect? Rect;
    public Canvas? Canvas;
    public bool IsCanvas => Canvas != null;
    public UiGraphic[] Graphics = [];
    /// <summary>The first image (what a button tints unless told otherwise).</summary>
    public UiImage? Image;
    public UiScrollBox? Box;
    public UiGridLayout? Grid;

    public static UiNode Of(SceneObject obj)
    {
        var node = obj.UiNode;
        if (node != null && node.Version == obj.ComponentsVersion) return node;
        node ??= obj.UiNode = new UiNode();
        node.Version = obj.ComponentsVersion;
        node.Rect = null; node.Canvas = null; node.Box = null; node.Grid = null; node.Image = null;
        var list = obj.ComponentList;
        int graphics = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRemoved) continue;
            switch (c)
            {
                case Canvas canvas: node.Canvas ??= canvas; break;
                case UiRect r: node.Rect ??= r; break;
                case UiGraphic: graphics++; break;
                case UiScrollBox b: node.Box ??= b; break;
                case UiGridLayout g: node.Grid ??= g; break;
            }
        }
        if (node.Graphics.Length != graphics) node.Graphics = new UiGraphic[graphics];
        int k = 0;
        node.Volatile = node.Box != null || node.Grid != null;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsRemoved && list[i] is UiGraphic g)
            {
                node.Graphics[k++] = g;
                if (g is UiImage image) node.Image ??= image;
                if (!g.Retained) node.Volatile = true;
            }
        return node;
    }
}

/// <summary>A box grown to hold rectangles (edges included); empty holds no point.</summary>
internal struct UiReach
{
    public float X0, Y0, X1, Y1;

    public static UiReach Empty => new() { X0 = float.PositiveInfinity, Y0 = float.PositiveInfinity, X1 = float.NegativeInfinity, Y1 = float.NegativeInfinity };

    public void Add(in Rect r)
    {
        X0 = MathF.Min(X0, r.X); Y0 = MathF.Min(Y0, r.Y);
        X1 = MathF.Max(X1, r.XMax); Y1 = MathF.Max(Y1, r.YMax);
    }

    public void Add(in UiReach b)
    {
        X0 = MathF.Min(X0, b.X0); Y0 = MathF.Min(Y0, b.Y0);
        X1 = MathF.Max(X1, b.X1); Y1 = MathF.Max(Y1, b.Y1);
    }

    public readonly bool Holds(System.Numerics.Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Y0 && p.Y <= Y1;
}
