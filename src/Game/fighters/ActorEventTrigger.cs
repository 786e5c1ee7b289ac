using Engine;

namespace Orbek;

/// <summary>Whom a hit area hits in a single-player match.</summary>
public enum TriggerTarget
{
    Player = 0,
    Boss = 1,
}

/// <summary>A handler of a hit area: <paramref name="target"/> is the fighter it touched.</summary>
public delegate void myEventTrigger(Actor target);

/// <summary>
/// The hit area of an attack: a trigger box that reports each fighter it touches once per
/// activation. Attack clips switch the object on for the active frames of a strike; switching it on
/// clears the list of fighters already hit, so every activation may hit every target once.
/// <para>
/// Hit areas live on their own collision layer, <see cref="HitAreaLayer"/>, that sees only the
/// fighters' layer: fighters pass through each other, so their bodies never meet, but a hit area
/// overlapping a fighter's box is reported as a trigger. The component puts its object on that
/// layer and makes the object's colliders triggers when it is created, so builders only add a
/// <see cref="BoxCollider"/> of the right size next to it.
/// </para>
/// <para>
/// A hit area that is a child of its fighter moves with that fighter's body and the physics never
/// pairs it with the fighter's own box; a spawned attack (a projectile) has no such link, which is
/// why <see cref="myActor"/> is also checked.
/// </para>
/// </summary>
public class ActorEventTrigger : Component, IStateSource
{
    /// <summary>The collision layer of every hit area.</summary>
    public const string HitAreaLayer = "HitArea";

    /// <summary>Whom the trigger hits in a single-player match (set before the object is spawned).</summary>
    public TriggerTarget triggerTarget = TriggerTarget.Boss;

    /// <summary>Object tag of valid targets, chosen once when the trigger is created.</summary>
    public string targetTag = "";

    /// <summary>Called when a valid target enters the area (once per activation and target).</summary>
    public myEventTrigger? OnEnter;
    /// <summary>Called while a valid target not yet reported stays in the area.</summary>
    public myEventTrigger? OnStay;
    /// <summary>Called when a valid target not yet reported leaves the area.</summary>
    public myEventTrigger? OnExit;

    /// <summary>Objects already reported during the current activation.</summary>
    public readonly List<SceneObject> takeDamageObjList = new(4);

    /// <summary>The fighter the trigger belongs to; it is never reported.</summary>
    public Actor? myActor;

    /// <summary>How many targets were reported since creation (for the state dump and tests).</summary>
    public int reportCount;

    public void SetMyActor(Actor? a) => myActor = a;

    /// <summary>The tag this trigger hits for a match mode and target choice.</summary>
    public static string TagFor(GameMode mode, TriggerTarget target) =>
        mode == GameMode.MULTIPLAYER ? Tag.Player : target == TriggerTarget.Boss ? Tag.Boss : Tag.Player;

    /// <summary>Hit areas see the fighters and nothing else (not the ground, the walls, packs or each other).</summary>
    public static void SetupCollisionLayers(PhysicsWorld physics)
    {
        int hit = Layers.Get(HitAreaLayer);
        for (int layer = 0; layer < 32; layer++) physics.SetLayerCollision(hit, layer, false);
        physics.SetLayerCollision(hit, Layers.Get(Actor.FighterLayer), true);
    }

    // Reused by every hit area as it is created (a strike's area is first switched on mid-fight).
    [ThreadStatic] private static List<Collider>? s_colliders;

    protected override void OnCreated()
    {
        SetupCollisionLayers(Runtime.Physics);
        targetTag = TagFor(GameSetting.gameMode, triggerTarget);
        Object.Layer = Layers.Get(HitAreaLayer);
        var colliders = s_colliders ??= new List<Collider>(2);
        colliders.Clear();
        Object.GetComponents(colliders);
        foreach (var c in colliders) c.IsTrigger = true;
        if (colliders.Count == 0) Log.Warning($"hit area '{Object.Path}' has no collider: it will hit nothing");
        colliders.Clear();
    }

    protected override void OnEnabled() => takeDamageObjList.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        var target = Accept(other, enter: true);
        if (target == null) return;
        reportCount++;
        OnEnter?.Invoke(target);
        takeDamageObjList.Add(other.Object);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var target = Accept(other, enter: false);
        if (target == null) return;
        OnStay?.Invoke(target);
        takeDamageObjList.Add(other.Object);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var target = Accept(other, enter: false);
        if (target == null) return;
        OnExit?.Invoke(target);
        takeDamageObjList.Add(other.Object);
    }

    /// <summary>The fighter behind <paramref name="other"/> when it may be reported now, else null.</summary>
    private Actor? Accept(Collider other, bool enter)
    {
        var obj = other.Object;
        if (!obj.CompareTag(targetTag)) return null;
        // A decided match counts no more hits (no damage, MP or combo from a swing still under way).
        if (MatchState.Decided) return null;
        if (takeDamageObjList.Contains(obj)) return null;
        var target = obj.GetComponent<Actor>();
        if (target == null) return null;
        if (enter && myActor == null && GameSetting.gameMode == GameMode.MULTIPLAYER)
        {
            Log.Warning("myActor == null");
            return null;
        }
        if (target == myActor) return null;
        return target;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["targetTag"] = targetTag;
        state["hits"] = takeDamageObjList.Count;
        state["reports"] = reportCount;
    }
}
