using System.Text;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Turns strings into the zero-terminated UTF-8 raylib reads, in one reused buffer, so drawing
/// text every frame allocates nothing (raylib-cs's string overloads allocate on each call).
/// </summary>
/// <remarks>Main thread only; the span is valid until the next call.</remarks>
internal sealed class Utf8Text
{
    private byte[] _buffer = new byte[256];

    /// <summary>Encodes <paramref name="text"/> and returns a pointer-ready buffer, zero-terminated.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length) _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[written] = 0;
        return _buffer;
    }
}
