using System.Numerics;

namespace Quenvale.Host.Rendering;

/// <summary>
/// The point buffers of trails that are gone, kept for the next trail of the same size: a missile
/// copied every few frames then takes its trail's buffers from here instead of allocating them.
/// One per host; main thread only.
/// </summary>
internal sealed class TrailBuffers
{
    // Trails come in a handful of sizes (one per template); a short list beats a dictionary here.
    private readonly List<(int Capacity, Stack<(Vector3[] Positions, double[] Times)> Free)> _bySize = [];

    /// <summary>Buffers of <paramref name="capacity"/> points, reused when a released pair of that size exists.</summary>
    public (Vector3[] Positions, double[] Times) Rent(int capacity)
    {
        var free = FreeOf(capacity);
        return free.Count > 0 ? free.Pop() : (new Vector3[capacity], new double[capacity]);
    }

    /// <summary>Takes back buffers rented before; their contents are left as they are (a renter clears its count).</summary>
    public void Return(Vector3[] positions, double[] times)
    {
        if (positions.Length == 0 || positions.Length != times.Length) return;
        FreeOf(positions.Length).Push((positions, times));
    }

    private Stack<(Vector3[] Positions, double[] Times)> FreeOf(int capacity)
    {
        foreach (var (size, free) in _bySize)
        {
            if (size == capacity) return free;
        }
        var made = new Stack<(Vector3[] Positions, double[] Times)>();
        _bySize.Add((capacity, made));
        return made;
    }
}
