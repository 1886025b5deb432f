/*
 * Draws particle effects as camera-facing textured quads inside the scene renderer's open 3D pass.
 * Draw walks the registered systems, skips hidden or empty ones, and paints a shape's texture
 * through Make the first time an effect needs it. Make supersamples Sample, which answers coverage
 * and brightness per point, and InStar handles the star outline. The finished textures stay in one
 * array until Dispose, so drawing and disposal both need a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tugtown.Engine.Window;

/// <summary>
/// Draws the live particles of every showing effect as quads facing the camera, each effect with the
/// picture of its shape (small textures drawn here once), blended normally or added for glows.
/// </summary>
internal sealed unsafe class ParticleDrawer(GpuCache gpu) : IDisposable
{
    private const int Size = 64;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213:Disposable fields should be disposed",
        Justification = "borrowed: the window's one cache serves every drawer, and the window disposes it")]
    private readonly GpuCache _gpu = gpu;
    /// <summary>
    /// Indexed by the numeric value of ParticleShape; an Id of 0 marks a picture not painted yet.
    /// </summary>
    private readonly Raylib_cs.Texture2D[] _shapes = new Raylib_cs.Texture2D[6];

    // each shape's picture is painted when an effect of that shape first shows: painting all six (16 samples a pixel)
    // took milliseconds before the first frame, which shows none
    public void Load()
    {
    }

    public void Draw(Transform camera)
    {
        var systems = RenderRegistry<ParticleSystem>.Items;
        if (systems.Count == 0)
        {
            return;
        }
        var right = camera.Right;
        var up = camera.Up;
        // Flushes geometry already batched, because the depth mask applies when a batch is drawn,
        // not when its vertices are queued.
        Rlgl.DrawRenderBatchActive();
        // Particles still test depth but do not write it, so overlapping quads blend instead of
        // cutting each other out, whatever their order.
        Rlgl.DisableDepthMask();
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsShowing || ps.ParticleCount == 0)
            {
                continue;
            }
            var shape = (int)ps.Shape;
            // The uint cast turns a negative value into a huge one, so one comparison checks both
            // ends; a shape out of range uses the cache's white texture.
            if ((uint)shape < (uint)_shapes.Length && _shapes[shape].Id == 0)
            {
                _shapes[shape] = Make((ParticleShape)shape);
            }
            var tex = (uint)shape < (uint)_shapes.Length ? _shapes[shape] : _gpu.White;
            if (ps.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var live = ps.LiveParticles;
            for (var i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (p.Size <= 0f || p.Color.A <= 0f)
                {
                    continue;
                }
                var half = p.Size * 0.5f;
                // Rotation is in degrees and turns the quad's axes within the camera plane. At 90,
                // sin is 1 and cos 0, so r becomes up * half and u becomes -right * half: a
                // counterclockwise quarter turn on screen.
                var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * half;
                Rlgl.Color4ub(GpuCache.ToByte(p.Color.R), GpuCache.ToByte(p.Color.G), GpuCache.ToByte(p.Color.B), GpuCache.ToByte(p.Color.A));
                Corner(0f, 0f, p.Position - r + u);
                Corner(0f, 1f, p.Position - r - u);
                Corner(1f, 1f, p.Position + r - u);
                Corner(1f, 0f, p.Position + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (ps.Additive)
            {
                Raylib.EndBlendMode();
            }
        }
        // The queued quads must be drawn before depth writing comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(float u, float v, Vector3 p)
    {
        Rlgl.TexCoord2f(u, v);
        // Engine z runs forward and the window's runs toward the viewer, so z is negated here,
        // after the corner was computed in engine space.
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private static Raylib_cs.Texture2D Make(ParticleShape shape)
    {
        var img = Raylib.GenImageColor(Size, Size, new RColor(0, 0, 0, 0));
        var pixels = (RColor*)img.Data;
        const int ss = 4;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float cover = 0f, shade = 0f;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        // Maps a subsample to -1..1: x = 0, sx = 0 gives 0.125 / 64 * 2 - 1, about
                        // -0.996. The v line is flipped, since image row 0 is the top.
                        var u = (x + (sx + 0.5f) / ss) / Size * 2f - 1f;
                        var v = 1f - (y + (sy + 0.5f) / ss) / Size * 2f;
                        var (a, b) = Sample(shape, u, v);
                        cover += a;
                        shade += a * b;
                    }
                }
                cover /= ss * ss;
                // Averages brightness over covered samples only, so edge pixels fade in alpha
                // without darkening. With 4 of 16 samples covered at 0.3, shade is 1.2, cover 0.25
                // and brightness 1.2 / 4 = 0.3.
                var brightness = cover > 0f ? shade / (cover * ss * ss) : 1f;
                var g = (byte)Math.Clamp((int)(255f * brightness), 0, 255);
                pixels[y * Size + x] = new RColor(g, g, g, (byte)Math.Clamp((int)(255f * cover), 0, 255));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // coverage (0..1) and brightness (0..1) of the shape at u, v in [−1, 1], y up
    private static (float Cover, float Bright) Sample(ParticleShape shape, float u, float v)
    {
        var d = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case ParticleShape.Glow:
                {
                    var a = Math.Clamp(1f - d, 0f, 1f);
                    return (a * a, 1f);
                }
            case ParticleShape.Circle:
                return (d <= 0.92f ? 1f : 0f, 1f);
            case ParticleShape.Heart:
                {
                    var x = u * 1.25f;
                    var y = v * 1.25f + 0.25f;
                    var f = MathF.Pow(x * x + y * y - 1f, 3f) - x * x * y * y * y;
                    return (f <= 0f ? 1f : 0f, 1f);
                }
            case ParticleShape.Coin:
                if (d > 0.92f)
                {
                    return (0f, 1f);
                }
                // a dark edge keeps a coin apart from a pale background (snow, white roofs, the sky)
                return (1f, d > 0.8f ? 0.3f : d > 0.66f ? 0.72f : (u - v > 0.5f ? 0.85f : 1f));
            case ParticleShape.Sparkle:
                {
                    // Gives a four-pointed star with hollow sides: it reaches about 0.96 along an
                    // axis but only about 0.24 in u and v on the diagonal.
                    var s = MathF.Sqrt(MathF.Abs(u)) + MathF.Sqrt(MathF.Abs(v));
                    return (s <= 0.98f ? 1f : 0f, 1f);
                }
            default:
                return (InStar(u, v) ? 1f : 0f, 1f);
        }
    }

    private static bool InStar(float u, float v)
    {
        // five points: compare the radius with the star's outline at this angle
        var angle = MathF.Atan2(u, v);
        var sector = MathF.Tau / 5f;
        // Folds the angle, measured from straight up, into 0..36 degrees. The second remainder is
        // needed because % keeps the sign: -10 becomes 62, then |62 - 36| = 26, the same as for
        // +10.
        var a = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f);
        const float outer = 0.95f;
        const float inner = 0.4f;
        // the outline between an inner corner (a = 0) and an outer tip (a = sector / 2) is a straight edge
        var tip = new Vector2(MathF.Sin(sector * 0.5f), MathF.Cos(sector * 0.5f)) * outer;
        var notch = new Vector2(0f, inner);
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var edge = tip - notch;
        var denom = dir.X * edge.Y - dir.Y * edge.X;
        if (MathF.Abs(denom) < 1e-6f)
        {
            return false;
        }
        // Distance from the centre to the edge along dir, by cross products: 0.4 at a = 0 and 0.95
        // at the tip.
        var t = (notch.X * edge.Y - notch.Y * edge.X) / denom;
        return MathF.Sqrt(u * u + v * v) <= t;
    }

    public void Dispose()
    {
        foreach (var t in _shapes)
        {
            // Shapes that never showed have no texture to unload; the white one belongs to the
            // cache and is left alone.
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }
    }
}
