using System.Collections;
using System.Globalization;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Shell;

/// <summary>
/// The splash's progress bar: fills over <see cref="fillDuration"/> seconds while the scene named
/// <see cref="sceneName"/> is loaded asynchronously <see cref="loadDelay"/> seconds after start. The
/// bar and the load run independently, so the next scene may arrive before or after the bar is full.
/// </summary>
/// <remarks>The label shows the fill as a whole percentage followed by "%", with no number at 0 (the pattern "###").</remarks>
public sealed class LoadingSplash : Component, IProgressBar
{
    /// <summary>The bar whose fill amount grows.</summary>
    public Image? bar;

    /// <summary>The percentage label.</summary>
    public Label? barText;

    /// <summary>The scene loaded once the delay is over.</summary>
    public string sceneName = "";

    /// <summary>Whole seconds between start and the load request.</summary>
    public int loadDelay;

    /// <summary>Seconds the bar takes to fill.</summary>
    public float fillDuration = 2f;

    /// <summary>The fill so far (may pass 1 in its last frame; the bar shows it clamped).</summary>
    public float fillAmount;

    /// <summary>Fill per second, 1 ÷ <see cref="fillDuration"/>.</summary>
    public float fillSpeed;

    /// <summary>The label's text for a fill of <paramref name="fill"/> (0 to 1).</summary>
    public static string Percentage(float fill) => (fill * 100f).ToString("###", CultureInfo.InvariantCulture) + "%";

    /// <summary>Shows the bar empty and its label at 0.</summary>
    public void Initialize()
    {
        fillAmount = 0f;
        if (bar is not null) bar.FillAmount = 0f;
        if (barText is not null) barText.Text = Percentage(0f);
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        StartRoutine(LoadAfterDelay());
        fillSpeed = fillDuration > 0f ? 1f / fillDuration : float.PositiveInfinity;
        if (bar is not null) bar.FillAmount = 0f;
        StartRoutine(Fill());
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (barText is not null) barText.Text = Percentage(bar?.FillAmount ?? 0f);
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return Wait.Seconds(loadDelay);
        if (sceneName.Length == 0)
        {
            Log.Error("LoadingSplash: no scene to load is set.");
            yield break;
        }
        Host.Scenes.LoadSceneAsync(sceneName);
    }

    private IEnumerator Fill()
    {
        while (fillAmount < 1f)
        {
            fillAmount += fillSpeed * Clock.DeltaTime;
            if (bar is not null) bar.FillAmount = Math.Clamp(fillAmount, 0f, 1f);
            yield return null;
        }
        if (bar is not null) bar.FillAmount = 1f;
    }
}
