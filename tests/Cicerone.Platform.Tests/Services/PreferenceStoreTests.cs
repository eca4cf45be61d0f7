using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Services;

public class PreferenceStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("cicerone-prefs-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Theory]
    [InlineData("{{{ not json")]
    [InlineData("{\"language\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string text)
    {
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, text);
        using var log = Log.Capture();

        var store = new PreferenceStore(file);
        Assert.False(store.HasKey("language"));
        Assert.Contains(log.Lines, l => l.StartsWith($"warning: Preferences file \"{file}\" is unreadable") && l.Contains(".corrupt"));
        Assert.Equal(text, File.ReadAllText(file + ".corrupt"));

        store.SetString("language", "de");
        Assert.Equal("de", new PreferenceStore(file).GetString("language"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_the_value_still_applies()
    {
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        using var log = Log.Capture();
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetString("language", "en");
        Assert.Equal("en", store.GetString("language"));
        Assert.Contains(log.Lines, l => l.StartsWith("error: Could not save preferences"));
    }

    [Fact]
    public void A_value_that_is_not_text_loses_only_itself()
    {
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, "{\"language\":\"de\",\"volume\":1,\"tour\":{\"a\":1}}");
        using var log = Log.Capture();
        var store = new PreferenceStore(file);
        Assert.Equal("de", store.GetString("language"));
        Assert.False(store.HasKey("volume"));
        Assert.Contains(log.Lines, l => l.Contains("\"volume\", \"tour\" are not text") && l.Contains("keeping the 1 values"));
        // The original is kept aside, and what was read is there at the next start.
        Assert.Contains("\"volume\":1", File.ReadAllText(file + ".corrupt"));
        Assert.Equal("de", new PreferenceStore(file).GetString("language"));
    }

    [Fact]
    public void Each_corrupt_start_keeps_its_own_copy()
    {
        var file = Path.Combine(dir, "prefs.json");
        foreach (var text in new[] { "first {", "second {", "third {" })
        {
            File.WriteAllText(file, text);
            _ = new PreferenceStore(file);
        }
        Assert.Equal("first {", File.ReadAllText(file + ".corrupt"));
        Assert.Equal("second {", File.ReadAllText(file + ".corrupt.2"));
        Assert.Equal("third {", File.ReadAllText(file + ".corrupt.3"));
    }

    [Fact]
    public void Two_guides_saving_at_once_never_leave_a_file_a_reader_takes_for_corrupt()
    {
        var file = Path.Combine(dir, "prefs.json");
        new PreferenceStore(file).SetString("language", "en");
        using var log = Log.Capture();
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            var store = new PreferenceStore(file);
            for (int i = 0; i < 150; i++) store.SetString("language", w == 0 ? "de" : "en");
        })).ToArray();
        int reads = 0;
        while (!writers.All(t => t.IsCompleted) || reads < 50)
        {
            var value = new PreferenceStore(file).GetString("language");
            Assert.True(value is "de" or "en", $"read \"{value}\"");
            reads++;
        }
        Task.WaitAll(writers);
        Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable"));
        Assert.Empty(Directory.EnumerateFiles(dir, "*.tmp"));
    }
}
