/*
 * Calls the sync command in-process with real argument arrays and checks the exit code together
 * with the text it prints. A fixture supplies the pack, the key and a screen folder that does not
 * exist yet. The codes expected here are 0 for success, 2 for a mistake in the arguments, and 1
 * for a well-formed request that cannot be carried out.
 */
using Cicerone.Desktop;
using Cicerone.Tools;

namespace Cicerone.Fleet.Tests;

/// <summary>"cicerone sync" as a deployer types it: arguments, keys, sources and exit codes.</summary>
public sealed class SyncCommandTests
{
    static (int code, string output) Sync(params string[] args)
    {
        var w = new StringWriter();
        return (SyncCommand.Run(args, w, Program.PackSource), w.ToString());
    }

    [Fact]
    public void Mistakes_on_the_command_line_are_exit_code_2_and_say_what_is_wrong()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        var pub = Path.Combine(fx.Dir, "site.pub");
        File.WriteAllText(pub, fx.Key.PublicKey.FileText);
        // Pairs of arguments and a fragment of the expected message; the fragment ensures that a
        // case fails for its own reason and not for another mistake that also gives 2.
        var cases = new (string[] args, string said)[]
        {
            (["--from", fx.Pack, "--key", pub], "--into DIR is needed"),
            (["--into", fx.Screen, "--key", pub], "--from and --key are needed"),
            (["--from", fx.Pack, "--key", Path.Combine(fx.Dir, "missing.pub"), "--into", fx.Screen], "not usable"),
            (["--from", fx.Pack, "--key", fx.Content, "--into", fx.Screen], "not usable"),
            (["--from", "ftp://host/pack/", "--key", pub, "--into", fx.Screen], "only http, https, file://"),
            (["--from", "file://elsewhere/pack", "--key", pub, "--into", fx.Screen], "of this machine"),
            (["--max-size", "lots", "--into", fx.Screen], "whole number"),
            (["--frobnicate"], "unknown argument"),
        };
        foreach (var (args, said) in cases)
        {
            var (code, output) = Sync(args);
            Assert.True(code == 2, $"{string.Join(" ", args)}: {code} {output}");
            Assert.Contains(said, output);
        }
        // Arguments are to be rejected before the target is touched, so eight failed runs leave no
        // folder behind.
        Assert.False(Directory.Exists(fx.Screen));
    }

    [Fact]
    public void A_key_as_its_base64_line_installs_and_rollback_without_an_earlier_version_is_refused()
    {
        using var fx = PackFixture.Small();
        fx.Publish("1");
        var (code, output) = Sync("--from", fx.Pack, "--key", fx.Key.PublicKey.Base64, "--into", fx.Screen);
        Assert.True(code == 0, output);
        Assert.Contains("installed version \"1\"", output);
        // Syncing the same pack again, now through a file address, is a success even with nothing
        // new to install.
        Assert.Equal(0, Sync("--from", "file://" + fx.Pack, "--key", fx.Key.PublicKey.Base64, "--into", fx.Screen).code);
        (code, output) = Sync("--rollback", "--into", fx.Screen);
        Assert.Equal(1, code);
        Assert.Contains("no earlier version", output);
        // A freshly generated key did not sign this pack. The separate target keeps the version
        // installed above from influencing the outcome.
        Assert.Equal(1, Sync("--from", fx.Pack, "--key", MinisignSecretKey.Generate().PublicKey.Base64, "--into", Path.Combine(fx.Dir, "other")).code);
    }
}
