using System.Numerics;

namespace Quenvale.Host.UI;

internal enum UiInputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Text,
    Codepoint,
    Key,
    Paste,
    Back,
}

/// <summary>One queued input event from the window, a test or a script.</summary>
internal readonly record struct UiInput(UiInputKind Kind, Vector2 Position = default, int Codepoint = 0, string? Text = null, UiKey Key = default);
