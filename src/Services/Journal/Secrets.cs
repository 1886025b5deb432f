using System.Security.Cryptography;
using System.Text;

namespace Tugtown.Services;

/// <summary>
/// Keys, tokens and unit ids of outside services never appear in the log or the journal in the clear;
/// their redacted form keeps the length and a short fingerprint, enough to tell two values apart.
/// </summary>
public static class Secrets
{
    /// <summary>"redacted:LENGTH:FINGERPRINT", or "" for an absent or empty value.</summary>
    public static string Redact(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(value));
        return $"redacted:{value.Length}:{Convert.ToHexStringLower(hash, 0, 4)}";
    }
}
