using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Clears the whole window's buffers at the start of a frame: colour, depth and stencil together.
/// raylib's clear leaves the stencil out, so a driver whose depth buffer shares its words with the
/// stencil (24-bit depth, 8-bit stencil) must keep every pixel's stencil byte: software GL then
/// reads, masks and writes each depth word, some tenth of its frame's pixel work. Clearing the
/// stencil too (nothing draws with it) lets it fill the words outright.
/// </summary>
/// <remarks>
/// Calls the OpenGL entry point raylib itself loaded; where raylib does not export it (a build
/// without its GL loader's table), falls back to raylib's own clear.
/// </remarks>
internal static unsafe class ScreenClear
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    // Where raylib keeps its loaded glClear (zero where it does not export it). The pointer in it is
    // read at each clear: it is filled only once a window has opened.
    private static readonly nint ClearSlot = FindClearSlot();

    /// <summary>True when the clear reaches OpenGL directly (the stencil is cleared with the rest); needs an open window.</summary>
    public static bool ClearsStencil => GlClear != null;

    private static delegate* unmanaged<uint, void> GlClear => ClearSlot == 0 ? null : (delegate* unmanaged<uint, void>)*(nint*)ClearSlot;

    /// <summary>Clears colour to <paramref name="color"/> (opaque), depth to the far plane and the stencil to zero.</summary>
    public static void Clear(Color color)
    {
        var clear = GlClear;
        if (clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static nint FindClearSlot()
    {
        // raylib keeps each GL function it loaded in an exported pointer named after it.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return 0;
        return NativeLibrary.TryGetExport(raylib, "glad_glClear", out var slot) ? slot : 0;
    }
}
