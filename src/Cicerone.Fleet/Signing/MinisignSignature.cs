using System.Text;
using NSec.Cryptography;

namespace Cicerone.Fleet;

/// <summary>
/// A minisign detached signature (".minisig"): an untrusted comment line; base64 of the algorithm
/// ("ED": Ed25519 over the file's BLAKE2b-512 hash, or the legacy "Ed" over the file itself), the
/// key id and the signature; the trusted comment line; base64 of the global signature, which signs
/// the signature and the trusted comment together.
/// </summary>
public sealed class MinisignSignature
{
    public const int MaxFileBytes = 16 * 1024;
    const string UntrustedPrefix = "untrusted comment:";
    const string TrustedPrefix = "trusted comment: ";

    public bool Prehashed { get; }
    public byte[] KeyId { get; }
    public string TrustedComment { get; }
    readonly byte[] signature;
    readonly byte[] globalSignature;

    MinisignSignature(bool prehashed, byte[] keyId, byte[] signature, string trustedComment, byte[] globalSignature)
    {
        Prehashed = prehashed;
        KeyId = keyId;
        this.signature = signature;
        TrustedComment = trustedComment;
        this.globalSignature = globalSignature;
    }

    public static MinisignSignature Parse(byte[] file)
    {
        if (file.Length > MaxFileBytes) throw new SignatureFormatException($"the signature file is {file.Length} bytes; a minisign signature has a few hundred");
        string text;
        try { text = new UTF8Encoding(false, true).GetString(file); }
        catch (DecoderFallbackException) { throw new SignatureFormatException("the signature file is not text"); }
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length < 4 || !lines[0].StartsWith(UntrustedPrefix, StringComparison.Ordinal) || !lines[2].StartsWith(TrustedPrefix, StringComparison.Ordinal))
            throw new SignatureFormatException("the signature file does not have minisign's four lines");
        var sig = Base64(lines[1], "signature");
        if (sig.Length != 74) throw new SignatureFormatException($"the signature line holds {sig.Length} bytes, minisign's has 74");
        bool prehashed = sig[0] == 'E' && sig[1] == 'D';
        if (!prehashed && !(sig[0] == 'E' && sig[1] == 'd')) throw new SignatureFormatException("the signature's algorithm is neither ED nor Ed");
        var global = Base64(lines[3], "global signature");
        if (global.Length != 64) throw new SignatureFormatException($"the global signature holds {global.Length} bytes, not 64");
        return new MinisignSignature(prehashed, sig[2..10], sig[10..74], lines[2][TrustedPrefix.Length..], global);
    }

    static byte[] Base64(string line, string what)
    {
        try { return Convert.FromBase64String(line.Trim()); }
        catch (FormatException) { throw new SignatureFormatException($"the {what} line is not base64"); }
    }

    /// <summary>Null when <paramref name="data"/> is signed by <paramref name="key"/>; otherwise why not.</summary>
    public string Check(byte[] data, MinisignPublicKey key)
    {
        if (!KeyId.AsSpan().SequenceEqual(key.KeyId))
            return $"it is signed by another key (key id {MinisignPublicKey.FormatId(KeyId)}, the trusted key is {key.Id})";
        var alg = SignatureAlgorithm.Ed25519;
        var pub = key.Import();
        var message = Prehashed ? Blake2b.Hash512(data) : data;
        if (!alg.Verify(pub, message, signature)) return "the signature does not match the file";
        byte[] comment = Encoding.UTF8.GetBytes(TrustedComment);
        if (!alg.Verify(pub, [.. signature, .. comment], globalSignature)) return "the trusted comment's signature does not match";
        return null;
    }

    /// <summary>Signs <paramref name="data"/> the way "minisign -S" does (prehashed), and checks the result.</summary>
    public static byte[] Sign(byte[] data, MinisignSecretKey key, string fileName, DateTimeOffset when)
    {
        var sig = key.Sign(Blake2b.Hash512(data));
        string trusted = $"timestamp:{when.ToUnixTimeSeconds()}\tfile:{fileName}\thashed";
        var global = key.Sign([.. sig, .. Encoding.UTF8.GetBytes(trusted)]);
        byte[] line = [(byte)'E', (byte)'D', .. key.KeyId, .. sig];
        var text = $"{UntrustedPrefix} signature from cicerone secret key {key.PublicKey.Id}\n{Convert.ToBase64String(line)}\n{TrustedPrefix}{trusted}\n{Convert.ToBase64String(global)}\n";
        var file = Encoding.UTF8.GetBytes(text);
        // A damaged key can still make signatures; they must not leave the signer.
        var problem = Parse(file).Check(data, key.PublicKey);
        if (problem != null) throw new SignatureFormatException($"the new signature does not verify ({problem}): the secret key is damaged");
        return file;
    }
}
