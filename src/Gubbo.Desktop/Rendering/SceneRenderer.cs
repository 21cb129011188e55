using System.Numerics;
using Gubbo.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using PCamera = Gubbo.Platform.Camera;

namespace Gubbo.Desktop;

/// <summary>Draws the 3D part of a scene: shapes with our lighting, then pictures as blended quads.
/// Our world is left-handed and OpenGL is right-handed, so everything is mirrored in X on the way in
/// (positions, light, camera); the mirror turns triangle winding around, so the front faces are culled
/// instead of the back ones.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const int Quads = 0x0007;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly LitShader _shader;
    private readonly TextureCache _textures;
    private readonly MeshTemplate _cube, _sphere, _cylinder, _plane;
    private BatchChain _opaque = new(), _translucent = new();
    private readonly ZoneCulling _zones = new();
    private Material _material;

    public int DrawnShapes { get; private set; }
    public int CulledShapes { get; private set; }
    /// <summary>Of <see cref="CulledShapes"/>, those left out because their room cannot be seen into.</summary>
    public int ZoneCulledShapes { get; private set; }
    public ZoneCulling Zones => _zones;
    public int Triangles { get; private set; }
    /// <summary>Off: every zone is drawn (for comparing pictures).</summary>
    public bool CullZones { get; set; } = true;
    /// <summary>Shapes whose vertices were rebuilt this frame (the others kept theirs).</summary>
    public int Rewritten { get; private set; }

    private readonly FrameTimings _timings;

    public SceneRenderer(TextureCache textures, GameLog log, FrameTimings timings)
    {
        _timings = timings;
        _textures = textures;
        _shader = new LitShader();
        if (!_shader.IsValid) log.Error("lighting shader did not compile; shapes are drawn flat");
        _cube = new MeshTemplate(Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        _sphere = MeshTemplate.LevelledSphere();
        // raylib's cylinder stands on y = 0; ours is centred.
        _cylinder = MeshTemplate.SingleBand(new MeshTemplate(Raylib.GenMeshCylinder(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0, -0.5f, 0)));
        _plane = new MeshTemplate(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
    }

    /// <summary>Starts over with batches of at most <paramref name="vertices"/> vertices, so that a small
    /// scene spreads over many (tests of what a scene too big for one batch does).</summary>
    internal void LimitBatches(int vertices)
    {
        _opaque.Dispose();
        _translucent.Dispose();
        _opaque = new BatchChain(vertices);
        _translucent = new BatchChain(vertices);
    }

    internal int BatchCount => _opaque.BatchCount;

    public static Vector3 ToGl(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Camera3D GlCamera(PCamera cam, in WorldPose pose)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pose.Rotation);
        return new Camera3D(ToGl(pose.Position), ToGl(pose.Position + fwd), ToGl(up), cam.FieldOfView, CameraProjection.Perspective);
    }

    // What Prepare decided, for Draw.
    private PCamera? _cam;
    private WorldPose _camPose;
    private Frustum _frustum;
    private Vector3 _lightDir, _lightColor;
    private float _ambient;

    /// <summary>The CPU half of drawing the 3D view: what the camera sees, the light, and the vertices
    /// of shapes that changed. It draws nothing, so it can run while the last frame is still being
    /// rasterised; <see cref="Draw"/> then only hands the result to GL.</summary>
    public void Prepare(SceneWalk walk, Scene scene, PCamera cam, Vector2 screen)
    {
        _cam = cam;
        _camPose = new WorldPose { Position = cam.Owner.Position, Rotation = cam.Owner.Rotation, Scale = Vector3.One };
        _lightDir = new(0.35f, -0.8f, 0.45f);
        _lightColor = new(0.6f, 0.6f, 0.58f);
        if (walk.Light != null)
        {
            _lightDir = Vector3.Transform(Vector3.UnitZ, walk.LightPose.Rotation);
            var lc = walk.Light.Color;
            float k = walk.Light.Intensity * 0.6f;
            _lightColor = new Vector3(lc.R * k, lc.G * k, lc.B * k);
        }
        _ambient = scene.AmbientIntensity;

        var invCam = Quaternion.Inverse(_camPose.Rotation);
        float ty = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        float tx = ty * (screen.Y > 0 ? screen.X / screen.Y : 16f / 9f);
        _frustum = new Frustum(_camPose.Position, invCam, tx, ty, cam.Far, screen.Y);
        long z0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _zones.Update(scene, walk, _camPose.Position, _frustum);
        _timings.Zones += System.Diagnostics.Stopwatch.GetTimestamp() - z0;
        var zoneVisible = _zones.Visible;
        if (!CullZones)
        {
            Array.Fill(zoneVisible, true);
            _zones.Outlook.Clear();
        }

        DrawnShapes = CulledShapes = 0;
        _opaque.BeginFrame();
        _translucent.BeginFrame();
        var roots = walk.Roots;
        for (int i = 0; i < roots.Count; i++) AddNode(roots[i]);
        _opaque.EndFrame();
        _translucent.EndFrame();
        Rewritten = _opaque.Rewritten + _translucent.Rewritten;
        _opaque.Prepare(_frustum, _camPose.Position, farFirst: false, zoneVisible, _zones.Outlook);
        _translucent.Prepare(_frustum, _camPose.Position, farFirst: true, zoneVisible, _zones.Outlook);
        CulledShapes = _opaque.Culled + _translucent.Culled;
        ZoneCulledShapes = _opaque.ZoneCulled + _translucent.ZoneCulled;
    }

    /// <summary>Draws what the last <see cref="Prepare"/> chose.</summary>
    public void Draw(SceneWalk walk)
    {
        if (_cam == null) return;
        Raylib.BeginMode3D(GlCamera(_cam, _camPose));
        Rlgl.SetCullFace(CullFront);
        _shader.SetLight(Vector3.Normalize(ToGl(_lightDir)), _lightColor, _ambient);
        long q0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Opaque shapes replace what is behind them: blending would only make the renderer read it.
        Rlgl.DisableColorBlend();
        _opaque.Draw(_material);
        Rlgl.EnableColorBlend();
        _timings.Batch += System.Diagnostics.Stopwatch.GetTimestamp() - q0;
        // Translucent shapes blend over what is behind them and do not hide each other.
        Rlgl.DisableDepthMask();
        _translucent.Draw(_material);
        Triangles = _opaque.Triangles + _translucent.Triangles;
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        long q1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawPictures(walk, _camPose, _frustum, _zones.Visible);
        _timings.Pictures += System.Diagnostics.Stopwatch.GetTimestamp() - q1;
        Raylib.EndMode3D();
        _cam = null;
    }

    // A subtree that has not changed since it was added keeps its run of slots whole, as long as the
    // shapes before it left the run where it was.
    private void AddNode(DrawnNode node)
    {
        if (node.KeptVersion == node.Version && node.KeptZones == _zones.Version
            && _opaque.Holds(node.Opaque) && _translucent.Holds(node.Translucent))
        {
            _opaque.Skip(node.Opaque);
            _translucent.Skip(node.Translucent);
            DrawnShapes += node.ShapeTotal;
            return;
        }
        var opaque = _opaque.Mark();
        var translucent = _translucent.Mark();
        var shapes = node.Shapes;
        for (int i = 0; i < shapes.Count; i++) AddShape(shapes[i].Item, shapes[i].Pose, shapes[i].Zone);
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) AddNode(kids[i]);
        node.Opaque = _opaque.RunFrom(opaque);
        node.Translucent = _translucent.RunFrom(translucent);
        node.KeptVersion = node.Version;
        node.KeptZones = _zones.Version;
    }

    // Every shape keeps its vertices in the batch, seen or not; the batch leaves out of its index list
    // what the camera cannot see.
    private void AddShape(ShapeRenderer r, in WorldPose pose, int zone)
    {
        var size = r.Size;
        var c = r.Color;
        var chain = c.A < 0.999f ? _translucent : _opaque;
        var key = new ShapeKey(pose.Position, pose.Rotation, pose.Scale, size, r.Offset, c, r.Shape, r.Unlit);
        float d = size.X, h = MathF.Max(0f, size.Y - size.X);
        int count, indices;
        switch (r.Shape)
        {
            case ShapeKind.Box: count = _cube.Count; indices = _cube.Indices.Length; break;
            case ShapeKind.Sphere: count = _sphere.Count; indices = _sphere.Indices.Length; break;
            case ShapeKind.Plane: count = _plane.Count; indices = _plane.Indices.Length; break;
            case ShapeKind.Cylinder: count = _cylinder.Count; indices = _cylinder.Indices.Length; break;
            default:
                count = 2 * _sphere.Count + (h > 0f ? _cylinder.Count : 0);
                indices = 2 * _sphere.Indices.Length + (h > 0f ? _cylinder.Indices.Length : 0);
                break;
        }
        DrawnShapes++;
        var batch = chain.For(count);
        if (batch.Keep(r, key, zone, _zones.Version, count, indices)) return;
        int walkedZone = zone;
        var world = Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation)
                    * Matrix4x4.CreateTranslation(pose.Position);
        var center = r.Offset == Vector3.Zero ? pose.Position : Vector3.Transform(r.Offset, world);
        var extent = r.Shape == ShapeKind.Plane ? new Vector3(size.X, 0, size.Z) : size;
        float radius = 0.5f * (extent * pose.Scale).Length();
        if (zone >= 0) zone = _zones.Contain(zone, center, WorldHalf(r.Shape, size, world));
        if (!batch.Next(r, key, center, radius, zone, walkedZone, _zones.Version, count, indices)) return;

        var color = new RColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        bool unlit = r.Unlit;
        var tail = Matrix4x4.CreateTranslation(r.Offset) * world * Mirror;
        switch (r.Shape)
        {
            case ShapeKind.Box:
                batch.Add(_cube, Matrix4x4.CreateScale(size) * tail, color, unlit);
                break;
            case ShapeKind.Sphere:
                batch.Add(_sphere, Matrix4x4.CreateScale(size.X) * tail, color, unlit);
                break;
            case ShapeKind.Plane:
                batch.Add(_plane, Matrix4x4.CreateScale(size.X, 1f, size.Z) * tail, color, unlit);
                break;
            case ShapeKind.Cylinder:
                batch.Add(_cylinder, Matrix4x4.CreateScale(size.X, size.Y, size.X) * tail, color, unlit);
                break;
            case ShapeKind.Capsule:
                if (h > 0f) batch.Add(_cylinder, Matrix4x4.CreateScale(d, h, d) * tail, color, unlit);
                batch.Add(_sphere, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(0, h * 0.5f, 0) * tail, color, unlit);
                batch.Add(_sphere, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(0, -h * 0.5f, 0) * tail, color, unlit);
                break;
        }
    }

    // Half extents of a shape's world bounding box, from its local half extents under the row-vector matrix.
    private static Vector3 WorldHalf(ShapeKind kind, Vector3 size, in Matrix4x4 m)
    {
        float d = size.X * 0.5f;
        var h = kind switch
        {
            ShapeKind.Box => size * 0.5f,
            ShapeKind.Sphere => new Vector3(d),
            ShapeKind.Plane => new Vector3(d, 0f, size.Z * 0.5f),
            ShapeKind.Cylinder => new Vector3(d, size.Y * 0.5f, d),
            _ => new Vector3(d, MathF.Max(size.Y, size.X) * 0.5f, d),
        };
        return Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y
               + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
    }

    private void DrawPictures(SceneWalk walk, in WorldPose camPose, in Frustum frustum, bool[] zoneVisible)
    {
        var pics = walk.Pictures;
        if (pics.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        var camRight = Vector3.Transform(Vector3.UnitX, camPose.Rotation);
        var camUp = Vector3.Transform(Vector3.UnitY, camPose.Rotation);
        for (int i = 0; i < pics.Count; i++)
        {
            var p = pics[i].Item;
            var pose = pics[i].Pose;
            var half = new Vector2(p.Size.X * pose.Scale.X, p.Size.Y * pose.Scale.Y) * 0.5f;
            if (!frustum.Sees(pose.Position, half.Length())) continue;
            int zone = _zones.Contain(pics[i].Zone, pose.Position, new Vector3(half.Length()));
            if (zone >= 0 && !zoneVisible[zone]) continue;
            Vector3 right, up;
            float fade = 1f;
            if (p.FaceCamera) { right = camRight; up = camUp; }
            else
            {
                // Reads correctly from the object's forward side.
                right = -Vector3.Transform(Vector3.UnitX, pose.Rotation);
                up = Vector3.Transform(Vector3.UnitY, pose.Rotation);
                fade = EdgeFade(Vector3.Transform(Vector3.UnitZ, pose.Rotation), camPose.Position - pose.Position);
                if (fade <= 0f) continue;
            }
            var tex = p.Picture != null ? _textures.Get(p.Picture) : _textures.Missing;
            var c = p.Color;
            c = c.WithAlpha(c.A * fade);
            var o = pose.Position;
            Vector3 bl = o - right * half.X - up * half.Y, br = o + right * half.X - up * half.Y;
            Vector3 tr = o + right * half.X + up * half.Y, tl = o - right * half.X + up * half.Y;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Vertex(tl, 0, 0); Vertex(bl, 0, 1); Vertex(br, 1, 1); Vertex(tr, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A flat picture (a pet's face) fades out as it turns edge-on: seen from the side it
    /// would stand out of the head as a loose square.</summary>
    internal static float EdgeFade(Vector3 normal, Vector3 toCamera)
    {
        float len = toCamera.Length();
        if (len < 1e-5f) return 1f;
        float facing = Vector3.Dot(normal, toCamera / len);
        return MathX.Clamp01((facing - 0.5f) / 0.35f);
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-world.X, world.Y, world.Z);
    }

    public static byte ToByte(float v) => (byte)(MathX.Clamp01(v) * 255f + 0.5f);

    public void Dispose()
    {
        _opaque.Dispose();
        _translucent.Dispose();
        _shader.Dispose();
    }
}

/// <summary>Sphere test against the view pyramid, in camera space.</summary>
internal readonly struct Frustum
{
    private readonly Vector3 _eye;
    private readonly Quaternion _inv;
    private readonly float _tx, _ty, _cx, _cy, _far;

    /// <summary>Screen pixels per world unit at distance 1.</summary>
    public float PixelsPerUnit { get; }

    public Frustum(Vector3 eye, Quaternion inverseRotation, float tanX, float tanY, float far, float screenHeight = 720f)
    {
        _eye = eye; _inv = inverseRotation; _tx = tanX; _ty = tanY; _far = far;
        PixelsPerUnit = screenHeight / (2f * MathF.Max(tanY, 1e-4f));
        _cx = MathF.Sqrt(1 + tanX * tanX);
        _cy = MathF.Sqrt(1 + tanY * tanY);
    }

    public bool Sees(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - _eye, _inv);
        if (p.Z < -radius || p.Z > _far + radius) return false;
        if (MathF.Abs(p.X) > p.Z * _tx + radius * _cx) return false;
        return MathF.Abs(p.Y) <= p.Z * _ty + radius * _cy;
    }
}
