using System.Security.Cryptography;
using System.Text;

namespace Dustwell.LocalServer.Accounts;

/// <summary>The store's side of an account login: it signs the user id and time that the client carries in its login token, and the login server checks that signature.</summary>
public sealed class StoreSignIn
{
    readonly byte[] _key;

    /// <summary>The key is a setting shared with whoever signs in players; none given makes a fresh one for this run.</summary>
    public StoreSignIn(string? key)
    {
        _key = key is null ? RandomNumberGenerator.GetBytes(32) : Encoding.UTF8.GetBytes(key);
    }

    /// <summary>What the store hands the client after a successful login of that user.</summary>
    public StoreLogin SignIn(string userId, long unixSeconds)
    {
        var timestamp = unixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new StoreLogin(userId, timestamp, Sign(_key, userId, timestamp));
    }

    public bool Verify(string userId, string timestamp, string sign)
    {
        var expected = Encoding.ASCII.GetBytes(Sign(_key, userId, timestamp));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(sign));
    }

    /// <summary>The signature for a store key given as text; for a signer in another process that shares the setting.</summary>
    public static string Sign(string key, string userId, string timestamp) =>
        Sign(Encoding.UTF8.GetBytes(key), userId, timestamp);

    static string Sign(byte[] key, string userId, string timestamp) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(userId + "\n" + timestamp)));
}

/// <summary>The three values of a store login that go into the login token.</summary>
public sealed record StoreLogin(string UserId, string Timestamp, string Sign);
