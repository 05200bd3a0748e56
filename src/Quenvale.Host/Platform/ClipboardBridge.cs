namespace Quenvale.Host.Platform;

/// <summary>
/// The clipboard the game sees: text kept in memory until the window plugs in the system clipboard
/// through <see cref="SystemClipboard"/>, which then serves every call. Main thread only.
/// </summary>
public sealed class ClipboardBridge : IClipboard
{
    private readonly MemoryClipboard _memory = new();

    /// <summary>The system clipboard, once the window provides one; null keeps the text in memory.</summary>
    public IClipboard? SystemClipboard { get; set; }

    /// <inheritdoc />
    public string GetText() => (SystemClipboard ?? _memory).GetText();

    /// <inheritdoc />
    public void SetText(string text) => (SystemClipboard ?? _memory).SetText(text ?? "");
}
