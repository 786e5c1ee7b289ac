using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// Spawns the floating numbers over the fighters: damage to the boss's shield, damage to the boss,
/// HP gained, and damage to a player. Each template carries its own motion and lifetime
/// (<see cref="UIFloatingTip"/>); this component only places a copy over the fighter and sets its text.
/// It shows the changes the fighters announce (<see cref="FightEvents"/>).
/// </summary>
public class UIFontManager : Component
{
    /// <summary>The name of the UI root the numbers are put under.</summary>
    public const string CanvasName = "Canvas";


    public Template? bossCostShieldHP;
    public Template? bossCostHP;
    public Template? AddHP;
    public Template? playerCostHP;

    /// <summary>The UI root the numbers go under, found by name when the component starts.</summary>
    public SceneObject? parent;

    private readonly List<UiText> _texts = new();

    /// <summary>Canvas units between numbers raised at one place on one frame.</summary>
    public const float StackGap = 44f;
    private long _stackFrame = -1;
    private Vector2 _stackAt;
    private int _stacked;
    private FightListening? _listening;

    /// <summary>The scene's number spawner (searched for when the kept one is gone).</summary>
    public static UIFontManager? share => SharedInstance<UIFontManager>.Find();

    protected override void OnCreated() => SharedInstance<UIFontManager>.Keep(this);

    protected override void OnEnabled() =>
        (_listening ??= new FightListening().On(e => e.HPChanged, OnHPChanged).On(e => e.ShieldChanged, OnShieldChanged)).Start(Runtime);

    protected override void OnDisabled() => _listening?.Stop();

    // A number for every change a fighter announces (none for a quiet one, nor for a change of 0: a
    // "-0" reads as a fault): HP gained, HP lost by a player or by its opponent, and the shield's losses.
    private void OnHPChanged(StatChange change)
    {
        if (change.Quiet || change.Amount == 0) return;
        var at = change.Fighter.Transform.Position;
        if (change.Amount > 0) ShowAddHP(Signed('+', change.Amount), at);
        else if (change.Fighter.CompareTag(Tag.Player)) ShowPlayerCostHP(Signed('-', -change.Amount), at);
        else ShowBossCostHPTip(Signed('-', -change.Amount), at);
    }

    private void OnShieldChanged(StatChange change)
    {
        if (!change.Quiet && change.Amount < 0) ShowBossCostShieldHP(Signed('-', -change.Amount), change.Fighter.Transform.Position);
    }

    private static string Signed(char sign, int value) => NumberTexts.Signed(sign, value);

    protected override void OnStarted()
    {
        if (parent == null || !parent.IsAlive) parent = Runtime.FindObject(CanvasName);
        if (parent == null) return;
        foreach (var template in (ReadOnlySpan<Template?>)[playerCostHP, bossCostHP, bossCostShieldHP, AddHP])
            if (template != null) EffectPool.Fill(Runtime, template, EffectPool.KeptPerHitEffect, parent.Transform);
    }

    public SceneObject? ShowPlayerCostHP(string s, Vector3 pos) => SpawnTip(playerCostHP, s, pos);
    public SceneObject? ShowBossCostHPTip(string s, Vector3 pos) => SpawnTip(bossCostHP, s, pos);
    public SceneObject? ShowBossCostShieldHP(string s, Vector3 pos) => SpawnTip(bossCostShieldHP, s, pos);
    public SceneObject? ShowAddHP(string s, Vector3 pos) => SpawnTip(AddHP, s, pos);

    public SceneObject? ShowPlayerCostHP(string s, Vector2 pos) => SpawnTip(playerCostHP, s, pos);
    public SceneObject? ShowBossCostHPTip(string s, Vector2 pos) => SpawnTip(bossCostHP, s, pos);
    public SceneObject? ShowBossCostShieldHP(string s, Vector2 pos) => SpawnTip(bossCostShieldHP, s, pos);
    public SceneObject? ShowAddHP(string s, Vector2 pos) => SpawnTip(AddHP, s, pos);

    public SceneObject? SpawnTip(Template? template, string s, Vector2 pos) => SpawnTip(template, s, new Vector3(pos, 0f));

    /// <summary>
    /// Puts a copy of <paramref name="template"/> (a pooled one, see <see cref="EffectPool"/>) one world unit above <paramref name="pos"/> (as the
    /// main camera sees it), as the first child of the UI root so the rest of the HUD draws over it,
    /// and writes <paramref name="s"/> into its texts. A number that cannot be shown (no template,
    /// camera or UI root) is logged and skipped: the hit it reports has already been dealt.
    /// </summary>
    public SceneObject? SpawnTip(Template? template, string s, Vector3 pos)
    {
        if (template == null) { Log.Error($"{nameof(UIFontManager)}: no template for the number \"{s}\""); return null; }
        if (parent == null || !parent.IsAlive) parent = Runtime.FindObject(CanvasName);
        if (parent == null) { Log.Error($"{nameof(UIFontManager)}: there is no UI root named \"{CanvasName}\" for the number \"{s}\""); return null; }
        var camera = Runtime.MainCamera;
        if (camera == null) { Log.Error($"{nameof(UIFontManager)}: there is no camera to place the number \"{s}\""); return null; }

        var screen = camera.WorldToScreen(new Vector2(pos.X, pos.Y + 1f));
        var point = Runtime.Ui.WindowToCanvas(screen);
        // Two numbers of one blow (a shield breaking: its loss and the HP's) stack instead of covering each other.
        long frame = Time.FrameCount;
        if (frame == _stackFrame && Vector2.Distance(point, _stackAt) < StackGap) point.Y -= StackGap * ++_stacked;
        else { _stackFrame = frame; _stackAt = point; _stacked = 0; }
        var tip = EffectPool.Spawn(Runtime, template, new Vector3(point, 0f), Vector3.Zero, parent.Transform);
        tip.Transform.LocalPosition = new Vector3(point, 0f);
        tip.Transform.SetAsFirstSibling();

        _texts.Clear();
        tip.GetComponentsInChildren(_texts, includeInactive: true);
        for (int i = 0; i < _texts.Count; i++) _texts[i].Text = s;
        _texts.Clear();
        return tip;
    }
}
