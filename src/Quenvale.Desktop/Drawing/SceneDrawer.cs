using System.Numerics;
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Raylib_cs;
using HostColor = Quenvale.Host.Rendering.Color;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Draws the host's 3D scene content through the main camera (or the camera director's pose):
/// meshes, outlines and splats as instanced batches, small round spheres and particles as batches of
/// discs, opaque lit capsules traced on quads, trails as ribbons, then the world labels in screen space over the world. Reads only the render registry's lists.
/// Needs an open window; allocation-free per frame once its buffers have grown.
/// </summary>
/// <remarks>
/// Texture names (of materials, particles and sprites) have no images behind them: surfaces draw
/// in their colour, particles as flat balls, a named sprite as a round splat and an unnamed one as
/// a square. Labels always face the screen, whether or not they are set to face the camera.
/// </remarks>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>A sphere whose largest side is below this many world units is drawn with the low-poly mesh.</summary>
    public const float SmallSphere = 0.6f;

    /// <summary>A capsule whose radius on screen is below this many pixels is drawn with the low-detail mesh.</summary>
    public const float SmallCapsulePixels = 20f;

    /// <summary>The smallest a world label (an enemy's hit points) is drawn, in pixels: far labels stay readable.</summary>
    public const float MinLabelPixels = 16f;

    /// <summary>The share of a label that may lie under a nearer one before it is left out.</summary>
    public const float MaxLabelOverlap = 0.35f;

    /// <summary>How much larger than its body the halo of an emissive surface (a missile) is drawn.</summary>
    public const float GlowScale = 1.9f;

    /// <summary>How strongly the halo adds its colour.</summary>
    public const float GlowAlpha = 0.6f;

    /// <summary>
    /// The most emissive surfaces that get halos: in a frame fuller than that (a stress wave of
    /// missiles) they are drawn bright without halos, which would cost a fifth of such a frame.
    /// </summary>
    public const int GlowBudget = 256;

    // Emissive surfaces of the frame before: this frame's choice of halos is made from it, in one pass.
    private int _emissiveBefore;

    private static readonly HostColor DefaultBackground = new(0.11f, 0.12f, 0.17f);

    private GameHost _host = null!;
    private readonly FontSet _fonts;
    private readonly LitShader _shader;
    private readonly MeshLibrary _meshes;
    private readonly InstanceBatcher _batcher;
    private readonly TrailDrawer _trails = new();
    private readonly SphereBillboards _spheres = new(DiscBlend.Opaque);
    private readonly SphereBillboards _fading = new(DiscBlend.Blended);
    private readonly SphereBillboards _glows = new(DiscBlend.Additive, lift: 1f / GlowScale);
    private readonly CapsuleImpostors _capsules = new();
    private readonly List<MeshRenderer> _outlined = new();
    private ViewSpace _view;
    // This frame's camera forward direction and the size of a pixel one unit in front of it.
    private Vector3 _forward;
    private float _pixelPerDistance;
    private int[] _labelIndex = [];
    private float[] _labelDepth = [];
    private int[] _labelOrder = [];
    private Vector4[] _labelBox = [];
    private float[] _labelPixels = [];
    private bool[] _labelShown = [];
    private Vector4[] _placedLabels = [];

    private SceneDrawer(FontSet fonts, LitShader shader)
    {
        _fonts = fonts;
        _shader = shader;
        _meshes = new MeshLibrary();
        _batcher = new InstanceBatcher(_meshes, shader);
    }

    /// <summary>Items drawn in the last frame (mesh instances, trails, labels).</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Draw calls issued for the world in the last frame (an instanced batch counts once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Prepares the shader and meshes; null with the reason when the driver cannot run them.</summary>
    public static SceneDrawer? Create(FontSet fonts, out string? error)
    {
        var shader = LitShader.Load(out error);
        return shader is null ? null : new SceneDrawer(fonts, shader);
    }

    /// <summary>Clears the screen with the camera's colour and draws the world of <paramref name="host"/>.</summary>
    public void Draw(GameHost host)
    {
        _host = host;
        var render = _host.Render;
        var camera = render.MainCamera;
        _view = MakeView(camera, render.Director);
        _forward = _view.Forward;
        _pixelPerDistance = _view.PixelSizeAt(1f);
        Clear(host);

        Rlgl.SetClipPlanes(_view.Near, _view.Far);
        Raylib.BeginMode3D(_view.ToCamera3D());
        _capsules.Begin(_view);
        QueueMeshes(render.Meshes);
        QueueOutlines(render.Outlines);
        QueueSprites(render.Sprites);
        QueueParticles(render.ParticleSystems);
        var spheres = _spheres.Count + _fading.Count + _capsules.Count;
        DrawCalls = _spheres.Draw(_shader.Light) ? 1 : 0;
        DrawCalls += _capsules.Draw(_shader.Light) ? 1 : 0;
        DrawCalls += _batcher.Flush();
        DrawCalls += _fading.Draw(_shader.Light) ? 1 : 0;
        DrawCalls += _glows.Draw(_shader.Light) ? 1 : 0;
        var trails = _trails.Draw(render.Trails, _view);
        DrawCalls += trails > 0 ? 1 : 0;
        Raylib.EndMode3D();

        var labels = DrawLabels(render.Labels);
        DrawnItems = spheres + _batcher.LastInstances + trails + labels;
    }

    /// <summary>Clears the screen with the main camera's colour of <paramref name="host"/>, as every frame starts.</summary>
    public static void Clear(GameHost host) =>
        ScreenClear.Clear(Colors.ToRaylib((host.Render.MainCamera?.ClearColor ?? DefaultBackground).WithAlpha(1f)));

    /// <summary>True when <paramref name="render"/> holds anything <see cref="Draw"/> draws in the world; a frame without it needs only <see cref="Clear"/>.</summary>
    public static bool HasWorld(RenderRegistry render) =>
        render.Meshes.Count + render.Outlines.Count + render.Sprites.Count + render.ParticleSystems.Count + render.Trails.Count + render.Labels.Count > 0;

    /// <inheritdoc />
    public void Dispose()
    {
        _trails.Dispose();
        _spheres.Dispose();
        _fading.Dispose();
        _glows.Dispose();
        _capsules.Dispose();
        _batcher.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    private ViewSpace MakeView(Camera? camera, CameraDirector director)
    {
        var view = new ViewSpace { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), Near = 0.3f, Far = 1000f };
        if (camera is not null)
        {
            view.Pose = new CameraPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
            view.Near = Math.Max(0.01f, camera.NearClip);
            view.Far = Math.Max(view.Near + 0.01f, camera.FarClip);
        }
        else
        {
            view.Pose = director.TryGetPose(out var pose) ? pose : ViewSpace.FallbackPose;
        }
        return view;
    }

    private void QueueMeshes(RenderList<MeshRenderer> meshes)
    {
        var halos = _emissiveBefore <= GlowBudget;
        var emissive = 0;
        float radius = 0f;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            var world = renderer.Transform.LocalToWorld;
            var shape = Shape(renderer.Mesh, world);
            var material = renderer.DrawnMaterial;
            var color = material?.Color ?? HostColor.White;
            var round = shape == MeshShape.LowSphere && color.A >= 0.999f && _spheres.HasRoom && IsRound(world, out radius);
            if (material is { Emissive: true })
            {
                // Bright in their own colour (unshaded), with a soft halo added over what is behind.
                emissive++;
                if (round && (!halos || _glows.HasRoom) && FitsAsDisc(world.Translation, radius * (halos ? GlowScale : 1f), halos ? radius : 0f))
                {
                    _spheres.Add(ViewSpace.ToDrawing(world.Translation), radius, Colors.ToRaylib(color), lit: false);
                    // The halo's disc starts at the body's front and adds its colour once, as the halo ball's front faces do.
                    if (halos) _glows.Add(ViewSpace.ToDrawing(world.Translation), radius * GlowScale, Colors.ToRaylib(color.WithAlpha(GlowAlpha)), lit: false);
                    continue;
                }
                _batcher.Add(InstancePass.Emissive, shape, world * ViewSpace.Mirror, color);
                if (halos) _batcher.Add(InstancePass.Glow, shape, Matrix4x4.CreateScale(GlowScale) * world * ViewSpace.Mirror, color.WithAlpha(GlowAlpha));
                continue;
            }
            if (round && FitsAsDisc(world.Translation, radius, 0f)) _spheres.Add(ViewSpace.ToDrawing(world.Translation), radius, Colors.ToRaylib(color), lit: true);
            else if (!IsTracedCapsule(renderer.Mesh, world, color)) _batcher.Add(InstancePass.Lit, shape, world * ViewSpace.Mirror, color);
        }
        _emissiveBefore = emissive;
    }

    private void QueueOutlines(RenderList<Outline> outlines)
    {
        for (var i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (outline.Width <= 0f || outline.Color.A <= 0f) continue;
            _outlined.Clear();
            CollectRenderers(outline.Transform);
            foreach (var renderer in _outlined)
            {
                var world = renderer.Transform.LocalToWorld;
                var extent = Extent(renderer.Mesh);
                if (extent == Vector3.Zero) continue;
                var distance = Vector3.Dot(world.Translation - _view.Pose.Position, _view.Forward);
                if (distance <= _view.Near) continue;
                var grow = outline.Width * _view.PixelSizeAt(distance);
                var hull = Matrix4x4.CreateScale(
                    Grow(new Vector3(world.M11, world.M12, world.M13).Length() * extent.X, grow),
                    Grow(new Vector3(world.M21, world.M22, world.M23).Length() * extent.Y, grow),
                    Grow(new Vector3(world.M31, world.M32, world.M33).Length() * extent.Z, grow)) * world;
                _batcher.Add(InstancePass.OutlineHull, Shape(renderer.Mesh, world), hull * ViewSpace.Mirror, outline.Color);
            }
        }
    }

    private void CollectRenderers(Host.Scenes.Transform transform)
    {
        if (transform.SceneObject.GetComponent<MeshRenderer>() is { } renderer && _host.Render.Meshes.Contains(renderer)) _outlined.Add(renderer);
        for (var i = 0; i < transform.ChildCount; i++) CollectRenderers(transform.GetChild(i));
    }

    private void QueueSprites(RenderList<SpriteRenderer> sprites)
    {
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var world = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1f) * sprite.Transform.LocalToWorld;
            // Splats lie on walls: a hair towards the camera keeps them from flickering into the wall.
            var toCamera = _view.Pose.Position - world.Translation;
            if (toCamera.LengthSquared() > 1e-8f) world.Translation += Vector3.Normalize(toCamera) * 0.01f;
            var shape = sprite.SpriteName is null ? MeshShape.Quad : MeshShape.Disc;
            _batcher.Add(InstancePass.Flat, shape, world * ViewSpace.Mirror, sprite.Color);
        }
    }

    private void QueueParticles(RenderList<ParticleSystem> systems)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            foreach (ref readonly var p in systems[i].Particles)
            {
                var age = Math.Clamp(p.NormalizedAge, 0f, 1f);
                var size = p.Size * (1f - 0.5f * age);
                if (size <= 0f) continue;
                var color = p.Color.WithAlpha(p.Color.A * (1f - age));
                if (QueueParticleDisc(p.Position, size, color)) continue;
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                _batcher.Add(InstancePass.Flat, MeshShape.LowSphere, world * ViewSpace.Mirror, color);
            }
        }
    }

    /// <summary>True when an opaque lit capsule is queued to be traced on its quad (<see cref="CapsuleImpostors"/>) rather than drawn as its mesh.</summary>
    private bool IsTracedCapsule(PrimitiveMesh mesh, in Matrix4x4 world, HostColor color) =>
        mesh == PrimitiveMesh.Capsule && color.A >= 0.999f && _capsules.Add(world * ViewSpace.Mirror, Colors.ToRaylib(color));

    /// <summary>
    /// True when a disc of <paramref name="radius"/> at <paramref name="position"/>, moved
    /// <paramref name="lift"/> towards the camera, lies in front of it and is small enough on screen
    /// to be drawn as a point (<see cref="SphereBillboards.MaxDiameterPixels"/>).
    /// </summary>
    private bool FitsAsDisc(Vector3 position, float radius, float lift)
    {
        var distance = Vector3.Dot(position - _view.Pose.Position, _forward) - lift;
        return distance > _view.Near && 2f * radius < SphereBillboards.MaxDiameterPixels * _pixelPerDistance * distance;
    }

    /// <summary>
    /// Queues a particle (a flat ball <paramref name="size"/> across) as a disc: an opaque one with the
    /// opaque discs, a fading one blended after the opaque passes. The ball's mesh is two-sided, so a
    /// see-through one was laid over twice, front and back; its disc is laid once with the alpha of the
    /// two together, which looks the same. False when there is no room (the caller draws the mesh).
    /// </summary>
    private bool QueueParticleDisc(Vector3 position, float size, HostColor color)
    {
        if (color.A <= 0.002f) return true;
        if (!FitsAsDisc(position, size * 0.5f, 0f)) return false;
        var centre = ViewSpace.ToDrawing(position);
        if (color.A >= 0.999f)
        {
            if (!_spheres.HasRoom) return false;
            _spheres.Add(centre, size * 0.5f, Colors.ToRaylib(color), lit: false);
            return true;
        }
        if (!_fading.HasRoom) return false;
        _fading.Add(centre, size * 0.5f, Colors.ToRaylib(color.WithAlpha(color.A * (2f - color.A))), lit: false);
        return true;
    }

    /// <summary>
    /// Draws the world's labels (the enemies' hit points) over the scene: never smaller than
    /// <see cref="MinLabelPixels"/> so a far label stays readable; nearer labels claim their place first and a label mostly hidden under a nearer one
    /// is left out rather than drawn into it; the rest are drawn back to front. The buffers grow with
    /// the most labels seen and are kept, so a frame allocates nothing.
    /// </summary>
    private int DrawLabels(RenderList<WorldLabel> labels)
    {
        var count = 0;
        EnsureLabelRoom(labels.Count);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || label.Color.A <= 0f) continue;
            if (!_view.Project(label.Transform.Position, out var screen, out var depth)) continue;
            var pixels = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) / _view.PixelSizeAt(depth);
            if (pixels <= 0f) continue;
            pixels = MathF.Max(pixels, MinLabelPixels);
            var size = _fonts.Measure(label.Text, pixels);
            _labelDepth[count] = depth;
            _labelOrder[count] = count;
            _labelIndex[count] = i;
            _labelBox[count] = new Vector4(screen - size * 0.5f, size.X, size.Y);
            _labelPixels[count] = pixels;
            count++;
        }
        Array.Sort(_labelDepth, _labelOrder, 0, count);
        var placed = 0;
        for (var k = 0; k < count; k++)
        {
            var box = _labelBox[_labelOrder[k]];
            _labelShown[k] = !MostlyCovered(box, placed);
            if (_labelShown[k]) _placedLabels[placed++] = box;
        }
        for (var k = count - 1; k >= 0; k--)
        {
            if (!_labelShown[k]) continue;
            var at = _labelOrder[k];
            var label = labels[_labelIndex[at]];
            var pixels = _labelPixels[at];
            var topLeft = new Vector2(_labelBox[at].X, _labelBox[at].Y);
            _fonts.Draw(label.Text, topLeft, pixels, Colors.ToRaylib(label.Color));
        }
        return placed;
    }

    private void EnsureLabelRoom(int count)
    {
        if (_labelIndex.Length >= count) return;
        var size = Math.Max(count, _labelIndex.Length * 2);
        _labelIndex = new int[size];
        _labelDepth = new float[size];
        _labelOrder = new int[size];
        _labelBox = new Vector4[size];
        _labelPixels = new float[size];
        _labelShown = new bool[size];
        _placedLabels = new Vector4[size];
    }

    // Boxes are (x, y, width, height) in pixels.
    private bool MostlyCovered(Vector4 box, int placed)
    {
        var area = box.Z * box.W;
        for (var p = 0; p < placed; p++)
        {
            var other = _placedLabels[p];
            var w = MathF.Min(box.X + box.Z, other.X + other.Z) - MathF.Max(box.X, other.X);
            var h = MathF.Min(box.Y + box.W, other.Y + other.W) - MathF.Max(box.Y, other.Y);
            if (w > 0f && h > 0f && w * h > area * MaxLabelOverlap) return true;
        }
        return false;
    }

    private MeshShape Shape(PrimitiveMesh mesh, in Matrix4x4 world) => mesh switch
    {
        PrimitiveMesh.Cube => MeshShape.Cube,
        PrimitiveMesh.Sphere => LargestAxis(world) < SmallSphere ? MeshShape.LowSphere : MeshShape.Sphere,
        PrimitiveMesh.Capsule => IsSmallOnScreen(world) ? MeshShape.LowCapsule : MeshShape.Capsule,
        PrimitiveMesh.Cylinder => MeshShape.Cylinder,
        PrimitiveMesh.Plane => MeshShape.Plane,
        PrimitiveMesh.Quad => MeshShape.Quad,
        _ => MeshShape.Cube,
    };

    private static Vector3 Extent(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube or PrimitiveMesh.Sphere => Vector3.One,
        PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => new Vector3(1, 2, 1),
        _ => Vector3.Zero,
    };

    /// <summary>True when a capsule under <paramref name="world"/> (1 unit across) is narrower on screen than <see cref="SmallCapsulePixels"/> in radius.</summary>
    private bool IsSmallOnScreen(in Matrix4x4 world)
    {
        var distance = Vector3.Dot(world.Translation - _view.Pose.Position, _view.Forward);
        if (distance <= _view.Near) return false;
        var radius = 0.5f * MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        return radius < SmallCapsulePixels * _view.PixelSizeAt(distance);
    }

    private static float LargestAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>
    /// True when a sphere of one unit across under <paramref name="world"/> is still round (its three
    /// axes equally long within 2 %), with its radius; a squashed sphere keeps its mesh.
    /// </summary>
    private static bool IsRound(in Matrix4x4 world, out float radius)
    {
        var x = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        var y = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        var z = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        var largest = MathF.Max(x, MathF.Max(y, z));
        var smallest = MathF.Min(x, MathF.Min(y, z));
        radius = 0.5f * MathF.Sqrt(largest);
        return largest > 0f && smallest >= largest * 0.96f;
    }

    private static float Grow(float size, float grow) => size > 1e-6f ? 1f + 2f * grow / size : 1f;
}
