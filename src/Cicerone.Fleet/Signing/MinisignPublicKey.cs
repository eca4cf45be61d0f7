using NSec.Cryptography;

namespace Cicerone.Fleet;

/// <summary>A FormatException whose message says plainly what is wrong with a key or signature.</summary>
public sealed class SignatureFormatException(string message) : FormatException(message);

/// <summary>
/// A minisign public key: "Ed", the key id (8 bytes, printed as little-endian hex) and the Ed25519
/// key (32 bytes), written as base64 under an untrusted comment line.
/// </summary>
public sealed class MinisignPublicKey
{
    public const int BlobLength = 42;
    public byte[] KeyId { get; }
    public byte[] Key { get; }

    public MinisignPublicKey(byte[] keyId, byte[] key)
    {
        if (keyId.Length != 8 || key.Length != 32) throw new SignatureFormatException("a public key is an 8-byte key id and a 32-byte key");
        KeyId = keyId;
        Key = key;
    }

    /// <summary>The key id as minisign prints it ("minisign public key 1A2B...").</summary>
    public string Id => FormatId(KeyId);

    public static string FormatId(byte[] keyId) => BitConverter.ToUInt64(keyId).ToString("X");

    /// <summary>Reads a public key file's text (comment line and base64 line) or the base64 line alone.</summary>
    public static MinisignPublicKey Parse(string text)
    {
        var blob = KeyLine(text, "there is no key in it (a minisign public key is a base64 line of 56 characters)");
        if (blob.Length != BlobLength) throw new SignatureFormatException($"the key is {blob.Length} bytes, a minisign public key has {BlobLength}");
        if (blob[0] != 'E' || blob[1] != 'd') throw new SignatureFormatException("the key is not an Ed25519 minisign key (it does not start with \"Ed\")");
        return new MinisignPublicKey(blob[2..10], blob[10..42]);
    }

    /// <summary>The bytes of a minisign key file: its base64 line under an optional untrusted comment.</summary>
    internal static byte[] KeyLine(string text, string missing)
    {
        var lines = (text ?? "").Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var data = lines.FirstOrDefault(l => !l.StartsWith("untrusted comment:", StringComparison.Ordinal));
        if (data == null) throw new SignatureFormatException(missing);
        try { return Convert.FromBase64String(data); }
        catch (FormatException) { throw new SignatureFormatException("the key line is not base64"); }
    }

    public string Base64 => Convert.ToBase64String([(byte)'E', (byte)'d', .. KeyId, .. Key]);

    public string FileText => $"untrusted comment: minisign public key {Id}\n{Base64}\n";

    internal PublicKey Import() => PublicKey.Import(SignatureAlgorithm.Ed25519, Key, KeyBlobFormat.RawPublicKey);
}
