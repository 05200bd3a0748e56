using Quenvale.Host.Platform;
using Raylib_cs;

namespace Quenvale.Desktop.Platform;

/// <summary>The system clipboard through the window. Only usable while the window is open (the host calls it during frames).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc />
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    /// <inheritdoc />
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
