using System.Security.Cryptography;
using System.Text;

namespace Velmora.Cloud.Auth;

/// <summary>
/// Salted slow password hashes (PBKDF2 with SHA-256), compared in constant time. Each hash keeps its own
/// work factor, so the factor can rise without locking anyone out. The work done is counted, so tests can
/// check that every failing sign-in costs the same without timing it.
/// </summary>
internal sealed class PasswordHasher(int iterations)
{
    /// <summary>The work factor of new hashes outside tests.</summary>
    public const int DefaultIterations = 600_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private long derivations;
    private long iterationsDone;

    /// <summary>The work factor of new hashes.</summary>
    public int Iterations { get; } = iterations > 0 ? iterations : throw new ArgumentOutOfRangeException(nameof(iterations));

    /// <summary>How many derivations this hasher has run.</summary>
    public long Derivations => Interlocked.Read(ref derivations);

    /// <summary>The iterations of all those derivations together.</summary>
    public long IterationsDone => Interlocked.Read(ref iterationsDone);

    public (byte[] Hash, byte[] Salt, int Iterations) Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, Iterations), salt, Iterations);
    }

    /// <summary>Whether the password gives the stored hash. A failing check of an older, cheaper hash spends the
    /// rest of the current work factor, so a wrong password costs the same whatever hash it met.</summary>
    public bool Verify(string password, byte[] hash, byte[] salt, int hashIterations)
    {
        var matches = CryptographicOperations.FixedTimeEquals(Derive(password, salt, hashIterations), hash);
        if (!matches && hashIterations < Iterations)
        {
            Derive(password, salt, Iterations - hashIterations);
        }
        return matches;
    }

    /// <summary>Spends the work of a real check at the current factor, so an unknown address or an account
    /// without a password answers as slowly as a wrong password.</summary>
    public void Waste(string password) => Derive(password, new byte[SaltBytes], Iterations);

    /// <summary>Whether a hash of that work factor should be replaced by one of the current factor.</summary>
    public bool IsOutdated(int hashIterations) => hashIterations < Iterations;

    private byte[] Derive(string password, byte[] salt, int count)
    {
        Interlocked.Increment(ref derivations);
        Interlocked.Add(ref iterationsDone, count);
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, count, HashAlgorithmName.SHA256, HashBytes);
    }
}
