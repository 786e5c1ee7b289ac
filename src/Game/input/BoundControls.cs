using Engine;

namespace Orbek;

/// <summary>
/// The player's actions read through the bindings of the settings: an action is held while its
/// key or its pad button is held. Walking also follows the left stick (folded into the d-pad by
/// the runtime's input).
/// </summary>
public static class BoundControls
{
    public static Bindings Current => UserSettings.Current.Bindings;

    public static bool Held(Input input, PlayerAction action)
    {
        var b = Current;
        return input.GetKey(b.KeyOf(action)) || input.GetPad(b.PadOf(action)) || StickWalks(input, action);
    }

    public static bool Pressed(Input input, PlayerAction action)
    {
        var b = Current;
        return input.GetKeyDown(b.KeyOf(action)) || input.GetPadDown(b.PadOf(action));
    }

    public static bool Released(Input input, PlayerAction action)
    {
        var b = Current;
        return input.GetKeyUp(b.KeyOf(action)) || input.GetPadUp(b.PadOf(action)) ||
               (action is PlayerAction.WalkLeft or PlayerAction.WalkRight && StickReleased(input, action));
    }

    /// <summary>The prompt for an action on the device in use: "J" on the keyboard, "X" on a pad.</summary>
    public static string Glyph(Input input, PlayerAction action) =>
        input.LastDevice == InputDevice.Pad ? Bindings.PadName(Current.PadOf(action)) : Bindings.KeyName(Current.KeyOf(action));

    private static bool StickWalks(Input input, PlayerAction action) => action switch
    {
        PlayerAction.WalkLeft => input.GetPad(PadButton.DpadLeft),
        PlayerAction.WalkRight => input.GetPad(PadButton.DpadRight),
        _ => false,
    };

    private static bool StickReleased(Input input, PlayerAction action) =>
        input.GetPadUp(action == PlayerAction.WalkLeft ? PadButton.DpadLeft : PadButton.DpadRight);
}
