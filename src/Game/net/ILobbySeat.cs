namespace Orbek;

/// <summary>A connection's seat in the lobby, as the network's messages reach it: the host sets its ready flag.</summary>
public interface ILobbySeat
{
    /// <summary>Host: the owner's ready flag.</summary>
    void CmdLobbyReady(bool ready);
}
