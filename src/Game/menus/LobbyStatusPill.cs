using Engine;

namespace Orbek;

/// <summary>Shows the lobby's status pill only while it has something to say ("Hosting", "Client").</summary>
public sealed class LobbyStatusPill : Component
{
    public UiText? text;
    public UiImage? pill;

    protected override void OnLateFrame()
    {
        if (text == null) return;
        bool shown = text.Text.Length > 0;
        if (pill != null) pill.Enabled = shown;
        text.Enabled = shown;
    }
}
