using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// Opaque lit capsules (the enemies' bodies) drawn as impostors: each is one quad facing the camera
/// (<see cref="CapsuleQuad"/>) on which the fragment shader traces the ray of every pixel to the
/// capsule's surface, shades it as the lit meshes are shaded (diffuse, a faint back light, ambient)
/// but per pixel, and writes the surface's own depth, so whatever stands in front of it, behind it
/// or in it meets it where the mesh's surface would be. Software GL pays per vertex and triangle on
/// the drawing thread and spreads pixels over its other threads: a capsule mesh is 34 to 74 vertices
/// and up to 144 triangles, a quad 4 and 2, and the outline is truly round. All of a frame's
/// capsules go in one upload and one draw, through a few persistent buffers used in turn (as
/// <see cref="SphereBillboards"/>). Needs an open window.
/// </summary>
internal sealed unsafe class CapsuleImpostors : IDisposable
{
    /// <summary>The most capsules one frame draws this way (16-bit indices, four vertices each); the rest are meshes.</summary>
    public const int MaxCapsules = 16384;

    private const int BufferCount = 3;
    private const int InitialCapacity = 128;

    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 localRay;
        in vec3 localEye;
        in vec3 normalX;
        in vec3 normalY;
        in vec3 normalZ;
        in vec4 color;
        uniform mat4 mvp;
        uniform vec3 eyePosition;
        out vec3 ray;
        out vec2 clipDepth;
        flat out vec3 eye;
        flat out mat3 normals;
        flat out vec4 tint;
        flat out vec2 eyeClipDepth;
        void main()
        {
            ray = localRay;
            eye = localEye;
            normals = mat3(normalX, normalY, normalZ);
            tint = color;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            clipDepth = gl_Position.zw;
            eyeClipDepth = (mvp * vec4(eyePosition, 1.0)).zw;
        }
        """;

    // The unit capsule: radius 0.5 round the y axis, its cylinder from y = -0.5 to 0.5. The ray runs
    // from the eye through this pixel's point of the quad (t = 1 there), in the capsule's space; an
    // affine map keeps t, so the clip-space depth at the hit is the eye's and the quad's mixed by t.
    private const string FragmentSource =
        """
        #version 330
        in vec3 ray;
        in vec2 clipDepth;
        flat in vec3 eye;
        flat in mat3 normals;
        flat in vec4 tint;
        flat in vec2 eyeClipDepth;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float t = 0.0;
            // Along the axis (seen end-on) only the end towards the eye can be met.
            float y = eye.y > 0.0 ? 1.0 : -1.0;
            float a = dot(ray.xz, ray.xz);
            if (a > 1e-8 * dot(ray, ray))
            {
                // The cylinder first: a ray that misses it misses the capsule.
                float b = dot(eye.xz, ray.xz);
                float h = b * b - a * (dot(eye.xz, eye.xz) - 0.25);
                if (h < 0.0) discard;
                t = (-b - sqrt(h)) / a;
                y = eye.y + t * ray.y;
            }
            if (abs(y) > 0.5)
            {
                // Past the cylinder's end: the half-sphere on that end.
                vec3 oc = eye - vec3(0.0, sign(y) * 0.5, 0.0);
                float qa = dot(ray, ray);
                float qb = dot(oc, ray);
                float qh = qb * qb - qa * (dot(oc, oc) - 0.25);
                if (qh < 0.0) discard;
                t = (-qb - sqrt(qh)) / qa;
            }
            if (t <= 0.0) discard;
            vec3 hit = eye + t * ray;
            vec3 normal = normalize(normals * (hit - vec3(0.0, clamp(hit.y, -0.5, 0.5), 0.0)));
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            float rim = max(dot(normal, lightDirection), 0.0) * 0.15;
            finalColor = vec4(tint.rgb * (ambientColor + lightColor * (diffuse + rim)), 1.0);
            vec2 depth = eyeClipDepth + t * (clipDepth - eyeClipDepth);
            gl_FragDepth = 0.5 + 0.5 * depth.x / depth.y;
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvpLocation;
    private readonly int _eyeLocation;
    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly uint[] _attributes = new uint[7];
    private readonly GpuBuffers[] _buffers = new GpuBuffers[BufferCount];
    private ImpostorVertex[] _vertices = new ImpostorVertex[4 * InitialCapacity];
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector3[] _rays = new Vector3[4];
    private int _next;
    // This frame's view in drawing space, and a pixel's size one unit in front of the camera.
    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _right;
    private Vector3 _up;
    private float _near;
    private float _pixelPerDistance;

    public CapsuleImpostors()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsAvailable = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsAvailable) return;
        _mvpLocation = Raylib.GetShaderLocation(_shader, "mvp");
        _eyeLocation = Raylib.GetShaderLocation(_shader, "eyePosition");
        _lightDirectionLocation = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLocation = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLocation = Raylib.GetShaderLocation(_shader, "ambientColor");
        string[] names = ["vertexPosition", "localRay", "localEye", "normalX", "normalY", "normalZ", "color"];
        for (var i = 0; i < names.Length; i++) _attributes[i] = (uint)Raylib.GetShaderLocationAttrib(_shader, names[i]);
    }

    /// <summary>False when the driver refused the shader: the caller draws capsules as meshes then.</summary>
    public bool IsAvailable { get; }

    /// <summary>Capsules queued since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>True while another capsule fits into this frame.</summary>
    public bool HasRoom => IsAvailable && Count < MaxCapsules;

    /// <summary>Takes this frame's view (before the first <see cref="Add"/>).</summary>
    public void Begin(in ViewSpace view)
    {
        _eye = ViewSpace.ToDrawing(view.Pose.Position);
        _forward = ViewSpace.ToDrawing(view.Forward);
        _right = ViewSpace.ToDrawing(view.Right);
        _up = ViewSpace.ToDrawing(view.Up);
        _near = view.Near;
        _pixelPerDistance = view.PixelSizeAt(1f);
    }

    /// <summary>
    /// Queues a capsule under <paramref name="model"/> (the unit capsule's transform into drawing
    /// space) in <paramref name="color"/>; false when it cannot be drawn this way (no room, at or
    /// behind the camera, a flat transform), so the caller draws its mesh.
    /// </summary>
    public bool Add(in Matrix4x4 model, Raylib_cs.Color color)
    {
        if (!HasRoom) return false;
        if (!CapsuleQuad.TryLay(model, _eye, _forward, _right, _up, _near, _pixelPerDistance, _corners, _rays, out var localEye, out var inverse)) return false;
        if (4 * (Count + 1) > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        // The normal of the surface in drawing space is the inverse's transpose applied to the local one.
        var normalX = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        var normalY = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        var normalZ = new Vector3(inverse.M13, inverse.M23, inverse.M33);
        var at = 4 * Count;
        for (var k = 0; k < 4; k++) _vertices[at + k] = new ImpostorVertex(_corners[k], _rays[k], localEye, normalX, normalY, normalZ, color);
        Count++;
        return true;
    }

    /// <summary>Draws the queued capsules lit by <paramref name="light"/> (inside a 3D mode) and empties the batch; false when there was nothing.</summary>
    public bool Draw(in SceneLight light)
    {
        if (Count == 0 || !IsAvailable)
        {
            Count = 0;
            return false;
        }
        ref var buffer = ref _buffers[_next];
        _next = (_next + 1) % BufferCount;
        if (Count > buffer.Capacity) Recreate(ref buffer, Math.Min(MaxCapsules, _vertices.Length / 4));
        fixed (ImpostorVertex* p = _vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, p, 4 * Count * sizeof(ImpostorVertex), 0);

        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        var eye = _eye;
        var direction = light.Direction;
        var lightColor = light.Color;
        var ambient = light.Ambient;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLocation, mvp);
        Rlgl.SetUniform(_eyeLocation, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_lightDirectionLocation, &direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_lightColorLocation, &lightColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLocation, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.EnableVertexArray(buffer.Vao);
        Rlgl.DrawVertexArrayElements(0, 6 * Count, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        Count = 0;
        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (ref var buffer in _buffers.AsSpan()) buffer.Release();
        if (IsAvailable) Raylib.UnloadShader(_shader);
    }

    private void Recreate(ref GpuBuffers buffer, int capacity)
    {
        buffer.Release();
        buffer.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buffer.Vao);
        // Loading leaves the new buffer bound, which is what the attribute pointers below refer to.
        buffer.Vbo = Rlgl.LoadVertexBuffer(null, 4 * capacity * sizeof(ImpostorVertex), true);
        var stride = sizeof(ImpostorVertex);
        for (var i = 0; i < 6; i++)
        {
            Rlgl.EnableVertexAttribute(_attributes[i]);
            Rlgl.SetVertexAttribute(_attributes[i], 3, Rlgl.FLOAT, false, stride, i * sizeof(Vector3));
        }
        Rlgl.EnableVertexAttribute(_attributes[6]);
        Rlgl.SetVertexAttribute(_attributes[6], 4, Rlgl.UNSIGNED_BYTE, true, stride, 6 * sizeof(Vector3));
        // Two triangles per quad, the same for every frame: written once with the buffer.
        var indices = new ushort[6 * capacity];
        for (var q = 0; q < capacity; q++)
        {
            var v = 4 * q;
            indices[6 * q] = (ushort)v;
            indices[6 * q + 1] = (ushort)(v + 1);
            indices[6 * q + 2] = (ushort)(v + 2);
            indices[6 * q + 3] = (ushort)v;
            indices[6 * q + 4] = (ushort)(v + 2);
            indices[6 * q + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) buffer.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        // The index buffer stays bound to the vertex array: unbind the array first.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        buffer.Capacity = capacity;
        buffer.IndexCapacity = indices.Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct ImpostorVertex(Vector3 position, Vector3 ray, Vector3 eye, Vector3 normalX, Vector3 normalY, Vector3 normalZ, Raylib_cs.Color color)
    {
        public readonly Vector3 Position = position;
        public readonly Vector3 Ray = ray;
        public readonly Vector3 Eye = eye;
        public readonly Vector3 NormalX = normalX;
        public readonly Vector3 NormalY = normalY;
        public readonly Vector3 NormalZ = normalZ;
        public readonly Raylib_cs.Color Color = color;
    }
}
