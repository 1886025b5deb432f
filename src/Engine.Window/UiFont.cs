using System.Numerics;
using Raylib_cs;

namespace Tugtown.Engine.Window;

/// <summary>A TTF face loaded at one atlas size with mipmaps, with glyph widths for text layout.</summary>
internal sealed unsafe class UiFont : IFontMetrics, IDisposable
{
    public const float LineSpacing = 1.18f;
    private const int AtlasSize = 72;
    private const int MapSize = 0x2800;
    // raylib's own padding around each glyph in the atlas
    private const int GlyphPadding = 4;

    private readonly int[] _glyphOf = new int[MapSize];
    private readonly float[] _advance;
    private readonly int _fallback;

    /// <summary>Loads a face at once (on the thread that has the window's GL context).</summary>
    public UiFont(string path)
        : this(Rasterize(path))
    {
    }

    /// <summary>Makes the face from glyphs rasterised beforehand (see <see cref="Rasterize"/>): only the upload is left.</summary>
    public UiFont(Glyphs glyphs)
        : this(glyphs, Upload(glyphs), ownsTexture: true)
    {
    }

    /// <summary>
    /// Makes the face from glyphs rasterised beforehand into a picture shared with others (see
    /// <see cref="RasterizePair"/>), already uploaded as <paramref name="texture"/>, which the face does not free.
    /// </summary>
    public UiFont(Glyphs glyphs, Raylib_cs.Texture2D texture)
        : this(glyphs, texture, ownsTexture: false)
    {
    }

    private static Raylib_cs.Texture2D Upload(Glyphs glyphs)
    {
        var texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
        Raylib.UnloadImage(glyphs.Atlas);
        return texture;
    }

    private readonly bool _ownsTexture;

    private UiFont(Glyphs glyphs, Raylib_cs.Texture2D texture, bool ownsTexture)
    {
        _ownsTexture = ownsTexture;
        var path = glyphs.Path;
        Font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Info,
        };
        if (Font.GlyphCount == 0 || Font.Texture.Id == 0)
        {
            throw new IOException($"font {path} could not be loaded");
        }
        if (ownsTexture)
        {
            var tex = Font.Texture;
            if (tex.Mipmaps <= 1)
            {
                Raylib.GenTextureMipmaps(ref tex);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Font = Font with { Texture = tex };
        }
        Array.Fill(_glyphOf, -1);
        _advance = new float[Font.GlyphCount];
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            if (g.Value >= 0 && g.Value < MapSize)
            {
                _glyphOf[g.Value] = i;
            }
            var adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
            _advance[i] = adv / Font.BaseSize;
        }
        _fallback = _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    public Font Font { get; private set; }

    /// <summary>
    /// A face's glyphs rasterised and packed into an atlas image, without the GPU. An atlas shared by two faces
    /// belongs to the first (<see cref="OwnsAtlas"/>), which frees it.
    /// </summary>
    public sealed class Glyphs(string path, GlyphInfo* info, Rectangle* recs, int count, Raylib_cs.Image atlas, bool ownsAtlas = true)
    {
        public string Path { get; } = path;

        public GlyphInfo* Info { get; } = info;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Raylib_cs.Image Atlas { get; } = atlas;

        public bool OwnsAtlas { get; } = ownsAtlas;
    }

    /// <summary>The size of the white patch that <see cref="RasterizePair"/> puts under the glyphs.</summary>
    public const int WhitePatch = 8;

    /// <summary>
    /// Rasterises two faces into one atlas picture, the second face's glyphs below the first's, with a white patch
    /// (<see cref="WhitePatch"/> pixels square) at the bottom-left corner: plain shapes, panels and both faces' text
    /// then all draw from one texture, so the UI goes out in a few draw calls instead of one per change of picture.
    /// The first face owns the shared atlas.
    /// </summary>
    public static (Glyphs First, Glyphs Second) RasterizePair(string firstPath, string secondPath)
    {
        var a = Rasterize(firstPath, mipmaps: false);
        var b = Rasterize(secondPath, mipmaps: false);
        var ia = a.Atlas;
        var ib = b.Atlas;
        if (ia.Format != ib.Format)
        {
            Raylib.ImageFormat(&ib, ia.Format);
        }
        var bpp = Raylib.GetPixelDataSize(1, 1, ia.Format);
        var width = Math.Max(ia.Width, ib.Width);
        var height = ia.Height + ib.Height + WhitePatch;
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * bpp));
        new Span<byte>(data, width * height * bpp).Clear();
        for (var y = 0; y < ia.Height; y++)
        {
            new ReadOnlySpan<byte>((byte*)ia.Data + y * ia.Width * bpp, ia.Width * bpp).CopyTo(new Span<byte>(data + y * width * bpp, ia.Width * bpp));
        }
        for (var y = 0; y < ib.Height; y++)
        {
            new ReadOnlySpan<byte>((byte*)ib.Data + y * ib.Width * bpp, ib.Width * bpp).CopyTo(new Span<byte>(data + (ia.Height + y) * width * bpp, ib.Width * bpp));
        }
        for (var y = height - WhitePatch; y < height; y++)
        {
            new Span<byte>(data + y * width * bpp, WhitePatch * bpp).Fill(255);
        }
        for (var i = 0; i < b.Count; i++)
        {
            b.Recs[i].Y += ia.Height;
        }
        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        var atlas = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = ia.Format };
        // the mipmaps are made here too: the GL driver's first mipmap generation is slow to start (tens of
        // milliseconds on a software renderer), and the window waits for it
        Raylib.ImageMipmaps(&atlas);
        return (new Glyphs(a.Path, a.Info, a.Recs, a.Count, atlas), new Glyphs(b.Path, b.Info, b.Recs, b.Count, atlas, ownsAtlas: false));
    }

    /// <summary>
    /// Rasterises the glyphs the UI uses and packs them into an atlas image (the font loading's CPU work, as raylib
    /// does it with its default padding), so that it can run on another thread while the window opens.
    /// </summary>
    public static Glyphs Rasterize(string path) => Rasterize(path, mipmaps: true);

    private static Glyphs Rasterize(string path, bool mipmaps)
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 384; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605]);
        var cps = codepoints.ToArray();
        var data = File.ReadAllBytes(path);
        GlyphInfo* info;
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            info = Raylib.LoadFontData(d, data.Length, AtlasSize, cp, cps.Length, FontType.Default);
        }
        if (info is null)
        {
            throw new IOException($"font {path} could not be loaded");
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, cps.Length, AtlasSize, GlyphPadding, 0);
        if (mipmaps)
        {
            // the mipmaps are made here too: the GL driver's first mipmap generation is slow to start (tens of
            // milliseconds on a software renderer), and the window waits for it
            Raylib.ImageMipmaps(&atlas);
        }
        return new Glyphs(path, info, recs, cps.Length, atlas);
    }

    public float LineHeight => LineSpacing;

    public float Advance(char c) => _advance[Glyph(c)];

    public int Glyph(char c) => c < MapSize && _glyphOf[c] >= 0 ? _glyphOf[c] : _fallback;

    /// <summary>Draws one character with its pen at the top-left of the line box (pixels).</summary>
    public void DrawChar(char c, Vector2 pen, float sizePixels, Raylib_cs.Color color)
    {
        if (c == ' ' || c == '\t')
        {
            return;
        }
        // as raylib draws a codepoint, with the glyph's index known instead of searched for
        var g = Glyph(c);
        var font = Font;
        var scale = sizePixels / font.BaseSize;
        var pad = font.GlyphPadding;
        var rec = font.Recs[g];
        var glyph = font.Glyphs[g];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var dst = new Rectangle(pen.X + (glyph.OffsetX - pad) * scale, pen.Y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    public void Dispose()
    {
        if (_ownsTexture)
        {
            Raylib.UnloadFont(Font);
            return;
        }
        Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
        Raylib.MemFree(Font.Recs);
    }

    /// <summary>Frees rasterised glyphs that never became a font.</summary>
    public static void Free(Glyphs glyphs)
    {
        Raylib.UnloadFontData(glyphs.Info, glyphs.Count);
        Raylib.MemFree(glyphs.Recs);
        if (glyphs.OwnsAtlas)
        {
            Raylib.UnloadImage(glyphs.Atlas);
        }
    }
}
