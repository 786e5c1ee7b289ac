using Engine;

namespace Orbek;

/// <summary>
/// What the player bars and the boss bar share: the HP and MP fills and texts, and a trailing
/// "damage" fill behind the HP fill that holds for a moment after a hit and then drains down to
/// the new value, so the size of a hit (or of a whole combo) stays readable.
/// The bars are told of every change (the fighters announce it, see FightEvents); they never poll.
/// </summary>
public abstract class UIFighterBar : Component
{
    public const string HpBarChild = "hpBar";
    public const string MpBarChild = "mpBar";
    public const string HpTextChild = "hpText";
    public const string MpTextChild = "mpText";
    public const string HpTrailChild = "hpTrail";
    public const string NameChild = "name";

    public UiImage? hpBar;
    public UiImage? mpBar;
    public UiText? hpText;
    public UiText? mpText;

    /// <summary>The lagging fill behind <see cref="hpBar"/>; optional.</summary>
    public UiImage? hpTrail;

    /// <summary>The fighter's name over the bar; optional.</summary>
    public UiText? nameText;

    /// <summary>Seconds the trailing fill waits after the last loss before it drains.</summary>
    public float trailDelay = 0.45f;

    /// <summary>How fast the trailing fill drains, in whole bars per second.</summary>
    public float trailSpeed = 0.8f;

    private float _trailHold;
    private readonly RatioTexts _hpTexts = new(), _mpTexts = new();

    protected override void OnCreated()
    {
        hpBar ??= ChildComponent<UiImage>(HpBarChild);
        mpBar ??= ChildComponent<UiImage>(MpBarChild);
        hpText ??= ChildComponent<UiText>(HpTextChild);
        mpText ??= ChildComponent<UiText>(MpTextChild);
        hpTrail ??= ChildComponent<UiImage>(HpTrailChild);
        nameText ??= ChildComponent<UiText>(NameChild);
    }

    /// <summary>Writes the fighter's name over the bar (when the bar has a name text).</summary>
    public void SetName(string name)
    {
        if (nameText != null) nameText.Text = name ?? "";
    }

    /// <summary>
    /// Shows a record: "HP/StartHP" and "MP/StartMP" as decimal texts and the two fractions as fills.
    /// A loss starts the trailing fill's hold; a gain moves it up at once.
    /// </summary>
    protected void ShowData(ActorData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        float hp = Fraction(data.HP, data.StartHP);
        if (hpBar != null)
        {
            if (hp < hpBar.FillAmount) _trailHold = trailDelay;
            hpBar.FillAmount = hp;
        }
        if (hpTrail != null && hpTrail.FillAmount < hp) hpTrail.FillAmount = hp;
        if (hpText != null) hpText.Text = _hpTexts.Of(data.HP, data.StartHP);
        if (mpBar != null) mpBar.FillAmount = Fraction(data.MP, data.StartMP);
        if (mpText != null) mpText.Text = _mpTexts.Of(data.MP, data.StartMP);
    }

    protected override void OnFrame()
    {
        if (hpTrail == null || hpBar == null) return;
        float target = hpBar.FillAmount;
        if (hpTrail.FillAmount <= target)
        {
            hpTrail.FillAmount = target;
            return;
        }
        float dt = Time.DeltaTime;
        if (_trailHold > 0) { _trailHold -= dt; return; }
        // Drain at the set speed, faster when far behind, so a big combo does not crawl.
        float gap = hpTrail.FillAmount - target;
        float step = MathF.Max(trailSpeed, gap * 4f) * dt;
        hpTrail.FillAmount = gap <= step ? target : hpTrail.FillAmount - step;
    }

    /// <summary>The fill of <paramref name="value"/> out of <paramref name="full"/>; an empty full value shows an empty bar.</summary>
    private static float Fraction(int value, int full) => full > 0 ? (float)value / full : 0f;


    private T? ChildComponent<T>(string name) where T : class => FindChild(name)?.GetComponent<T>();
}
