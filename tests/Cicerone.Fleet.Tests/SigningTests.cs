/*
 * Holds the signing code to minisign's file formats, first by exchanging keys and signatures with
 * the real tool and then by damaging them in chosen places. Minisign and Put work in one temporary
 * folder, so tests can use bare file names; xunit makes a new instance, and so a new folder, for
 * each test. Check answers null for a good signature and a reason otherwise, while Parse throws
 * SignatureFormatException for text it cannot read. The exchange with the real tool is skipped
 * where minisign is not installed; the other tests need no outside program.
 */
using System.Diagnostics;
using System.Text;

namespace Cicerone.Fleet.Tests;

/// <summary>minisign's formats, checked against Debian's minisign in both directions.</summary>
public sealed class SigningTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-sign-").FullName;
    static readonly byte[] Data = Encoding.UTF8.GetBytes("{\"format\": 1}\n");

    static bool HasMinisign => File.Exists("/usr/bin/minisign");

    (int code, string output) Minisign(params string[] args)
    {
        var psi = new ProcessStartInfo("minisign") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = dir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Should minisign ask for a password, it meets the end of its input at once instead of
        // waiting for someone to type.
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("minisign did not end"); }
        return (p.ExitCode, output.Result + error.Result);
    }

    string Put(string name, byte[] bytes) { var p = Path.Combine(dir, name); File.WriteAllBytes(p, bytes); return p; }
    string Put(string name, string text) => Put(name, Encoding.UTF8.GetBytes(text));

    [SkippableFact]
    public void Our_signatures_verify_with_minisign_and_its_signatures_with_ours()
    {
        Skip.IfNot(HasMinisign, "minisign is not installed (setup/packages.txt)");
        var file = Put("manifest.json", Data);

        // Ours, checked by minisign.
        var ours = MinisignSecretKey.Generate();
        Put("ours.pub", ours.PublicKey.FileText);
        // Without a signature file named on the command line, minisign looks for the file's name
        // plus ".minisig", so ours has to be stored under exactly that name.
        Put("manifest.json.minisig", MinisignSignature.Sign(Data, ours, "manifest.json", DateTimeOffset.UtcNow));
        var (code, said) = Minisign("-V", "-p", "ours.pub", "-m", "manifest.json");
        Assert.True(code == 0, said);

        // minisign's key and prehashed signature (its default), and its legacy one (-l), checked by us.
        Assert.Equal(0, Minisign("-G", "-W", "-p", "theirs.pub", "-s", "theirs.key").code);
        var theirs = MinisignPublicKey.Parse(File.ReadAllText(Path.Combine(dir, "theirs.pub")));
        foreach (var legacy in new[] { false, true })
        {
            // Each signing replaces the .minisig file, ours at first, so it has to be read anew in
            // each pass.
            Assert.Equal(0, Minisign(legacy ? ["-S", "-l", "-s", "theirs.key", "-m", "manifest.json"] : ["-S", "-s", "theirs.key", "-m", "manifest.json"]).code);
            var sig = MinisignSignature.Parse(File.ReadAllBytes(file + ".minisig"));
            Assert.Equal(!legacy, sig.Prehashed);
            Assert.Null(sig.Check(Data, theirs));
            // The expected text is 21 characters long and starts after the first six of the
            // message. Had the check wrongly passed, its null would go through ?[ and fail the
            // comparison instead of throwing.
            Assert.Equal("signed by another key", sig.Check(Data, ours.PublicKey)?[6..27]);
        }

        // minisign signs with our secret key file, and our signer takes its (all-zero checksum) key.
        Put("ours.key", ours.FileText);
        Assert.Equal(0, Minisign("-S", "-s", "ours.key", "-m", "manifest.json").code);
        // Our public key has to accept what minisign made from our secret key file, which shows
        // that the file means the same to both.
        Assert.Null(MinisignSignature.Parse(File.ReadAllBytes(file + ".minisig")).Check(Data, ours.PublicKey));
        var theirSecret = MinisignSecretKey.Parse(File.ReadAllText(Path.Combine(dir, "theirs.key")));
        Assert.Null(MinisignSignature.Parse(MinisignSignature.Sign(Data, theirSecret, "m", DateTimeOffset.UtcNow)).Check(Data, theirs));
    }

    /// <summary>A signature damaged in one place, and the reason the check gives.</summary>
    public static TheoryData<string, Func<string[], string[]>, string> Damaged => new()
    {
        { "signed file changed", l => l, "does not match the file" },
        { "trusted comment changed", l => [l[0], l[1], l[2] + "x", l[3]], "trusted comment" },
        { "global signature swapped", l => [l[0], l[1], l[2], Convert.ToBase64String(new byte[64])], "trusted comment" },
        { "key id changed", l => [l[0], Flip(l[1], 3), l[2], l[3]], "another key" },
    };

    /// <summary>
    /// Flips the lowest bit of one decoded byte. In a minisign signature two bytes of algorithm
    /// come first and eight of key id follow, so position 3 falls inside the key id.
    /// </summary>
    static string Flip(string base64, int at) { var b = Convert.FromBase64String(base64); b[at] ^= 1; return Convert.ToBase64String(b); }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_signature_is_refused_with_its_reason(string name, Func<string[], string[]> damage, string reason)
    {
        var key = MinisignSecretKey.Generate();
        // Without its final newline the file splits into exactly four lines, which the damage
        // functions index as 0 to 3; the newline is put back after the damage.
        var lines = Encoding.UTF8.GetString(MinisignSignature.Sign(Data, key, "m", DateTimeOffset.UtcNow)).TrimEnd('\n').Split('\n');
        var file = Encoding.UTF8.GetBytes(string.Join("\n", damage(lines)) + "\n");
        // This row leaves the signature whole and adds a space to the signed data. It is picked
        // out by its name, so renaming the row would leave nothing damaged.
        var data = name == "signed file changed" ? [.. Data, (byte)' '] : Data;
        Assert.Contains(reason, MinisignSignature.Parse(file).Check(data, key.PublicKey));
    }

    /// <summary>
    /// "RWQ=" is sound base64 but decodes to two bytes, too few for a signature. The last row does
    /// have four lines; it gets the same message because the comment prefixes are missing.
    /// </summary>
    [Theory]
    [InlineData("", "four lines")]
    [InlineData("untrusted comment: a\nRWQ=\ntrusted comment: b\nAAAA\n", "holds 2 bytes")]
    [InlineData("untrusted comment: a\n%%%\ntrusted comment: b\nAAAA\n", "not base64")]
    [InlineData("hello\nworld\nthis\nthat\n", "four lines")]
    public void Broken_signature_files_say_what_is_wrong(string text, string reason)
    {
        var e = Assert.Throws<SignatureFormatException>(() => MinisignSignature.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Keys_in_the_wrong_form_are_refused_and_a_damaged_secret_key_signs_nothing()
    {
        var key = MinisignSecretKey.Generate();
        var blob = Convert.FromBase64String(key.FileText.Split('\n')[1]);
        string Text(byte[] b) => "untrusted comment: x\n" + Convert.ToBase64String(b) + "\n";
        // Works on a copy, so damage from one case does not leak into the next.
        byte[] With(Action<byte[]> change) { var b = (byte[])blob.Clone(); change(b); return b; }

        // Bytes 2 and 3 name the key derivation, and "Sc" stands for scrypt, which minisign uses
        // for a key protected by a password.
        Assert.Contains("encrypted", Assert.Throws<SignatureFormatException>(() => MinisignSecretKey.Parse(Text(With(b => { b[2] = (byte)'S'; b[3] = (byte)'c'; })))).Message);
        // Byte 70 lies in the secret key, which begins at 62 after the ids, the salt, the two
        // limits and the key id. The checksum at 126 no longer fits it.
        Assert.Contains("checksum", Assert.Throws<SignatureFormatException>(() => MinisignSecretKey.Parse(Text(With(b => b[70] ^= 1)))).Message);
        // With minisign -W's all-zero checksum a damaged key is read, but no signature leaves the signer.
        var damaged = MinisignSecretKey.Parse(Text(With(b => { b[100] ^= 1; Array.Clear(b, 126, 32); })));
        // Byte 100 is in the public half of the key pair. As the checksum gives no warning here,
        // the signer itself has to notice that its result does not hold.
        Assert.Throws<SignatureFormatException>(() => MinisignSignature.Sign(Data, damaged, "m", DateTimeOffset.UtcNow));
        Assert.DoesNotContain(key.FileText.Split('\n')[1], key.ToString());

        // Parse takes the bare base64 text too, without the comment line a key file has.
        Assert.Equal(key.PublicKey.Key, MinisignPublicKey.Parse(key.PublicKey.Base64).Key);
        // A public key is 2 + 8 + 32 = 42 bytes, so the last entry has the right length and must
        // be refused for what it holds.
        foreach (var bad in new[] { "", "untrusted comment: only", "RWQ=", Convert.ToBase64String(new byte[42]) })
            Assert.Throws<SignatureFormatException>(() => MinisignPublicKey.Parse(bad));
    }

    public void Dispose() => Directory.Delete(dir, true);
}
