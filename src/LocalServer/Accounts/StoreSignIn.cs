using System.Security.Cryptography;
using System.Text;
using Dustwell.LocalServer.Time;

namespace Dustwell.LocalServer.Accounts;

/// <summary>
/// The store's side of an account login: it signs the user id and time that the client carries in its login token, and
/// the login server checks that signature and that the time is recent. Store times are read from the store's own
/// clock, apart from the game clock that tests and the console move.
/// </summary>
public sealed class StoreSignIn
{
    /// <summary>How far a login's time may run ahead of the store's clock (clocks of two machines differ a little).</summary>
    public static readonly TimeSpan kClockSkew = TimeSpan.FromMinutes(10);

    readonly byte[] _key;
    readonly TimeProvider _clock;
    readonly TimeSpan _lifetime;

    /// <summary>The key is a setting shared with whoever signs in players; none given makes a fresh one for this run.</summary>
    public StoreSignIn(string? key, TimeProvider clock, TimeSpan lifetime)
    {
        _key = key is null ? RandomNumberGenerator.GetBytes(32) : Encoding.UTF8.GetBytes(key);
        _clock = clock;
        _lifetime = lifetime;
    }

    /// <summary>A signer that only checks signatures, for a peer that shares the key.</summary>
    public StoreSignIn(string key)
        : this(key, new ServerClock().Real, TimeSpan.FromHours(24)) { }

    /// <summary>What the store hands the client after a successful login of that user, stamped now.</summary>
    public StoreLogin SignIn(string userId) => SignIn(userId, _clock.GetUtcNow().ToUnixTimeSeconds());

    /// <summary>What the store hands the client after a successful login of that user.</summary>
    public StoreLogin SignIn(string userId, long unixSeconds)
    {
        var timestamp = unixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new StoreLogin(userId, timestamp, Sign(_key, userId, timestamp));
    }

    /// <summary>Why a login's time is refused: not whole seconds, older than the lifetime, or ahead of the clock; none when it is good.</summary>
    public string? StampFault(string timestamp)
    {
        if (
            !long.TryParse(
                timestamp,
                System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture,
                out var seconds
            )
        )
            return $"the login time \"{timestamp}\" is not a count of seconds";
        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        if (seconds < now - (long)_lifetime.TotalSeconds)
            return "the login is older than " + _lifetime;
        if (seconds > now + (long)kClockSkew.TotalSeconds)
            return "the login time lies ahead of the store's clock";
        return null;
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
