using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Shell;

/// <summary>
/// A timed fill bar: each time it is enabled its slider fills from 0 to <see cref="targetFillValue"/>
/// over <see cref="fillingTime"/> seconds of game time, then shows the app-open advertisement (when
/// an advertising controller exists) and raises <see cref="AfterLoading"/>.
/// </summary>
public sealed class ImageFillController : Component, IProgressBar
{
    private readonly List<IAppOpenAds> _ads = new();

    /// <summary>The slider that fills.</summary>
    public Slider? fillSlider;

    /// <summary>The value the slider ends at.</summary>
    public float targetFillValue = 1f;

    /// <summary>Seconds the fill takes.</summary>
    public float fillingTime = 2f;

    /// <summary>Where the fill starts (0 at each enabling).</summary>
    public float initialFillValue;

    /// <summary>Game time when the fill started.</summary>
    public float fillStartTime;

    /// <summary>True while filling.</summary>
    public bool isFilling;

    /// <summary>Raised once the fill is complete.</summary>
    public event Action? AfterLoading;

    /// <summary>Hides this component's own object (bound to the bar's banner control).</summary>
    public void ShowBanner() => SceneObject.SetActive(false);

    /// <summary>Shows the slider at the start of its fill.</summary>
    public void Initialize() => fillSlider?.SetValueWithoutNotify(initialFillValue);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        initialFillValue = 0f;
        fillSlider?.SetValueWithoutNotify(0f);
        isFilling = true;
        fillStartTime = (float)Clock.Time;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!isFilling || fillSlider is null) return;
        if (fillSlider.Value == targetFillValue) return;
        var elapsed = (float)Clock.Time - fillStartTime;
        var t = fillingTime > 0f ? Math.Clamp(elapsed / fillingTime, 0f, 1f) : 1f;
        fillSlider.Value = initialFillValue + t * (targetFillValue - initialFillValue);
        if (elapsed < fillingTime) return;
        fillSlider.Value = targetFillValue;
        _ads.Clear();
        Host.Scenes.FindComponents(_ads);
        if (_ads.Count > 0) _ads[0].ShowOpenAd();
        AfterLoading?.Invoke();
        Log.Info("SHOW OPEN");
        isFilling = false;
    }
}
