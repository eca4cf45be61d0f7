using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Reads the settings document when its layout is created and chooses the content language; when
/// the layout starts, paints every active view tagged with a colour role in that role's theme colour.
/// Runs first of all components (see <see cref="LoadData"/> for the orders).
/// </summary>
[ExecutionOrder(-300)]
public class SettingsLoader : Component
{
    public const string SettingsPath = SettingsDocument.Path;

    /// <summary>The settings read most recently; kept when a later read fails.</summary>
    public static Settings settings;

    protected override void Awake()
    {
        if (!Deserialization())
        {
            // A stored or run language needs no settings document: a folder with only pages still shows them.
            if (settings == null && LanguagePreference.Exists) LoadData.language = LanguagePreference.Value;
            return;
        }
        LoadData.language = LanguagePreference.AtStart(settings);
    }

    /// <summary>
    /// True when pages in a language read right to left: a right-to-left script's language (ar, he,
    /// fa, ur, ...) or one the settings' "rightToLeft" element names.
    /// </summary>
    public static bool ReadsRightToLeft(string language)
    {
        if (TextDirection.IsRightToLeft(language)) return true;
        var extra = settings?.rightToLeft;
        if (string.IsNullOrWhiteSpace(extra) || string.IsNullOrEmpty(language)) return false;
        foreach (var code in extra.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries))
            if (string.Equals(code, language, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Reads "data/settings" into <see cref="settings"/>; false (and the old settings kept) when it is missing or unreadable.</summary>
    public static bool Deserialization()
    {
        var result = SettingsDocument.Read(Resources.Store);
        if (result == null)
        {
            Log.Warn($"Settings document \"{SettingsPath}\" is missing");
            return false;
        }
        if (!result.Ok)
        {
            Log.Warn($"Settings document \"{SettingsPath}\" is unreadable: {result.Error}");
            return false;
        }
        settings = result.Value;
        return true;
    }

    protected override void Start() => PaintTheme();

    /// <summary>Sets the graphic colour (alpha included) of every active tagged view to its role's theme colour.</summary>
    public static void PaintTheme()
    {
        var theme = settings?.theme;
        if (theme == null) return;
        foreach (var role in Theme.Roles)
        {
            var colour = theme.ForRole(role);
            if (colour == null) continue;
            foreach (var v in Views.FindAllWithTag(role))
            {
                var graphic = v.GetComponent<Graphic>();
                if (graphic != null) graphic.color = colour.Value;
            }
        }
    }
}
