namespace Quenvale.Host.Platform;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string.</summary>
    string GetText();

    /// <summary>Replaces the clipboard's text.</summary>
    void SetText(string text);
}
