/*
 * Keeps one GPU upload per engine mesh or texture object and hands it to the drawing code, redoing
 * the upload only when the source's version number differs from the one recorded. Load runs once a
 * GL context exists, BeginFrame advances the frame counter before lookups, and TryGet and Get
 * stamp each entry with that counter. A changed mesh goes through Refresh, which either rewrites
 * the existing buffers or replaces them, with Fill converting the data and IsFaceted classifying
 * it for the shader choice. BeginFrame periodically calls Forget to free entries by their stamps,
 * and Dispose frees what remains.
 */
using Raylib_cs;
using EMesh = Tugtown.Engine.Mesh;
using ETexture = Tugtown.Engine.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Tugtown.Engine.Window;

/// <summary>
/// The GPU copies of meshes and textures, made on first draw and refreshed when the engine object's version
/// moves. Copies not drawn for a while are let go.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int IndexBuffer = 6;
    /// <summary>
    /// Both the sweep interval and the age limit, so an unused copy goes 601 to 1200 frames after
    /// its last use: one last used at frame 599 goes at 1200, one last used at 600 waits until
    /// 1800.
    /// </summary>
    private const int ForgetAfterFrames = 600;

    private sealed class GpuMesh
    {
        public RMesh Mesh;
        /// <summary>
        /// Differs from an ordinary version number, so a new entry is filled on its first lookup.
        /// </summary>
        public int Version = int.MinValue;
        /// <summary>
        /// Capacities are the sizes allocated at upload; the mesh may use less, and can grow up to
        /// them without new buffers.
        /// </summary>
        public int VertexCapacity;
        public int IndexCapacity;
        public bool HasColors;
        public int LastUsed;
        /// <summary>
        /// True while Mesh holds an upload that must be unloaded; an emptied mesh stays valid with
        /// zero triangles.
        /// </summary>
        public bool Valid;
        public bool Faceted;
    }

    private sealed class GpuTexture
    {
        public RTexture Texture;
        public int Version = int.MinValue;
        public int LastUsed;
    }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate uploads.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private int _frame;
    /// <summary>
    /// One flag for the whole cache: only the first oversized mesh is logged, not one per mesh or
    /// per frame.
    /// </summary>
    private bool _warnedLarge;

    public RTexture White { get; private set; }

    public void Load()
    {
        var img = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(255, 255, 255, 255));
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames == 0)
        {
            Forget();
        }
    }

    /// <summary>The mesh ready to draw, or false when it has nothing to draw.</summary>
    public bool TryGet(EMesh mesh, out RMesh gpu) => TryGet(mesh, out gpu, out _);

    /// <summary>
    /// The mesh ready to draw, or false when it has nothing to draw; <paramref name="faceted"/> tells whether every
    /// triangle carries its face's normal at its three corners (so that a face can be lit from its vertices).
    /// </summary>
    public bool TryGet(EMesh mesh, out RMesh gpu, out bool faceted)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new GpuMesh();
            _meshes[mesh] = entry;
        }
        entry.LastUsed = _frame;
        // An entry without an upload is retried at each lookup, even when its version has not
        // moved.
        if (entry.Version != mesh.Version || !entry.Valid)
        {
            Refresh(mesh, entry);
        }
        gpu = entry.Mesh;
        faceted = entry.Faceted;
        return entry.Valid && entry.Mesh.TriangleCount > 0;
    }

    public RTexture Get(ETexture texture)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new GpuTexture();
            _textures[texture] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version != texture.Version)
        {
            // Same size means the pixels can be replaced in place, which keeps the texture id; a
            // new size needs a new texture.
            if (entry.Texture.Id != 0 && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, p);
                }
            }
            else
            {
                if (entry.Texture.Id != 0)
                {
                    Raylib.UnloadTexture(entry.Texture);
                }
                fixed (byte* p = texture.Pixels)
                {
                    // The image only borrows the pinned managed array, so it must not be passed to
                    // UnloadImage, which would free memory raylib did not allocate.
                    var img = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    entry.Texture = Raylib.LoadTextureFromImage(img);
                }
                Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            }
            entry.Version = texture.Version;
        }
        return entry.Texture;
    }

    private void Refresh(EMesh mesh, GpuMesh entry)
    {
        // Recorded before the early returns, so a valid mesh that became empty is not examined
        // again until its version moves.
        entry.Version = mesh.Version;
        var vertices = Math.Min(mesh.VertexCount, mesh.Vertices.Length);
        // Whole triangles only: 8 indices become 6.
        var indices = Math.Min(mesh.IndexCount, mesh.Indices.Length) / 3 * 3;
        // Indices are uploaded as 16-bit values, which cannot address more vertices than this.
        if (vertices > ushort.MaxValue)
        {
            if (!_warnedLarge)
            {
                _warnedLarge = true;
                Log.Warning($"mesh '{mesh.Name}' has {vertices} vertices; the window draws meshes of at most {ushort.MaxValue}");
            }
            entry.Valid = false;
            return;
        }
        if (vertices == 0 || indices == 0)
        {
            // nothing to draw yet (a rope before it is generated): keep any old upload for later
            entry.Mesh.TriangleCount = 0;
            return;
        }
        var hasColors = mesh.Colors.Length >= vertices;
        // Colours must match too, because the colour buffer exists only if the upload was made
        // with one.
        var fits = entry.Valid && vertices <= entry.VertexCapacity && indices <= entry.IndexCapacity && hasColors == entry.HasColors;
        if (!fits)
        {
            if (entry.Valid)
            {
                Raylib.UnloadMesh(entry.Mesh);
            }
            // Sized by the arrays rather than the used counts, so a mesh using 100 of 400 vertex
            // slots can grow to 400 by updates alone.
            var vCap = Math.Max(vertices, Math.Min(mesh.Vertices.Length, ushort.MaxValue));
            var iCap = Math.Max(indices, mesh.Indices.Length);
            // The counts are set to full capacity because UploadMesh sizes the GPU buffers from
            // them. The arrays come from raylib's allocator because UnloadMesh frees them with it.
            entry.Mesh = new RMesh
            {
                VertexCount = vCap,
                TriangleCount = iCap / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(vCap * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(vCap * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vCap * 2 * sizeof(float))),
                Colors = hasColors ? (byte*)Raylib.MemAlloc((uint)(vCap * 4)) : null,
                Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(3, iCap) * sizeof(ushort))),
            };
            entry.VertexCapacity = vCap;
            entry.IndexCapacity = iCap;
            entry.HasColors = hasColors;
            Fill(mesh, ref entry.Mesh, vertices, indices, hasColors);
            Raylib.UploadMesh(ref entry.Mesh, true);
            entry.Valid = entry.Mesh.VaoId != 0 || entry.Mesh.VboId != null;
        }
        else
        {
            Fill(mesh, ref entry.Mesh, vertices, indices, hasColors);
            var m = entry.Mesh;
            // Only the used front part of each buffer is sent; the numbers are raylib's buffer
            // slots, in the order position, texture coordinate, normal, colour.
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vertices * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, vertices * 3 * sizeof(float), 0);
            if (hasColors)
            {
                Raylib.UpdateMeshBuffer(m, 3, m.Colors, vertices * 4, 0);
            }
            Raylib.UpdateMeshBuffer(m, IndexBuffer, m.Indices, indices * sizeof(ushort), 0);
        }
        // Lowers the count from capacity to what is in use, so leftover indices behind it are not
        // drawn.
        entry.Mesh.TriangleCount = indices / 3;
        entry.Faceted = IsFaceted(mesh, vertices, indices);
    }

    // every triangle's corners carry the normal of its plane (either side), as the built-in shapes have them
    private static bool IsFaceted(EMesh mesh, int vertices, int indices)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        // Fill gives vertices without a normal an upward one, which need not match their face.
        if (n.Length < vertices)
        {
            return false;
        }
        for (var i = 0; i + 2 < indices; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends.
            if ((uint)a >= (uint)vertices || (uint)b >= (uint)vertices || (uint)c >= (uint)vertices)
            {
                return false;
            }
            var face = System.Numerics.Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var length = face.Length();
            if (length < 1e-12f)
            {
                // a sliver shows nothing whichever way it is lit
                continue;
            }
            face /= length;
            // 0.999 allows about 2.6 degrees between unit vectors. The face test ignores sign,
            // since the shader turns normals toward the eye, but the three corners must agree on
            // one side.
            if (MathF.Abs(System.Numerics.Vector3.Dot(face, n[a])) < 0.999f || System.Numerics.Vector3.Dot(n[a], n[b]) < 0.999f
                || System.Numerics.Vector3.Dot(n[a], n[c]) < 0.999f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The arrays in m must already hold at least the given counts; slots past them are left
    /// untouched.
    /// </summary>
    private static void Fill(EMesh mesh, ref RMesh m, int vertices, int indices, bool hasColors)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        for (var i = 0; i < vertices; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            var normal = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = normal.X;
            m.Normals[i * 3 + 1] = normal.Y;
            m.Normals[i * 3 + 2] = normal.Z;
            var t = i < uv.Length ? uv[i] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            if (hasColors)
            {
                var c = mesh.Colors[i];
                m.Colors[i * 4] = ToByte(c.R);
                m.Colors[i * 4 + 1] = ToByte(c.G);
                m.Colors[i * 4 + 2] = ToByte(c.B);
                m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        var idx = mesh.Indices;
        for (var i = 0; i < indices; i++)
        {
            var k = idx[i];
            // An index outside the used vertices becomes 0, so the GPU never reads beyond them:
            // with 24 vertices, 30 turns into 0.
            m.Indices[i] = (ushort)(k >= 0 && k < vertices ? k : 0);
        }
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, and 1.2 gives 306, held to 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Forget()
    {
        _stale.Clear();
        foreach (var (mesh, entry) in _meshes)
        {
            if (_frame - entry.LastUsed > ForgetAfterFrames)
            {
                _stale.Add(mesh);
            }
        }
        foreach (var (tex, entry) in _textures)
        {
            if (_frame - entry.LastUsed > ForgetAfterFrames)
            {
                _stale.Add(tex);
            }
        }
        // Entries leave the dictionary whether or not they own an upload; only those that do are
        // unloaded.
        foreach (var key in _stale)
        {
            if (key is EMesh m && _meshes.Remove(m, out var gm) && gm.Valid)
            {
                Raylib.UnloadMesh(gm.Mesh);
            }
            else if (key is ETexture t && _textures.Remove(t, out var gt) && gt.Texture.Id != 0)
            {
                Raylib.UnloadTexture(gt.Texture);
            }
        }
        // Emptied again so the list does not keep forgotten engine objects alive until the next
        // sweep.
        _stale.Clear();
    }

    /// <summary>
    /// Needs the GL context still alive, so it must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            if (entry.Valid)
            {
                Raylib.UnloadMesh(entry.Mesh);
            }
        }
        foreach (var entry in _textures.Values)
        {
            if (entry.Texture.Id != 0)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
        }
        _meshes.Clear();
        _textures.Clear();
        if (White.Id != 0)
        {
            Raylib.UnloadTexture(White);
        }
    }
}
