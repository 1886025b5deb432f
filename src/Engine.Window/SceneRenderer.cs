using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Tugtown.Engine.Color;
using EMesh = Tugtown.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Tugtown.Engine.Window;

/// <summary>
/// Draws the main camera's view: every enabled mesh renderer with the lit flat-shaded shader (one directional
/// light, ambient, distance haze), instanced by mesh and material (<see cref="MeshBatcher"/>), opaque ones near to
/// far; then the sky gradient where nothing was drawn, soft blob shadows on the ground under bodies, the objects that
/// keep a <see cref="Silhouette"/> (their hidden parts show through what stands in front), see-through renderers,
/// then the particle effects.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // the engine's z runs forward (left-handed); the window's runs toward the viewer, so z is mirrored
    private static readonly Matrix4x4 _mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuCache _gpu;
    private readonly List<MeshRenderer> _late = new();
    private readonly Dictionary<MeshRenderer, EColor> _seeThrough = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _seeThroughOrder = new();
    private readonly List<MeshRenderer> _found = new();
    private MeshRenderer[] _order = new MeshRenderer[256];
    private float[] _distance = new float[256];
    private readonly Dictionary<EMesh, (int Version, Vector3 Min, Vector3 Max)> _bounds = new(ReferenceEqualityComparer.Instance);
    private readonly ParticleDrawer _particles;
    private readonly MeshBatcher _batcher;
    private Raylib_cs.Texture2D _blob;

    // the depth test's comparison, which raylib does not pass on: with it a silhouette is drawn only where
    // something stands in front (null where the GL library cannot be reached: the silhouette is then drawn whole
    // and covered again where the object shows)
    private delegate* unmanaged[Cdecl]<int, void> _depthFunc;
    private const int GlGreater = 0x0204;
    private const int GlLessOrEqual = 0x0203;

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _particles = new ParticleDrawer(gpu);
        _batcher = new MeshBatcher(gpu);
    }

    /// <summary>Draw calls of the scene's meshes since the window opened.</summary>
    public long MeshDrawCalls => _batcher.DrawCalls;

    /// <summary>Height of the ground plane that shadows fall on.</summary>
    public float ShadowPlaneY { get; set; }

    public void Load()
    {
        _batcher.Load();
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glDepthFunc", out var depthFunc))
        {
            _depthFunc = (delegate* unmanaged[Cdecl]<int, void>)depthFunc;
        }
        _blob = MakeBlob();
        _particles.Load();
    }

    public void Draw(int width, int height)
    {
        var cam = Camera.Main;
        var top = cam?.SkyTop ?? new EColor(0.45f, 0.7f, 0.95f);
        var horizon = cam?.SkyHorizon ?? new EColor(0.85f, 0.93f, 1f);
        if (cam is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(top), ToRaylib(horizon));
            return;
        }
        var t = cam.Transform;
        var eye = t.Position;
        var view = new Camera3D(Mirror(eye), Mirror(eye + t.Forward), Mirror(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        var far = Math.Max(cam.NearClip + 1f, cam.FarClip);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), far);
        Raylib.BeginMode3D(view);
        var renderers = RenderRegistry<MeshRenderer>.Items;
        SetLight(Mirror(eye), horizon, cam.FarClip, renderers.Count);
        // meshes turn (b − a) × (c − a) outward; the mirrored z turns that winding round on screen
        Rlgl.SetCullFace(0);

        _late.Clear();
        // opaque surfaces near to far, so that hidden pixels fail the depth test before shading
        var n = 0;
        if (_order.Length < renderers.Count)
        {
            _order = new MeshRenderer[renderers.Count * 2];
            _distance = new float[renderers.Count * 2];
        }
        FindSeeThrough();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (_seeThrough.Count > 0 && _seeThrough.ContainsKey(r))
            {
                continue;
            }
            if (r.SortingOrder > 0 || r.Material is { Color.A: < 0.999f })
            {
                _late.Add(r);
                continue;
            }
            _order[n] = r;
            _distance[n] = Vector3.DistanceSquared(eye, r.Transform.Position) + Backdrop(r);
            n++;
        }
        Array.Sort(_distance, _order, 0, n);
        for (var i = 0; i < n; i++)
        {
            Queue(_order[i]);
            _order[i] = null!;
        }
        // opaque surfaces and the sky replace what is under them: blending them would only read the frame back
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _batcher.Flush(keepOrder: false);
        DrawSky(t, far, width / (float)Math.Max(1, height), top, horizon);
        Rlgl.EnableColorBlend();
        DrawShadows(renderers);
        DrawSeeThrough();

        if (_late.Count > 1)
        {
            _late.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        }
        for (var i = 0; i < _late.Count; i++)
        {
            Queue(_late[i]);
        }
        _batcher.Flush(keepOrder: true);
        _late.Clear();
        Rlgl.DisableBackfaceCulling();
        _particles.Draw(t);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void Queue(MeshRenderer r, EColor? flat = null) =>
        _batcher.Add(r, WorldMatrix(r.Transform) * _mirror, flat is null && Backdrop(r) > 0f, flat);

    // the gradient on a screen-filling quad just inside the far plane, drawn after the opaque surfaces: only the
    // pixels that nothing covers pass the depth test (a town seen from above leaves little sky)
    private static void DrawSky(Transform camera, float far, float aspect, EColor top, EColor horizon)
    {
        var cam = Camera.Main!;
        var d = far * 0.995f;
        var h = d * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 1.02f;
        var w = h * aspect * 1.02f;
        var center = camera.Position + camera.Forward * d;
        var up = camera.Up * h;
        var right = camera.Right * w;
        var a = ToRaylib(top);
        var b = ToRaylib(horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        SkyCorner(center - right + up);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        SkyCorner(center - right - up);
        SkyCorner(center + right - up);
        Rlgl.Color4ub(a.R, a.G, a.B, a.A);
        SkyCorner(center + right + up);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void SkyCorner(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);

    // the meshes under each silhouette, drawn after everything else opaque
    private void FindSeeThrough()
    {
        _seeThrough.Clear();
        _seeThroughOrder.Clear();
        var silhouettes = RenderRegistry<Silhouette>.Items;
        for (var i = 0; i < silhouettes.Count; i++)
        {
            var s = silhouettes[i];
            _found.Clear();
            s.GetComponentsInChildren(_found);
            for (var k = 0; k < _found.Count; k++)
            {
                var r = _found[k];
                // Under nested silhouettes the first one in the registry gives the colour; TryAdd
                // fails for the next, so no renderer is listed twice.
                if (r.IsActiveAndEnabled && _seeThrough.TryAdd(r, s.Color))
                {
                    _seeThroughOrder.Add(r);
                }
            }
        }
        _found.Clear();
    }

    // first flat and see-through, only where something already drawn stands in front (depth test passing where
    // the stored depth is nearer; no depth written), then as usual: where the object is in view its own pixels
    // cover the ground behind it, where it is hidden the silhouette shows over what hides it
    private void DrawSeeThrough()
    {
        if (_seeThroughOrder.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _seeThroughOrder.Count; i++)
        {
            var r = _seeThroughOrder[i];
            Queue(r, _seeThrough[r]);
        }
        Rlgl.DrawRenderBatchActive();
        if (_depthFunc is not null)
        {
            Rlgl.DisableDepthMask();
            _depthFunc(GlGreater);
            _batcher.Flush(keepOrder: false);
            _depthFunc(GlLessOrEqual);
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthTest();
            _batcher.Flush(keepOrder: false);
            Rlgl.EnableDepthTest();
        }
        for (var i = 0; i < _seeThroughOrder.Count; i++)
        {
            var r = _seeThroughOrder[i];
            if (r.SortingOrder > 0 || r.Material is { Color.A: < 0.999f })
            {
                _late.Add(r);
                continue;
            }
            Queue(r);
        }
        Rlgl.DisableColorBlend();
        _batcher.Flush(keepOrder: false);
        Rlgl.EnableColorBlend();
        _seeThroughOrder.Clear();
        _seeThrough.Clear();
    }

    // large things (the ground, roads) go last: whatever stands on them hides part of them first
    private static float Backdrop(MeshRenderer r)
    {
        var s = r.Transform.LossyScale;
        var size = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Sort keys are squared distances, so a scale of 5 adds 5,000,000, more than the key of a
        // small object 2,000 units away. Only the scale counts, not the mesh's own extent.
        return size > 4f ? 1e6f * size : 0f;
    }

    private void SetLight(Vector3 eye, EColor fog, float far, int renderers)
    {
        var lights = RenderRegistry<Light>.Items;
        var dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var color = new Vector3(1f, 0.97f, 0.9f);
        var ambient = new Vector3(0.55f, 0.6f, 0.7f);
        if (lights.Count > 0)
        {
            var l = lights[0];
            dir = l.Transform.Forward;
            color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            ambient = new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B);
        }
        LightDirection = dir;
        var fogColor = new Vector3(fog.R, fog.G, fog.B);
        var fogDistance = Math.Clamp(far * 0.12f, 30f, 400f);
        // every renderer once, and the silhouetted ones twice more at most
        _batcher.BeginFrame(eye, Mirror(dir), color, ambient, fogColor, fogDistance, renderers * 2 + 16);
    }

    /// <summary>The direction the light shines, in engine space.</summary>
    public Vector3 LightDirection { get; private set; }

    private void DrawShadows(IReadOnlyList<MeshRenderer> renderers)
    {
        var light = LightDirection;
        var slide = new Vector2(light.X, light.Z);
        // Ground shift per unit of height: a light along (−0.4, −1, 0.5) gives (−0.4, 0.5). A
        // level or upward light gives none, and the cap of 1.5 keeps shadows of a low light near
        // their objects.
        slide = light.Y < -0.05f ? slide / -light.Y : Vector2.Zero;
        if (slide.Length() > 1.5f)
        {
            slide = Vector2.Normalize(slide) * 1.5f;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh is not { } mesh || r.Material is null)
            {
                continue;
            }
            var (min, max) = WorldBounds(r, mesh);
            var size = max - min;
            var flat = MathF.Max(size.X, size.Z);
            // grounds, roads and mats lie flat and cast nothing; very large things neither
            if (size.Y < 0.15f * flat || flat > 12f || flat <= 0f)
            {
                continue;
            }
            var h = min.Y - ShadowPlaneY;
            if (h < -0.5f || h > 4f)
            {
                continue;
            }
            // At h = 2 the fade is 0.5 (alpha 75) and the radius 1.5 times its ground size; at h =
            // 4 nothing is left. Objects sunk up to 0.5 below the plane are treated as h = 0.
            var fade = Math.Clamp(1f - MathF.Max(0f, h) / 4f, 0f, 1f);
            var radius = flat * 0.62f * (1f + MathF.Max(0f, h) * 0.25f);
            var c = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f) + slide * MathF.Max(0f, h + size.Y * 0.3f);
            // a little above the plane, so that roads and mats lying on it do not hide the shadow
            var y = ShadowPlaneY + 0.035f;
            Rlgl.Color4ub(0, 0, 0, (byte)(150 * fade));
            // This corner order faces up in engine space; reversed, culling would drop the quads
            // when seen from above.
            Corner(0f, 0f, c.X - radius, y, c.Y - radius);
            Corner(0f, 1f, c.X - radius, y, c.Y + radius);
            Corner(1f, 1f, c.X + radius, y, c.Y + radius);
            Corner(1f, 0f, c.X + radius, y, c.Y - radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(float u, float v, float x, float y, float z)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, -z);
    }

    private (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r, EMesh mesh)
    {
        if (!_bounds.TryGetValue(mesh, out var b) || b.Version != mesh.Version)
        {
            var (lo, hi) = mesh.Bounds();
            b = (mesh.Version, lo, hi);
            _bounds[mesh] = b;
        }
        var m = WorldMatrix(r.Transform);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the maximum of X, Y and Z: i = 5 is (max, min, max). After
            // a rotation any corner can be the extreme, so all eight are tried.
            var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    /// <summary>
    /// Row-vector order: the object's own matrix applies first, then each parent's up to the root.
    /// The result is in engine space; DrawRenderer appends the mirror.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = Local(t);
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            m *= Local(p);
        }
        return m;
    }

    /// <summary>
    /// Scale, rotate, then move: with scale 2 and position 3 along x, a point at 1 lands at 5, not
    /// 8.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(EColor c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    private static Raylib_cs.Texture2D MakeBlob()
    {
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        var pixels = (RColor*)img.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep, level at both ends, so neither centre nor rim shows a crease: d =
                // 0.75 gives 0.25, then about 0.156, alpha 39. The texels are white so that the
                // vertex colour in DrawShadows sets the tint.
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * a));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        _particles.Dispose();
        _batcher.Dispose();
        if (_blob.Id != 0)
        {
            Raylib.UnloadTexture(_blob);
        }
    }
}
