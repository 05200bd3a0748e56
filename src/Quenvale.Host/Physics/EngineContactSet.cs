using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Quenvale.Host.Physics;

/// <summary>
/// The engine keeps each body's contacts in a set that it makes empty and gives room only at the
/// body's first contact: engine bodies are made when more bodies are in play than ever before and
/// then handed from gone bodies to new ones, so that first contact often comes much later, in a frame
/// that would otherwise allocate nothing (a volley of reused missiles meeting a wall). A new engine
/// body's set is given that same room at once (the engine's own first size, so its sets behave
/// exactly as before); the engine offers no way to ask for it, so its field is reached by name.
/// </summary>
internal static class EngineContactSet
{
    /// <summary>Gives <paramref name="body"/>'s contact set the room the engine would give it at its first contact.</summary>
    public static void MakeRoom(RigidBody body) => Contacts(body).EnsureCapacity(1);

    /// <summary>The room <paramref name="body"/>'s contact set has (for tests).</summary>
    internal static int Capacity(RigidBody body) => Contacts(body).EnsureCapacity(0);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);
}
