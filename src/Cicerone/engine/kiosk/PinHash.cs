using System.Globalization;
using System.Security.Cryptography;

namespace Cicerone;

/// <summary>
/// The kiosk's exit PIN, stored only as a salted, slow hash: one line
/// "pbkdf2-sha256$ITERATIONS$SALT$HASH" (salt and hash in base64), PBKDF2 with HMAC-SHA-256.
/// Verifying takes a good part of a second on purpose: never on the UI thread.
/// </summary>
public static class PinHash
{
    public const string Scheme = "pbkdf2-sha256";
    public const int Iterations = 600_000;
    public const int MinIterations = 100_000, MaxIterations = 10_000_000;
    const int SaltBytes = 16, HashBytes = 32;
    public const int MinDigits = 4, MaxDigits = 12;

    /// <summary>Null when the PIN can be used; otherwise what is wrong with it.</summary>
    public static string Problem(string pin)
    {
        if (string.IsNullOrEmpty(pin)) return "the PIN is empty";
        if (!pin.All(c => c is >= '0' and <= '9')) return "a PIN has digits only (the PIN pad has no other keys)";
        if (pin.Length < MinDigits || pin.Length > MaxDigits) return $"a PIN has {MinDigits} to {MaxDigits} digits";
        return null;
    }

    public static string Create(string pin, int iterations = Iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(pin, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${iterations.ToString(CultureInfo.InvariantCulture)}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>A stored line read back; null and a reason when it is not one this guide writes.</summary>
    public static (Stored stored, string error) Parse(string line)
    {
        var parts = (line ?? "").Trim().Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return (null, $"it is not a \"{Scheme}$ITERATIONS$SALT$HASH\" line");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < MinIterations || n > MaxIterations)
            return (null, $"its iteration count is not a number from {MinIterations} to {MaxIterations}");
        byte[] salt, hash;
        try { salt = Convert.FromBase64String(parts[2]); hash = Convert.FromBase64String(parts[3]); }
        catch (FormatException) { return (null, "its salt or hash is not base64"); }
        if (salt.Length < 8 || hash.Length != HashBytes) return (null, "its salt or hash has the wrong length");
        return (new Stored(n, salt, hash), null);
    }

    public sealed record Stored(int Iterations, byte[] Salt, byte[] Hash)
    {
        public bool Matches(string pin) =>
            pin != null && CryptographicOperations.FixedTimeEquals(Rfc2898DeriveBytes.Pbkdf2(pin, Salt, Iterations, HashAlgorithmName.SHA256, HashBytes), Hash);
    }
}
