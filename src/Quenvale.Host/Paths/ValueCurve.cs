namespace Quenvale.Host.Paths;

/// <summary>
/// A curve of values over a parameter, given by keys (time, value) in ascending time. Between two
/// keys it eases smoothly (smooth step: flat at every key, no overshoot); before the first key and
/// after the last it holds their values. An empty curve is 1 everywhere, so an unset curve applies
/// an offset in full.
/// </summary>
/// <remarks>Immutable once built, so one curve can be shared by many followers. Safe from any thread.</remarks>
public sealed class ValueCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Builds a curve from keys; times must be ascending.</summary>
    /// <exception cref="ArgumentException">Times are not in ascending order or a value is not finite.</exception>
    public ValueCurve(params (float Time, float Value)[] keys)
    {
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var (time, value) = keys[i];
            if (!float.IsFinite(time) || !float.IsFinite(value))
                throw new ArgumentException($"Key {i} of the curve is not a finite number.", nameof(keys));
            if (i > 0 && time < _times[i - 1])
                throw new ArgumentException($"Key {i} of the curve lies before key {i - 1}; times must ascend.", nameof(keys));
            _times[i] = time;
            _values[i] = value;
        }
    }

    /// <summary>A curve that rises from 0 at t = 0 to 1 at t = 0.5 and falls back to 0 at t = 1 (a hump).</summary>
    public static ValueCurve Hump { get; } = new((0f, 0f), (0.5f, 1f), (1f, 0f));

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Length;

    /// <summary>The curve's value at <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var n = _times.Length;
        if (n == 0) return 1f;
        if (t <= _times[0]) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        var i = 1;
        while (_times[i] < t) i++;
        var t0 = _times[i - 1];
        var span = _times[i] - t0;
        if (span <= 0f) return _values[i];
        var u = (t - t0) / span;
        var s = u * u * (3f - 2f * u);
        return _values[i - 1] + (_values[i] - _values[i - 1]) * s;
    }
}
