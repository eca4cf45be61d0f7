/*
 * Drives the pack command in-process, from key generation to a finished pack, and checks its exit
 * codes, its messages and what it leaves on disk. KeyFiles makes a key pair through the command
 * itself, and the tests pass it on to Pack together with a fixture's content folder. Refusals
 * matter as much as successes here: after one, the tests look for an output folder left absent or
 * untouched.
 */
using Cicerone.Tools;

namespace Cicerone.Fleet.Tests;

/// <summary>"cicerone pack": checked content in, a signed content-addressed pack out.</summary>
public sealed class PackCommandTests
{
    static (int code, string output) Pack(params string[] args)
    {
        var w = new StringWriter();
        int code = PackCommand.Run(args, w);
        return (code, w.ToString());
    }

    /// <summary>
    /// Returns the common stem; callers add ".key" or ".pub". It works once per fixture, because a
    /// second keygen with the same name is refused.
    /// </summary>
    static string KeyFiles(PackFixture fx)
    {
        var name = Path.Combine(fx.Dir, "site");
        var (code, output) = Pack("--keygen", name);
        Assert.True(code == 0, output);
        return name;
    }

    [Fact]
    public void Content_with_check_errors_is_refused_unless_forced_and_the_pack_verifies()
    {
        using var fx = PackFixture.Small(); // its main page lacks the bars: the check finds errors
        var key = KeyFiles(fx);
        var (code, output) = Pack(fx.Content, "--out", fx.Pack, "--sign", key + ".key");
        Assert.True(code == 1, output);
        Assert.Contains("document has no header", output);
        // The refusal has to come before the output folder is made, so a deployer is not left with
        // an empty or partial pack.
        Assert.False(Directory.Exists(fx.Pack));

        (code, output) = Pack(fx.Content, "--out", fx.Pack, "--sign", key + ".key", "--force", "--content-version", "7");
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(Path.Combine(fx.Pack, Manifest.FileName));
        var pub = MinisignPublicKey.Parse(File.ReadAllText(key + ".pub"));
        // Check returns null for a good signature and a reason for a bad one, so null is the
        // success here.
        Assert.Null(MinisignSignature.Parse(File.ReadAllBytes(Path.Combine(fx.Pack, Manifest.SignatureName))).Check(bytes, pub));
        var manifest = ManifestJson.Read(bytes, new PackLimits());
        Assert.Equal(("7", 4), (manifest.Version, manifest.Files.Count));
        // Each object is stored under the name its manifest entry gives and must hold the same
        // bytes as the content file.
        foreach (var f in manifest.Files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(fx.Content, f.Path)), File.ReadAllBytes(Path.Combine(fx.Pack, f.ObjectName)));
        // The second line of the key file is the secret key in base64, which must not turn up in
        // the command's output.
        Assert.DoesNotContain(File.ReadAllText(key + ".key").Split('\n')[1], output);

        // The next pack into the same folder must have a greater version.
        (code, output) = Pack(fx.Content, "--out", fx.Pack, "--sign", key + ".key", "--force", "--content-version", "6");
        // Version 7 is already in the folder and 6 is less, so --force, which lets content errors
        // pass, does not help here.
        Assert.True(code == 1, output);
        Assert.Contains("does not come after", output);
        Assert.Equal(0, Pack(fx.Content, "--out", fx.Pack, "--sign", key + ".key", "--force").code); // the time of packing comes after 7's
    }

    [Fact]
    public void Links_and_devices_in_the_content_and_foreign_pack_folders_are_refused()
    {
        using var fx = PackFixture.Small();
        var key = KeyFiles(fx) + ".key";
        // Followed blindly, the link would carry a file from outside the content folder into the
        // pack. --force is given to show that it does not lift this rule.
        File.CreateSymbolicLink(Path.Combine(fx.Content, "pictures", "c.jpg"), "/etc/passwd");
        var (code, output) = Pack(fx.Content, "--out", fx.Pack, "--sign", key, "--force");
        Assert.True(code == 1, output);
        Assert.Contains("\"pictures/c.jpg\" is a link", output);
        Assert.False(Directory.Exists(Path.Combine(fx.Pack, "objects")));
        // With the link gone, the refusals below can come from the output folder alone.
        File.Delete(Path.Combine(fx.Content, "pictures", "c.jpg"));

        Directory.CreateDirectory(fx.Pack);
        File.WriteAllText(Path.Combine(fx.Pack, "thesis.doc"), "mine");
        // An output folder with foreign files, or one inside the content, gives exit code 2, while
        // bad content gives 1. The stranger's file must be the only entry afterwards.
        Assert.Equal(2, Pack(fx.Content, "--out", fx.Pack, "--sign", key, "--force").code);
        Assert.Equal(["thesis.doc"], Directory.GetFileSystemEntries(fx.Pack).Select(Path.GetFileName));
        Assert.Equal(2, Pack(fx.Content, "--out", Path.Combine(fx.Content, "pack"), "--sign", key, "--force").code);
    }

    [Fact]
    public void Keygen_writes_a_private_secret_key_and_never_overwrites()
    {
        using var fx = new PackFixture();
        var name = KeyFiles(fx);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(name + ".key"));
        var before = File.ReadAllText(name + ".key");
        var (code, output) = Pack("--keygen", name);
        Assert.Equal(2, code);
        Assert.Contains("never overwritten", output);
        Assert.Equal(before, File.ReadAllText(name + ".key"));

        // A damaged key is refused before anything is packed.
        File.WriteAllText(name + ".key", before.Replace(before.Split('\n')[1][..8], "AAAAAAAA"));
        // Eight base64 characters stand for the first six bytes of the key, now overwritten. The
        // output path is a fresh name in the temporary folder, so no earlier pack can cause the
        // refusal.
        Assert.Equal(1, Pack(fx.Dir, "--out", Path.Combine(Path.GetTempPath(), "cicerone-never-" + Guid.NewGuid()), "--sign", name + ".key").code);
    }
}
