using Microsoft.AspNetCore.Identity;

namespace Skyhop.GameServer.Accounts;

/// <summary>Password hashing with ASP.NET Core's PBKDF2 hasher; passwords are never kept or logged.</summary>
public static class Passwords
{
    private static readonly PasswordHasher<object> Hasher = new();
    private static readonly object Nobody = new();

    // A hash of nothing in particular, checked against when the account does not exist, so both take as long.
    private static readonly string Decoy = Hasher.HashPassword(Nobody, Guid.NewGuid().ToString());

    public static string Hash(string password) => Hasher.HashPassword(Nobody, password);

    public static bool Verify(string hash, string password)
    {
        if (hash.Length == 0)
        {
            Hasher.VerifyHashedPassword(Nobody, Decoy, password);
            return false;
        }
        try
        {
            return Hasher.VerifyHashedPassword(Nobody, hash, password) != PasswordVerificationResult.Failed;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
