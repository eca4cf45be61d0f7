using System.Text.Json;

namespace Cicerone.Fleet;

/// <summary>
/// What a sync folder remembers between runs ("state.json"): the source's validators for the
/// manifest, the versions installed (newest first) and a manifest refused after a rollback.
/// </summary>
public sealed class InstallState
{
    public string Source { get; set; }
    public string ETag { get; set; }
    public string LastModified { get; set; }
    /// <summary>Version folder names, the most recently installed first.</summary>
    public List<string> History { get; set; } = new();
    /// <summary>SHA-256 of a manifest the deployer rolled back from; it is not installed again.</summary>
    public string RolledBackFrom { get; set; }
    /// <summary>When a sync last ended well (installed or already up to date), Unix seconds.</summary>
    public long LastSuccess { get; set; }

    static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    public static InstallState Read(string file)
    {
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > 1 << 20) return new InstallState();
            var s = JsonSerializer.Deserialize<InstallState>(File.ReadAllBytes(file), new JsonSerializerOptions { MaxDepth = 4 });
            s ??= new InstallState();
            s.History = (s.History ?? new()).Where(h => h != null && VersionFolder.IsName(h)).Distinct().ToList();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new InstallState();
        }
    }

    public void Write(string file)
    {
        var temp = file + ".new";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            JsonSerializer.Serialize(f, this, options);
            f.Flush(true);
        }
        File.Move(temp, file, true);
    }
}
