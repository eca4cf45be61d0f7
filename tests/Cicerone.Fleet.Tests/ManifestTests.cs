/*
 * Pins down what a manifest may contain, mostly through tables of input and expected outcome.
 * PackPath is asked about single paths and about sets of paths, ContentVersion about which of two
 * manifests is newer, and ManifestJson about reading bytes and writing them back. In the tables of
 * paths and broken manifests the expected text is a fragment of the message, so wording around it
 * may change but the named cause may not.
 */
using System.Text;

namespace Cicerone.Fleet.Tests;

/// <summary>The manifest's rules: paths, versions and the JSON a hostile source may send.</summary>
public sealed class ManifestTests
{
    /// <summary>
    /// A null problem marks a path that must be accepted, as with spaces and letters beyond ASCII.
    /// "data/./x" would stay inside its folder but is refused too, and so are backslashes and drive
    /// letters, which are ordinary characters in a Linux file name.
    /// </summary>
    [Theory]
    [InlineData("data/en/main.xml", null)]
    [InlineData("pictures/Ünïcode name.jpg", null)]
    [InlineData("", "empty")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("../outside", "leaves its folder")]
    [InlineData("data/../../outside", "leaves its folder")]
    [InlineData("data/./x", "leaves its folder")]
    [InlineData("data//x", "empty part")]
    [InlineData("data/", "empty part")]
    [InlineData("data\\..\\x", "backslash")]
    [InlineData("C:x", "drive")]
    [InlineData("a\nb", "control")]
    [InlineData("a\0b", "control")]
    public void Paths_stay_inside_their_folder(string path, string problem)
    {
        var said = PackPath.Problem(path);
        if (problem == null) Assert.Null(said); else Assert.Contains(problem, said);
    }

    /// <summary>
    /// The lists name files, and folders are implied by them: "x/y/z" needs x/y to be a folder, so
    /// a file "x/y" cannot exist beside it. The last two rows put the shorter path first and then
    /// second, so the order of the list must not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b/c" }, null)]
    [InlineData(new[] { "a", "a" }, "twice")]
    [InlineData(new[] { "a", "a/b" }, "both a file and a folder")]
    [InlineData(new[] { "x/y/z", "x/y" }, "both a file and a folder")]
    public void Paths_must_fit_side_by_side(string[] paths, string problem)
    {
        var said = PackPath.Clash(paths);
        if (problem == null) Assert.Null(said); else Assert.Contains(problem, said);
    }

    /// <summary>
    /// An empty file list will do, because the comparison is tested on the version and the minute
    /// of packing.
    /// </summary>
    static Manifest M(string version, int minute) => new(1, version, new DateTimeOffset(2026, 1, 1, 0, minute, 0, TimeSpan.Zero), []);

    /// <summary>
    /// An order of -1 means the first manifest is the older one. "1.10" is the value 1.1 and so
    /// less than "1.5", and the 23-digit number would overflow a 64-bit integer. One version that
    /// is no number sends both to the packing time: "7" at minute 3 comes after "b" at minute 2,
    /// and "1." with nothing behind its point is no number either.
    /// </summary>
    [Theory]
    [InlineData("9", 5, "10", 1, -1)]     // numbers: 9 < 10 whatever the times
    [InlineData("010", 1, "10", 2, 0)]
    [InlineData("1.5", 1, "1.10", 2, 1)]  // as values
    [InlineData("2.0", 1, "2", 2, 0)]
    [InlineData("99999999999999999999999", 1, "100000000000000000000000", 0, -1)]
    [InlineData("spring", 1, "autumn", 2, -1)] // not numbers: the time of packing
    [InlineData("7", 3, "b", 2, 1)]
    [InlineData("1.", 1, "1", 2, -1)]
    public void Versions_compare_as_numbers_else_by_packing_time(string a, int am, string b, int bm, int order)
    {
        Assert.Equal(order, ContentVersion.Compare(M(a, am), M(b, bm)));
        // Swapping the two must turn the sign round and keep 0 as 0, or the outcome would depend
        // on which manifest is asked about first.
        Assert.Equal(-order, ContentVersion.Compare(M(b, bm), M(a, am)));
    }

    /// <summary>
    /// Its shape is what counts: 64 lower-case hex digits. No file content is compared with it in
    /// these tests.
    /// </summary>
    const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Rows go from the outer object to the file entries, and each breaks one rule. Sizes must be
    /// whole numbers that fit: 1.5 and a 23-digit number get the same answer. The row with path "a"
    /// twice stays within the limit of two files, so the duplicate is what gets reported. Deeply
    /// nested arrays are answered like text that is cut off, as "not JSON".
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"format\": 2, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": []}", "format 2")]
    [InlineData("{\"format\": 1, \"version\": \"\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": []}", "1 to 100")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"yesterday\", \"files\": []}", "not a time")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\"}", "no \"files\"")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [1]}", "not an object")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": -1, \"sha256\": \"" + Sha + "\"}]}", "negative")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 1.5, \"sha256\": \"" + Sha + "\"}]}", "whole number")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 99999999999999999999999, \"sha256\": \"" + Sha + "\"}]}", "whole number")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 1, \"sha256\": \"ABC\"}]}", "64 lower-case hex")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 3000, \"sha256\": \"" + Sha + "\"}]}", "limit of 2000 bytes")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": 5, \"size\": 1, \"sha256\": \"" + Sha + "\"}]}", "not a string")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 1, \"sha256\": \"" + Sha + "\"}, {\"path\": \"a\", \"size\": 1, \"sha256\": \"" + Sha + "\"}]}", "listed twice")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 1, \"sha256\": \"" + Sha + "\"},{\"path\": \"b\", \"size\": 1, \"sha256\": \"" + Sha + "\"},{\"path\": \"c\", \"size\": 1, \"sha256\": \"" + Sha + "\"}]}", "more than the limit of 2")]
    [InlineData("{\"format\": 1, \"version\": \"1\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": [{\"path\": \"a\", \"size\": 1, \"sha256\": \"" + Sha + "\"", "not JSON")]
    [InlineData("{\"format\": 1, \"x\": [[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]}", "not JSON")]
    public void Broken_manifests_say_what_is_wrong(string json, string problem)
    {
        // The limits are tiny so that short rows can pass them: one file of 3000 bytes exceeds
        // 2000, and three files exceed 2. Whatever the cause, the caller sees a FormatException.
        var e = Assert.Throws<FormatException>(() => ManifestJson.Read(Encoding.UTF8.GetBytes(json), new PackLimits { MaxTotalBytes = 2000, MaxFiles = 2 }));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_string_that_is_not_utf8_is_refused_as_such()
    {
        var json = Encoding.UTF8.GetBytes("{\"format\": 1, \"version\": \"1X\", \"created\": \"2026-01-01T00:00:00Z\", \"files\": []}");
        // The byte is changed after encoding, because a C# string encoded as UTF-8 cannot produce
        // it. The closing quote follows 0xC3 directly, where a continuation byte would have to
        // stand.
        json[Array.IndexOf(json, (byte)'X')] = 0xC3; // a lead byte with no continuation
        Assert.Contains("not UTF-8", Assert.Throws<FormatException>(() => ManifestJson.Read(json, new PackLimits())).Message);
    }

    [Fact]
    public void A_written_manifest_reads_back_the_same()
    {
        // The 123 milliseconds show that the time of packing is not rounded to seconds on its way
        // through the JSON.
        var m = new Manifest(1, "2026-12-31T04:00:00Z", new DateTimeOffset(2026, 12, 31, 4, 0, 0, 123, TimeSpan.Zero),
            [new PackFile("data/en/main.xml", 12, Sha), new PackFile("ü/x y", 0, Sha)]);
        var back = ManifestJson.Read(ManifestJson.Write(m), new PackLimits());
        Assert.Equal((m.Version, m.Created, m.Format), (back.Version, back.Created, back.Format));
        // The files read back are new objects, so this holds through comparison by value, in the
        // same order.
        Assert.Equal(m.Files, back.Files);
        // Both files carry the same hash and therefore share one object, although the manifest
        // lists two paths.
        Assert.Single(back.Objects);
    }
}
