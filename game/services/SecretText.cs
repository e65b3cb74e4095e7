using System.Security.Cryptography;
using System.Text;

namespace Windlark.Service;

/// <summary>How a key or token may appear in a log: never itself, only whether it is set and a short fingerprint to tell two apart.</summary>
internal static class SecretText
{
    public static string Describe(string secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(not set)";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        return $"(set, {secret.Length} characters, fingerprint {Convert.ToHexStringLower(hash.AsSpan(0, 4))})";
    }
}
