namespace Quenvale.Game.Account.Backend;

/// <summary>A cloud function's text answer: what it did, whether it succeeded, and a message or figure as text.</summary>
public sealed class ResponseData
{
    /// <summary>The answer's kind, usually the function's name ("getPoints", "hasDayPassed", …).</summary>
    public string? type;

    /// <summary>True when the function did what was asked.</summary>
    public bool success;

    /// <summary>The message or figure, as text.</summary>
    public string? data;
}

/// <summary>A withdrawal's answer; the same fields as <see cref="ResponseData"/>.</summary>
public sealed class ResponseDataWithdraw
{
    /// <summary>The answer's kind.</summary>
    public string? type;

    /// <summary>True when the withdrawal was accepted.</summary>
    public bool success;

    /// <summary>The message to show.</summary>
    public string? data;
}

/// <summary>A cloud function's number answer: a balance.</summary>
public sealed class ResponseGetOrvel
{
    /// <summary>The answer's kind.</summary>
    public string? type;

    /// <summary>True when the balance was read.</summary>
    public bool success;

    /// <summary>The balance.</summary>
    public float data;
}
