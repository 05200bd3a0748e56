using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Clears the whole window's buffers at the start of a frame: colour, depth and stencil together.
/// raylib's clear leaves the stencil out, so a driver whose depth buffer shares its words with the
/// stencil (24-bit depth, 8-bit stencil) must keep every pixel's stencil byte: software GL then
/// reads, masks and writes each depth word, some tenth of its frame's pixel work. Clearing the
/// stencil too (nothing draws with it) lets it fill the words outright.
/// </summary>
/// <remarks>Calls OpenGL's clear through raylib's loaded table; where that is missing, raylib's own clear.</remarks>
internal static unsafe class ScreenClear
{
    /// <summary>True when the clear reaches OpenGL directly (the stencil is cleared with the rest); needs an open window.</summary>
    public static bool ClearsStencil => GlFunctions.Clear != null;

    /// <summary>Clears colour to <paramref name="color"/> (opaque), depth to the far plane and the stencil to zero.</summary>
    public static void Clear(Color color)
    {
        var clear = GlFunctions.Clear;
        if (clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(GlFunctions.ColorBufferBit | GlFunctions.DepthBufferBit | GlFunctions.StencilBufferBit);
    }
}
