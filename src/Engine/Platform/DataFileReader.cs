using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tugtown.Engine;

/// <summary>
/// The one reader of the files the game is given: data assets, level layouts and settings. Every such file
/// is read here with one set of rules into typed records whose reading code the JSON source generator writes
/// at build time (no reflection), then checked by its kind's schema (<see cref="DataChecker"/>). A file that
/// breaks a rule stops the start with a <see cref="DataFileException"/> of one line: the file, the place
/// ("line L, byte B ($.path)" where the text is at fault, "$.path" where a value is), and the problem.
/// </summary>
/// <remarks>
/// The rules, the same for every kind of file:
/// <list type="bullet">
/// <item>only a regular file is read (a pipe, a device, a socket or a folder is refused before it is opened),
/// and no more of it than its kind's bound;</item>
/// <item>the text is UTF-8, strictly (an invalid byte is refused, never replaced); a byte-order mark at the
/// start is skipped;</item>
/// <item>JSON as its standard has it: no comments, no trailing commas, no quoted numbers; a key given twice
/// in one object is refused; a text escape must make whole characters (a lone surrogate is refused);</item>
/// <item>the record decides the rest: a field it does not know is refused, one it requires must be given,
/// and null is taken only where the record allows it.</item>
/// </list>
/// </remarks>
public static class DataFileReader
{
    /// <summary>The bound of a data asset (the shipped ones hold a few kilobytes).</summary>
    public const long MaxDataBytes = 4L << 20;

    /// <summary>The bound of a level layout.</summary>
    public const long MaxLayoutBytes = 4L << 20;

    /// <summary>The bound of a settings file.</summary>
    public const long MaxSettingsBytes = 1L << 20;

    /// <summary>
    /// The reader's settings for records whose metadata <paramref name="types"/> gives (a source-generated
    /// context, which must include fields): the rules above, camel-case names, and the given converters
    /// (for values written by name, such as templates or enumerations).
    /// </summary>
    public static JsonSerializerOptions Rules(IJsonTypeInfoResolver types, params JsonConverter[] converters)
    {
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = types,
            IncludeFields = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            AllowDuplicateProperties = false,
            MaxDepth = 32,
        };
        foreach (var c in converters)
        {
            o.Converters.Add(c);
        }
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The metadata of <typeparamref name="T"/> under <paramref name="rules"/>.</summary>
    public static JsonTypeInfo<T> TypeOf<T>(JsonSerializerOptions rules) => (JsonTypeInfo<T>)rules.GetTypeInfo(typeof(T));

    /// <summary>
    /// Reads the file at <paramref name="path"/> (named <paramref name="shown"/> in messages) into a
    /// <typeparamref name="T"/>; a file larger than <paramref name="maxBytes"/> is refused unread.
    /// </summary>
    public static T Read<T>(string path, string shown, JsonTypeInfo<T> type, long maxBytes) where T : class
        => Parse(ReadBytes(path, shown, maxBytes), shown, type);

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadBytes(string path, string shown, long maxBytes)
    {
        var kind = FileProbe.Kind(path);
        if (kind == FileKind.Missing)
        {
            throw new DataFileException(shown, "", "file not found");
        }
        if (kind != FileKind.Regular)
        {
            throw new DataFileException(shown, "", $"{FileProbe.Describe(kind)}, not a regular file; only a regular file is read");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes)
            {
                throw TooLarge(shown, stream.Length, maxBytes);
            }
            // read no more than the bound, even if the file grows meanwhile
            var data = new MemoryStream((int)stream.Length);
            var chunk = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                int n;
                while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
                {
                    data.Write(chunk, 0, n);
                    if (data.Length > maxBytes)
                    {
                        throw TooLarge(shown, data.Length, maxBytes);
                    }
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
            return data.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(shown, "", "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Reads JSON text (UTF-8 bytes) into a <typeparamref name="T"/> by the rules; <paramref name="shown"/> names it in messages.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> utf8, string shown, JsonTypeInfo<T> type) where T : class
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }
        if (FirstInvalidUtf8(utf8) is { } bad)
        {
            throw new DataFileException(shown, LineAndByte(utf8, bad), $"not UTF-8 (byte 0x{utf8[bad]:X2})");
        }
        try
        {
            return JsonSerializer.Deserialize(utf8, type)
                ?? throw new DataFileException(shown, "line 1, byte 1", "the file holds null instead of an object");
        }
        catch (JsonException e)
        {
            throw Refusal(shown, e);
        }
    }

    private static DataFileException TooLarge(string shown, long size, long max) =>
        new(shown, "", $"{Size(size)}, more than the {Size(max)} that such a file may hold; it is not read");

    private static string Size(long bytes) => bytes >= 1 << 20
        ? (bytes / 1048576.0).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB";

    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text))
        {
            return null;
        }
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[i..], out _, out var used) != OperationStatus.Done)
            {
                return i;
            }
            i += used;
        }
        return null;
    }

    private static string LineAndByte(ReadOnlySpan<byte> text, int index)
    {
        var line = 1;
        var start = 0;
        for (var i = 0; i < index; i++)
        {
            if (text[i] == (byte)'\n')
            {
                line++;
                start = i + 1;
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, byte {index - start + 1}");
    }

    private static DataFileException Refusal(string shown, JsonException e)
    {
        var position = e.LineNumber is { } line
            ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1}") + (string.IsNullOrEmpty(e.Path) ? "" : $" ({e.Path})")
            : e.Path ?? "";
        return new DataFileException(shown, position, Problem(e), e);
    }

    // the serializer's message, cut to its first part and put in the words of the game's other messages
    private static string Problem(JsonException e)
    {
        var text = e.Message;
        foreach (var marker in new[] { " Path:", " LineNumber:", " Consider " })
        {
            var cut = text.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
            {
                text = text[..cut];
            }
        }
        text = text.Replace(Environment.NewLine, " ").Trim();
        if (e.InnerException is InvalidOperationException inner && inner.Message.Contains("surrogate", StringComparison.OrdinalIgnoreCase))
        {
            return "a \\u escape makes half a character (a lone UTF-16 surrogate)";
        }
        if (text.StartsWith("'/' is an invalid start", StringComparison.Ordinal))
        {
            return "a comment; these files take none";
        }
        if (Between(text, "could not be converted to ", null) is { } target)
        {
            return "expected " + Kind(target.TrimEnd('.'));
        }
        if (text.Contains("doesn't allow setting null values", StringComparison.Ordinal) || text.Contains("doesn't allow null values", StringComparison.Ordinal))
        {
            return "null is not allowed here";
        }
        if (Between(text, "missing required properties including: ", null) is { } missing)
        {
            return $"{missing.TrimEnd('.')} missing";
        }
        if (Between(text, "Duplicate property '", "'") is { } duplicate)
        {
            return $"'{duplicate}' is given twice in one object";
        }
        if (Between(text, "The JSON property '", "'") is { } unknown && text.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return $"'{unknown}' is not a field of this file";
        }
        return text.Length == 0 ? "not valid JSON" : text;
    }

    private static string? Between(string text, string before, string? after)
    {
        var i = text.IndexOf(before, StringComparison.Ordinal);
        if (i < 0)
        {
            return null;
        }
        var rest = text[(i + before.Length)..];
        if (after is null)
        {
            return rest;
        }
        var j = rest.IndexOf(after, StringComparison.Ordinal);
        return j < 0 ? null : rest[..j];
    }

    private static string Kind(string typeName) => typeName switch
    {
        "System.Int32" => "a whole number (Int32)",
        "System.Int64" => "a whole number (Int64)",
        "System.Single" or "System.Double" => "a number",
        "System.String" => "a text",
        "System.Boolean" => "true or false",
        _ when typeName.EndsWith("[]", StringComparison.Ordinal) || typeName.Contains("List`1", StringComparison.Ordinal) => "a list",
        _ when typeName.Contains("Dictionary`2", StringComparison.Ordinal) => "an object of named values",
        // a name from a list, or a record of the file's own: a type's name means nothing to whoever edits the file
        _ => TypeNamed(typeName) is { IsEnum: true } e ? "one of " + string.Join(", ", Enum.GetNames(e)) : "an object",
    };

    // the type the serializer named (only on the way to an error message); in a trimmed build a type the trimmer
    // took away is not found, and the message then says "an object"
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only names a kind in an error message; a type not found reads as an object")]
    private static Type? TypeNamed(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(typeName, throwOnError: false) is { } t)
            {
                return t;
            }
        }
        return null;
    }
}
