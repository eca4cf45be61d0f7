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
}
