namespace Quenvale.Host.Rendering;

/// <summary>
/// How a surface looks: a colour and an optional texture name. A material is a shared asset: every
/// renderer that holds the same instance shows every change to it. To recolour one object only,
/// use <see cref="MeshRenderer.Material"/>, which gives that renderer its own copy.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Material : IColored
{
    /// <summary>Creates a material.</summary>
    public Material(string name, Color color, string? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    /// <summary>The material's name (for logs and debugging).</summary>
    public string Name { get; set; }

    /// <summary>The surface colour; multiplies the texture when there is one.</summary>
    public Color Color { get; set; }

    /// <summary>Name of the texture the window draws the surface with; null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>True for a surface that gives off its own light (missiles): the window draws it unshaded in full colour, with a glow.</summary>
    public bool Emissive { get; set; }

    /// <summary>The renderer that owns this material when it is a per-renderer copy; null for a shared asset.</summary>
    internal MeshRenderer? InstanceOwner { get; private set; }

    /// <summary>A new shared material with the same look.</summary>
    public Material Clone() => new(Name, Color, Texture) { Emissive = Emissive };

    internal Material CreateInstanceFor(MeshRenderer owner) => new(InstanceName(), Color, Texture) { InstanceOwner = owner, Emissive = Emissive };

    /// <summary>Makes <paramref name="copy"/>, a copy this material's owner keeps, look as a new copy of this material would.</summary>
    internal Material WriteInstanceInto(Material copy, MeshRenderer owner)
    {
        copy.Name = InstanceName();
        copy.Color = Color;
        copy.Texture = Texture;
        copy.Emissive = Emissive;
        copy.InstanceOwner = owner;
        return copy;
    }

    // A renderer that is recoloured on every hit takes a copy each time: its name is made once per name.
    private string? _instanceName;
    private string? _instanceNameOf;

    private string InstanceName()
    {
        if (ReferenceEquals(_instanceNameOf, Name) && _instanceName is not null) return _instanceName;
        _instanceNameOf = Name;
        return _instanceName = Name.EndsWith(" (instance)", StringComparison.Ordinal) ? Name : Name + " (instance)";
    }

    /// <inheritdoc />
    public override string ToString() => $"Material '{Name}'";
}
