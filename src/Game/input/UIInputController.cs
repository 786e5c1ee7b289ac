using Engine;

namespace Orbek;

/// <summary>
/// Owns the two walk buttons (found under its object at "Btn_Driection/btn_left" and
/// "Btn_Driection/btn_right") and shows or hides the on-screen control group at the start and end
/// of play. Keep it on an object that stays active; <see cref="mainGameObj"/> is the group it shows.
/// </summary>
public class UIInputController : Component
{
    public const string LeftPath = "Btn_Driection/btn_left";
    public const string RightPath = "Btn_Driection/btn_right";

    /// <summary>The controller of the running scene (null when there is none); setting it replaces the kept one.</summary>
    public static UIInputController? share
    {
        get => SharedInstance<UIInputController>.Find();
        set => SharedInstance<UIInputController>.Keep(value);
    }

    /// <summary>The object holding the on-screen control group.</summary>
    public SceneObject? mainGameObj;

    public UIDirectionButton? btn_left;
    public UIDirectionButton? btn_right;

    protected override void OnCreated()
    {
        btn_left = FindButton(LeftPath);
        btn_right = FindButton(RightPath);
        SharedInstance<UIInputController>.Keep(this);
    }

    protected override void OnDestroyed()
    {
        SharedInstance<UIInputController>.Forget(this);
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (mainGameObj == null)
        {
            Log.Warning($"UIInputController on '{Object.Path}' has no control group to {(shown ? "show" : "hide")}");
            return;
        }
        mainGameObj.SetActive(shown);
    }

    private UIDirectionButton? FindButton(string path)
    {
        var button = FindChild(path)?.GetComponent<UIDirectionButton>();
        if (button == null) Log.Error($"UIInputController on '{Object.Path}': no direction button at '{path}'");
        return button;
    }
}
