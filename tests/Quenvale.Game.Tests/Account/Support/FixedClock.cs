namespace Quenvale.Game.Tests.Account.Support;

/// <summary>A calendar clock that shows one instant until moved.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
