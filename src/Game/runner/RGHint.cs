using Engine;

namespace Orbek;

/// <summary>The how-to line at the start of a run: it fades out after a few seconds or with the first point.</summary>
public sealed class RGHint : Component
{
    public float shownFor = 4f;
    private float _age;
    private UiText? _text;

    protected override void OnCreated() => _text = GetComponent<UiText>();

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        bool scored = (RGDataManager.Instance?.passScore ?? 0) > 0;
        float alpha = scored ? 0 : Math.Clamp((shownFor - _age) / 0.8f, 0, 1);
        if (_text != null) _text.Color = _text.Color.WithAlpha(alpha);
        if (alpha <= 0) Object.SetActive(false);
    }
}
