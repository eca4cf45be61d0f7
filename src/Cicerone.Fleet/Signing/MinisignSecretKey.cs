using System.Security.Cryptography;
using NSec.Cryptography;

namespace Cicerone.Fleet;

/// <summary>
/// An unencrypted minisign secret key (158 bytes: "Ed", the key-derivation algorithm (two zero bytes:
/// none), "B2", salt, two limits, key id, the 64-byte Ed25519 secret key (seed and public key) and a
/// BLAKE2b-256 checksum). Encrypted keys are refused: the signer runs unattended. The secret bytes
/// are never logged or printed.
/// </summary>
public sealed class MinisignSecretKey
{
    const int BlobLength = 158;
    public byte[] KeyId { get; }
    readonly byte[] secret;

    MinisignSecretKey(byte[] keyId, byte[] secret) { KeyId = keyId; this.secret = secret; }

    public MinisignPublicKey PublicKey => new(KeyId, secret[32..64]);

    public static MinisignSecretKey Generate()
    {
        using var key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        var seed = key.Export(KeyBlobFormat.RawPrivateKey);
        var pub = key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
        return new MinisignSecretKey(RandomNumberGenerator.GetBytes(8), [.. seed, .. pub]);
    }

    public static MinisignSecretKey Parse(string text)
    {
        var blob = MinisignPublicKey.KeyLine(text, "there is no key in it");
        if (blob.Length != BlobLength || blob[0] != 'E' || blob[1] != 'd' || blob[4] != 'B' || blob[5] != '2')
            throw new SignatureFormatException("it is not a minisign secret key");
        if (blob[2] != 0 || blob[3] != 0)
            throw new SignatureFormatException("the secret key is encrypted with a password; make an unencrypted one (cicerone pack --keygen NAME, or minisign -G -W)");
        var keyId = blob[54..62];
        var secret = blob[62..126];
        var checksum = blob[126..158];
        // minisign -G -W writes an all-zero checksum; any other must match.
        if (checksum.Any(b => b != 0) && !CryptographicOperations.FixedTimeEquals(checksum, Checksum(keyId, secret)))
            throw new SignatureFormatException("the secret key's checksum does not match: the file is damaged");
        return new MinisignSecretKey(keyId, secret);
    }

    static byte[] Checksum(byte[] keyId, byte[] secret) => Blake2b.Hash256([(byte)'E', (byte)'d', .. keyId, .. secret]);

    public string FileText
    {
        get
        {
            var blob = new byte[BlobLength];
            blob[0] = (byte)'E'; blob[1] = (byte)'d'; blob[4] = (byte)'B'; blob[5] = (byte)'2';
            KeyId.CopyTo(blob, 54);
            secret.CopyTo(blob, 62);
            Checksum(KeyId, secret).CopyTo(blob, 126);
            return $"untrusted comment: minisign secret key {PublicKey.Id} (unencrypted)\n{Convert.ToBase64String(blob)}\n";
        }
    }

    internal byte[] Sign(ReadOnlySpan<byte> message)
    {
        using var key = Key.Import(SignatureAlgorithm.Ed25519, secret.AsSpan(0, 32), KeyBlobFormat.RawPrivateKey);
        if (!key.PublicKey.Export(KeyBlobFormat.RawPublicKey).AsSpan().SequenceEqual(secret.AsSpan(32, 32)))
            throw new SignatureFormatException("the secret key's two halves do not belong together: the file is damaged");
        return SignatureAlgorithm.Ed25519.Sign(key, message);
    }

    public override string ToString() => $"minisign secret key {PublicKey.Id}";
}
