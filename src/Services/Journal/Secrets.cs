using System.Security.Cryptography;
using System.Text;

namespace Tugtown.Services;

/// <summary>
/// Keys, tokens and unit ids of outside services never appear in the log or the journal in the clear;
/// their redacted form keeps the length and a short fingerprint, enough to tell two values apart.
/// </summary>
public static class Secrets
{
    // the same few unit ids are redacted again and again (the banner watchdog, every second)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _redacted = new(StringComparer.Ordinal);

    /// <summary>"redacted:LENGTH:FINGERPRINT", or "" for an absent or empty value.</summary>
    public static string Redact(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        if (_redacted.TryGetValue(value, out var known))
        {
            return known;
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(value));
        var redacted = $"redacted:{value.Length}:{Convert.ToHexStringLower(hash, 0, 4)}";
        if (_redacted.Count < 256)
        {
            _redacted.TryAdd(value, redacted);
        }
        return redacted;
    }
}
