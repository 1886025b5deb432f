using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tugtown.Engine;

/// <summary>
/// The one checker behind every kind of file's schema: the schema walks its typed record and states each
/// rule here (a range, a list's length, a name from a set, a shape), and the first rule broken stops the
/// start with one line: the file, the value's path ("$.list[2].field") and the problem.
/// </summary>
public sealed class DataChecker
{
    /// <summary>Checks values of <paramref name="file"/> (as it is named in messages).</summary>
    public DataChecker(string file) => File = file;

    /// <summary>The file as it is named in messages.</summary>
    public string File { get; }

    /// <summary>Refuses the file: <paramref name="at"/> is the value's path.</summary>
    [DoesNotReturn]
    public void Fail(string at, string problem) => throw new DataFileException(File, at, problem);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Range(int value, int min, int max, string at)
    {
        if (value < min || value > max)
        {
            Fail(at, string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
        }
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Range(float value, float min, float max, string at)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            Fail(at, string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
        }
    }

    /// <summary>A member of its enumeration.</summary>
    public void Defined<TEnum>(TEnum value, string at) where TEnum : struct, Enum
    {
        if (!Enum.IsDefined(value))
        {
            Fail(at, $"{value} is not a {typeof(TEnum).Name}");
        }
    }

    /// <summary>One of the given names.</summary>
    public void OneOf(string? value, IReadOnlyCollection<string> names, string at)
    {
        if (value is null || !names.Contains(value))
        {
            Fail(at, $"'{value}' is not one of {string.Join(", ", names)}");
        }
    }

    /// <summary>
    /// A text of the given shape. The value itself is never repeated in the message (it may be a key);
    /// <paramref name="expected"/> says what the shape is.
    /// </summary>
    public void Shape(string? value, Regex shape, string at, string expected)
    {
        if (value is null || !shape.IsMatch(value))
        {
            Fail(at, $"expected {expected} (got {(value is null ? "none" : value.Length.ToString(CultureInfo.InvariantCulture) + " characters")})");
        }
    }

    /// <summary>
    /// A list of <paramref name="min"/> to <paramref name="max"/> items, none of them null; each item is then
    /// checked by <paramref name="item"/> with its own path ("at[i]").
    /// </summary>
    public void Items<T>(IReadOnlyList<T>? list, string at, int min, int max, Action<T, string>? item = null)
    {
        if (list is null)
        {
            Fail(at, "the list is missing");
        }
        if (list.Count < min || list.Count > max)
        {
            Fail(at, list.Count < min
                ? string.Create(CultureInfo.InvariantCulture, $"{list.Count} items; at least {min} {(min == 1 ? "is" : "are")} needed")
                : string.Create(CultureInfo.InvariantCulture, $"{list.Count} items; at most {max} can be used"));
        }
        for (var i = 0; i < list.Count; i++)
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"{at}[{i}]");
            if (list[i] is null)
            {
                Fail(path, "null instead of an item");
            }
            item?.Invoke(list[i], path);
        }
    }

    /// <summary>A value that must be given (not null).</summary>
    public T Present<T>([NotNull] T? value, string at) where T : class
    {
        if (value is null)
        {
            Fail(at, "missing (null)");
        }
        return value;
    }
}
