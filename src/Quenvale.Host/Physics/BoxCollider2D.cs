using System.Numerics;

namespace Quenvale.Host.Physics;

/// <summary>A rectangular 2D trigger that turns with its object; see <see cref="Collider2D"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height in local pixels. Default 1 × 1.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value is { X: >= 0f, Y: >= 0f }
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Box sizes cannot be negative.");
    }

    private protected override ScreenShape Describe(Vector2 center, float angle, Vector2 scale) =>
        new(false, center, 0.5f * _size * scale, angle);
}
