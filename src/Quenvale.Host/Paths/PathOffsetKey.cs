using System.Numerics;

namespace Quenvale.Host.Paths;

/// <summary>
/// One offset a <see cref="PathFollower"/> applies over a stretch of its path: between
/// <see cref="From"/> and <see cref="To"/> (percent of the path) the follower is moved by
/// <see cref="Offset"/> — x across the path (to the right), y along the path's normal (up) —
/// weighted by <see cref="Curve"/> evaluated at the share 0..1 of the stretch covered.
/// </summary>
/// <param name="Offset">World units across the path (x) and along its normal (y).</param>
/// <param name="From">Percent where the stretch begins.</param>
/// <param name="To">Percent where it ends; a stretch with <c>To</c> at or before <c>From</c> has no effect.</param>
/// <param name="Curve">Weight over the stretch; null applies the offset in full.</param>
public readonly record struct PathOffsetKey(Vector2 Offset, double From, double To, ValueCurve? Curve = null)
{
    /// <summary>The offset this key contributes at <paramref name="percent"/> (zero outside its stretch).</summary>
    public Vector2 At(double percent)
    {
        if (To <= From || percent < From || percent > To) return Vector2.Zero;
        var share = (float)((percent - From) / (To - From));
        return Offset * (Curve?.Evaluate(share) ?? 1f);
    }
}
