namespace Quenvale.Game.Shell;

/// <summary>
/// The advertising controller as the timed fill uses it. The fill looks for a component with this
/// interface among the loaded scenes (the advertising controller is kept across scene loads); when
/// none exists nothing is shown.
/// </summary>
public interface IAppOpenAds
{
    /// <summary>Shows the app-open advertisement if one is ready; otherwise does nothing.</summary>
    void ShowOpenAd();
}
