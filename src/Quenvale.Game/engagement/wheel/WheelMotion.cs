namespace FortuneWheel;

/// <summary>The wheel's motion: the two easing curves of a spin and the piece each resting angle shows under the pointer.</summary>
public static class WheelMotion
{
    /// <summary>The resting angle of the wheel, in degrees, for each piece index.</summary>
    public static readonly float[] SectorsAngles = [-90f, -135f, -180f, -225f, -270f, -315f, -360f, -45f];

    /// <summary>
    /// The eased share of a spin at share <paramref name="t"/> of its time: curve 0 slows down
    /// quadratically (1 − (1 − t)²), curves 1 and 2 are the smooth step t³(t(6t − 15) + 10); clamped to 0..1.
    /// </summary>
    public static float Ease(int curve, float t)
    {
        var e = curve == 0 ? 1f - (1f - t) * (1f - t) : t * t * t * (t * (6f * t - 15f) + 10f);
        return Math.Clamp(e, 0f, 1f);
    }

    /// <summary>The angle a spin to <paramref name="pieceIndex"/> with <paramref name="fullTurns"/> whole turns ends on.</summary>
    public static float FinalAngle(int pieceIndex, int fullTurns) => SectorsAngles[pieceIndex] - 360f * fullTurns;

    /// <summary>The resting angle of a final angle: its remainder of 360 with the final angle's sign (−1890 gives −90).</summary>
    public static float RestingAngle(float finalAngle) => finalAngle % 360f;

    /// <summary>The piece under the pointer at a resting angle (its whole degrees), or null for an angle between pieces.</summary>
    public static int? PieceAt(float angle) => (int)angle switch
    {
        0 or -360 => 6,
        -45 => 7,
        -90 => 0,
        -135 => 1,
        -180 => 2,
        -225 => 3,
        -270 => 4,
        -315 => 5,
        _ => null,
    };
}
