/*
 * Paints anti-aliased shapes into a texture's byte array on the CPU and composes avatars and
 * particle pictures from them. A shape method describes itself by a bounding box and a function: a
 * signed distance goes through Paint, an inside test through Cover. Both turn it into a coverage
 * from 0 to 1 for ForPixels, which visits the pixels of the box, has Blend lay the colour over
 * what is there, and then marks the texture changed. Later calls cover earlier ones, so the order
 * of calls is the order of layers. Fill, VerticalGradient and the glow picture write bytes
 * directly and call Apply themselves.
 */
using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Draws simple shapes into a <see cref="Texture2D"/> (pixels, x from the left, y from the top), blended over
/// what is there with smooth edges: icons, badges, a profile picture, particle pictures. Each call marks the
/// texture changed.
/// </summary>
public static class TexturePainter
{
    /// <summary>Sets every pixel to <paramref name="color"/> (no blending).</summary>
    public static void Fill(Texture2D texture, Color color)
    {
        var px = texture.Pixels;
        var (r, g, b, a) = Bytes(color);
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        texture.Apply();
    }

    /// <summary>Fills the texture with a top-to-bottom gradient (no blending).</summary>
    public static void VerticalGradient(Texture2D texture, Color top, Color bottom)
    {
        var px = texture.Pixels;
        for (var y = 0; y < texture.Height; y++)
        {
            // A single row would divide 0 by 0, so it takes the top colour. With 5 rows t is 0,
            // 0.25, 0.5, 0.75 and 1, so the first and last rows get the exact end colours.
            var t = texture.Height == 1 ? 0f : y / (float)(texture.Height - 1);
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);
            var (r, g, b, a) = Bytes(c);
            for (var x = 0; x < texture.Width; x++)
            {
                var i = (y * texture.Width + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        }
        texture.Apply();
    }

    /// <summary>A filled circle centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public static void FillCircle(Texture2D texture, float cx, float cy, float radius, Color color)
        => Paint(texture, cx - radius, cy - radius, cx + radius, cy + radius, color,
            (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius);

    /// <summary>A ring of <paramref name="thickness"/> whose middle runs at <paramref name="radius"/>.</summary>
    public static void DrawRing(Texture2D texture, float cx, float cy, float radius, float thickness, Color color)
        => Paint(texture, cx - radius - thickness, cy - radius - thickness, cx + radius + thickness, cy + radius + thickness, color,
            (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius) - thickness / 2f);

    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/>.</summary>
    public static void FillRoundedRect(Texture2D texture, float x, float y, float width, float height, float radius, Color color)
    {
        // A radius above half the shorter side is cut down to it, which gives fully round ends.
        // Width and height must not be negative, since the upper limit would then fall below 0 and
        // Math.Clamp would throw.
        var r = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        var centre = new Vector2(x + width / 2f, y + height / 2f);
        // Half the size of the inner box that is left when the radius is taken off every side; the
        // distance is measured to this box and the radius subtracted again.
        var half = new Vector2(width / 2f - r, height / 2f - r);
        Paint(texture, x, y, x + width, y + height, color, (px, py) =>
        {
            // Symmetry folds the point into one quadrant. The first term below measures points
            // beyond the inner box, the second is negative within it. For a 100×50 rectangle with
            // radius 10, half is (40, 15): the middle of the right edge gives q = (10, -15) and
            // distance 10 + 0 - 10 = 0, while the centre gives 0 - 15 - 10 = -25.
            var q = Vector2.Abs(new Vector2(px, py) - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A filled star of <paramref name="points"/> points, one pointing up.</summary>
    public static void FillStar(Texture2D texture, float cx, float cy, float outerRadius, float innerRadius, int points, Color color)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Corners alternate between the outer and inner radius, π / points apart: 36 degrees
            // for five points. Starting at -π/2 puts the first tip at the top, because y grows
            // downward.
            var a = MathF.PI * i / points - MathF.PI / 2f;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        // The box is sized by the outer radius, so an inner radius larger than it would be
        // clipped.
        Cover(texture, cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, color, (x, y) => InPolygon(corners, x, y));
    }

    /// <summary>A filled heart fitting a square of side <paramref name="size"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public static void FillHeart(Texture2D texture, float cx, float cy, float size, Color color)
    {
        // The curve below is about 2.28 units wide, so dividing by 2.3 just fits it into the
        // square.
        var s = size / 2.3f;
        Cover(texture, cx - size / 2f, cy - size / 2f, cx + size / 2f, cy + size / 2f, color, (x, y) =>
        {
            var u = (x - cx) / s;
            // The sign flip turns the heart upright in a picture whose y grows downward. The curve
            // reaches from v = -1 to about 1.24, and the shift of 0.15 places its lower tip 1.15
            // units below the centre, which is exactly size / 2.
            var v = -(y - cy) / s + 0.15f;
            var k = u * u + v * v - 1f;
            return k * k * k - u * u * v * v * v <= 0f;
        });
    }

    /// <summary>A filled polygon through <paramref name="points"/> (in order, either direction).</summary>
    public static void FillPolygon(Texture2D texture, IReadOnlyList<Vector2> points, Color color)
    {
        // Fewer than three points enclose no area; the texture and its version then stay as they
        // are.
        if (points.Count < 3)
        {
            return;
        }
        var corners = points.ToArray();
        Cover(texture, corners.Min(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.X), corners.Max(p => p.Y), color, (x, y) => InPolygon(corners, x, y));
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/> of <paramref name="thickness"/> with round ends.</summary>
    public static void DrawLine(Texture2D texture, Vector2 from, Vector2 to, float thickness, Color color)
    {
        var r = thickness / 2f;
        Paint(texture, MathF.Min(from.X, to.X) - r, MathF.Min(from.Y, to.Y) - r, MathF.Max(from.X, to.X) + r, MathF.Max(from.Y, to.Y) + r, color, (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = to - from;
            // The nearest point on the segment, as a fraction of its length. Clamping it makes the
            // ends round: from (0, 0) to (10, 0), the point (13, 4) gives 1.3, cut to 1, and so a
            // distance of 5 to the end. When both ends coincide, t is 0 and the line becomes a
            // dot.
            var t = d.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - from, d) / d.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, from + d * t) - r;
        });
    }

    /// <summary>
    /// A round profile picture of <paramref name="size"/> pixels: a head and shoulders on a coloured disc, the
    /// colours chosen from <paramref name="seed"/> (the same seed gives the same picture).
    /// </summary>
    public static Texture2D Avatar(string seed, int size = 128)
    {
        // The unsigned cast keeps the remainders below from being negative, so hue lies in 0 up to
        // 1 and the array indexes in 0 to 3. A null seed counts as an empty one.
        var h = (uint)Animator.StringToHash(seed ?? "");
        var hue = (h % 360u) / 360f;
        var background = FromHue(hue, 0.45f, 0.95f);
        // Half a turn round the colour circle sets the shirt off against the background.
        var shirt = FromHue((hue + 0.5f) % 1f, 0.6f, 0.8f);
        Color[] skins = [new(1f, 0.86f, 0.72f), new(0.93f, 0.74f, 0.58f), new(0.78f, 0.57f, 0.4f), new(0.55f, 0.38f, 0.26f)];
        Color[] hairs = [new(0.2f, 0.14f, 0.1f), new(0.45f, 0.3f, 0.15f), new(0.85f, 0.7f, 0.35f), new(0.1f, 0.1f, 0.12f)];
        // Skin and hair are picked by different bits of the hash, so one does not fix the other.
        var skin = skins[(h >> 9) % 4];
        var hair = hairs[(h >> 13) % 4];
        var t = new Texture2D(size, size);
        var c = size / 2f;
        // Half a pixel of margin leaves room for the disc's soft edge inside the picture.
        FillCircle(t, c, c, c - 0.5f, background);
        // shoulders: a wide round-topped block cut off by the disc's lower edge
        var shoulders = new Texture2D(size, size);
        // The figure gets a layer of its own so that it can be clipped to the disc as a whole. The
        // block runs from 0.68 to 1.18 of the size, so its lower rounded corners fall outside the
        // picture.
        FillRoundedRect(shoulders, size * 0.18f, size * 0.68f, size * 0.64f, size * 0.5f, size * 0.22f, shirt);
        FillCircle(shoulders, c, size * 0.42f, size * 0.2f, skin);
        // Hair covers the head, then a smaller, lower skin circle uncovers the face and leaves a
        // cap of hair above it. Drawing these in another order would hide one or the other.
        FillCircle(shoulders, c, size * 0.36f, size * 0.205f, hair);
        FillCircle(shoulders, c, size * 0.445f, size * 0.18f, skin);
        var px = t.Pixels;
        var sp = shoulders.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // The disc's own coverage, with the same centre and radius as the background
                // circle, so the figure fades out along the same soft edge.
                var inside = Math.Clamp(c - 0.5f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c)) + 0.5f, 0f, 1f);
                if (sp[i + 3] == 0 || inside <= 0f)
                {
                    continue;
                }
                Blend(px, i, new Color(sp[i] / 255f, sp[i + 1] / 255f, sp[i + 2] / 255f, sp[i + 3] / 255f), inside);
            }
        }
        // Blend wrote straight into the array, so the change has to be marked here.
        t.Apply();
        return t;
    }

    /// <summary>A white picture of <paramref name="shape"/> on transparent ground, for tinting by particle colour.</summary>
    public static Texture2D ParticleTexture(ParticleShape shape, int size = 64)
    {
        var t = new Texture2D(size, size);
        var c = size / 2f;
        var white = new Color(1f, 1f, 1f);
        switch (shape)
        {
            case ParticleShape.Glow:
                var px = t.Pixels;
                for (var y = 0; y < size; y++)
                {
                    for (var x = 0; x < size; x++)
                    {
                        var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c)) / c;
                        // Squaring the falloff concentrates the glow: halfway to the edge a is 0.5
                        // and the alpha 64, not 128. Corners lie farther than c from the centre
                        // and are clamped to 0.
                        var a = Math.Clamp(1f - d, 0f, 1f);
                        var i = (y * size + x) * 4;
                        // Clear pixels are made white too; left at black, they would darken the
                        // rim wherever neighbouring pixels are averaged.
                        px[i] = px[i + 1] = px[i + 2] = 255;
                        px[i + 3] = (byte)MathF.Round(a * a * 255f);
                    }
                }
                t.Apply();
                break;
            case ParticleShape.Circle:
                FillCircle(t, c, c, c - 1f, white);
                break;
            case ParticleShape.Heart:
                FillHeart(t, c, c, size - 2f, white);
                break;
            case ParticleShape.Coin:
                // Three layers from back to front: a grey rim, a white face and a grey upright
                // bar. The shades are kept when the picture is tinted.
                FillCircle(t, c, c, c - 1f, new Color(0.85f, 0.85f, 0.85f));
                FillCircle(t, c, c, c * 0.72f, white);
                FillRoundedRect(t, c - size * 0.06f, c - size * 0.22f, size * 0.12f, size * 0.44f, size * 0.04f, new Color(0.8f, 0.8f, 0.8f));
                break;
            case ParticleShape.Sparkle:
                FillStar(t, c, c, c - 1f, c * 0.22f, 4, white);
                break;
            case ParticleShape.Star:
                FillStar(t, c, c, c - 1f, c * 0.45f, 5, white);
                break;
        }
        // A shape without a case above comes back as a fully transparent texture.
        return t;
    }

    // signed distance (negative inside): coverage from the distance at the pixel centre
    private static void Paint(Texture2D texture, float x0, float y0, float x1, float y1, Color color, Func<float, float, float> distance)
    {
        // Distances are taken at the pixel's centre, hence the added 0.5. An edge through the
        // centre gives coverage 0.5, half a pixel inside gives 1 and half a pixel outside gives 0,
        // so the edge is a ramp one pixel wide.
        ForPixels(texture, x0, y0, x1, y1, (x, y) => Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f), color);
    }

    // inside test: coverage from 4×4 samples per pixel
    private static void Cover(Texture2D texture, float x0, float y0, float x1, float y1, Color color, Func<float, float, bool> inside)
    {
        ForPixels(texture, x0, y0, x1, y1, (x, y) =>
        {
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            {
                for (var sx = 0; sx < 4; sx++)
                {
                    // An inside test tells nothing about distance, so the soft edge comes from
                    // counting. Samples sit at 1/8, 3/8, 5/8 and 7/8 of the pixel in both
                    // directions, and coverage moves in steps of 1/16.
                    if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f))
                    {
                        hits++;
                    }
                }
            }
            return hits / 16f;
        }, color);
    }

    private static void ForPixels(Texture2D texture, float x0, float y0, float x1, float y1, Func<int, int, float> coverage, Color color)
    {
        // The box is widened by a pixel so that soft edges are not cut off, then limited to the
        // texture. Without the limit an x past the right edge would land in the next row. A shape
        // wholly outside leaves an empty range and draws nothing.
        var left = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var top = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var right = Math.Min(texture.Width - 1, (int)MathF.Ceiling(x1) + 1);
        var bottom = Math.Min(texture.Height - 1, (int)MathF.Ceiling(y1) + 1);
        var px = texture.Pixels;
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var cover = coverage(x, y);
                if (cover <= 0f)
                {
                    continue;
                }
                Blend(px, (y * texture.Width + x) * 4, color, cover);
            }
        }
        texture.Apply();
    }

    private static void Blend(byte[] px, int i, Color c, float cover)
    {
        // Source-over blending with colours not multiplied by their alpha. Over a clear pixel the
        // colour is stored pure and only alpha carries the coverage: red at 0.25 becomes full red
        // with alpha 64. White at 0.5 over opaque black gives 128 in each channel and alpha 255.
        var sa = Math.Clamp(c.A, 0f, 1f) * cover;
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1f - sa);
        // Both layers are clear here, and Channel would divide by zero.
        if (oa <= 0f)
        {
            return;
        }
        px[i] = Channel(c.R, px[i] / 255f, sa, da, oa);
        px[i + 1] = Channel(c.G, px[i + 1] / 255f, sa, da, oa);
        px[i + 2] = Channel(c.B, px[i + 2] / 255f, sa, da, oa);
        px[i + 3] = (byte)MathF.Round(Math.Clamp(oa, 0f, 1f) * 255f);
    }

    private static byte Channel(float s, float d, float sa, float da, float oa)
        => (byte)MathF.Round(Math.Clamp((s * sa + d * da * (1f - sa)) / oa, 0f, 1f) * 255f);

    private static Color FromHue(float hue, float saturation, float value)
    {
        // Converts hue, saturation and value to RGB, with hue running from 0 up to 1 in six
        // sectors. The offsets 5, 3 and 1 shift one trapezoid curve for red, green and blue. Hue 0
        // with saturation 0.45 and value 0.95 gives red 0.95 and green and blue 0.5225. A negative
        // hue would break the remainder.
        var k = hue * 6f;
        float Channel(float n)
        {
            var m = (n + k) % 6f;
            return value - value * saturation * Math.Clamp(MathF.Min(m, 4f - m), 0f, 1f);
        }
        return new Color(Channel(5f), Channel(3f), Channel(1f));
    }

    private static (byte R, byte G, byte B, byte A) Bytes(Color c)
        => (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes before the cast so that 1.2 becomes 255 instead of wrapping.
    /// Texture2D.SetPixel rounds the same way, so both store the same bytes for a colour.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static bool InPolygon(Vector2[] poly, float x, float y)
    {
        var inside = false;
        // Casts a ray toward +x and flips the answer at each edge it crosses; an odd count means
        // inside. j trails i and starts at the last corner, which closes the outline. Areas that a
        // self-crossing outline covers twice count as outside.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The first test passes only when the edge's ends lie on different sides of y. It
            // therefore skips horizontal edges, which would divide by zero, and counts a corner
            // exactly at y consistently for the two edges that meet there.
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
