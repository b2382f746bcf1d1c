using System.Security.Cryptography;
using System.Text;

namespace Dustwell.Desktop.Store;

/// <summary>
/// The verification codes "mailed" to an address: six random digits, good once and for ten minutes. Only a salted
/// hash of each code is kept, and only in memory.
/// </summary>
public sealed class EmailCodes(TimeProvider clock)
{
    public static readonly TimeSpan kLifetime = TimeSpan.FromMinutes(10);

    readonly Dictionary<string, Entry> _codes = new(StringComparer.Ordinal);
    readonly Lock _lock = new();

    sealed record Entry(byte[] Salt, byte[] Hash, DateTimeOffset Expires);

    /// <summary>A fresh code for the address; it replaces any earlier one.</summary>
    public string Issue(string email)
    {
        var code = RandomNumberGenerator
            .GetInt32(0, 1_000_000)
            .ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        var salt = RandomNumberGenerator.GetBytes(16);
        lock (_lock)
            _codes[Key(email)] = new Entry(salt, Hash(salt, code), clock.GetUtcNow() + kLifetime);
        return code;
    }

    /// <summary>Whether the code is the address's current one and still good; a right code is used up.</summary>
    public bool Redeem(string email, string code)
    {
        lock (_lock)
        {
            if (!_codes.TryGetValue(Key(email), out var entry))
                return false;
            if (clock.GetUtcNow() >= entry.Expires)
            {
                _codes.Remove(Key(email));
                return false;
            }
            if (!CryptographicOperations.FixedTimeEquals(Hash(entry.Salt, code.Trim()), entry.Hash))
                return false;
            _codes.Remove(Key(email));
            return true;
        }
    }

    static string Key(string email) => email.Trim().ToLowerInvariant();

    static byte[] Hash(byte[] salt, string code) => SHA256.HashData([.. salt, .. Encoding.UTF8.GetBytes(code)]);
}
