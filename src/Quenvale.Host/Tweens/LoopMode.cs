namespace Quenvale.Host.Tweens;

/// <summary>How a looping tween begins each new loop.</summary>
public enum LoopMode
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo,
}
