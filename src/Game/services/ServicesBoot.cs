namespace Orbek;

/// <summary>Puts the services back to the start of a run: signed out, settings unread, links dry-run, adverts from the first offer, no rewarded video initialised.</summary>
public static class ServicesBoot
{
    public static void Reset()
    {
        InitGP.Reset();
        LinkOpener.Reset();
        HouseInterstitial.ResetService();
        RewardedVideo.Reset();
        AdsManager.CreateInterstitial = unitId => new HouseInterstitial(unitId);
        UserSettings.Reset();
    }
}
