using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// An on-screen walk button. While the finger holds it, <see cref="OnPress"/> is raised once per
/// frame, from the frame after the press (and not while game time stands still); lifting the
/// finger raises <see cref="OnUp"/>, sliding it off raises <see cref="OnExit"/>. A finger sliding
/// onto the button presses it too. While pressed the button shows its pressed picture and grows
/// to 1.5 times its size. A disabled button gets no touches and does not repeat.
/// </summary>
public class UIDirectionButton : Component, IPointerHandler
{
    public delegate void RepeatButtonEvent();

    public const float PressedScale = 1.5f;

    public Sprite? PressSprite;
    public Color PressColor = Color.White;
    public Sprite? UpSprite;
    public Color UpColor = Color.White;

    /// <summary>The button on the same object, taken when created; its image shows the look.</summary>
    public UiButton? mButton;

    public bool isDown;
    /// <summary>Game time at which the press began or last repeated.</summary>
    public float lastIsDownTime;

    public event RepeatButtonEvent? OnPress;
    public event RepeatButtonEvent? OnUp;
    public event RepeatButtonEvent? OnExit;

    private UiImage? _image;

    protected override void OnCreated()
    {
        mButton = GetComponent<UiButton>();
        if (mButton != null)
        {
            // This component draws the pressed look itself; the button's own feedback would fight it.
            mButton.NormalTint = mButton.HoverTint = mButton.PressedTint = Color.White;
            mButton.PressedScale = 1f;
        }
        _image = mButton?.Target as UiImage ?? GetComponent<UiImage>();
        if (_image == null) Log.Warning($"direction button '{Object.Path}' has no image to show its look");
    }

    protected override void OnFrame()
    {
        if (!isDown) return;
        float now = Time.Time;
        if (now > lastIsDownTime)
        {
            lastIsDownTime = now;
            Raise(OnPress, "UIDirectionButton.OnPress");
        }
    }

    // A button switched off mid-press forgets the press silently, so switching it back on
    // does not walk on without a finger.
    protected override void OnDisabled() => isDown = false;

    void IPointerHandler.OnPointerDown(PointerEvent e) => Press();
    void IPointerHandler.OnPointerEnter(PointerEvent e) => Press();

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        Release();
        Raise(OnUp, "UIDirectionButton.OnUp");
    }

    void IPointerHandler.OnPointerExit(PointerEvent e)
    {
        Release();
        Raise(OnExit, "UIDirectionButton.OnExit");
    }

    /// <summary>Switches the button back on and shows it released, raising nothing.</summary>
    public void Reset()
    {
        Enabled = true;
        Release();
    }

    private void Press()
    {
        isDown = true;
        lastIsDownTime = Time.Time;
        Show(PressSprite, PressColor, PressedScale);
    }

    private void Release()
    {
        isDown = false;
        Show(UpSprite, UpColor, 1f);
    }

    private void Show(Sprite? sprite, Color color, float scale)
    {
        var image = _image ?? mButton?.Target as UiImage ?? GetComponent<UiImage>();
        if (image != null)
        {
            if (sprite != null) image.Sprite = sprite;
            image.Color = color;
        }
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale, scale, s.Z);
    }

    private void Raise(RepeatButtonEvent? handler, string where) => Handlers.Raise(Runtime, handler, static h => h(), where);
}
