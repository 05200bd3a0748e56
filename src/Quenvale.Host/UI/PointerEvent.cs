using System.Numerics;

namespace Quenvale.Host.UI;

/// <summary>One pointer event as a receiver sees it. Positions are screen pixels, origin top-left, y downwards.</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="Delta">Movement since the previous event of the same press (zero for the press itself).</param>
/// <param name="PressPosition">Where the pointer went down.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
