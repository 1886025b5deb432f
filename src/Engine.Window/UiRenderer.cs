/*
 * Turns the active canvases into raylib draw calls. Draw stores the screen height, the focused
 * control and each canvas's scale in fields, then walks the canvas's tree; the walk calls back
 * into DrawVisitor, which hands each node to DrawImage, DrawText or DrawFocusRing. Those rely on
 * the fields through ToScreen, which turns canvas units with y running up into pixels with y
 * running down. Text layouts are kept between frames, and layouts of destroyed texts are swept out
 * now and then. Constructing and disposing both need the window's GL context, as they load and
 * free the shared atlas texture and change raylib's shapes texture.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Tugtown.Engine.Color;
using EImage = Tugtown.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Tugtown.Engine.Window;

/// <summary>
/// Draws the canvases by sort order: images (plain, sprite, filled, rounded) and text labels, and a ring
/// around the control that has the keys' focus.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// One text's layout together with the inputs it was computed from. DrawText compares these
    /// with the text's present values, so a new input to Layout.Compute needs a field here and a
    /// place in that comparison.
    /// </summary>
    private sealed class TextEntry
    {
        public readonly TextLayout Layout = new();
        public string? Value;
        public float FontSize;
        public Vector2 Box;
        public bool Wrap;
        public bool BestFit;
        public bool Bold;
    }

    private readonly GpuCache _gpu;
    private readonly UiFont _regular;
    private readonly UiFont _bold;
    /// <summary>
    /// Owned here, not by the two fonts drawing from it: they are built with the constructor that
    /// leaves the texture to its caller.
    /// </summary>
    private readonly Raylib_cs.Texture2D _atlas;
    private readonly Rectangle _white;
    /// <summary>
    /// Keyed by identity, so two labels with equal contents keep separate layouts. The keys are
    /// strong references and hold a destroyed text in memory until ForgetTexts drops it.
    /// </summary>
    private readonly Dictionary<Text, TextEntry> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _deadTexts = new();
    /// <summary>
    /// Pixels per canvas unit of the canvas being walked, set again for each canvas.
    /// </summary>
    private float _scale;
    private int _height;
    private Selectable? _focused;
    private int _frame;

    public UiRenderer(GpuCache gpu, string fontFolder)
        : this(gpu, RasterizeFonts(fontFolder))
    {
    }

    /// <summary>The UI with its two faces' glyphs rasterised beforehand (<see cref="RasterizeFonts"/>, any thread).</summary>
    public UiRenderer(GpuCache gpu, (UiFont.Glyphs Regular, UiFont.Glyphs Bold) fonts)
    {
        _gpu = gpu;
        // both faces and a white patch in one picture: text, panels and plain shapes draw from one texture and go
        // out together, in order, instead of one draw call each time the picture changes
        var atlas = fonts.Regular.Atlas;
        _atlas = Raylib.LoadTextureFromImage(atlas);
        Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        // With a patch of 8 pixels the source rectangle starts 2 pixels in and is 4 wide, which
        // leaves 2 white pixels on every side for the filter to sample.
        var patch = UiFont.WhitePatch;
        // the middle of the patch, away from the glyphs that filtering could blend in
        _white = new Rectangle(patch / 4f, atlas.Height - patch + patch / 4f, patch / 2f, patch / 2f);
        // The pixels are on the GPU by now. Both faces refer to the same image, so it is freed
        // once, through the face marked as its owner.
        if (fonts.Regular.OwnsAtlas)
        {
            Raylib.UnloadImage(atlas);
        }
        _regular = new UiFont(fonts.Regular, _atlas);
        _bold = new UiFont(fonts.Bold, _atlas);
        // This is global raylib state: rounded boxes and the focus ring sample the white patch and
        // can share a batch with text. Dispose has to undo it before the atlas is freed.
        Raylib.SetShapesTexture(_atlas, _white);
    }

    /// <summary>The CPU half of loading the UI's two faces (regular and bold, one atlas), which needs no window.</summary>
    public static (UiFont.Glyphs Regular, UiFont.Glyphs Bold) RasterizeFonts(string fontFolder) =>
        UiFont.RasterizePair(Path.Combine(fontFolder, "DejaVuSans.ttf"), Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"));

    public void Draw()
    {
        _height = Screen.Height;
        _focused = InputSystem.Current.Navigation.Focused;
        // Culling is GL state that a queued batch does not record, so whatever is waiting is drawn
        // before the change, and the UI's own batch is drawn before culling is turned back on
        // below.
        Rlgl.DrawRenderBatchActive();
        // The fan in DrawRadial winds clockwise on screen, opposite to raylib's own rectangles,
        // and would vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            _scale = canvas.ScaleFactor;
            var visitor = new DrawVisitor(this);
            UiTree.Walk(canvas, ref visitor);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // One sweep in 600 draws, about every ten seconds at 60 frames a second, keeps the cost of
        // going through all cached texts out of the ordinary frame.
        if (++_frame % 600 == 0)
        {
            ForgetTexts();
        }
    }

    private readonly struct DrawVisitor(UiRenderer renderer) : IUiVisitor
    {
        public bool Enter(in UiNode node)
        {
            // The node's alpha is multiplied into every image and text colour, so at zero none of
            // its components could show.
            if (node.Alpha <= 0f)
            {
                return false;
            }
            var comps = node.Object.Components;
            // List order is paint order: a component later in the list covers an earlier one on
            // the same object.
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case EImage image when image.Enabled:
                        renderer.DrawImage(image, node);
                        break;
                    case Text text when text.Enabled:
                        renderer.DrawText(text, node);
                        break;
                }
            }
            return true;
        }

        public void Leave(in UiNode node)
        {
            if (renderer._focused is { } f && ReferenceEquals(f.GameObject, node.Object))
            {
                renderer.DrawFocusRing(node);
            }
        }
    }

    // over the control and its caption: a dark edge and a bright ring, visible on light and dark panels alike
    private void DrawFocusRing(in UiNode node)
    {
        var r = ToScreen(node.Rect);
        // The gap is 10 canvas units but at least 3 pixels: at a scale of 0.2 it would shrink to 2
        // pixels, so 3 is used.
        var pad = Math.Max(3f, 10f * _scale);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        const float roundness = 0.5f;
        var thick = Math.Max(3f, 12f * _scale);
        // The dark line goes first and is 2 pixels thicker, so a dark rim stays visible once the
        // bright line covers the rest.
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thick + 2f, new RColor(20, 24, 40, 220));
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thick, new RColor(255, 213, 79, 255));
    }

    /// <summary>
    /// The rectangle's top edge is Max.Y, which becomes the smaller screen y. With scale 2 and
    /// height 1080, a rectangle from (10, 20) to (110, 70) lands at x 20, y 940, 200 wide and 100
    /// high.
    /// </summary>
    private Rectangle ToScreen(UiRect r) => new(r.Min.X * _scale, _height - r.Max.Y * _scale, r.Size.X * _scale, r.Size.Y * _scale);

    private static RColor ToRaylib(EColor c, float alpha) =>
        new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A * alpha));

    private void DrawImage(EImage image, in UiNode node)
    {
        var tint = ToRaylib(image.Color, node.Alpha);
        if (tint.A == 0)
        {
            return;
        }
        var dest = ToScreen(node.Rect);
        // The aspect, roundness and texture coordinate sums below divide by these sizes, so an
        // empty or inverted rectangle must stop here.
        if (dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }
        var sprite = image.Sprite;
        var tex = sprite is null ? _atlas : _gpu.Get(sprite.Texture);
        var src = sprite is null ? _white : new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        // Shrinks the target to the sprite's proportions and centres it. A 200 by 100 sprite in a
        // 300 by 100 box has aspect 2 against 3, so it is drawn 200 wide and moved right by 50; in
        // a 100 by 100 box it becomes 50 high and moves down by 25.
        if (sprite is not null && image.PreserveAspect && src.Height > 0 && dest.Height > 0)
        {
            var aspect = src.Width / src.Height;
            if (dest.Width / dest.Height > aspect)
            {
                var w = dest.Height * aspect;
                dest = new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y, w, dest.Height);
            }
            else
            {
                var h = dest.Width / aspect;
                dest = new Rectangle(dest.X, dest.Y + (dest.Height - h) * 0.5f, dest.Width, h);
            }
        }
        // Only images without a sprite get round corners, because DrawBox draws those with the
        // shapes texture and ignores the one passed in.
        var radius = sprite is null ? image.CornerRadius * _scale * MathF.Abs(node.Space.Scale.Y) : 0f;
        if (image.Type != ImageType.Filled)
        {
            DrawBox(tex, src, dest, radius, tint);
            return;
        }
        // NaN passes through Clamp unchanged and fails both comparisons below, so it is turned
        // into an empty fill first.
        var amount = float.IsNaN(image.FillAmount) ? 0f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }
        if (amount >= 1f)
        {
            DrawBox(tex, src, dest, radius, tint);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // A quarter fill of a box 200 wide at x 100 is 50 wide, starting at x 100, or
                    // at x 250 when the origin is 1.
                    var w = dest.Width * amount;
                    var x = image.FillOrigin == 1 ? dest.X + dest.Width - w : dest.X;
                    // A rounded box of the reduced width would round its cut edge too, so the full
                    // box is drawn and clipped instead.
                    if (radius > 0f)
                    {
                        Clipped(tex, src, dest, radius, tint, new Rectangle(x, dest.Y, w, dest.Height));
                    }
                    else
                    {
                        // The source is cut by the same share as the target, so the picture is
                        // uncovered and not squeezed.
                        var sw = src.Width * amount;
                        var sx = image.FillOrigin == 1 ? src.X + src.Width - sw : src.X;
                        Raylib.DrawTexturePro(tex, new Rectangle(sx, src.Y, sw, src.Height), new Rectangle(x, dest.Y, w, dest.Height), Vector2.Zero, 0f, tint);
                    }
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = dest.Height * amount;
                    // origin 0 grows from the bottom (screen y runs down)
                    var y = image.FillOrigin == 1 ? dest.Y : dest.Y + dest.Height - h;
                    if (radius > 0f)
                    {
                        Clipped(tex, src, dest, radius, tint, new Rectangle(dest.X, y, dest.Width, h));
                    }
                    else
                    {
                        var sh = src.Height * amount;
                        // Texture rows run down like the screen, so a fill growing from the bottom
                        // shows the bottom rows of the picture.
                        var sy = image.FillOrigin == 1 ? src.Y : src.Y + src.Height - sh;
                        Raylib.DrawTexturePro(tex, new Rectangle(src.X, sy, src.Width, sh), new Rectangle(dest.X, y, dest.Width, h), Vector2.Zero, 0f, tint);
                    }
                    break;
                }
            default:
                DrawRadial(tex, src, dest, amount, image.FillOrigin, tint);
                break;
        }
    }

    private static void DrawBox(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dest, float radius, RColor tint)
    {
        if (radius > 0.5f)
        {
            // raylib takes the radius as a share of half the shorter side: radius 10 on a 100 by
            // 40 box gives 0.5. A radius of 20 or more there is held at 1, which makes the ends
            // half circles.
            var roundness = Math.Clamp(2f * radius / MathF.Min(dest.Width, dest.Height), 0f, 1f);
            Raylib.DrawRectangleRounded(dest, roundness, 8, tint);
        }
        else
        {
            Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
        }
    }

    private static void Clipped(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dest, float radius, RColor tint, Rectangle clip)
    {
        // Starting and ending scissor mode each draw the waiting batch, so earlier shapes are not
        // clipped, but every rounded partial fill breaks the batching.
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        DrawBox(tex, src, dest, radius, tint);
        Raylib.EndScissorMode();
    }

    // a full turn clockwise from the bottom (0), right (1), top (2) or left (3), cut to the rectangle
    private static void DrawRadial(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dest, float amount, int origin, RColor tint)
    {
        // The mask brings any integer into 0 to 3: 5 counts as 1, and -1 as 3. Screen y runs down,
        // so (0, 1) points to the bottom.
        var start = (origin & 3) switch
        {
            0 => new Vector2(0f, 1f),
            1 => new Vector2(1f, 0f),
            2 => new Vector2(0f, -1f),
            _ => new Vector2(-1f, 0f),
        };
        var center = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        // A full turn takes 64 wedges and a quarter 16; even a sliver gets 2.
        var steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var sweep = amount * MathF.Tau;
        // quads (the last corner repeated): a change of draw mode would drop the texture set before it
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(start, center, half);
        for (var k = 1; k <= steps; k++)
        {
            var a = sweep * k / steps;
            var (sin, cos) = MathF.SinCos(a);
            // Rotates the start direction by a. With y running down, a growing angle turns
            // clockwise: a quarter turn takes the bottom (0, 1) to the left (-1, 0).
            var d = new Vector2(start.X * cos - start.Y * sin, start.X * sin + start.Y * cos);
            var p = Edge(d, center, half);
            Vertex(tex, src, dest, center);
            Vertex(tex, src, dest, prev);
            Vertex(tex, src, dest, p);
            Vertex(tex, src, dest, p);
            prev = p;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows direction d from the centre to the rectangle's border, taking whichever side is met
    /// first. With half sizes (100, 50) and d (0.6, 0.8) the distances are 166.7 and 62.5, so the
    /// point is (37.5, 50) from the centre, on the bottom side. A component near zero never reaches
    /// its side and gets a huge distance in place of a division by zero.
    /// </summary>
    private static Vector2 Edge(Vector2 d, Vector2 center, Vector2 half)
    {
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dest, Vector2 p)
    {
        // The point's share of the target picks the same share of the source, so the picture stays
        // still while the wedge grows over it.
        var u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / tex.Width;
        var v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / tex.Height;
        // rlgl gives a vertex the texture coordinate set last, so this has to come before the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, in UiNode node)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value))
        {
            return;
        }
        var color = ToRaylib(text.Color, node.Alpha);
        if (color.A == 0)
        {
            return;
        }
        var font = text.Bold ? _bold : _regular;
        // The layout works in the node's own units, before any scale. Resizing the window or
        // animating a scale therefore needs no new layout; k and kx apply the scale when drawing.
        var box = node.LocalRect.Size;
        if (!_texts.TryGetValue(text, out var entry))
        {
            entry = new TextEntry();
            _texts[text] = entry;
        }
        // Comparing references is enough, as strings cannot change: an equal but new string only
        // costs one more layout. Colour, alignment and outline are left out because the layout
        // does not depend on them.
        if (!ReferenceEquals(entry.Value, value) || entry.FontSize != text.FontSize || entry.Box != box
            || entry.Wrap != text.Wrap || entry.BestFit != text.BestFit || entry.Bold != text.Bold)
        {
            entry.Value = value;
            entry.FontSize = text.FontSize;
            entry.Box = box;
            entry.Wrap = text.Wrap;
            entry.BestFit = text.BestFit;
            entry.Bold = text.Bold;
            entry.Layout.Compute(value, text.FontSize, box, text.Wrap, text.BestFit, font);
        }
        var layout = entry.Layout;
        var k = _scale * MathF.Abs(node.Space.Scale.Y);
        var kx = _scale * MathF.Abs(node.Space.Scale.X);
        // The size comes from the layout, which was computed with BestFit, and not from the text
        // itself.
        var size = layout.FontSize * k;
        if (size < 1f)
        {
            return;
        }
        var rect = ToScreen(node.Rect);
        var lineHeight = UiFont.LineSpacing * size;
        // Two lines at size 20 are 23.6 high each, 47.2 together; centred in a box 100 high they
        // start 26.4 below its top. Text taller than its box runs over it, at both ends when
        // centred.
        var total = layout.Lines.Count * lineHeight;
        var (h, v) = Split(text.Alignment);
        var top = v switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        // Following the text's alpha makes the outline fade out along with it.
        var outline = text.Outline ? new RColor((byte)20, (byte)30, (byte)50, (byte)(color.A * 0.6f)) : default;
        var off = MathF.Max(1f, size * 0.05f);
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var width = line.Width * kx;
            var x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            // Half of the spacing goes above the glyphs: 1.8 pixels at size 20.
            var y = top + li * lineHeight + (lineHeight - size) * 0.5f;
            // Four copies shifted along the diagonals go under the text, so an outlined label
            // draws its characters five times.
            if (text.Outline)
            {
                DrawLine(font, value, line, new Vector2(x + off, y + off), size, outline);
                DrawLine(font, value, line, new Vector2(x - off, y + off), size, outline);
                DrawLine(font, value, line, new Vector2(x + off, y - off), size, outline);
                DrawLine(font, value, line, new Vector2(x - off, y - off), size, outline);
            }
            DrawLine(font, value, line, new Vector2(x, y), size, color);
        }
    }

    private static void DrawLine(UiFont font, string value, TextLine line, Vector2 pen, float size, RColor color)
    {
        var end = line.Start + line.Length;
        for (var i = line.Start; i < end; i++)
        {
            var c = value[i];
            font.DrawChar(c, pen, size, color);
            // Advances are stored as a share of the font size, hence the multiplication. Spaces
            // draw nothing but still move the pen, which is this method's own copy.
            pen.X += font.Advance(c) * size;
        }
    }

    // horizontal 0 left, 1 centre, 2 right; vertical 0 top, 1 middle, 2 bottom
    private static (int H, int V) Split(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (0, 0),
        TextAlignment.Top => (1, 0),
        TextAlignment.TopRight => (2, 0),
        TextAlignment.Left => (0, 1),
        TextAlignment.Center => (1, 1),
        TextAlignment.Right => (2, 1),
        TextAlignment.BottomLeft => (0, 2),
        TextAlignment.Bottom => (1, 2),
        _ => (2, 2),
    };

    /// <summary>
    /// Layouts of destroyed texts are dropped in two passes, collecting first and removing after
    /// the loop. A text that is merely hidden keeps its entry.
    /// </summary>
    private void ForgetTexts()
    {
        _deadTexts.Clear();
        foreach (var (text, _) in _texts)
        {
            if (text.IsDestroyed)
            {
                _deadTexts.Add(text);
            }
        }
        foreach (var t in _deadTexts)
        {
            _texts.Remove(t);
        }
        _deadTexts.Clear();
    }

    public void Dispose()
    {
        // The fonts free just their glyph data, since neither owns the texture; the atlas itself
        // goes last, once nothing refers to it.
        _regular.Dispose();
        _bold.Dispose();
        // the shapes go back to raylib's own white texel before the atlas goes
        Raylib.SetShapesTexture(new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        Raylib.UnloadTexture(_atlas);
    }
}
