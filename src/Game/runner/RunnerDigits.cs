using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Draws a number in a row of digit images: hundreds, tens and units in the three images of the
/// design, and from 1000 on as many digits as the number needs, in images added to the row (copies
/// of the first one), the whole row centred where the three designed digits sit.
/// </summary>
public static class RunnerDigits
{
    /// <summary>The digits of <paramref name="n"/> (at least three, leading zeros kept), most significant first.</summary>
    public static int[] DigitsOf(int n)
    {
        Span<int> digits = stackalloc int[MaxDigits];
        return digits[..DigitsInto(n, digits)].ToArray();
    }

    private const int MaxDigits = 10;

    // The digits written into a buffer (a score shown on every gap makes nothing); their count.
    private static int DigitsInto(int n, Span<int> digits)
    {
        n = Math.Max(0, n);
        int count = 3;
        for (int rest = n / 1000; rest > 0; rest /= 10) count++;
        for (int i = count - 1; i >= 0; i--) { digits[i] = n % 10; n /= 10; }
        return count;
    }

    /// <summary>
    /// Takes the row's three digit images, "num0" to "num2" under <paramref name="path"/> of
    /// <paramref name="owner"/> (unless set already), into <paramref name="row"/>, most significant first.
    /// </summary>
    public static void FindRow(SceneObject owner, string path, List<UiImage> row, ref UiImage? num0, ref UiImage? num1, ref UiImage? num2)
    {
        num0 ??= owner.Find(path + "num0")?.GetComponent<UiImage>();
        num1 ??= owner.Find(path + "num1")?.GetComponent<UiImage>();
        num2 ??= owner.Find(path + "num2")?.GetComponent<UiImage>();
        row.Clear();
        if (num0 != null && num1 != null && num2 != null) row.AddRange([num0, num1, num2]);
    }

    /// <summary>
    /// Shows <paramref name="n"/> in <paramref name="images"/> (the row's images, most significant
    /// first; the list grows at its front when more digits are needed) with the sprites "prefix" + digit.
    /// </summary>
    public static void Show(List<UiImage> images, int n, AssetRegistry assets, string prefix)
    {
        if (images.Count < 3) return;
        var row = Row(images);
        // Redrawn only when the number changes: a frame with the same score allocates nothing.
        if (row.shown == n && row.prefix == prefix) return;
        row.shown = n;
        if (row.prefix != prefix)
        {
            row.prefix = prefix;
            for (int d = 0; d < 10; d++) row.sprites[d] = assets.Load<Sprite>(prefix + d);
        }
        Span<int> buffer = stackalloc int[MaxDigits];
        var digits = buffer[..DigitsInto(n, buffer)];
        while (images.Count < digits.Length) images.Insert(0, Copy(images[0]));

        int hidden = images.Count - digits.Length;
        float step = row.home[2].X - row.home[1].X;
        float centre = row.home[1].X;
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            bool shown = i >= hidden;
            if (image.Object.ActiveSelf != shown) image.Object.SetActive(shown);
            if (!shown) continue;
            int d = i - hidden;
            var sprite = row.sprites[digits[d]];
            if (image.Sprite != sprite) image.Sprite = sprite;
            var rect = image.Object.GetComponent<UiRect>();
            if (rect != null)
                rect.Position = new Vector2(centre + (d - (digits.Length - 1) / 2f) * step, row.home[1].Y);
        }
    }

    // The home positions of the three designed digits, kept on their parent the first time.
    private static RunnerDigitRow Row(List<UiImage> images)
    {
        var parent = images[^1].Object.Transform.Parent!.Object;
        var row = parent.GetComponent<RunnerDigitRow>();
        if (row != null) return row;
        var home = new Vector2[3];
        for (int i = 0; i < 3; i++) home[i] = images[images.Count - 3 + i].Object.GetComponent<UiRect>()?.Position ?? Vector2.Zero;
        return parent.Add(new RunnerDigitRow { home = home });
    }

    private static UiImage Copy(UiImage model)
    {
        var source = model.Object.GetComponent<UiRect>()!;
        var parent = model.Object.Transform.Parent!.Object;
        var obj = parent.CreateChild("num_more");
        obj.Add(new UiRect { AnchorMin = source.AnchorMin, AnchorMax = source.AnchorMax, Pivot = source.Pivot, Size = source.Size, Position = source.Position });
        return obj.Add(new UiImage { BlocksPointer = false, PreserveAspect = model.PreserveAspect, Color = model.Color });
    }
}

/// <summary>Where the three designed digits of a row sit (the row is laid out around them).</summary>
public sealed class RunnerDigitRow : Component
{
    public Vector2[] home = [];

    /// <summary>The number drawn last (-1: none yet) and the digit sprites of its prefix.</summary>
    public int shown = -1;
    public string? prefix;
    public readonly Sprite[] sprites = new Sprite[10];
}
