using Quenvale.Host.Scenes;
using Quenvale.Services.Ads;

namespace Quenvale.Game.Shell;

/// <summary>
/// The scene's back control: on every back request (Escape in the window) it closes the topmost
/// open <see cref="BackClosable"/>, or, with none open, raises <see cref="NothingOpen"/> (the game
/// scene pauses, the menu asks before quitting). A full-screen house ad takes the request first: the
/// screen under the ad never opens a panel behind it.
/// </summary>
/// <remarks>One per scene; it listens only while enabled. A back request while an input field has the focus ends the editing instead and never arrives here.</remarks>
public sealed class BackNavigator : Component
{
    private readonly List<BackClosable> _open = new();
    private readonly List<HouseAdOverlay> _ads = new();
    private Action? _onBack;

    /// <summary>Raised for a back request while nothing is open.</summary>
    public event Action? NothingOpen;

    /// <summary>The dialog a back request would close now, or null.</summary>
    public BackClosable? Topmost()
    {
        _open.Clear();
        Host.Scenes.FindComponents(_open);
        BackClosable? top = null;
        foreach (var candidate in _open)
        {
            if (!candidate.IsActiveAndEnabled) continue;
            if (top is null || candidate.Layer > top.Layer || (candidate.Layer == top.Layer && candidate.ShownInFrame >= top.ShownInFrame)) top = candidate;
        }
        _open.Clear();
        return top;
    }

    /// <summary>What a back request does: closes the topmost dialog, else raises <see cref="NothingOpen"/>.</summary>
    public void GoBack()
    {
        if (AdTookBackRequest()) return;
        if (Topmost() is { } top) top.CloseNow();
        else NothingOpen?.Invoke();
    }

    private bool AdTookBackRequest()
    {
        _ads.Clear();
        Host.Scenes.FindComponents(_ads);
        var taken = false;
        foreach (var ad in _ads) taken |= ad.IsActiveAndEnabled && ad.TakeBackRequest();
        _ads.Clear();
        return taken;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Ui.BackRequested += _onBack ??= GoBack;

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onBack is not null) Host.Ui.BackRequested -= _onBack;
    }
}
