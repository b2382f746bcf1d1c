using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Dustwell.Protocol.Handshake;

/// <summary>
/// The primitives of the login exchange, shared by client and login server: Diffie-Hellman over 64-bit numbers,
/// a 64-bit keyed digest, a 64-bit text hash and DES with padding. Numbers read from 8 bytes are little-endian.
/// </summary>
public static class DHexchange
{
    /// <summary>The prime modulus, 2^64 - 59.</summary>
    public const ulong P = 0xFFFFFFFFFFFFFFC5UL;

    /// <summary>The generator.</summary>
    public const ulong G = 5;

    private static readonly uint[] k = BuildSineTable();

    private static readonly int[] r =
    [
        7,
        12,
        17,
        22,
        7,
        12,
        17,
        22,
        7,
        12,
        17,
        22,
        7,
        12,
        17,
        22,
        5,
        9,
        14,
        20,
        5,
        9,
        14,
        20,
        5,
        9,
        14,
        20,
        5,
        9,
        14,
        20,
        4,
        11,
        16,
        23,
        4,
        11,
        16,
        23,
        4,
        11,
        16,
        23,
        4,
        11,
        16,
        23,
        6,
        10,
        15,
        21,
        6,
        10,
        15,
        21,
        6,
        10,
        15,
        21,
        6,
        10,
        15,
        21,
    ];

    /// <summary>A new private key: 8 bytes from the secure generator, each 0 to 254, never all zero.</summary>
    public static byte[] NewPrivateKey()
    {
        var key = new byte[8];
        do
        {
            for (var i = 0; i < key.Length; i++)
                key[i] = (byte)RandomNumberGenerator.GetInt32(0, 255);
        } while (BinaryPrimitives.ReadUInt64LittleEndian(key) == 0);
        return key;
    }

    /// <summary>The public key G^x mod P, little-endian; none for a zero key or a key that is not 8 bytes.</summary>
    public static byte[]? dhexchange(ReadOnlySpan<byte> privateKey)
    {
        if (privateKey.Length != 8)
            return null;
        var x = BinaryPrimitives.ReadUInt64LittleEndian(privateKey);
        return x == 0 ? null : ToBytes(powmodp(G, x));
    }

    /// <summary>The shared secret X^y mod P, little-endian; none when either value is zero or not 8 bytes.</summary>
    public static byte[]? dhsecret(ReadOnlySpan<byte> peerPublicKey, ReadOnlySpan<byte> privateKey)
    {
        if (peerPublicKey.Length != 8 || privateKey.Length != 8)
            return null;
        var x = BinaryPrimitives.ReadUInt64LittleEndian(peerPublicKey);
        var y = BinaryPrimitives.ReadUInt64LittleEndian(privateKey);
        return x == 0 || y == 0 ? null : ToBytes(powmodp(x, y));
    }

    /// <summary>
    /// The 64-bit keyed digest: the 64 steps of the MD5 compression over the words x1, x0, y1, y0 repeated four
    /// times, without padding and without adding the start values; result (c ^ d, a ^ b) little-endian.
    /// </summary>
    public static byte[] hmac64(ReadOnlySpan<byte> x, ReadOnlySpan<byte> y)
    {
        if (x.Length != 8 || y.Length != 8)
            throw new ArgumentException("hmac64 takes two 8-byte values");
        Span<uint> block = stackalloc uint[16];
        var x0 = BinaryPrimitives.ReadUInt32LittleEndian(x);
        var x1 = BinaryPrimitives.ReadUInt32LittleEndian(x[4..]);
        var y0 = BinaryPrimitives.ReadUInt32LittleEndian(y);
        var y1 = BinaryPrimitives.ReadUInt32LittleEndian(y[4..]);
        for (var i = 0; i < 16; i += 4)
        {
            block[i] = x1;
            block[i + 1] = x0;
            block[i + 2] = y1;
            block[i + 3] = y0;
        }
        uint a = 0x67452301,
            b = 0xEFCDAB89,
            c = 0x98BADCFE,
            d = 0x10325476;
        for (var i = 0; i < 64; i++)
        {
            uint f;
            int g;
            if (i < 16)
            {
                f = (b & c) | (~b & d);
                g = i;
            }
            else if (i < 32)
            {
                f = (d & b) | (~d & c);
                g = (5 * i + 1) % 16;
            }
            else if (i < 48)
            {
                f = b ^ c ^ d;
                g = (3 * i + 5) % 16;
            }
            else
            {
                f = c ^ (b | ~d);
                g = 7 * i % 16;
            }
            var t = d;
            d = c;
            c = b;
            b += uint.RotateLeft(a + f + k[i] + block[g], r[i]);
            a = t;
        }
        var result = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(result, c ^ d);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), a ^ b);
        return result;
    }

    /// <summary>The 64-bit text hash: djb2 and the JS hash run side by side, each 4 bytes little-endian.</summary>
    public static byte[] hashkey(ReadOnlySpan<byte> bytes)
    {
        uint h = 5381,
            j = 1315423911;
        foreach (var c in bytes)
        {
            h = h * 33 + c;
            j ^= (j << 5) + c + (j >> 2);
        }
        var result = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(result, h);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), j);
        return result;
    }

    /// <summary>
    /// DES in ECB under the 8 key bytes, after padding the text with 0x80 and zeros to the next multiple of 8 (a
    /// text whose length is already a multiple of 8 gains a whole block).
    /// </summary>
    public static byte[] desencode(ReadOnlySpan<byte> key, ReadOnlySpan<byte> text)
    {
        var padded = new byte[(text.Length + 8) / 8 * 8];
        text.CopyTo(padded);
        padded[text.Length] = 0x80;
        using var des = CreateDes(key);
        return des.EncryptEcb(padded, PaddingMode.None);
    }

    /// <summary>The inverse of <see cref="desencode"/>; none when the data is not whole blocks or its padding is wrong.</summary>
    public static byte[]? desdecode(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data)
    {
        if (data.Length == 0 || data.Length % 8 != 0)
            return null;
        using var des = CreateDes(key);
        var plain = des.DecryptEcb(data, PaddingMode.None);
        var end = plain.Length - 1;
        while (end >= plain.Length - 8 && plain[end] == 0)
            end--;
        return end >= plain.Length - 8 && plain[end] == 0x80 ? plain[..end] : null;
    }

    private static DES CreateDes(ReadOnlySpan<byte> key)
    {
        if (key.Length != 8)
            throw new ArgumentException("a DES key has 8 bytes", nameof(key));
        var des = DES.Create();
        // The key is a Diffie-Hellman secret; the library refuses the handful of weak DES keys, which the
        // exchange then reports as a failed login rather than encrypting under them.
        des.Key = key.ToArray();
        return des;
    }

    private static ulong mul_mod_p(ulong a, ulong b)
    {
        ulong m = 0;
        while (b != 0)
        {
            if ((b & 1) != 0)
            {
                var t = P - a;
                m = m >= t ? m - t : m + a;
            }
            a = a >= P - a ? a * 2 - P : a * 2;
            b >>= 1;
        }
        return m;
    }

    private static ulong pow_mod_p(ulong a, ulong b)
    {
        if (b == 1)
            return a;
        var t = pow_mod_p(a, b >> 1);
        t = mul_mod_p(t, t);
        if ((b & 1) != 0)
            t = mul_mod_p(t, a);
        return t;
    }

    private static ulong powmodp(ulong a, ulong b)
    {
        if (a > P)
            a %= P;
        return pow_mod_p(a, b);
    }

    private static byte[] ToBytes(ulong value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        return bytes;
    }

    private static uint[] BuildSineTable()
    {
        var table = new uint[64];
        for (var i = 0; i < 64; i++)
            table[i] = (uint)Math.Floor(Math.Abs(Math.Sin(i + 1)) * 4294967296.0);
        return table;
    }
}
