using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Draws a primitive mesh with a material at the object's transform. Listed in
/// <see cref="RenderRegistry.Meshes"/> while enabled and active.
/// </summary>
/// <remarks>
/// <para>Materials: <see cref="SharedMaterial"/> is the asset as assigned, possibly shared with many
/// renderers (a template's copies all share it). Reading <see cref="Material"/> gives this renderer
/// its own copy of the shared material the first time, and the same copy afterwards, so changing that
/// copy's colour (or tweening it) recolours this object only. Assigning either property makes the
/// given material the shared one and drops the private copy. A copy of an object whose renderer had
/// a private material starts with that material as its shared one, so the copy looks the same but
/// never changes the original. <see cref="ReusedMaterial"/> is <see cref="Material"/> for a renderer
/// that drops and remakes its copy often: the copy is written into one material object it keeps.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class MeshRenderer : Component
{
    internal int RenderSlot = -1;
    private Material? _shared;
    private Material? _instance;

    // The one object ReusedMaterial writes this renderer's copies into; a reused renderer keeps it.
    [KeptByCopy]
    private Material? _reusableCopy;

    /// <summary>The shape drawn.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>The material as assigned; changing it changes every renderer that shares it. Null draws plain white.</summary>
    public Material? SharedMaterial
    {
        get
        {
            AdoptCopiedInstance();
            return _shared;
        }
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material (created from the shared one on first read); setting it assigns the shared material.</summary>
    public Material Material
    {
        get
        {
            AdoptCopiedInstance();
            return _instance ??= (_shared ?? new Material("Default", Color.White)).CreateInstanceFor(this);
        }
        set => SharedMaterial = value;
    }

    /// <summary>
    /// As <see cref="Material"/>, but a new copy is written into the one material object this renderer
    /// keeps for the purpose instead of a new one, so dropping the copy and taking it again (an
    /// enemy's body, recoloured and flashed at every hit) allocates nothing. The object is the same
    /// each time: the previous copy becomes the new one, so nothing else may hold on to it (give
    /// another renderer a copy of its look instead, through its own <see cref="ReusedMaterial"/>).
    /// </summary>
    public Material ReusedMaterial
    {
        get
        {
            AdoptCopiedInstance();
            if (_instance is not null) return _instance;
            if (_shared is null) return Material;
            return _instance = _shared.WriteInstanceInto(_reusableCopy ??= _shared.CreateInstanceFor(this), this);
        }
    }

    /// <summary>The material the window draws: the private copy if there is one, else the shared material (null: plain white).</summary>
    public Material? DrawnMaterial
    {
        get
        {
            AdoptCopiedInstance();
            return _instance ?? _shared;
        }
    }

    /// <summary>True when this renderer has its own material copy.</summary>
    public bool HasOwnMaterial
    {
        get
        {
            AdoptCopiedInstance();
            return _instance is not null;
        }
    }

    /// <summary>
    /// Set on a template whose copies take <see cref="ReusedMaterial"/> in their lives (a knocked-off
    /// block): a copy made ahead comes with the material object that property writes into.
    /// </summary>
    public bool TakesReusedMaterial { get; set; }

    internal override void PrepareKeptParts()
    {
        // Every property is written when the material is taken; until then nothing reads it.
        if (TakesReusedMaterial) _reusableCopy ??= new Material(string.Empty, default);
        Host.Render.Meshes.MakeRoomForOneMore();
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Meshes.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Meshes.Remove(this);

    private void AdoptCopiedInstance()
    {
        // Template copies get every field, including the original's private material: share it, never write to it.
        if (_instance is null || ReferenceEquals(_instance.InstanceOwner, this)) return;
        _shared = _instance;
        _instance = null;
    }
}
