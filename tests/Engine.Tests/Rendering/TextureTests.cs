/*
 * Checks Texture2D's pixel storage and PNG coding, and the shapes TexturePainter draws into it.
 * Most tests paint a small texture and then probe single pixels chosen to lie clearly inside,
 * clearly outside or right on an edge. Pixel (x, y) covers the square from (x, y) to (x + 1, y +
 * 1), so its centre is half a unit further along both axes, which matters when working out an
 * expected value.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Rendering;

public class TextureTests
{
    public TextureTests() => World.Begin();

    [Fact]
    public void A_png_round_trip_keeps_every_pixel_and_the_size()
    {
        // Unequal sides make swapped axes show up.
        var t = new Texture2D(7, 5);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 7; x++)
            {
                // Each channel follows its own pattern, so swapped channels or rows cannot match.
                // Alpha wraps at 256: pixel (6, 4) gives 266, hence 10 / 255, a nearly clear pixel
                // whose full red and green must still survive.
                t.SetPixel(x, y, new Color(x / 6f, y / 4f, (x + y) % 2, (x * 37 + y * 11) % 256 / 255f));
            }
        }
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        // Starts at another size, so LoadImage has to resize the texture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void Bytes_that_are_no_picture_are_refused_and_the_texture_is_kept()
    {
        Log.StartCapture();
        var t = new Texture2D(2, 2);
        TexturePainter.Fill(t, new Color(0f, 1f, 0f));
        Assert.False(t.LoadImage("not a picture"u8.ToArray()));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color(0f, 1f, 0f), t.GetPixel(1, 1));
    }

    [Fact]
    public void A_painted_circle_covers_its_inside_blends_its_edge_and_leaves_the_rest()
    {
        var t = new Texture2D(32, 32);
        TexturePainter.Fill(t, new Color(0f, 0f, 1f));
        TexturePainter.FillCircle(t, 16f, 16f, 8.5f, new Color(1f, 0f, 0f));
        Assert.Equal(new Color(1f, 0f, 0f), t.GetPixel(16, 16));
        Assert.Equal(new Color(0f, 0f, 1f), t.GetPixel(2, 2));
        var edge = t.GetPixel(24, 16); // the rim runs through the pixel centre
        // The pixel's centre (24.5, 16.5) is about 8.51 from the circle's centre, against a radius
        // of 8.5, so roughly half of it is red.
        Assert.InRange(edge.R, 0.3f, 0.7f);
        Assert.Equal(1f, edge.A);
    }

    [Fact]
    public void A_rounded_rectangle_leaves_its_corners_clear_and_a_half_transparent_colour_blends()
    {
        var t = new Texture2D(40, 20);
        TexturePainter.FillRoundedRect(t, 0f, 0f, 40f, 20f, 8f, new Color(1f, 1f, 1f, 0.5f));
        // The centre of pixel (0, 0) is about 10.6 from the corner arc's centre at (8, 8), outside
        // the radius of 8. Pixel (20, 0) lies on the straight part of the edge and is fully
        // covered.
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(0.5f, t.GetPixel(20, 0).A, 2);
        Assert.Equal(0.5f, t.GetPixel(20, 10).A, 2);
        TexturePainter.FillRoundedRect(t, 0f, 0f, 40f, 20f, 8f, new Color(1f, 1f, 1f, 0.5f));
        // The second coat covers half of what the first left clear: 0.5 + 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, t.GetPixel(20, 10).A, 2);
    }

    [Theory]
    [InlineData(ParticleShape.Glow)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Heart)]
    [InlineData(ParticleShape.Coin)]
    [InlineData(ParticleShape.Sparkle)]
    [InlineData(ParticleShape.Star)]
    public void Particle_pictures_are_solid_in_the_middle_and_clear_in_the_corners(ParticleShape shape)
    {
        var t = TexturePainter.ParticleTexture(shape, 32);
        Assert.True(t.GetPixel(16, 16).A > 0.8f, $"{shape} centre");
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(0f, t.GetPixel(31, 31).A);
    }

    [Fact]
    public void A_heart_has_two_lobes_and_a_point_at_the_bottom()
    {
        // Rows count downward from the top, so the lobes have small y and the point a large one.
        var t = TexturePainter.ParticleTexture(ParticleShape.Heart, 64);
        Assert.True(t.GetPixel(16, 8).A > 0.9f, "left lobe");
        Assert.True(t.GetPixel(48, 8).A > 0.9f, "right lobe");
        Assert.True(t.GetPixel(32, 6).A < 0.1f, "dip between the lobes");
        Assert.True(t.GetPixel(32, 56).A > 0.5f, "point");
        Assert.True(t.GetPixel(12, 54).A < 0.1f, "narrow at the bottom");
    }

    [Fact]
    public void A_profile_picture_is_round_and_the_same_for_the_same_seed()
    {
        var a = TexturePainter.Avatar("player-7");
        Assert.Equal((128, 128), (a.Width, a.Height));
        Assert.Equal(a.Pixels, TexturePainter.Avatar("player-7").Pixels);
        Assert.NotEqual(a.Pixels, TexturePainter.Avatar("player-8").Pixels);
        Assert.Equal(0f, a.GetPixel(2, 2).A);
        Assert.Equal(1f, a.GetPixel(64, 64).A);
        // This pixel's centre is about 61.5 below the middle, so the disc nearly fills the square,
        // while (2, 2) is about 87 away.
        Assert.Equal(1f, a.GetPixel(64, 125).A);

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(a.EncodeToPNG()));
        Assert.Equal(a.Pixels, back.Pixels);
    }

    [Fact]
    public void Lines_and_polygons_cover_what_lies_on_them_only()
    {
        var t = new Texture2D(40, 40);
        TexturePainter.DrawLine(t, new(5f, 5f), new(35f, 35f), 4f, new Color(1f, 0f, 0f));
        Assert.Equal(1f, t.GetPixel(20, 20).A);
        Assert.Equal(0f, t.GetPixel(30, 10).A);
        TexturePainter.FillPolygon(t, [new(0f, 40f), new(40f, 40f), new(40f, 0f)], new Color(0f, 0f, 1f));
        // The triangle's long side is x + y = 40. This pixel sums to 65 and is inside; (3, 25)
        // sums to 28 and is outside, and far from the line as well.
        Assert.Equal(new Color(0f, 0f, 1f), t.GetPixel(35, 30));
        Assert.Equal(0f, t.GetPixel(3, 25).A);
    }
}
