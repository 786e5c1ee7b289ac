namespace Orbek;

/// <summary>How this machine reaches other machines, as the lobby asks before creating or joining a room.</summary>
public enum LanReachability { NotReachable = 0, ViaCarrierDataNetwork = 1, ViaLocalAreaNetwork = 2 }
