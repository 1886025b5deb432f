using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Tugtown.Engine.Color;
using RMesh = Raylib_cs.Mesh;

namespace Tugtown.Engine.Window;

/// <summary>
/// Draws mesh renderers instanced: the renderers queued for one pass are grouped by what a draw call shares (the
/// mesh, the picture, lit or not, the glow), each group's model matrices and colours go into one buffer, and each
/// group is one draw call. A town of a few hundred boxes, cylinders and people's parts made of a handful of meshes
/// becomes a few dozen calls.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    // per instance: the model matrix (16 floats, the layout GL reads a mat4 in) and the colour (4 floats)
    private const int FloatsPerInstance = 20;
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private readonly GpuCache _gpu;
    // by picture (sampled or not) and light (from the vertices or per pixel)
    private readonly Program[] _programs = [new(), new(), new(), new()];
    private readonly Dictionary<Key, int> _groupOf = new();
    private readonly List<Group> _groups = new();
    private readonly List<Group> _groupsScratch = new();
    private int[] _remap = new int[64];
    private Item[] _items = new Item[256];
    private int _count;
    private float[] _instances = new float[256 * FloatsPerInstance];
    private int _written;
    private uint _buffer;
    private int _bufferInstances;
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private Vector3 _lightDirection;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private Vector3 _fogColor;
    private float _fogDistance;

    private sealed class Program
    {
        public bool Faceted;
        public bool Textured;
        public Shader Shader;
        public int Transform;
        public int Color;
        public int ViewProjection;
        public int Lit;
        public int Emission;
        public int Texture;
        public int LightDir;
        public int LightColor;
        public int Ambient;
        public int View;
        public int Fog;
        public int FogDistance;
    }

    private readonly record struct Key(uint Vao, uint Texture, bool Lit, float Emission, bool Backdrop, bool Faceted);

    private struct Item
    {
        public Key Key;
        public RMesh Mesh;
        public Matrix4x4 World;
        public EColor Color;
        public int Group;
    }

    private struct Group
    {
        public Key Key;
        public RMesh Mesh;
        public int Start;
        public int Count;
        public int Filled;
    }

    public MeshBatcher(GpuCache gpu) => _gpu = gpu;

    /// <summary>Draw calls made since the window opened (a figure for the benchmarks).</summary>
    public long DrawCalls { get; private set; }

    public void Load()
    {
        // the programs are built when first drawn with: a software GL driver takes a while over each, and the first
        // frame (the splash) draws no mesh
        for (var i = 0; i < _programs.Length; i++)
        {
            _programs[i].Faceted = (i & 2) != 0;
            _programs[i].Textured = (i & 1) != 0;
        }
        EnsureBuffer(256);
    }

    private void LoadProgram(Program p)
    {
        p.Shader = Raylib.LoadShaderFromMemory(p.Faceted ? LitShader.FacetedVertex : LitShader.SmoothVertex, LitShader.Fragment(p.Textured, p.Faceted));
        p.Transform = Raylib.GetShaderLocationAttrib(p.Shader, "instanceTransform");
        p.Color = Raylib.GetShaderLocationAttrib(p.Shader, "instanceColor");
        p.ViewProjection = Raylib.GetShaderLocation(p.Shader, "viewProjection");
        p.Lit = Raylib.GetShaderLocation(p.Shader, "litAmount");
        p.Emission = Raylib.GetShaderLocation(p.Shader, "emission");
        p.Texture = Raylib.GetShaderLocation(p.Shader, "texture0");
        p.LightDir = Raylib.GetShaderLocation(p.Shader, "lightDirection");
        p.LightColor = Raylib.GetShaderLocation(p.Shader, "lightColor");
        p.Ambient = Raylib.GetShaderLocation(p.Shader, "ambientColor");
        p.View = Raylib.GetShaderLocation(p.Shader, "viewPosition");
        p.Fog = Raylib.GetShaderLocation(p.Shader, "fogColor");
        p.FogDistance = Raylib.GetShaderLocation(p.Shader, "fogDistance");
        if (p.Shader.Id == 0 || p.Transform < 0 || p.Color < 0)
        {
            throw new WindowUnavailableException("the surface shader could not be built (OpenGL 3.3 is needed)");
        }
        SetFrameUniforms(p);
    }

    private void SetFrameUniforms(Program p)
    {
        var (eye, lightDirection, lightColor, ambient, fogColor, fogDistance) = (_eye, _lightDirection, _lightColor, _ambient, _fogColor, _fogDistance);
        Raylib.SetShaderValue(p.Shader, p.LightDir, &lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.View, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Fog, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogDistance, &fogDistance, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Starts a frame: the camera's view and projection (those of the 3D mode just begun), the light and the fog,
    /// and room for <paramref name="maxInstances"/> instances over all of the frame's passes.
    /// </summary>
    public void BeginFrame(Vector3 eye, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogDistance, int maxInstances)
    {
        _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        (_eye, _lightDirection, _lightColor, _ambient, _fogColor, _fogDistance) = (eye, lightDirection, lightColor, ambient, fogColor, fogDistance);
        foreach (var p in _programs)
        {
            if (p.Shader.Id != 0)
            {
                SetFrameUniforms(p);
            }
        }
        _written = 0;
        if (_instances.Length < maxInstances * FloatsPerInstance)
        {
            _instances = new float[maxInstances * 2 * FloatsPerInstance];
        }
        EnsureBuffer(maxInstances);
    }

    /// <summary>
    /// Queues a renderer for the pass being gathered, drawn with its material, or flat in one colour (unlit, no
    /// picture) when <paramref name="flat"/> is given. A backdrop (the ground, a road) is grouped apart from the
    /// small things that share its mesh, so that it can go last.
    /// </summary>
    public void Add(MeshRenderer r, Matrix4x4 world, bool backdrop, EColor? flat = null)
    {
        if (r.Mesh is not { } mesh || r.Material is not { } mat || !_gpu.TryGet(mesh, out var gpu, out var faceted))
        {
            return;
        }
        var texture = flat is null && mat.Texture is { } t ? _gpu.Get(t).Id : 0u;
        var lit = flat is null && mat.Lit;
        var emission = flat is null ? mat.Emission : 0f;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        ref var item = ref _items[_count++];
        item.Key = new Key(gpu.VaoId, texture, lit, emission, backdrop, faceted);
        item.Mesh = gpu;
        item.World = world;
        item.Color = flat ?? mat.Color;
    }

    /// <summary>
    /// Draws what was queued since the last flush and empties the queue. With <paramref name="keepOrder"/> the
    /// renderers are drawn in the order they were queued (see-through things, sorted by the caller), and only
    /// neighbours that share a group go out together; otherwise each group goes out when its first renderer's turn
    /// comes (the queue is near to far), with backdrops after everything else.
    /// </summary>
    public void Flush(bool keepOrder)
    {
        if (_count == 0)
        {
            return;
        }
        _groups.Clear();
        _groupOf.Clear();
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            int g;
            if (keepOrder)
            {
                g = _groups.Count > 0 && _groups[^1].Key == item.Key ? _groups.Count - 1 : -1;
            }
            else if (!_groupOf.TryGetValue(item.Key, out g))
            {
                g = -1;
            }
            if (g < 0)
            {
                g = _groups.Count;
                _groups.Add(new Group { Key = item.Key, Mesh = item.Mesh });
                if (!keepOrder)
                {
                    _groupOf[item.Key] = g;
                }
            }
            item.Group = g;
            var group = _groups[g];
            group.Count++;
            _groups[g] = group;
        }
        if (!keepOrder)
        {
            MoveBackdropsLast();
        }
        var start = _written;
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            group.Start = _written;
            _written += group.Count;
            _groups[g] = group;
        }
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            var group = _groups[item.Group];
            Write(group.Start + group.Filled, item.World, item.Color);
            group.Filled++;
            _groups[item.Group] = group;
            item.Mesh = default;
        }
        fixed (float* data = &_instances[start * FloatsPerInstance])
        {
            Rlgl.UpdateVertexBuffer(_buffer, data, (_written - start) * Stride, start * Stride);
        }
        DrawGroups();
        _count = 0;
    }

    // groups keep their order, but the backdrops' go to the end (the ground is drawn where nothing stands on it)
    private void MoveBackdropsLast()
    {
        var n = _groups.Count;
        if (_remap.Length < n)
        {
            _remap = new int[n * 2];
        }
        var next = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var g = 0; g < n; g++)
            {
                if (_groups[g].Key.Backdrop == (pass == 1))
                {
                    _remap[g] = next++;
                }
            }
        }
        _groupsScratch.Clear();
        _groupsScratch.AddRange(_groups);
        for (var g = 0; g < n; g++)
        {
            _groups[_remap[g]] = _groupsScratch[g];
        }
        for (var i = 0; i < _count; i++)
        {
            _items[i].Group = _remap[_items[i].Group];
        }
    }

    private void Write(int slot, in Matrix4x4 world, EColor color)
    {
        var span = _instances.AsSpan(slot * FloatsPerInstance, FloatsPerInstance);
        // a row-vector matrix's memory is the column-vector matrix GL expects, column by column
        MemoryMarshal.Write(MemoryMarshal.AsBytes(span), in world);
        span[16] = color.R;
        span[17] = color.G;
        span[18] = color.B;
        span[19] = color.A;
    }

    private void DrawGroups()
    {
        Rlgl.DrawRenderBatchActive();
        Program? current = null;
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            var p = _programs[(group.Key.Texture != 0 ? 1 : 0) | (group.Key.Faceted ? 2 : 0)];
            if (!ReferenceEquals(p, current))
            {
                current = p;
                if (p.Shader.Id == 0)
                {
                    LoadProgram(p);
                }
                Rlgl.EnableShader(p.Shader.Id);
                Rlgl.SetUniformMatrix(p.ViewProjection, _viewProjection);
                if (p.Texture >= 0)
                {
                    var slot = 0;
                    Rlgl.SetUniform(p.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
                }
            }
            var lit = group.Key.Lit ? 1f : 0f;
            var emission = group.Key.Emission;
            Rlgl.SetUniform(p.Lit, &lit, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(p.Emission, &emission, (int)ShaderUniformDataType.Float, 1);
            if (group.Key.Texture != 0)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(group.Key.Texture);
            }
            var mesh = group.Mesh;
            Rlgl.EnableVertexArray(mesh.VaoId);
            if (mesh.Colors is null)
            {
                Rlgl.SetVertexAttributeDefault(3, white, (int)ShaderAttributeDataType.Vec4, 4);
            }
            Rlgl.EnableVertexBuffer(_buffer);
            for (var c = 0; c < 4; c++)
            {
                var loc = (uint)(p.Transform + c);
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, group.Start * Stride + c * 4 * sizeof(float));
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.SetVertexAttribute((uint)p.Color, 4, GlFloat, false, Stride, group.Start * Stride + 16 * sizeof(float));
            Rlgl.EnableVertexAttribute((uint)p.Color);
            Rlgl.SetVertexAttributeDivisor((uint)p.Color, 1);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Count);
            DrawCalls++;
            // the mesh's vertex array keeps no instance arrays: one left on (at another shader's locations, or at
            // an offset past what the next draw wrote) would be read past the buffer's end by the next draw
            for (var c = 0; c < 4; c++)
            {
                var loc = (uint)(p.Transform + c);
                Rlgl.SetVertexAttributeDivisor(loc, 0);
                Rlgl.DisableVertexAttribute(loc);
            }
            Rlgl.SetVertexAttributeDivisor((uint)p.Color, 0);
            Rlgl.DisableVertexAttribute((uint)p.Color);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void EnsureBuffer(int instances)
    {
        if (_buffer != 0 && _bufferInstances >= instances)
        {
            return;
        }
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
        }
        _bufferInstances = Math.Max(256, instances * 2);
        _buffer = Rlgl.LoadVertexBuffer(null, _bufferInstances * Stride, true);
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
        foreach (var p in _programs)
        {
            if (p.Shader.Id != 0)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
    }
}
