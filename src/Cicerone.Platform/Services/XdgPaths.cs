namespace Cicerone.Platform;

/// <summary>
/// The user's folders by the XDG base directory rules: a variable that is set to an absolute path
/// names its folder; unset, empty or relative (which the rules say to ignore) it falls back to the
/// folder under the home directory. The guide keeps its own files in "cicerone" under each.
/// </summary>
public sealed class XdgPaths
{
    public const string AppFolder = "cicerone";

    /// <summary>$XDG_CONFIG_HOME, else ~/.config.</summary>
    public string ConfigHome { get; }
    /// <summary>$XDG_CACHE_HOME, else ~/.cache.</summary>
    public string CacheHome { get; }
    /// <summary>$XDG_STATE_HOME, else ~/.local/state.</summary>
    public string StateHome { get; }

    public XdgPaths(string configHome, string cacheHome, string stateHome)
    {
        ConfigHome = configHome;
        CacheHome = cacheHome;
        StateHome = stateHome;
    }

    /// <summary>The guide's configuration folder ($XDG_CONFIG_HOME/cicerone).</summary>
    public string Config => Path.Combine(ConfigHome, AppFolder);
    /// <summary>The guide's cache folder ($XDG_CACHE_HOME/cicerone).</summary>
    public string Cache => Path.Combine(CacheHome, AppFolder);
    /// <summary>The guide's state folder ($XDG_STATE_HOME/cicerone): the log, run records, start counts.</summary>
    public string State => Path.Combine(StateHome, AppFolder);

    /// <summary>The folders as the environment names them (the process's own when none is given).</summary>
    public static XdgPaths FromEnvironment(Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        string Folder(string variable, params string[] fallback)
        {
            var value = env(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]);
        }
        return new XdgPaths(Folder("XDG_CONFIG_HOME", ".config"), Folder("XDG_CACHE_HOME", ".cache"), Folder("XDG_STATE_HOME", ".local", "state"));
    }
}
