/*
 * Ties each scene id to its name and builder, and holds the set-up that builders share. Register
 * only stores the builders; each one runs later with the runtime. A builder calls Common, or
 * KeepAlive if it has its own camera, then makes its objects and spawns them. LoadingScene shows
 * the pattern: shared objects, canvas, a component holding references to the widgets, spawn.
 */
using Engine;

namespace Orbek;

/// <summary>The scene table's contents.</summary>
public static class Scenes
{
    public static void Register(Runtime runtime)
    {
        // The same constant is the scene's id and its index into SceneNames, so a new scene needs
        // a constant, a name at that index and a line here.
        runtime.RegisterScene(GameSetting.level_main, GameSetting.SceneNames[GameSetting.level_main], MainMenuScene.Build);
        runtime.RegisterScene(GameSetting.level_loading, GameSetting.SceneNames[GameSetting.level_loading], LoadingScene.Build);
        runtime.RegisterScene(GameSetting.level_play, GameSetting.SceneNames[GameSetting.level_play], BattleScene.Build);
        runtime.RegisterScene(GameSetting.level_select, GameSetting.SceneNames[GameSetting.level_select], StageSelectScene.Build);
        runtime.RegisterScene(GameSetting.level_guide, GameSetting.SceneNames[GameSetting.level_guide], TutorialScene.Build);
        runtime.RegisterScene(GameSetting.level_purchase, GameSetting.SceneNames[GameSetting.level_purchase], ShopScene.Build);
        runtime.RegisterScene(GameSetting.level_runGame, GameSetting.SceneNames[GameSetting.level_runGame], RunnerScene.Build);
        runtime.RegisterScene(GameSetting.level_lobby, GameSetting.SceneNames[GameSetting.level_lobby], LobbyScene.Build);
    }

    /// <summary>What every scene has: its camera and the keep-alive objects.</summary>
    public static void Common(Runtime runtime)
    {
        // A scene with its own camera must call KeepAlive directly, or it would end up with this
        // camera as well.
        UiFactory.Camera(runtime);
        KeepAlive(runtime);
    }

    /// <summary>
    /// The keep-alive objects every scene needs, for scenes that bring their own camera: the
    /// on-screen log, the broken-save message and the interstitials.
    /// </summary>
    public static void KeepAlive(Runtime runtime)
    {
        // This runs again for each scene that is built, so anything added here must cope with
        // repeated calls.
        ErrorDisplay.Ensure(runtime);
        SaveProblemPanel.Ensure(runtime);
        Toast.Ensure(runtime);
        AdsManager.Ensure(runtime);
    }
}

/// <summary>The loading scene: a tip, the bar, the percentage and the animated "Loading" text.</summary>
public static class LoadingScene
{
    public static void Build(Runtime runtime)
    {
        Scenes.Common(runtime);
        var canvas = UiFactory.Canvas();

        UiFactory.Label(canvas, "Title", UiRect.At(UiAnchor.Top, 0, 110, 900, 90), GameSetting.Title.ToUpperInvariant(), Theme.TitleSize, Theme.Accent);

        var tipCard = UiFactory.Panel(canvas, "Tip", UiRect.Centered(0, 0, 900, 170));
        // Equal margins: 24 above the stripe and, as 24 + 122 = 146 of the card's 170, 24 below.
        UiFactory.Panel(tipCard.Object, "Stripe", UiRect.At(16, 24, 5, 122), Theme.Accent, 2.5f);
        UiFactory.Label(tipCard.Object, "Caption", UiRect.At(36, 22, 300, 28), "TIP", Theme.SmallSize, Theme.Accent, HorizontalAlignment.Left);
        var tip = UiFactory.Label(tipCard.Object, "Text", UiRect.Fill(36, 56, 36, 22), "", Theme.BodySize, Theme.Text,
            HorizontalAlignment.Left, VerticalAlignment.Top);
        tip.Wrap = true;

        var barArea = UiFactory.Node(canvas, "Progress", UiRect.At(UiAnchor.Bottom, 0, -110, 900, 80));
        var loadingText = UiFactory.Label(barArea, "LoadingText", UiRect.At(0, 0, 400, 36), "Loading", Theme.BodySize, Theme.Text,
            HorizontalAlignment.Left);
        var progressText = UiFactory.Label(barArea, "ProgressText", UiRect.At(UiAnchor.TopRight, 0, 0, 200, 36), "0/%", Theme.BodySize,
            Theme.AccentLight, HorizontalAlignment.Right);
        // The bar fills the bottom 28 of the 80 units and the texts the top 36, leaving 16 between
        // them.
        var bar = UiFactory.Bar(barArea, "Bar", UiRect.At(UiAnchor.BottomLeft, 0, 0, 900, 28));

        // Loading gets its widgets by reference before the canvas is spawned, so renaming these
        // objects does not break the link.
        canvas.Add(new Loading { processBar = bar, loadingText = loadingText, progressText = progressText, text_tip = tip });
        runtime.Spawn(canvas);
    }
}
