using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The backdrop's scrolling layers, on the object tagged "BG": each layer is two copies of a
/// sprite that repeats every <see cref="period"/> world units, moved left at its share of the
/// run's scroll speed, so far hills creep and the near ground rushes by. When the controller
/// picks another backdrop the layers take that backdrop's pictures.
/// </summary>
public sealed class RGParallax : Component
{
    public float period = 24;

    private readonly List<(string Name, float Speed, SpriteRenderer[] Copies)> _layers = new();
    private float[] _offsets = [];
    private int _shown;

    public void AddLayer(string name, float speed, SpriteRenderer[] copies)
    {
        _layers.Add((name, speed, copies));
        _offsets = new float[_layers.Count];
    }

    /// <summary>Where layer <paramref name="index"/> is now, in (-period, 0].</summary>
    public float OffsetOf(int index) => _offsets[index];

    protected override void OnFrame()
    {
        var controller = RunGameController.Instance;
        if (controller == null) return;
        if (controller.randomMapnum != _shown && controller.randomMapnum is >= 1 and <= 4) Show(controller.randomMapnum);
        float dt = Time.DeltaTime;
        for (int i = 0; i < _layers.Count; i++)
        {
            float x = _offsets[i] - controller.rollSpeed * _layers[i].Speed * dt;
            x %= period;
            if (x > 0) x -= period;
            _offsets[i] = x;
            var copies = _layers[i].Copies;
            for (int k = 0; k < copies.Length; k++)
                copies[k].Transform.LocalPosition = new Vector3(x + k * period, 0, 0);
        }
    }

    private void Show(int mapnum)
    {
        _shown = mapnum;
        string backdrop = RunGameController.BackdropAssets[mapnum - 1];
        foreach (var (name, _, copies) in _layers)
        {
            var sprite = Assets.TryLoad<Sprite>(backdrop + "/" + name);
            foreach (var copy in copies) copy.Sprite = sprite;
        }
    }
}
