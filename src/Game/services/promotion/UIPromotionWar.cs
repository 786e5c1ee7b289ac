using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The promotion wall of the main menu and its full-screen promotion. The wall lists the studio's
/// other apps as icons in a grid (its height follows the number of rows) and, opened from the
/// menu's exit, offers leaving, staying or rating the game. The full-screen promotion shows the
/// one promoted app's picture: it flies in on the real-time clock while the game's clock stands
/// still, and flies out when closed or touched.
/// </summary>
public sealed class UIPromotionWar : Component, IStateSource
{
    private static UIPromotionWar? _share;

    /// <summary>The wall of the current main menu.</summary>
    public static UIPromotionWar? share
    {
        get
        {
            if (!SharedInstances.IsLive(_share)) _share = SharedInstances.Search<UIPromotionWar>();
            return _share;
        }
    }

    // ---- set in the scene ---------------------------------------------------------
    public UiRect? mRectTransform;
    public SceneObject? appWar;
    public SceneObject? buttonController;
    public UiRect? otherGameIconParent;
    public UiGridLayout? otherGameIconGridGroup;
    public Template? iconTemplate;
    public Template? backdropTemplate;
    public Template? fullAddTemplate;

    // ---- layout ---------------------------------------------------------------------
    public float OtherGameIconParentWidth;
    public float iconSize = 60;
    public float minHeight = 100;
    public int iconColumn = 4;
    public int gridRate = 10;
    public int offsetPosX;

    /// <summary>The line under the wall's title, with icons and without.</summary>
    public string moreGamesLine = "More games from " + GameSetting.PublisherName;
    public string noGamesLine = "Thanks for playing!";

    /// <summary>Real seconds the main menu's request for the full-screen promotion waits for its picture.</summary>
    public float fullAddWait = 6f;

    // ---- state ----------------------------------------------------------------------
    public int allIconCount;
    public int curRowCount;
    public readonly List<SceneObject> myGridList = new();
    public bool isShowExit;

    /// <summary>The exit button of the menu under the wall (Escape presses it); the menu sets it while it shows.</summary>
    public Action? exitButton;
    /// <summary>The main menu's screen: Q and P are its keys, not those of a screen over it.</summary>
    public UiScreen? menuScreen;
    public bool isTest;

    /// <summary>The current backdrop and full-screen panel (null when none).</summary>
    public SceneObject? bg_Panel;
    public SceneObject? fullAddPanel;

    /// <summary>The fade-in variant last picked (0, 1 or 2), and the panel's running animation.</summary>
    public int fullAddVariant = -1;
    public Tween? fullAddTween;

    private bool _fullAddClosing;
    private bool _clockStopped;
    private float _fullAddPendingUntil = -1;

    /// <summary>Start positions of the fly-in (canvas units, y down) and their easing.</summary>
    public static readonly (Vector2 from, Ease ease)[] FadeIns =
    [
        (new Vector2(-650, 0), Ease.Linear),
        (new Vector2(0, -400), Ease.InOutBack),
        (new Vector2(-650, -400), Ease.InOutBack),
    ];

    public static readonly Vector3 FlyOutTo = new(700, 0, 0);
    public const float TurnedAway = 70f;

    /// <summary>The labels of the test buttons and what they do.</summary>
    public static readonly string[] TestLabels = ["显示推广墙", "清空推广墙", "关闭推广墙", "开启广告面板"];

    protected override void OnCreated()
    {
        _share = this;
        mRectTransform ??= GetComponent<UiRect>();
        appWar ??= FindChild("bg");
        buttonController ??= FindChild("button");
        otherGameIconParent ??= FindChild("otherGameIcon")?.GetComponent<UiRect>();
        if (otherGameIconParent != null)
            otherGameIconGridGroup ??= otherGameIconParent.GetComponent<UiGridLayout>() ?? otherGameIconParent.Object.Add(new UiGridLayout());
        // While the wall is open it owns the keyboard: the arrows move between its buttons, Escape comes here.
        var screen = GetComponent<UiScreen>() ?? Object.Add(new UiScreen());
        screen.OnBack += OnEscape;
    }

    protected override void OnStarted()
    {
        if (otherGameIconGridGroup != null)
        {
            otherGameIconGridGroup.CellSize = new Vector2(iconSize, iconSize);
            otherGameIconGridGroup.Spacing = new Vector2(gridRate, gridRate);
            otherGameIconGridGroup.Columns = Math.Max(1, iconColumn);
            otherGameIconGridGroup.Padding = new UiPadding(offsetPosX, 0, 0, 0);
        }
        if (otherGameIconParent != null) OtherGameIconParentWidth = otherGameIconParent.CanvasRect.Width;
        HideAppPanel();
        if (isTest) MakeTestButtons();
    }

    protected override void OnFrame()
    {
        if (_fullAddPendingUntil >= 0)
        {
            // A player already using the menu is not interrupted by a late promotion.
            if (Time.RealTime > _fullAddPendingUntil || IsWallOpen || Input.PointerPressed || Input.AnyKeyPressed) _fullAddPendingUntil = -1;
            else if (FullAddReady) { _fullAddPendingUntil = -1; ShowFullAdd(); }
        }

        // Q and P act from the menu or the wall only: over them the settings, a dialog or the
        // controls screen waiting for a new key have the keyboard.
        var top = Runtime.Ui.TopScreen;
        if (top == null || top == menuScreen || top.Object == Object)
        {
            if (Input.GetKeyDown(Key.Q)) ShowAllApp();
            if (Input.GetKeyDown(Key.P)) ClearIcon();
        }
        // Escape reaches the screen on top of the stack (the wall, the promotion or the menu, whose
        // back action comes here); only with no screen at all is it read here.
        if (Input.GetKeyDown(Key.Escape) && Runtime.Ui.TopScreen == null) OnEscape();
    }

    protected override void OnDestroyed()
    {
        // Leaving the menu while the promotion shows must not leave the game's clock stopped.
        if (_clockStopped && Object.Runtime != null) Runtime.Time.TimeScale = 1;
        _clockStopped = false;
    }

    /// <summary>Whether the wall is open (scaled up, or opening).</summary>
    public bool IsWallOpen { get; private set; }

    /// <summary>The full-screen panel is on screen.</summary>
    public bool IsFullAddShown => fullAddPanel is { IsAlive: true };

    private static bool FullAddReady => PackageManager.share is { } pm && pm.mFullAddList.Count > 0 && pm.mFullAddList[0].img != null;

    // ---- Escape -------------------------------------------------------------------

    /// <summary>
    /// Escape (the back button): closes the full-screen promotion when it shows; otherwise closes
    /// the exit wall when it was opened to leave, or runs the menu's exit button.
    /// </summary>
    public void OnEscape()
    {
        if (IsFullAddShown)
        {
            if (!_fullAddClosing) CloseFullAdd();
            return;
        }
        if (isShowExit)
        {
            HideAppPanel();
            isShowExit = false;
            return;
        }
        // The menu's exit button opens this wall in exit mode.
        if (exitButton != null) exitButton();
        else ShowAllApp();
        isShowExit = true;
    }

    // ---- the wall -----------------------------------------------------------------

    /// <summary>Opens the wall with one icon per app of the fetched list.</summary>
    public void ShowAllApp()
    {
        _fullAddPendingUntil = -1;
        ReplaceBackdrop();
        var apps = PackageManager.share?.mAppInfoList;
        if (apps is { Count: > 0 })
        {
            ClearIcon();
            foreach (var app in apps) AddApp(app);
        }
        SetBGHeight(allIconCount > 0 ? minHeight + curRowCount * (iconSize + gridRate) : minHeight);
        var subtitle = FindChild("Subtitle")?.GetComponent<UiText>();
        if (subtitle != null) subtitle.Text = allIconCount > 0 ? moreGamesLine : noGamesLine;
        ScaleWall(1);
        IsWallOpen = true;
    }

    /// <summary>Sets the wall's height (the grid's area follows it).</summary>
    public void SetBGHeight(float height)
    {
        if (mRectTransform != null) mRectTransform.Size = new Vector2(mRectTransform.Size.X, height);
        if (otherGameIconParent != null)
            otherGameIconParent.Size = new Vector2(otherGameIconParent.Size.X, curRowCount * (iconSize + gridRate));
    }

    /// <summary>The wall's height now.</summary>
    public float Height => mRectTransform?.Size.Y ?? 0;

    /// <summary>Adds one app's icon (its picture, its name under it; touching it opens the app's link).</summary>
    public void AddApp(OrbekApp app)
    {
        if (iconTemplate == null || otherGameIconParent == null) { Log.Error($"{nameof(UIPromotionWar)}: no icon template or icon area"); return; }
        var icon = iconTemplate.Build();
        icon.SetActive(false);
        Runtime.Spawn(icon, otherGameIconParent.Transform);
        var image = icon.GetComponent<UiImage>();
        if (image != null) image.Sprite = app.img;
        var rect = icon.GetComponent<UiRect>();
        if (rect != null) rect.Size = new Vector2(iconSize, iconSize);
        var label = icon.Find("gName")?.GetComponent<UiText>();
        if (label != null) label.Text = app.name;
        // A tile without a picture shows the app's initial instead.
        var initial = icon.Find("Initial");
        if (initial != null)
        {
            initial.SetActive(app.img == null);
            var text = initial.GetComponent<UiText>();
            if (text != null) text.Text = app.name.Length > 0 ? app.name[..1].ToUpperInvariant() : "?";
        }
        icon.Transform.LocalPosition = Vector3.Zero;
        icon.Transform.LocalScale = Vector3.One;
        myGridList.Add(icon);
        allIconCount = myGridList.Count;
        curRowCount = (allIconCount + Math.Max(1, iconColumn) - 1) / Math.Max(1, iconColumn);
        var button = icon.GetComponent<UiButton>() ?? icon.Add(new UiButton());
        string url = app.url;
        button.OnClick += () => LinkOpener.Open(url);
        icon.SetActive(true);
    }

    /// <summary>Removes every icon.</summary>
    public void ClearIcon()
    {
        foreach (var icon in myGridList) Destroy(icon);
        myGridList.Clear();
        allIconCount = 0;
    }

    /// <summary>Closes the wall.</summary>
    public void HideAppPanel()
    {
        ClearIcon();
        DestroyBackdrop();
        ScaleWall(0);
        IsWallOpen = false;
    }

    // ---- the exit wall's buttons ----------------------------------------------------

    /// <summary>Leave: ends the game.</summary>
    public void OnExit()
    {
        Runtime.Quit();
    }

    /// <summary>Stay: closes the wall (the exit flag stays set, so the next Escape only clears it).</summary>
    public void OnReume() => HideAppPanel();

    /// <summary>Rate: opens the game's page.</summary>
    public void OnRate() => LinkOpener.Open(GameSetting.rateUrl);

    // ---- the full-screen promotion -------------------------------------------------------

    /// <summary>The main menu's request at its start: shows the promotion now, or as soon as its picture arrives within <see cref="fullAddWait"/> real seconds.</summary>
    public void RequestFullAdd()
    {
        if (FullAddReady) { ShowFullAdd(); return; }
        _fullAddPendingUntil = Time.RealTime + fullAddWait;
    }

    /// <summary>Shows the full-screen promotion when its app and picture are there; nothing when a panel already shows.</summary>
    public void ShowFullAdd()
    {
        if (IsFullAddShown) return;
        if (fullAddTemplate == null) { Log.Error($"{nameof(UIPromotionWar)}: no full-screen template"); return; }
        var panel = fullAddTemplate.Build();
        panel.Transform.LocalRotation = new Vector3(0, TurnedAway, 0);
        if (!FullAddReady) return; // the built copy is dropped unspawned
        var app = PackageManager.share!.mFullAddList[0];

        var picture = panel.Find("fullAdd");
        var image = picture?.GetComponent<UiImage>();
        if (image != null) image.Sprite = app.img;
        FitPicture(picture?.GetComponent<UiRect>(), panel.GetComponent<UiRect>(), app.img!);
        if (picture != null)
        {
            var touch = picture.GetComponent<UiButton>() ?? picture.Add(new UiButton());
            string url = app.url;
            touch.OnClick += () =>
            {
                if (_fullAddClosing) return;
                LinkOpener.Open(url);
                CloseFullAdd();
            };
        }
        var name = panel.Find("Caption/Name")?.GetComponent<UiText>();
        if (name != null) name.Text = app.name;
        // On top of the stack while it shows: Escape closes it.
        var screen = panel.GetComponent<UiScreen>() ?? panel.Add(new UiScreen());
        screen.OnBack += OnEscape;
        screen.DefaultFocus = picture;

        ReplaceBackdrop();
        var parent = Transform.Parent;
        if (parent == null) { Log.Error($"{nameof(UIPromotionWar)}: the wall has no parent to put the promotion under"); return; }
        Runtime.Spawn(panel, parent);
        panel.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        fullAddPanel = panel;
        _fullAddClosing = false;

        FadeIn(panel);
        Time.TimeScale = 0;
        _clockStopped = true;
        var close = panel.Find("btn_close")?.GetComponent<UiButton>();
        if (close != null) close.OnClick += () => { if (!_fullAddClosing) CloseFullAdd(); };
    }

    /// <summary>One of three fly-ins, picked at random: a move to the centre and a turn to face the player over 0.8 s, and a growth to full size over 1 s, on real time.</summary>
    private void FadeIn(SceneObject panel)
    {
        fullAddVariant = Random.Range(0, FadeIns.Length);
        var (from, ease) = FadeIns[fullAddVariant];
        var t = panel.Transform;
        t.LocalPosition = new Vector3(from, 0);
        fullAddTween = Runtime.Tweens.Sequence()
            .Append(t.TweenLocalMove(Vector3.Zero, 0.8f).SetEase(ease))
            .Join(Turn(t, 0, 0.8f).SetEase(Ease.Linear))
            .Join(t.TweenScale(1f, 1f))
            .SetRealTime()
            .SetLink(panel);
    }

    /// <summary>Flies the panel out (after 0.2 s) and then removes it and the backdrop and restarts the game's clock.</summary>
    public void CloseFullAdd()
    {
        var panel = fullAddPanel;
        if (panel is not { IsAlive: true } || _fullAddClosing) return;
        _fullAddClosing = true;
        fullAddTween?.Kill();
        var t = panel.Transform;
        fullAddTween = Runtime.Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(t.TweenLocalMove(FlyOutTo, 1f))
            .Join(Turn(t, -TurnedAway, 1f))
            .Join(t.TweenScale(0.5f, 1f))
            .AppendCallback(FinishFullAdd)
            .SetRealTime()
            .SetLink(panel);
    }

    private void FinishFullAdd()
    {
        Destroy(fullAddPanel!);
        fullAddPanel = null;
        _fullAddClosing = false;
        // A wall opened meanwhile (Q) keeps the backdrop it shares.
        if (!IsWallOpen) DestroyBackdrop();
        Time.TimeScale = 1;
        _clockStopped = false;
    }

    /// <summary>
    /// Sizes the picture to its own proportions within the panel, centred. Its rectangle then
    /// narrows with the panel's turn like a card seen from the side (a picture that kept its
    /// proportions inside a narrowed box would shrink both ways instead).
    /// </summary>
    private static void FitPicture(UiRect? picture, UiRect? frame, Sprite sprite)
    {
        if (picture == null || frame == null || sprite.Width <= 0 || sprite.Height <= 0) return;
        var box = frame.Size;
        float aspect = sprite.Width / (float)sprite.Height;
        var size = aspect >= box.X / box.Y ? new Vector2(box.X, box.X / aspect) : new Vector2(box.Y * aspect, box.Y);
        picture.AnchorMin = picture.AnchorMax = picture.Pivot = UiAnchor.Center;
        picture.Position = Vector2.Zero;
        picture.Size = size;
    }

    private Tween Turn(Transform t, float toY, float duration) =>
        Runtime.Tweens.To(() => t.LocalRotation.Y, v => t.LocalRotation = t.LocalRotation with { Y = v }, toY, duration, t.Object);

    // ---- pieces ---------------------------------------------------------------------

    private void ScaleWall(float to)
    {
        Runtime.Tweens.Kill(Transform);
        Transform.TweenScale(to, 0.2f).SetRealTime();
    }

    /// <summary>A new full-screen backdrop, first under the wall's parent (behind everything there).</summary>
    private void ReplaceBackdrop()
    {
        DestroyBackdrop();
        var parent = Transform.Parent;
        if (backdropTemplate == null || parent == null) return;
        var backdrop = backdropTemplate.Build();
        var rect = backdrop.GetComponent<UiRect>() ?? backdrop.Add(new UiRect());
        rect.AnchorMin = UiAnchor.TopLeft;
        rect.AnchorMax = UiAnchor.BottomRight;
        rect.Position = Vector2.Zero;
        rect.Size = Vector2.Zero;
        Runtime.Spawn(backdrop, parent);
        backdrop.Transform.SetAsFirstSibling();
        backdrop.Transform.LocalPosition = Vector3.Zero;
        bg_Panel = backdrop;
    }

    private void DestroyBackdrop()
    {
        if (bg_Panel != null) Destroy(bg_Panel);
        bg_Panel = null;
    }

    /// <summary>The four test buttons along the top right of the screen (the menu leaves that corner free).</summary>
    public void MakeTestButtons()
    {
        var parent = Transform.Parent?.Object;
        if (parent == null) return;
        Action[] actions = [ShowAllApp, ClearIcon, HideAppPanel, ShowFullAdd];
        var row = new SceneObject("TestButtons");
        row.Add(UiRect.At(UiAnchor.TopRight, -16, 16, 4 * 176 - 12, 48));
        for (int i = 0; i < TestLabels.Length; i++)
        {
            var button = row.CreateChild("Btn_Test" + i);
            button.Add(UiRect.At(i * 176, 0, 164, 48));
            button.Add(new UiImage { Color = Theme.PanelRaised, Radius = Theme.ButtonRadius });
            button.Add(new UiButton()).OnClick += actions[i];
            var label = button.CreateChild("Text");
            label.Add(UiRect.Fill(6));
            label.Add(new UICjkLabel { Text = TestLabels[i], FontSize = Theme.SmallSize, Color = Theme.Text });
        }
        Runtime.Spawn(row, parent.Transform);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        var pm = PackageManager.share;
        state["wallOpen"] = IsWallOpen;
        state["isShowExit"] = isShowExit;
        state["icons"] = allIconCount;
        state["wallHeight"] = Height;
        state["fullAddShown"] = IsFullAddShown;
        state["wallApps"] = pm?.mAppInfoList.Count ?? 0;
        state["fullAddApps"] = pm?.mFullAddList.Count ?? 0;
        state["fullAddPicture"] = FullAddReady;
    }
}
