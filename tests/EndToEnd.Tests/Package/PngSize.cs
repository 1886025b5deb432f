/*
 * Reads just the first 24 bytes of a file, asserts the PNG signature and returns the image's size
 * without decoding it.
 */
using System.Buffers.Binary;

namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>The width and height a PNG file's header gives.</summary>
internal static class PngSize
{
    public static (int Width, int Height) Of(string path)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(path))
        {
            f.ReadExactly(head);
        }
        Assert.True(head.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a }), $"{path} is not a PNG file");
        // PNG stores numbers big-endian. The width follows the signature (8 bytes), chunk length
        // (4) and chunk type (4), hence offset 16.
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20)));
    }
}
