using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// The money figure of the counter label: it runs up (or down) to a new amount over a short
/// wall-clock time instead of jumping, easing out so the last digits settle. With the effects
/// switched off it jumps. It only shows a number: the money itself changes at once elsewhere.
/// </summary>
/// <remarks>The label is rewritten only when the shown whole number changes, so a settled counter allocates nothing.</remarks>
public sealed class MoneyCounter : Component
{
    /// <summary>Wall-clock seconds a change of the money takes to run into the figure.</summary>
    public const float CountSeconds = 0.4f;

    internal Label? _label;

    private int _from;
    private int _target;
    private int _shown;
    private double _startedAt;
    private float _seconds;
    private bool _written;

    /// <summary>The amount the figure shows now.</summary>
    public int Shown => _shown;

    /// <summary>The amount the figure is running to.</summary>
    public int Target => _target;

    /// <summary>True while the figure is still on its way to <see cref="Target"/>.</summary>
    public bool IsCounting => _shown != _target;

    /// <summary>Runs the figure from where it stands to <paramref name="amount"/> over <see cref="CountSeconds"/>; a run already going there goes on.</summary>
    public void CountTo(int amount)
    {
        if (_written && amount == _target) return;
        CountFrom(_shown, amount, CountSeconds);
    }

    /// <summary>
    /// Shows <paramref name="from"/> at once and runs to <paramref name="to"/> over <paramref name="seconds"/>
    /// (a tally); at once when the effects are off or the time is not positive.
    /// </summary>
    public void CountFrom(int from, int to, float seconds)
    {
        if (!VisualEffects.Enabled || !(seconds > 0f) || from == to)
        {
            SetNow(to);
            return;
        }
        _from = from;
        _target = to;
        _seconds = seconds;
        _startedAt = Host.Clock.UnscaledTime;
        Write(from);
    }

    /// <summary>Shows <paramref name="amount"/> at once, ending any run.</summary>
    public void SetNow(int amount)
    {
        _from = _target = amount;
        Write(amount);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_shown == _target) return;
        var t = _seconds <= 0f ? 1.0 : (Host.Clock.UnscaledTime - _startedAt) / _seconds;
        if (t >= 1.0)
        {
            Write(_target);
            return;
        }
        var eased = 1.0 - Math.Pow(1.0 - Math.Max(0.0, t), 3.0);
        Write(_from + (int)Math.Round((_target - (double)_from) * eased));
    }

    private void Write(int amount)
    {
        if (_written && amount == _shown) return;
        _shown = amount;
        _written = true;
        _label?.SetNumber(amount);
    }
}
