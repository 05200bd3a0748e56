/*
 * Keeps one 32-bit mask per layer, with bit b of mask a telling whether the two collide; Set
 * writes both directions, so Collide reads only one.
 */
namespace Quenvale.Host.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric; everything collides by default.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    /// <summary>
    /// Needs layers 0 to 31: the shift uses only the low five bits of b, so 32 would read layer 0's
    /// bit.
    /// </summary>
    public bool Collide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide, out bool changed)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        // Compared before the writes below, while the masks still hold the old answer.
        changed = Collide(a, b) != collide;
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    public static void Check(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }
}
