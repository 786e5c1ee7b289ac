using Engine;

namespace Orbek;

/// <summary>The tip shown when no video can be found; its button goes back to the end panel.</summary>
public sealed class RGADNotFoundTip : Component
{
    public UiButton? returnButton;
    public SceneObject? EndManagerGo;

    protected override void OnCreated()
    {
        returnButton ??= FindChild("Button")?.GetComponent<UiButton>();
        EndManagerGo ??= Transform.Parent?.Object.Find("End");
        if (returnButton != null) returnButton.OnClick += OnClick_Return;
    }

    public void OnClick_Return()
    {
        Object.SetActive(false);
        EndManagerGo?.SetActive(true);
    }
}
