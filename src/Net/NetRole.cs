namespace Orbek.Net;

public enum NetRole { None, Host, Client }

/// <summary>The state of a session's link: the host is connected once started; a client once welcomed.</summary>
public enum LinkState { Idle, Connecting, Connected, Disconnected }
