using System.Numerics;

namespace Quenvale.Host.Physics;

/// <summary>A circular 2D trigger; see <see cref="Collider2D"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local pixels, scaled by the larger of the x and y scales. Default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A radius cannot be negative.");
    }

    private protected override ScreenShape Describe(Vector2 center, float angle, Vector2 scale) =>
        new(true, center, new Vector2(_radius * MathF.Max(scale.X, scale.Y)), angle);
}
