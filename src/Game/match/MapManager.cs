using System.Collections;
using Engine;

namespace Orbek;

/// <summary>
/// Shows one of the battle's backdrops: a random one in a single-player match, the host's choice
/// in a LAN match. Darkens the backdrop for a moment when a blow is fatal.
/// </summary>
public sealed class MapManager : Component, IStateSource
{
    /// <summary>How often the host repeats its choice, and the pause between two sends.</summary>
    public const int MapSendCount = 100;
    public const float MapSendGap = 0.02f;

    /// <summary>Network id of the backdrop choice (net/LanCatalogue).</summary>
    public const uint kRpcRpcSetMap = 0x7913FF61;

    public SceneObject[] backGrounds = [];
    public SceneObject? currentBackGround;
    public int currentIndex = -1;

    /// <summary>Part of the networked state; no game logic reads or writes it.</summary>
    public int syncIndex;

    private static readonly WaitSeconds SendGap = new(MapSendGap);
    private bool _subscribed;
    private Action<Actor>? _onFatalBlow;

    public static MapManager? share => SharedInstance<MapManager>.Find();

    protected override void OnDisabled() => FightEvents.Of(Runtime).FatalBlow.Remove(_onFatalBlow);

    /// <summary>
    /// The backdrop at a fatal blow: every layer dimmed to a cold dusk. Not black: the figures' dark
    /// rims and trousers need something lighter behind them, or the player all but disappears.
    /// </summary>
    public static readonly Color KnockOutShade = new(0.52f, 0.52f, 0.66f);

    /// <summary>A fatal blow: the backdrop darkens for two seconds (and comes back, see <see cref="SetBgColor"/>).</summary>
    private void OnFatalBlow(Actor beaten) => SetBgColor(KnockOutShade, 2);

    protected override void OnEnabled()
    {
        FightEvents.Of(Runtime).FatalBlow.Add(_onFatalBlow ??= OnFatalBlow);
        // Subscribed once and kept: the map picks its backdrop when the match is initialised.
        if (_subscribed) return;
        var gm = GameManager.share;
        if (gm == null) { Log.Error("the map has no game manager to wait for; it shows no backdrop"); return; }
        gm.onGameInited += Init;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        var gm = GameManager.share;
        if (_subscribed && gm != null) gm.onGameInited -= Init;
    }

    public void Init()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER) SetMap(GetMapIndexByRand());
        else if (MatchNet.IsServer) StartRoutine(WaitClientEnterFinished());
    }

    public int GetMapIndexByRand() => Random.Range(0, backGrounds.Length);

    /// <summary>Shows backdrop <paramref name="mapIndex"/> and hides the others.</summary>
    public void SetMap(int mapIndex)
    {
        if (mapIndex < 0 || mapIndex >= backGrounds.Length)
        {
            Log.Error($"there is no backdrop {mapIndex} (the map has {backGrounds.Length})");
            return;
        }
        currentIndex = mapIndex;
        for (int i = 0; i < backGrounds.Length; i++) backGrounds[i].SetActive(i == mapIndex);
        currentBackGround = backGrounds[mapIndex];
    }

    /// <summary>Remote call from the host: every machine shows backdrop <paramref name="index"/>.</summary>
    public void RpcSetMap(int index) => SetMap(index);

    /// <summary>The host sends its one choice again and again, so a peer still loading gets a later copy.</summary>
    private IEnumerator WaitClientEnterFinished()
    {
        int index = GetMapIndexByRand();
        for (int sent = 0; sent < MapSendCount; sent++)
        {
            MatchNet.Peer.SendToAll(this, nameof(RpcSetMap), index);
            yield return SendGap;
        }
    }

    /// <summary>
    /// Tints the current backdrop with <paramref name="c"/> for <paramref name="duraion"/> seconds:
    /// the sky and its painted layers take the tint, the decorations that cannot (the drifting
    /// petals, fireflies or sand) are hidden.
    /// </summary>
    public void SetBgColor(Color c, float duraion)
    {
        var bg = currentBackGround?.Find("bg");
        if (bg == null)
        {
            Log.Warning("no backdrop is shown; nothing to darken");
            return;
        }
        Tint(bg, c);
        _darkened = bg;
        Invoke(_restoreBg, duraion);
    }

    // The backdrop darkened last, brought back by a kept delayed call (a knock-out makes nothing).
    private SceneObject? _darkened;
    private readonly Action _restoreBg;

    public MapManager() => _restoreBg = RestoreBg;

    private void RestoreBg()
    {
        var bg = _darkened;
        if (bg == null || !bg.IsAlive) return;
        Tint(bg, Color.White);
    }

    private static void Tint(SceneObject bg, Color c)
    {
        if (bg.GetComponent<ITintable>() is { } sky) sky.Color = c;
        var children = bg.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.GetComponent<ITintable>() is { } layer) layer.Color = c;
            else child.SetActive(c == Color.White);
        }
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["map"] = currentIndex;
        state["backdrop"] = currentBackGround?.Name;
    }
}
