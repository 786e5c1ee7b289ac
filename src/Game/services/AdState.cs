namespace Orbek;

/// <summary>Where the current interstitial is: off (advertising switched off), loading, loaded, failed, shown.</summary>
public enum AdState { Off, Loading, Loaded, Failed, Shown }
