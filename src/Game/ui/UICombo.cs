using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The combo counter: hits that land less than <see cref="ComboWindow"/> seconds apart count as one
/// run; the counter shows while a run lasts and folds it into the match's best when it ends. It
/// counts the hits this machine's player fighter lands (<see cref="FightEvents.HitLanded"/>).
/// </summary>
public class UICombo : Component, IStateSource
{
    public const string CountChild = "count";

    /// <summary>Seconds without a hit that end a run.</summary>
    public const float ComboWindow = 3f;


    /// <summary>The counter's show/hide animation (forwards shows, backwards hides).</summary>
    public UIScaleTween? hitTween;

    public bool isHit;
    public float hitTimer;
    public int hitCount;
    public int maxCombo;

    public UiText? _countText;

    /// <summary>What pops on every hit: the count's own object unless set (a node holding the count and its shadow).</summary>
    public Transform? popTarget;

    /// <summary>Seconds and strength of the number's pop on every hit.</summary>
    public float popDuration = 0.3f;
    public float popStrength = 0.45f;

    /// <summary>The count's colours: a short run, ten hits and more, twenty and more.</summary>
    public Color countColor = Color.Hex("#FFD23F");
    public Color countColor10 = Color.Hex("#FF8A2A");
    public Color countColor20 = Color.Hex("#FF4B3E");

    private Tween? _pop;
    private Transform? _popOn;
    private Action<Hit>? _onHit;

    /// <summary>The scene's combo counter (searched for when the kept one is gone).</summary>
    public static UICombo? share => SharedInstance<UICombo>.Find();

    protected override void OnCreated()
    {
        InitShare();
        hitTween ??= GetComponent<UIScaleTween>() ?? Object.AddComponent<UIScaleTween>();
        _countText ??= FindChild(CountChild)?.GetComponent<UiText>();
        Transform.LocalScale = UIScaleTween.Hidden;
    }

    protected override void OnEnabled() => FightEvents.Of(Runtime).HitLanded.Add(_onHit ??= OnHitLanded);

    protected override void OnDisabled() => FightEvents.Of(Runtime).HitLanded.Remove(_onHit);

    // Every hit the player fighter of this machine lands counts, whatever it did to its target. In a
    // LAN match both players' fighters land hits here; the other machine's player has its own counter.
    private void OnHitLanded(Hit hit)
    {
        if (hit.Attacker != null && hit.Attacker.CompareTag(Tag.Player) && MatchNet.IsLocal(hit.Attacker)) AddCombo();
    }

    /// <summary>Makes this counter the shared one.</summary>
    public void InitShare() => SharedInstance<UICombo>.Keep(this);

    /// <summary>Counts one landed hit: starts or extends the run and shows the new count.</summary>
    public void AddCombo()
    {
        isHit = true;
        hitTimer = 0;
        hitCount++;
        if (hitTween != null)
        {
            hitTween.PlayBackwards();
            hitTween.PlayForward();
        }
        if (_countText != null)
        {
            _countText.Text = NumberTexts.Of(hitCount);
            _countText.Color = hitCount >= 20 ? countColor20 : hitCount >= 10 ? countColor10 : countColor;
            Pop(popTarget ?? _countText.Transform);
        }
    }

    /// <summary>Hides the counter; the count stays.</summary>
    public void Close() => hitTween?.PlayBackwards();

    public int GetCombo() => hitCount;

    /// <summary>The best run of the match, the running one included (it is stored when it is longer).</summary>
    public int GetMaxCombo()
    {
        if (hitCount > maxCombo) maxCombo = hitCount;
        return maxCombo;
    }

    public void SetMaxCombe(int val) => maxCombo = val;

    protected override void OnFrame()
    {
        if (!isHit) return;
        hitTimer += Time.DeltaTime;
        if (hitTimer <= ComboWindow) return;
        hitTween?.PlayBackwards();
        if (hitCount > maxCombo) maxCombo = hitCount;
        isHit = false;
        hitTimer = 0;
        hitCount = 0;
    }

    private void Pop(Transform number)
    {
        // One shake, kept and replayed from its start on every hit (no tween made per hit). A shake
        // reads its rest scale when it first starts, so it is made with the number at rest.
        if (_pop is { IsActive: true } && _popOn == number)
        {
            _pop.Restart();
            return;
        }
        _pop?.Kill();
        number.LocalScale = Vector3.One;
        _pop = number.ShakeScale(popDuration, popStrength, 8);
        _pop.AutoKill = false;
        _popOn = number;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["combo"] = hitCount;
        state["maxCombo"] = maxCombo;
        state["comboShown"] = hitTween?.IsShown ?? false;
    }
}
