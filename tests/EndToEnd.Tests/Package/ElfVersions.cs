using System.Buffers.Binary;
using System.Text;

namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// Reads which symbol versions a 64-bit little-endian ELF file needs from the libraries it links (its
/// <c>.gnu.version_r</c> section), as the dynamic loader checks them at start: a library that needs GLIBC_2.38
/// does not load where the C library is older.
/// </summary>
internal static class ElfVersions
{
    private const uint VersionNeedsSection = 0x6ffffffe;

    /// <summary>The version names needed, each with the library that must provide it.</summary>
    public static IReadOnlyList<(string Library, string Version)> Needed(string path)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        }
        var sectionsAt = (int)U64(elf, 0x28);
        var sectionSize = U16(elf, 0x3a);
        var sectionCount = U16(elf, 0x3c);
        var found = new List<(string, string)>();
        for (var i = 0; i < sectionCount; i++)
        {
            var s = sectionsAt + (i * sectionSize);
            if (U32(elf, s + 4) != VersionNeedsSection)
            {
                continue;
            }
            var at = (int)U64(elf, s + 0x18);
            var entries = (int)U32(elf, s + 0x2c);
            var strings = (int)U64(elf, sectionsAt + ((int)U32(elf, s + 0x28) * sectionSize) + 0x18);
            for (var n = 0; n < entries; n++)
            {
                var library = Text(elf, strings + (int)U32(elf, at + 4));
                var aux = at + (int)U32(elf, at + 8);
                for (var k = U16(elf, at + 2); k > 0; k--)
                {
                    found.Add((library, Text(elf, strings + (int)U32(elf, aux + 8))));
                    aux += (int)U32(elf, aux + 12);
                }
                at += (int)U32(elf, at + 12);
            }
        }
        return found;
    }

    /// <summary>The newest GLIBC_x.y version the file needs, or null when it needs none.</summary>
    public static Version? NewestGlibc(string path) =>
        Needed(path)
            .Select(static n => n.Version.StartsWith("GLIBC_", StringComparison.Ordinal) && System.Version.TryParse(n.Version["GLIBC_".Length..], out var v) ? v : null)
            .Where(static v => v is not null)
            .Max();

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));

    private static string Text(byte[] b, int at) => Encoding.ASCII.GetString(b, at, Array.IndexOf(b, (byte)0, at) - at);
}
