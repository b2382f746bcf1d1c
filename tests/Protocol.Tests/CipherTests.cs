/*
 * Holds the login primitives to fixed results: the key hash, the keyed hash of two values, the key
 * exchange, DES with padding, and the session text with its proof. Byte values are written as hex,
 * turned into bytes by Hex and compared as lower-case hex. The exchange is also checked from both
 * sides and DES by decoding again, while the random private keys are checked by property because
 * they have no fixed result.
 */
using System.Text;
using Dustwell.Protocol.Handshake;

namespace Dustwell.Protocol.Tests;

/// <summary>
/// The login primitives against values computed apart from this code (fixtures/cipher_vectors.py: Python, with
/// DES from openssl), so that a mistake shared by our client and our server cannot pass unnoticed.
/// </summary>
public sealed class CipherTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    /// <summary>
    /// The hash works on UTF-8 bytes, and the last text has letters of two bytes each, so another
    /// encoding would change its result.
    /// </summary>
    [Theory]
    [InlineData("", "05150000a7c6674e")]
    [InlineData("abc", "8b5c880ba1179b1a")]
    [InlineData("session ünï", "a89407c26409a29d")]
    public void Hashkey(string text, string expected) =>
        Assert.Equal(expected, Convert.ToHexStringLower(DHexchange.hashkey(Encoding.UTF8.GetBytes(text))));

    [Theory]
    [InlineData("1122334455667788", "8877665544332211", "493fb93b8b3e4c94")]
    [InlineData("0000000000000000", "0000000000000000", "a2a90fe5ec190ee5")]
    public void Hmac64(string x, string y, string expected) =>
        Assert.Equal(expected, Convert.ToHexStringLower(DHexchange.hmac64(Hex(x), Hex(y))));

    /// <summary>
    /// The peer's public value goes first and the own private key second. Both sides must reach
    /// 945310932b544331, each from the other's public value.
    /// </summary>
    [Fact]
    public void DiffieHellman()
    {
        byte[] client = Hex("0102030405060708"),
            server = Hex("f0e1d2c3b4a59687");
        var clientPublic = DHexchange.dhexchange(client)!;
        var serverPublic = DHexchange.dhexchange(server)!;
        Assert.Equal("984e1418283235ed", Convert.ToHexStringLower(clientPublic));
        Assert.Equal("0030b987956ca148", Convert.ToHexStringLower(serverPublic));
        Assert.Equal("945310932b544331", Convert.ToHexStringLower(DHexchange.dhsecret(serverPublic, client)!));
        Assert.Equal("945310932b544331", Convert.ToHexStringLower(DHexchange.dhsecret(clientPublic, server)!));
        // A peer value above the modulus is reduced first.
        Assert.Equal(
            "31a74ae06615a814",
            Convert.ToHexStringLower(DHexchange.dhsecret(Hex("ffffffffffffffff"), client)!)
        );
        // A private key of 1 gives back the generator, 5, which also shows that the lowest byte
        // comes first.
        Assert.Equal("0500000000000000", Convert.ToHexStringLower(DHexchange.dhexchange(Hex("0100000000000000"))!));
    }

    /// <summary>
    /// Such input is answered with null and not an exception, so callers have to test the result.
    /// For the secret this holds for a zero peer value as well as a zero private key.
    /// </summary>
    [Fact]
    public void ZeroOrShortKeysGiveNoKey()
    {
        Assert.Null(DHexchange.dhexchange(new byte[8]));
        Assert.Null(DHexchange.dhexchange(new byte[7]));
        Assert.Null(DHexchange.dhsecret(new byte[8], Hex("0102030405060708")));
        Assert.Null(DHexchange.dhsecret(Hex("0102030405060708"), new byte[8]));
    }

    /// <summary>
    /// Padding is added even to a full block: the 8 bytes of ABCDEFGH become 16, and the 11 of
    /// hello world also become 16. The second result ends in the same 8 bytes as the first row's,
    /// under the same key, so a block does not depend on the one before it.
    /// </summary>
    [Theory]
    [InlineData("133457799bbcdff1", "", "87ab78d11e188df6")]
    [InlineData("133457799bbcdff1", "ABCDEFGH", "0ee11bd2808ef0a187ab78d11e188df6")]
    [InlineData("0123456789abcdef", "hello world", "1f797e16614dab0a752c448087064553")]
    public void DesWithPadding(string key, string text, string expected)
    {
        var cipher = DHexchange.desencode(Hex(key), Encoding.UTF8.GetBytes(text));
        Assert.Equal(expected, Convert.ToHexStringLower(cipher));
        Assert.Equal(text, Encoding.UTF8.GetString(DHexchange.desdecode(Hex(key), cipher)!));
    }

    [Fact]
    public void PrivateKeysAreNeverZeroAndAvoidByte255()
    {
        // One draw would prove little. If bytes were drawn evenly with 255 allowed, 200 keys of 8
        // bytes would all miss it only about twice in a thousand runs.
        for (var i = 0; i < 200; i++)
        {
            var key = DHexchange.NewPrivateKey();
            Assert.Equal(8, key.Length);
            Assert.DoesNotContain((byte)255, key);
            Assert.NotNull(DHexchange.dhexchange(key));
        }
    }

    [Fact]
    public void SessionProof()
    {
        var text = LoginHandshake.SessionText("user42", LoginHandshake.HostIdBase64(7), 99, 3);
        // User, host and the third value are base64 of their text, with 7 as Nw== and 99 as OTk=,
        // joined by @ and #; the last number follows the colon as plain digits. The proof is taken
        // over this exact text, so a changed separator changes it too.
        Assert.Equal("dXNlcjQy@Nw==#OTk=:3", text);
        Assert.Equal(
            "1Stc3pF8Siw=",
            Convert.ToBase64String(LoginHandshake.SessionProof(text, Hex("0a1b2c3d4e5f6071")))
        );
    }
}
