using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>What a Windows program's file says of itself: its machine and subsystem, and its resources (type, id, bytes).</summary>
internal sealed class PeImage
{
    public const int IconType = 3;
    public const int GroupIconType = 14;
    public const int VersionType = 16;

    private PeImage(Machine machine, Subsystem subsystem, bool managed, List<(int Type, int Id, byte[] Data)> resources)
    {
        Machine = machine;
        Subsystem = subsystem;
        IsManaged = managed;
        Resources = resources;
    }

    public Machine Machine { get; }

    public Subsystem Subsystem { get; }

    /// <summary>True for a .NET assembly (its code is the runtime's to run, not the machine's).</summary>
    public bool IsManaged { get; }

    public IReadOnlyList<(int Type, int Id, byte[] Data)> Resources { get; }

    /// <summary>Null when the file is not a PE image.</summary>
    public static PeImage? TryRead(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 'M' || bytes[1] != 'Z')
        {
            return null;
        }
        using var reader = new PEReader(new MemoryStream(bytes));
        var headers = reader.PEHeaders;
        var pe = headers.PEHeader!;
        var resources = new List<(int, int, byte[])>();
        var table = pe.ResourceTableDirectory;
        if (table.Size > 0 && headers.TryGetDirectoryOffset(table, out var start))
        {
            var section = headers.SectionHeaders.First(s => table.RelativeVirtualAddress >= s.VirtualAddress && table.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
            int FileOffset(int rva) => rva - section.VirtualAddress + section.PointerToRawData;
            // the resource tree: type, then id, then language, then the data entry
            foreach (var (type, typeDir) in Entries(bytes, start, start))
            {
                foreach (var (id, idDir) in Entries(bytes, start, typeDir))
                {
                    foreach (var (_, dataEntry) in Entries(bytes, start, idDir))
                    {
                        var rva = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(dataEntry));
                        var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(dataEntry + 4));
                        resources.Add((type, id, bytes.AsSpan(FileOffset(rva), size).ToArray()));
                    }
                }
            }
        }
        return new PeImage(headers.CoffHeader.Machine, pe.Subsystem, headers.CorHeader is not null, resources);
    }

    /// <summary>The strings of the version resource (ProductName, ProductVersion, ...).</summary>
    public Dictionary<string, string> VersionStrings()
    {
        var data = Resources.Single(r => r.Type == VersionType).Data;
        var text = Encoding.Unicode.GetString(data);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in new[] { "CompanyName", "FileDescription", "FileVersion", "ProductName", "ProductVersion", "LegalCopyright", "OriginalFilename" })
        {
            var at = text.IndexOf(key + "\0", StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }
            // the value follows its key, after the key's terminator and the padding to 32 bits
            var value = (at + key.Length + 1) * 2;
            value = (value + 3) & ~3;
            var end = text.IndexOf('\0', value / 2);
            result[key] = text[(value / 2)..end];
        }
        return result;
    }

    /// <summary>The icons of the program's icon group: width, height (0 for 256) and bits per pixel, with the image bytes.</summary>
    public List<(int Width, int Height, int Bits, byte[] Image)> Icons()
    {
        var group = Resources.Where(r => r.Type == GroupIconType).OrderBy(r => r.Id).First().Data;
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var icons = new List<(int, int, int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var e = group.AsSpan(6 + 14 * i, 14);
            var id = BinaryPrimitives.ReadUInt16LittleEndian(e[12..]);
            icons.Add((e[0] == 0 ? 256 : e[0], e[1] == 0 ? 256 : e[1], BinaryPrimitives.ReadUInt16LittleEndian(e[6..]), Resources.Single(r => r.Type == IconType && r.Id == id).Data));
        }
        return icons;
    }

    // the entries of one resource directory at `dir` (offsets in the file): their ids and where each points
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] bytes, int root, int dir)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(dir + 12));
        var ids = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(dir + 14));
        for (var i = 0; i < named + ids; i++)
        {
            var entry = dir + 16 + 8 * i;
            var name = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(entry));
            var to = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(entry + 4));
            yield return ((name & 0x8000_0000) != 0 ? -1 : (int)name, root + (int)(to & 0x7fff_ffff));
        }
    }
}
