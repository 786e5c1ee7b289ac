using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Keeps the on-screen walk buttons out of the fight's way. They hide as soon as a key or a pad
/// button is pressed (a player on the keyboard or a pad has no use for them) and come back with
/// the first click; while shown they fade down whenever a fighter stands over their corner, so
/// they never cover anyone's feet. The fade runs on real time (it goes on in slow motion).
/// </summary>
public sealed class TouchControlsFade : Component, IStateSource
{
    /// <summary>Opacity of the buttons with the corner clear, and with a fighter in it.</summary>
    public const float ShownAlpha = 0.8f, CoveredAlpha = 0.18f;

    /// <summary>Opacity change per real second.</summary>
    public const float FadeSpeed = 6f;

    /// <summary>The buttons' images, and the corner they take on the canvas (y down).</summary>
    public UiImage[] images = [];
    public Rect corner;

    /// <summary>Whether the keyboard or a pad was used last (the buttons are hidden).</summary>
    public bool keysInUse;

    public float alpha = ShownAlpha;

    private readonly FighterRoster _roster = new();

    protected override void OnLateFrame()
    {
        if (Input.PointerPressed) keysInUse = false;
        else if (Input.AnyKeyPressed || Input.AnyPadPressed || Input.PadStick.LengthSquared() > 0.25f) keysInUse = true;

        float target = keysInUse ? 0f : FighterInCorner() ? CoveredAlpha : ShownAlpha;
        float step = FadeSpeed * Time.UnscaledDeltaTime;
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);

        bool visible = alpha > 0.01f;
        foreach (var image in images)
        {
            if (image == null) continue;
            image.Color = image.Color with { A = alpha };
            // Hidden buttons catch nothing: the first click goes to the arena and brings them back.
            if (image.Enabled != visible) image.Enabled = visible;
        }
    }

    // A fighter stands over the corner when the box from its feet to its head (a little wider than
    // its body) overlaps it on the canvas. The battle's framing keeps the floor line above the
    // corner, so this is the guard for the windows whose shape brings the two together.
    private bool FighterInCorner()
    {
        var camera = Runtime.MainCamera;
        if (camera == null) return false;
        foreach (var fighter in _roster.Current(Runtime))
        {
            if (fighter == null || !fighter.Object.IsAlive || !fighter.Object.ActiveInHierarchy) continue;
            var p = fighter.Transform.Position;
            var feet = Runtime.Ui.WindowToCanvas(camera.WorldToScreen(new Vector2(p.X - 0.8f, p.Y)));
            var head = Runtime.Ui.WindowToCanvas(camera.WorldToScreen(new Vector2(p.X + 0.8f, p.Y + 2.4f)));
            var box = new Rect(feet.X, head.Y, head.X - feet.X, feet.Y - head.Y);
            if (box.X < corner.XMax && box.XMax > corner.X && box.Y < corner.YMax && box.YMax > corner.Y) return true;
        }
        return false;
    }


    public void WriteState(IDictionary<string, object?> state)
    {
        state["keysInUse"] = keysInUse;
        state["alpha"] = alpha;
    }
}
