using Quenvale.Host.Scenes;

namespace Quenvale.Game.Shell;

/// <summary>
/// The rate-the-app prompt, on its own pop-up object: opening it freezes the game (time scale 0);
/// rating opens the store page and lets the game run on with the prompt still shown; later lets the
/// game run on and hides the prompt.
/// </summary>
public sealed class RatePopup : Component
{
    /// <summary>The store page opened by <see cref="Rate"/> (a setting: "market://details?id=" and the application's package identifier).</summary>
    public string StoreLink = "";

    /// <summary>Freezes the game and shows the prompt.</summary>
    public void Open()
    {
        Clock.TimeScale = 0f;
        SceneObject.SetActive(true);
    }

    /// <summary>Lets the game run and opens the store page; the prompt stays.</summary>
    public void Rate()
    {
        Clock.TimeScale = 1f;
        if (StoreLink.Length == 0)
        {
            Log.Warning("RatePopup: no store link is set.");
            return;
        }
        Host.Platform.UrlOpener.Open(StoreLink);
    }

    /// <summary>Lets the game run and hides the prompt.</summary>
    public void Later()
    {
        Clock.TimeScale = 1f;
        SceneObject.SetActive(false);
    }
}
