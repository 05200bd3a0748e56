namespace Quenvale.Host.Rendering;

/// <summary>
/// The host's store of particle buffers of particle systems that are gone, by size: effects copied
/// with enemies and their parts come and go all through a level, and a new buffer for each would be
/// garbage in every busy frame.
/// </summary>
internal sealed class ParticleBuffers
{
    // A handful of sizes (one per effect template): a short list beats a dictionary here.
    private readonly List<(int Capacity, Stack<Particle[]> Free)> _bySize = [];

    /// <summary>A buffer of <paramref name="capacity"/> particles, reused when a returned one of that size exists; its contents are stale.</summary>
    public Particle[] Rent(int capacity)
    {
        var free = FreeOf(capacity);
        return free.Count > 0 ? free.Pop() : new Particle[capacity];
    }

    /// <summary>Takes back a buffer rented before (an empty one is ignored).</summary>
    public void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        FreeOf(buffer.Length).Push(buffer);
    }

    private Stack<Particle[]> FreeOf(int capacity)
    {
        foreach (var (size, free) in _bySize)
        {
            if (size == capacity) return free;
        }
        var made = new Stack<Particle[]>();
        _bySize.Add((capacity, made));
        return made;
    }
}
