namespace Quenvale.Host.Routines;

/// <summary>
/// What a routine may <c>yield return</c>:
/// <list type="bullet">
/// <item><c>null</c> (or <see cref="NextFrame"/>) — resume in the next frame.</item>
/// <item><see cref="Seconds"/> — resume once that much game time has passed; stands still at time scale 0.</item>
/// <item><see cref="Realtime"/> — resume once that much wall-clock time has passed, whatever the time scale.</item>
/// <item><see cref="FixedStep"/> — resume after the next fixed step (after its physics).</item>
/// <item><see cref="Until"/> — resume in the first frame in which the condition holds (checked once per frame, from the next frame on).</item>
/// <item>a <see cref="Routine"/> — resume in the frame after that routine has ended.</item>
/// <item>an <see cref="System.Collections.IEnumerator"/> — run it as a nested routine at once; resume when it ends.</item>
/// </list>
/// Wait objects hold only their duration, so one instance may be yielded again and again.
/// Waits resume after every component's frame notification, in the order the routines were started.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public const object? NextFrame = null;

    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits <paramref name="seconds"/> of wall-clock time.</summary>
    public static WaitRealtime Realtime(float seconds) => new(seconds);

    /// <summary>Waits for the next fixed step.</summary>
    public static WaitFixedStep FixedStep => WaitFixedStep.Instance;

    /// <summary>Waits until <paramref name="condition"/> returns true.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Base of the wait instructions a routine can yield.</summary>
public abstract class WaitInstruction
{
}

/// <summary>A wait of game time (see <see cref="Wait.Seconds"/>).</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    /// <summary>The length of the wait, in game seconds.</summary>
    public float Duration { get; } = seconds;
}

/// <summary>A wait of wall-clock time (see <see cref="Wait.Realtime"/>).</summary>
public sealed class WaitRealtime(float seconds) : WaitInstruction
{
    /// <summary>The length of the wait, in wall-clock seconds.</summary>
    public float Duration { get; } = seconds;
}

/// <summary>A wait for the next fixed step (see <see cref="Wait.FixedStep"/>).</summary>
public sealed class WaitFixedStep : WaitInstruction
{
    internal static readonly WaitFixedStep Instance = new();

    private WaitFixedStep()
    {
    }
}

/// <summary>A wait for a condition (see <see cref="Wait.Until"/>).</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    /// <summary>The condition checked once per frame.</summary>
    public Func<bool> Condition { get; } = condition;
}
