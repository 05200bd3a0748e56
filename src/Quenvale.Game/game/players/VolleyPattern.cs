namespace Quenvale.Game.Players;

/// <summary>
/// The fan of one volley: the yaw offsets, in degrees and in firing order, of the missiles of a
/// volley of one to seven. Any other count fires nothing.
/// </summary>
public static class VolleyPattern
{
    private static readonly float[][] Rows =
    [
        [0f],
        [-5f, 5f],
        [0f, -10f, 10f],
        [-5f, -10f, 5f, 10f],
        [0f, -5f, -10f, 5f, 10f],
        [-15f, -10f, -5f, 5f, 10f, 15f],
        [0f, -15f, -10f, -5f, 5f, 10f, 15f],
    ];

    /// <summary>The yaw offsets for <paramref name="bulletCount"/> missiles; empty outside 1 to 7.</summary>
    public static ReadOnlySpan<float> YawOffsets(int bulletCount) =>
        bulletCount is >= 1 and <= 7 ? Rows[bulletCount - 1] : ReadOnlySpan<float>.Empty;
}
