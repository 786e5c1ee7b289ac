using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The spawner: every <see cref="RunGameController.swapnTime"/> seconds it places one wave of four
/// pieces in a column at the right of the screen, one per spawn point (slot 0 at the top). The
/// pieces are kept and reused (see <see cref="EffectPool"/>), copies of them made when the run starts.
/// </summary>
public sealed class RGColliderController : Component
{
    public Template? colliderGO;
    public Template? pass;
    public Template? specialColliderGo;
    public List<SceneObject> Swapns = new();
    public float swapnTimeCount;

    /// <summary>Number of the wave being placed; gaps carry it so that one wave scores once.</summary>
    private int _wave;

    /// <summary>Which slots hold a gap, by wave kind 1 to 7 (kind 8 is the moving obstacle).</summary>
    private static readonly bool[][] Gaps =
    [
        [true, false, false, false],
        [false, false, false, true],
        [false, true, false, false],
        [false, false, true, false],
        [true, false, false, true],
        [false, false, true, true],
        [true, true, false, false],
    ];

    /// <summary>Copies made at the start: more than are on screen at once at the run's top speed.</summary>
    public const int KeptObstacles = 24, KeptGaps = 12, KeptSaws = 2;

    protected override void OnStarted()
    {
        if (colliderGO != null) EffectPool.Fill(Runtime, colliderGO, KeptObstacles);
        if (pass != null) EffectPool.Fill(Runtime, pass, KeptGaps);
        if (specialColliderGo != null) EffectPool.Fill(Runtime, specialColliderGo, KeptSaws);
    }

    protected override void OnFrame()
    {
        var controller = RunGameController.Instance;
        if (controller == null) return;
        if (swapnTimeCount > controller.swapnTime)
        {
            if (!controller.RunGameEnd && controller.IsSwapn) Init(controller.ControlGameDifficulty());
            swapnTimeCount = 0;
        }
        swapnTimeCount += Time.DeltaTime;
    }

    /// <summary>Places one wave of the given kind; an unknown kind places nothing.</summary>
    public void Init(int random)
    {
        if (Swapns.Count < 4) { Log.Error($"the runner's spawner has {Swapns.Count} spawn points, it needs 4"); return; }
        _wave++;
        if (random is >= 1 and <= 7)
        {
            var gaps = Gaps[random - 1];
            for (int slot = 0; slot < 4; slot++) CreateOBAndPass(gaps[slot] ? pass : colliderGO, Swapns[slot].Transform);
        }
        else if (random == 8 && specialColliderGo != null)
        {
            var at = Swapns[Random.Range(0, 2)].Transform.LocalPosition + new Vector3(0, 1, 0);
            EffectPool.Spawn(Runtime, specialColliderGo, at);
        }
    }

    /// <summary>One copy of <paramref name="go"/> at the spawn point's local position, taken as a world position.</summary>
    public SceneObject? CreateOBAndPass(Template? go, Transform trans)
    {
        if (go == null) return null;
        var piece = EffectPool.Spawn(Runtime, go, trans.LocalPosition);
        var mark = piece.GetComponent<RGPassMark>();
        if (mark != null) mark.wave = _wave;
        return piece;
    }
}
