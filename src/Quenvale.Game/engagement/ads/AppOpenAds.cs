namespace Quenvale.Game.Engagement.Ads;

/// <summary>The advertising component as the splash uses it: one app-open ad when the loading bar is full.</summary>
public interface IAppOpenAds
{
    /// <summary>Shows the app-open ad if one is ready; otherwise asks for one (nothing waits for it).</summary>
    void ShowOpenAd();
}
