using Engine;

namespace Orbek;

/// <summary>
/// The boss's bar: its picture, HP and MP. Once a record with no HP left has been shown the
/// picture flashes grey and stays grey under the "wrong" mark.
/// </summary>
public class UIBossBarManager : UIFighterBar
{
    public const string IconChild = "Icon";
    public const string WrongChild = "wrong";

    /// <summary>The colour of a beaten boss's picture.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Seconds of one half of the grey flash, and how many halves it has.</summary>
    public const float FlashDuration = 0.1f;
    public const int FlashLoops = 7;


    /// <summary>The boss picture (child "Icon").</summary>
    public UiImage? icon;

    /// <summary>The mark over the picture of a beaten boss (child "wrong"); hidden until then.</summary>
    public SceneObject? wrong;

    /// <summary>What the bar says of the fighter of an id (its name and title); the HUD's builder knows the bosses.</summary>
    public Func<int, string> nameOf = _ => "BOSS";

    private GreyBlink? _flash;
    private Action<StatChange>? _onStat;
    private Actor? _shown;

    /// <summary>The scene's boss bar (searched for when the kept one is gone).</summary>
    public static UIBossBarManager? share => SharedInstance<UIBossBarManager>.Find();

    protected override void OnCreated()
    {
        SharedInstance<UIBossBarManager>.Keep(this);
        base.OnCreated();
        icon ??= FindChild(IconChild)?.GetComponent<UiImage>();
        wrong ??= FindChild(WrongChild);
        wrong?.SetActive(false);
        _flash = new GreyBlink(Grey, FlashDuration, FlashLoops);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (icon != null && _flash != null && _flash.Step(icon, Time.DeltaTime)) ShowBeaten();
    }

    protected override void OnEnabled() => FightEvents.Of(Runtime).AddStatListener(_onStat ??= OnStatChanged);

    protected override void OnDisabled() => FightEvents.Of(Runtime).RemoveStatListener(_onStat);

    // The opponent's values changed (any fighter not tagged as a player): show its record, and the
    // boss's picture once the boss first shows itself.
    private void OnStatChanged(StatChange change)
    {
        var fighter = change.Fighter;
        if (fighter.CompareTag(Tag.Player)) return;
        if (fighter != _shown)
        {
            _shown = fighter;
            if (fighter is Boss boss) SetIcon(boss.mIcon);
            SetName(nameOf(fighter.ID));
        }
        SetData(fighter.m_ActorData);
    }

    /// <summary>Shows the boss's record; no HP left greys the picture and shows the mark, otherwise both are cleared.</summary>
    public void SetData(ActorData data)
    {
        ShowData(data);
        if (data.HP <= 0)
        {
            // Further pushes of a beaten record (a knock-down's second push, a late hit) neither
            // restart the flash nor put the mark off.
            if (_flash is { Running: true } || IsBeatenShown) return;
            if (icon == null || _flash == null) { ShowBeaten(); return; }
            _flash.Start(icon);
        }
        else
        {
            StopFlash();
            if (icon != null) icon.Color = Color.White;
            wrong?.SetActive(false);
        }
    }

    /// <summary>Sets the boss picture.</summary>
    public void SetIcon(Sprite? sprite)
    {
        if (icon != null) icon.Sprite = sprite;
    }

    /// <summary>Whether the beaten look (grey picture and mark) is showing.</summary>
    public bool IsBeatenShown => wrong != null && wrong.ActiveSelf;

    private void ShowBeaten()
    {
        _flash?.Stop();
        if (icon != null) icon.Color = Grey;
        wrong?.SetActive(true);
    }

    private void StopFlash()
    {
        // A flash still running must not finish later and grey a boss that was shown alive since.
        _flash?.Stop();
    }
}
