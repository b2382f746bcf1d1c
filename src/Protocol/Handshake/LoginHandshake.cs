using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Dustwell.Protocol.Handshake;

/// <summary>A step of the login exchange that either gives its value or says why the connection must fail.</summary>
public readonly record struct Step<T>(T? Value, string? Error)
{
    public bool Ok => Error == null;

    public static Step<T> Done(T value) => new(value, null);

    public static Step<T> Fail(string error) => new(default, error);
}

/// <summary>What the client sends after the challenge: its private key stays with it, the line goes out.</summary>
public sealed record ChallengeAnswer(byte[] Challenge, byte[] PrivateKey, byte[] Line);

/// <summary>What the client sends after the server key: the proof line and the enciphered token line.</summary>
public sealed record ServerKeyAnswer(byte[] Secret, byte[] ProofLine, byte[] TokenLine);

public enum VerdictKind
{
    Accepted,
    Unauthorized,
    Forbidden,
    Malformed,
}

/// <summary>The login server's last line; a sub id only when accepted.</summary>
public readonly record struct LoginVerdict(VerdictKind Kind, int SubId, string? Error);

/// <summary>The parts of a login token: the store login's user id, timestamp and signature, and the protocol version.</summary>
public sealed record LoginToken(string UserId, string Timestamp, string Signature, string ProtocolVersion);

/// <summary>The parts of a session check as the game server reads them.</summary>
public sealed record SessionCheck(
    string UserId,
    string HostIdBase64,
    int SubId,
    int Index,
    string Text,
    byte[] Proof,
    string DeviceInfo
);

/// <summary>
/// The line and frame formats of the login exchange and of the session check, as pure functions that the game
/// client and the local login and game servers both use. Texts are UTF-8 and base64 is standard with padding.
/// </summary>
public static class LoginHandshake
{
    public const string MSG_SUCCEED_TAG = "200";
    public const string MSG_UNAUTHORIZED = "401 Unauthorized";
    public const string MSG_FORBIDDENT = "403 Forbidden";

    /// <summary>Base64 of the UTF-8 bytes of a text.</summary>
    public static string StringToBase64String(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>A line to send: base64 of the bytes and a line feed.</summary>
    public static byte[] Line(ReadOnlySpan<byte> bytes) =>
        Encoding.ASCII.GetBytes(Convert.ToBase64String(bytes) + "\n");

    /// <summary>The login token "{user}@{timestamp}:{signature}:{version}", each part base64, as UTF-8 bytes.</summary>
    public static byte[] BuildLoginToken(string userId, string timestamp, string signature, string protocolVersion) =>
        Encoding.UTF8.GetBytes(
            $"{StringToBase64String(userId)}@{StringToBase64String(timestamp)}:{StringToBase64String(signature)}:{StringToBase64String(protocolVersion)}"
        );

    /// <summary>Base64 of a host id written in decimal.</summary>
    public static string HostIdBase64(int hostId) =>
        StringToBase64String(hostId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads a line that must be base64 of exactly 8 bytes (challenge, public key).</summary>
    public static Step<byte[]> ReadKeyLine(ReadOnlySpan<byte> line)
    {
        var bytes = new byte[8];
        var text = Encoding.ASCII.GetString(line).TrimEnd('\r');
        var raw = new byte[(text.Length + 3) / 4 * 3];
        if (!Convert.TryFromBase64String(text, raw, out var count))
            return Step<byte[]>.Fail("the line is not base64");
        if (count != 8)
            return Step<byte[]>.Fail($"a key of {count} bytes where 8 are expected");
        raw.AsSpan(0, 8).CopyTo(bytes);
        return Step<byte[]>.Done(bytes);
    }

    /// <summary>Client, first line: the challenge. Draws the private key and gives the public key line.</summary>
    public static Step<ChallengeAnswer> AnswerChallenge(ReadOnlySpan<byte> line)
    {
        var challenge = ReadKeyLine(line);
        if (!challenge.Ok)
            return Step<ChallengeAnswer>.Fail("challenge: " + challenge.Error);
        var privateKey = DHexchange.NewPrivateKey();
        var publicKey = DHexchange.dhexchange(privateKey)!;
        return Step<ChallengeAnswer>.Done(new ChallengeAnswer(challenge.Value!, privateKey, Line(publicKey)));
    }

    /// <summary>Client, second line: the server's public key. Gives the secret, the proof line and the token line.</summary>
    public static Step<ServerKeyAnswer> AnswerServerKey(
        ReadOnlySpan<byte> line,
        byte[] challenge,
        byte[] privateKey,
        byte[] loginToken
    )
    {
        var serverKey = ReadKeyLine(line);
        if (!serverKey.Ok)
            return Step<ServerKeyAnswer>.Fail("server key: " + serverKey.Error);
        var secret = DHexchange.dhsecret(serverKey.Value!, privateKey);
        if (secret == null)
            return Step<ServerKeyAnswer>.Fail("server key: a zero key gives no secret");
        var proof = Line(DHexchange.hmac64(challenge, secret));
        if (!TryDes(secret, loginToken, out var token, out var error))
            return Step<ServerKeyAnswer>.Fail(error);
        return Step<ServerKeyAnswer>.Done(new ServerKeyAnswer(secret, proof, Line(token)));
    }

    /// <summary>
    /// Client, third line. "200 " and base64 of the decimal sub id accepts; "401 Unauthorized" and "403 Forbidden"
    /// are refusals; anything else, or an accepting line whose sub id does not read, is malformed.
    /// </summary>
    public static LoginVerdict ReadVerdict(ReadOnlySpan<byte> line)
    {
        var text = Encoding.UTF8.GetString(line);
        if (text.StartsWith(MSG_SUCCEED_TAG, StringComparison.Ordinal))
        {
            var space = text.IndexOf(' ', StringComparison.Ordinal);
            if (space < 0)
                return new LoginVerdict(VerdictKind.Malformed, -1, "accepted without a sub id");
            var encoded = text[(space + 1)..].TrimEnd('\r');
            var raw = new byte[(encoded.Length + 3) / 4 * 3];
            if (!Convert.TryFromBase64String(encoded, raw, out var count))
                return new LoginVerdict(VerdictKind.Malformed, -1, "the sub id is not base64");
            var digits = Encoding.UTF8.GetString(raw, 0, count);
            if (
                !int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var subId)
                || subId == -1
            )
                return new LoginVerdict(VerdictKind.Malformed, -1, "the sub id is not a number");
            return new LoginVerdict(VerdictKind.Accepted, subId, null);
        }
        if (text == MSG_UNAUTHORIZED)
            return new LoginVerdict(VerdictKind.Unauthorized, -1, "login refused: unauthorized");
        if (text == MSG_FORBIDDENT)
            return new LoginVerdict(VerdictKind.Forbidden, -1, "login refused: forbidden");
        return new LoginVerdict(VerdictKind.Malformed, -1, "unexpected verdict line");
    }

    /// <summary>The text that the session check proves: "{user}@{host}#{sub id}:{index}", the index in plain decimal.</summary>
    public static string SessionText(string userId, string hostIdBase64, int subId, int index) =>
        $"{StringToBase64String(userId)}@{hostIdBase64}#{StringToBase64String(subId.ToString(CultureInfo.InvariantCulture))}:{index.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The proof of a session text under the login secret.</summary>
    public static byte[] SessionProof(string text, byte[] secret) =>
        DHexchange.hmac64(DHexchange.hashkey(Encoding.UTF8.GetBytes(text)), secret);

    /// <summary>The payload of the session-check frame: "{text}:{proof}:{device facts}", proof and facts base64.</summary>
    public static byte[] BuildSessionCheck(
        string userId,
        string hostIdBase64,
        int subId,
        int index,
        byte[] secret,
        string deviceInfo
    )
    {
        var text = SessionText(userId, hostIdBase64, subId, index);
        var proof = Convert.ToBase64String(SessionProof(text, secret));
        return Encoding.UTF8.GetBytes($"{text}:{proof}:{StringToBase64String(deviceInfo)}");
    }

    /// <summary>A session-check or chat-key verdict accepts when its text begins with "200".</summary>
    public static bool IsAccepted(ReadOnlySpan<byte> verdict) =>
        verdict.StartsWith(Encoding.ASCII.GetBytes(MSG_SUCCEED_TAG));

    /// <summary>Server: a fresh 8-byte challenge from the secure generator.</summary>
    public static byte[] NewChallenge() => RandomNumberGenerator.GetBytes(8);

    /// <summary>Server: whether the proof line is the digest of the challenge under the secret.</summary>
    public static bool CheckProof(ReadOnlySpan<byte> line, byte[] challenge, byte[] secret)
    {
        var proof = ReadKeyLine(line);
        return proof.Ok && CryptographicOperations.FixedTimeEquals(proof.Value, DHexchange.hmac64(challenge, secret));
    }

    /// <summary>Server: deciphers and splits the token line.</summary>
    public static Step<LoginToken> ReadLoginToken(ReadOnlySpan<byte> line, byte[] secret)
    {
        var text = Encoding.ASCII.GetString(line).TrimEnd('\r');
        var raw = new byte[(text.Length + 3) / 4 * 3];
        if (!Convert.TryFromBase64String(text, raw, out var count))
            return Step<LoginToken>.Fail("token: not base64");
        byte[]? plain;
        try
        {
            plain = DHexchange.desdecode(secret, raw.AsSpan(0, count));
        }
        catch (CryptographicException e)
        {
            return Step<LoginToken>.Fail("token: " + e.Message);
        }
        if (plain == null)
            return Step<LoginToken>.Fail("token: bad padding");
        var at = Array.IndexOf(plain, (byte)'@');
        var parts = at < 0 ? [] : Encoding.UTF8.GetString(plain, at + 1, plain.Length - at - 1).Split(':');
        if (at < 0 || parts.Length != 3)
            return Step<LoginToken>.Fail("token: not user@timestamp:signature:version");
        var fields = new string[4];
        string?[] encoded = [Encoding.UTF8.GetString(plain, 0, at), parts[0], parts[1], parts[2]];
        for (var i = 0; i < 4; i++)
        {
            var decoded = FromBase64Text(encoded[i]!);
            if (decoded == null)
                return Step<LoginToken>.Fail("token: a part is not base64");
            fields[i] = decoded;
        }
        return Step<LoginToken>.Done(new LoginToken(fields[0], fields[1], fields[2], fields[3]));
    }

    /// <summary>Server: the accepting verdict line for a sub id.</summary>
    public static byte[] AcceptLine(int subId) =>
        Encoding.ASCII.GetBytes(
            $"{MSG_SUCCEED_TAG} {StringToBase64String(subId.ToString(CultureInfo.InvariantCulture))}\n"
        );

    /// <summary>Server: splits a session-check payload; the proof still has to be checked against the secret.</summary>
    public static Step<SessionCheck> ReadSessionCheck(ReadOnlySpan<byte> payload)
    {
        var text = Encoding.UTF8.GetString(payload);
        var parts = text.Split(':');
        if (parts.Length != 4)
            return Step<SessionCheck>.Fail("session check: not text:proof:device");
        var at = parts[0].IndexOf('@', StringComparison.Ordinal);
        var hash = parts[0].IndexOf('#', StringComparison.Ordinal);
        if (at < 0 || hash < at)
            return Step<SessionCheck>.Fail("session check: not user@host#sub");
        var user = FromBase64Text(parts[0][..at]);
        var subText = FromBase64Text(parts[0][(hash + 1)..]);
        var device = FromBase64Text(parts[3]);
        var proof = FromBase64(parts[2]);
        if (
            user == null
            || device == null
            || proof == null
            || !int.TryParse(subText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var subId)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
        )
            return Step<SessionCheck>.Fail("session check: a part does not read");
        var sessionText = $"{parts[0]}:{parts[1]}";
        return Step<SessionCheck>.Done(
            new SessionCheck(user, parts[0][(at + 1)..hash], subId, index, sessionText, proof, device)
        );
    }

    /// <summary>Server: whether a session check carries the proof of its text under the secret.</summary>
    public static bool CheckSessionProof(SessionCheck check, byte[] secret) =>
        CryptographicOperations.FixedTimeEquals(check.Proof, SessionProof(check.Text, secret));

    private static bool TryDes(byte[] key, byte[] text, out byte[] result, out string error)
    {
        try
        {
            result = DHexchange.desencode(key, text);
            error = "";
            return true;
        }
        catch (CryptographicException e)
        {
            result = [];
            error = "token: the secret is not a usable DES key: " + e.Message;
            return false;
        }
    }

    private static byte[]? FromBase64(string text)
    {
        var raw = new byte[(text.Length + 3) / 4 * 3];
        return Convert.TryFromBase64String(text, raw, out var count) ? raw[..count] : null;
    }

    private static string? FromBase64Text(string text)
    {
        var raw = FromBase64(text);
        return raw == null ? null : Encoding.UTF8.GetString(raw);
    }
}
