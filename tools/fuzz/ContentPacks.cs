using System.Text;
using Cicerone.Fleet;

namespace Cicerone.Fuzz;

/// <summary>
/// Fuzzing what a pack's source sends: mutated manifests and signatures. Each must be refused with a
/// reason (a FormatException) or read; a mutated manifest that still verifies against its old
/// signature is a wrong outcome, and so is a path that leaves its folder.
/// </summary>
public static class ContentPacks
{
    public static Tally Manifests(int count, int seed)
    {
        var tally = new Tally("pack manifests and signatures");
        var key = MinisignSecretKey.Generate();
        var files = Enumerable.Range(0, 20).Select(i => new PackFile($"data/en/page{i}.xml", 100 * i, Convert.ToHexStringLower(new byte[32]))).ToList();
        var manifest = ManifestJson.Write(new Manifest(1, "7", DateTimeOffset.UtcNow, files));
        var signature = MinisignSignature.Sign(manifest, key, Manifest.FileName, DateTimeOffset.UtcNow);
        var m = new Mutator(seed);
        tally.Clock.Start();
        for (int i = 0; i < count; i++)
        {
            var bytes = i % 2 == 0 ? m.Bytes(manifest) : Encoding.UTF8.GetBytes(m.Text(Encoding.UTF8.GetString(manifest)));
            var sig = i % 5 == 0 ? m.Bytes(signature) : signature;
            var o = Trial.Run(() =>
            {
                string problem;
                try { problem = MinisignSignature.Parse(sig).Check(bytes, key.PublicKey); }
                catch (SignatureFormatException) { problem = "refused"; }
                bool same = bytes.AsSpan().SequenceEqual(manifest) && sig.AsSpan().SequenceEqual(signature);
                if (problem == null && !same) return false;
                try
                {
                    var read = ManifestJson.Read(bytes, new PackLimits());
                    return read.Files.All(f => PackPath.Problem(f.Path) == null);
                }
                catch (FormatException) { return true; }
            }, out var error);
            tally.Add(o, $"#{i}: {error}");
        }
        tally.Clock.Stop();
        return tally;
    }
}
