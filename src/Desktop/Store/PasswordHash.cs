/*
 * Turns a password into a storable salted hash and checks a password against one. Make draws a
 * fresh salt, so equal passwords get different records; Verify repeats Derive with the record's
 * own salt and round count, then compares the bytes.
 */
using System.Security.Cryptography;
using System.Text;

namespace Dustwell.Desktop.Store;

/// <summary>A password as the store keeps it: a salted, slow hash, so the file never tells the password.</summary>
public sealed record StoredPassword(string Salt, string Hash, int Iterations);

/// <summary>Salted PBKDF2 (SHA-256) hashes of passwords and their constant-time check.</summary>
public static class PasswordHash
{
    /// <summary>
    /// Applies to new hashes only: Verify takes the count from the record, so older records still
    /// check after a change.
    /// </summary>
    public const int kIterations = 100_000;
    const int kSaltBytes = 16;
    /// <summary>
    /// Changing this makes Verify refuse hashes stored at the old length.
    /// </summary>
    const int kHashBytes = 32;

    public static StoredPassword Make(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(kSaltBytes);
        var hash = Derive(password, salt, kIterations);
        return new StoredPassword(Convert.ToBase64String(salt), Convert.ToBase64String(hash), kIterations);
    }

    public static bool Verify(string password, StoredPassword? stored)
    {
        // Pbkdf2 throws on a count of zero or less, so such a record is answered as a mismatch.
        if (stored is null || stored.Iterations <= 0)
            return false;
        byte[] salt,
            expected;
        try
        {
            salt = Convert.FromBase64String(stored.Salt);
            expected = Convert.FromBase64String(stored.Hash);
        }
        catch (FormatException)
        {
            return false;
        }
        if (expected.Length != kHashBytes)
            return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, stored.Iterations), expected);
    }

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(password),
            salt,
            iterations,
            HashAlgorithmName.SHA256,
            kHashBytes
        );
}
