namespace Quenvale.Game.Engagement.Ads;

/// <summary>How long a failed ad load waits before it is tried again: 2, 4, 8, 16, 32, then 64 seconds for every further failure.</summary>
public static class AdBackoff
{
    /// <summary>The exponent stops growing here (64 seconds).</summary>
    public const int MaxExponent = 6;

    /// <summary>Seconds before the next load after <paramref name="consecutiveFailures"/> failures in a row (at least 1).</summary>
    public static float DelaySeconds(int consecutiveFailures) => MathF.Pow(2f, Math.Min(MaxExponent, Math.Max(1, consecutiveFailures)));
}
