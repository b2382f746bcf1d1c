/*
 * Plays both ends of the login exchange against each other through LoginHandshake and DHexchange.
 * The server sends a challenge, the client answers with its public key, the server replies with
 * its own, and both derive the same secret. The client then proves it knows the secret and sends
 * the token encrypted with it; a verdict and a later session check follow. Each step needs values
 * from the one before, so the order in the main test matters. Readers return a result with Ok,
 * Value and Error instead of throwing, and the remaining tests feed them malformed lines.
 */
using System.Text;
using Dustwell.Protocol.Handshake;

namespace Dustwell.Protocol.Tests;

/// <summary>The client's and the server's halves of the login exchange fit together, and bad lines fail cleanly.</summary>
public sealed class HandshakeTests
{
    private static byte[] L(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void ClientAndServerAgreeOnSecretProofAndToken()
    {
        var challenge = LoginHandshake.NewChallenge();
        var serverKey = DHexchange.NewPrivateKey();
        // The signature contains characters that base64 itself uses, to show that the token's
        // fields survive them.
        var token = LoginHandshake.BuildLoginToken("uid-1", "1700000000", "sig/+=", "0123456789abcdef0123456789abcdef");

        // Line ends its base64 text with a line feed, while the readers expect the line without
        // it, as PacketFactoryVerify hands it out. Hence the ..^1 on lines passed to a reader.
        var step1 = LoginHandshake.AnswerChallenge(LoginHandshake.Line(challenge).AsSpan(..^1));
        Assert.True(step1.Ok, step1.Error);
        Assert.Equal((byte)'\n', step1.Value!.Line[^1]);
        var clientPublic = LoginHandshake.ReadKeyLine(step1.Value.Line.AsSpan(..^1)).Value!;
        // The server combines the client's public key with its own private key. The client does
        // the mirror image in AnswerServerKey, and the two results must be equal.
        var serverSecret = DHexchange.dhsecret(clientPublic, serverKey)!;

        var serverPublicLine = LoginHandshake.Line(DHexchange.dhexchange(serverKey)!)[..^1];
        // The challenge and private key come back from step 1 because LoginHandshake is called
        // statically and the caller carries the state between steps.
        var step2 = LoginHandshake.AnswerServerKey(
            serverPublicLine,
            step1.Value.Challenge,
            step1.Value.PrivateKey,
            token
        );
        Assert.True(step2.Ok, step2.Error);
        Assert.Equal(serverSecret, step2.Value!.Secret);
        Assert.True(LoginHandshake.CheckProof(step2.Value.ProofLine.AsSpan(..^1), challenge, serverSecret));
        // The same proof against another challenge must fail, so a proof cannot be reused for a
        // different login.
        Assert.False(LoginHandshake.CheckProof(step2.Value.ProofLine.AsSpan(..^1), new byte[8], serverSecret));

        var read = LoginHandshake.ReadLoginToken(step2.Value.TokenLine.AsSpan(..^1), serverSecret);
        Assert.True(read.Ok, read.Error);
        Assert.Equal(new LoginToken("uid-1", "1700000000", "sig/+=", "0123456789abcdef0123456789abcdef"), read.Value);

        var verdict = LoginHandshake.ReadVerdict(LoginHandshake.AcceptLine(12345).AsSpan(..^1));
        Assert.Equal(new LoginVerdict(VerdictKind.Accepted, 12345, null), verdict);

        var check = LoginHandshake.BuildSessionCheck(
            "uid-1",
            LoginHandshake.HostIdBase64(3),
            12345,
            1,
            serverSecret,
            "dev;os"
        );
        // Unlike the login lines, the session check is passed whole, with no line feed to strip.
        var parsed = LoginHandshake.ReadSessionCheck(check);
        Assert.True(parsed.Ok, parsed.Error);
        Assert.Equal(
            ("uid-1", 12345, 1, "dev;os"),
            (parsed.Value!.UserId, parsed.Value.SubId, parsed.Value.Index, parsed.Value.DeviceInfo)
        );
        Assert.Equal(LoginHandshake.HostIdBase64(3), parsed.Value.HostIdBase64);
        Assert.True(LoginHandshake.CheckSessionProof(parsed.Value, serverSecret));
        // The challenge stands in as a wrong secret of the right length.
        Assert.False(LoginHandshake.CheckSessionProof(parsed.Value, challenge));
    }

    /// <summary>
    /// A key line must be base64 for exactly eight bytes. AQID decodes to three and AQIDBAUGBwgJ to
    /// nine; the empty line is valid base64 for zero bytes, so it fails on length and not on
    /// format.
    /// </summary>
    [Theory]
    [InlineData("not base64!", "not base64")]
    [InlineData("AQID", "3 bytes")]
    [InlineData("AQIDBAUGBwgJ", "9 bytes")]
    [InlineData("", "0 bytes")]
    public void BadKeyLinesAreErrors(string line, string reason)
    {
        var step = LoginHandshake.AnswerChallenge(L(line));
        Assert.False(step.Ok);
        Assert.Contains(reason, step.Error);
        var step2 = LoginHandshake.AnswerServerKey(L(line), new byte[8], DHexchange.NewPrivateKey(), []);
        Assert.False(step2.Ok);
    }

    /// <summary>
    /// The key line is well-formed base64 of eight bytes, so neither check from
    /// BadKeyLinesAreErrors can be what refuses it.
    /// </summary>
    [Fact]
    public void AZeroServerKeyIsAnError()
    {
        var step = LoginHandshake.AnswerServerKey(
            LoginHandshake.Line(new byte[8]).AsSpan(..^1),
            new byte[8],
            DHexchange.NewPrivateKey(),
            []
        );
        Assert.False(step.Ok);
    }

    /// <summary>
    /// The text after 200 is the sub id as base64 of its decimal digits: MTIz is "123". YWJj
    /// decodes to "abc", which is no number, so it is malformed. A trailing carriage return is
    /// tolerated because the line reader leaves it in place.
    /// </summary>
    [Theory]
    [InlineData("200 MTIz", VerdictKind.Accepted, 123)]
    [InlineData("200 MTIz\r", VerdictKind.Accepted, 123)]
    [InlineData("401 Unauthorized", VerdictKind.Unauthorized, -1)]
    [InlineData("403 Forbidden", VerdictKind.Forbidden, -1)]
    [InlineData("200", VerdictKind.Malformed, -1)]
    [InlineData("200 ###", VerdictKind.Malformed, -1)]
    [InlineData("200 YWJj", VerdictKind.Malformed, -1)]
    [InlineData("500 Oops", VerdictKind.Malformed, -1)]
    public void Verdicts(string line, VerdictKind kind, int subId)
    {
        var verdict = LoginHandshake.ReadVerdict(L(line));
        Assert.Equal((kind, subId), (verdict.Kind, verdict.SubId));
        // Refusals such as 401 carry an error text as well, so a null Error means accepted and
        // nothing else.
        Assert.Equal(kind == VerdictKind.Accepted, verdict.Error == null);
    }

    [Fact]
    public void SessionVerdictAcceptsOnly200()
    {
        Assert.True(LoginHandshake.IsAccepted(L("200 OK")));
        Assert.False(LoginHandshake.IsAccepted(L("20")));
        Assert.False(LoginHandshake.IsAccepted(L("403 Forbidden")));
    }

    [Fact]
    public void MalformedTokenAndSessionCheckAreErrors()
    {
        var secret = DHexchange.dhexchange(DHexchange.NewPrivateKey())!;
        Assert.False(LoginHandshake.ReadLoginToken(L("%%%"), secret).Ok);
        // Valid base64, but five bytes do not decrypt to a token.
        Assert.False(LoginHandshake.ReadLoginToken(LoginHandshake.Line(new byte[5]).AsSpan(..^1), secret).Ok);
        // Encrypted with the right secret, so decryption works and the refusal comes from the
        // plain text, which lacks the @ that separates the first field.
        Assert.False(
            LoginHandshake
                .ReadLoginToken(LoginHandshake.Line(DHexchange.desencode(secret, L("no-at"))).AsSpan(..^1), secret)
                .Ok
        );
        Assert.False(LoginHandshake.ReadSessionCheck(L("a:b")).Ok);
        Assert.False(LoginHandshake.ReadSessionCheck(L("x@y#z:1:AAAA:AAAA")).Ok);
    }

    /// <summary>
    /// Each field is base64 on its own, which keeps @ and : free as separators: "a" becomes YQ==.
    /// </summary>
    [Fact]
    public void LoginTokenShape() =>
        Assert.Equal(
            "YQ==@Yg==:Yw==:dg==",
            Encoding.UTF8.GetString(LoginHandshake.BuildLoginToken("a", "b", "c", "v"))
        );
}
