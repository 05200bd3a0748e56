using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// The few OpenGL entry points the drawers call beside rlgl's (a clear with the stencil, drawing
/// points with their size from the shader), taken from the table raylib's GL loader keeps: raylib
/// exports a pointer per loaded function, named after it. Each reads zero where raylib does not
/// export it, and its pointer is filled only once a window has opened, so it is read at each call.
/// </summary>
internal static unsafe class GlFunctions
{
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    public const uint Points = 0x0000;
    public const uint ProgramPointSize = 0x8642;

    private static readonly nint ClearSlot = Slot("glad_glClear");
    private static readonly nint EnableSlot = Slot("glad_glEnable");
    private static readonly nint DisableSlot = Slot("glad_glDisable");
    private static readonly nint DrawArraysSlot = Slot("glad_glDrawArrays");

    /// <summary><c>glClear</c>, or null.</summary>
    public static delegate* unmanaged<uint, void> Clear => (delegate* unmanaged<uint, void>)Read(ClearSlot);

    /// <summary><c>glEnable</c>, or null.</summary>
    public static delegate* unmanaged<uint, void> Enable => (delegate* unmanaged<uint, void>)Read(EnableSlot);

    /// <summary><c>glDisable</c>, or null.</summary>
    public static delegate* unmanaged<uint, void> Disable => (delegate* unmanaged<uint, void>)Read(DisableSlot);

    /// <summary><c>glDrawArrays</c>, or null.</summary>
    public static delegate* unmanaged<uint, int, int, void> DrawArrays => (delegate* unmanaged<uint, int, int, void>)Read(DrawArraysSlot);

    private static nint Read(nint slot) => slot == 0 ? 0 : *(nint*)slot;

    private static nint Slot(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return 0;
        return NativeLibrary.TryGetExport(raylib, name, out var slot) ? slot : 0;
    }
}
