using System.Numerics;

namespace Engine;

/// <summary>What a pointer notification carries.</summary>
/// <param name="Position">The pointer in window pixels (y down).</param>
/// <param name="CanvasPosition">The pointer on the reference canvas (1280 x 720, y down).</param>
/// <param name="Over">The control under the pointer now (the object that receives notifications there), or null.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 CanvasPosition, SceneObject? Over);

/// <summary>
/// Pointer notifications for a component on a UI object (an object with a <see cref="UiRect"/>).
/// The pointer behaves like a finger: enter and exit are only sent while it is held down.
/// <list type="bullet">
/// <item>Press: the control under the finger gets enter, then down.</item>
/// <item>Sliding while held: the control left gets exit, the control reached gets enter.</item>
/// <item>Lift: the control that got the down gets up (even if the finger has left it, in which
/// case it already got exit); the control the finger is over, if another, gets exit.</item>
/// </list>
/// The receiver is the topmost object under the pointer that has a handler, or its nearest ancestor
/// that has one, so labels and icons on a button pass the touch to it. Disabled components and
/// inactive objects get nothing. Implement only the notifications you need.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
}
