using StbImageSharp;
using StbImageWriteSharp;

namespace Tugtown.Engine;

/// <summary>An RGBA picture in memory, decoded from and encoded to PNG.</summary>
public sealed class Texture2D
{
    /// <summary>Makes a transparent texture of the given size.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}×{height} must be positive");
        }
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped on every change, so that the window knows to upload the picture again.</summary>
    public int Version { get; private set; }

    /// <summary>Decodes a PNG (or another format stb reads) into this texture, which takes the picture's size.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Width = img.Width;
            Height = img.Height;
            Pixels = img.Data;
            Version++;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"Image could not be decoded: {e.Message}");
            return false;
        }
    }

    /// <summary>Encodes the texture as PNG.</summary>
    public byte[] EncodeToPNG()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Sets one pixel (x from the left, y from the top).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    /// <summary>Reads one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels changed after writing into <see cref="Pixels"/> directly.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
