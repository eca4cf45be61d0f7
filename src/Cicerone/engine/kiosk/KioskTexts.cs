using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The kiosk's own words, translatable in the content: "data/kiosk" (root "kiosk") holds one
/// "language" element per language with its "code", "countdown" ({seconds} is the countdown's
/// number) and "touchToStart". A language the document lacks, or a text it leaves out, gets the
/// English one; a missing or broken document too.
/// </summary>
public class KioskTexts
{
    public const string DocumentPath = "data/kiosk";
    public const string CountdownEnglish = "Starting over in {seconds} s. Touch to stay.";
    public const string TouchToStartEnglish = "Touch to start";

    [Element("code")] public string code;
    [Element("countdown")] public string countdown;
    [Element("touchToStart")] public string touchToStart;

    public class Document
    {
        [Element("language")] public List<KioskTexts> languages;
    }

    /// <summary>Every language's texts the content gives (empty when none); read anew each call, the document is small.</summary>
    public static List<KioskTexts> All()
    {
        var xml = Resources.LoadText(DocumentPath);
        if (xml == null) return new List<KioskTexts>();
        var read = DocumentReader.Read<Document>(xml, "kiosk");
        if (read.Ok) return read.Value.languages.Where(l => !string.IsNullOrWhiteSpace(l.code)).Select(Filled).ToList();
        Log.Warn($"The kiosk texts \"{DocumentPath}\" are unreadable: {read.Error}; using the English ones");
        return new List<KioskTexts>();
    }

    /// <summary>The texts of a language (never null).</summary>
    public static KioskTexts For(string language) =>
        All().FirstOrDefault(t => string.Equals(t.code.Trim(), language, StringComparison.OrdinalIgnoreCase)) ?? Filled(new KioskTexts { code = language });

    static KioskTexts Filled(KioskTexts t)
    {
        if (string.IsNullOrWhiteSpace(t.countdown)) t.countdown = CountdownEnglish;
        if (string.IsNullOrWhiteSpace(t.touchToStart)) t.touchToStart = TouchToStartEnglish;
        return t;
    }

    /// <summary>The countdown notice for this many seconds.</summary>
    public string Countdown(int seconds) =>
        countdown.Trim().Replace("{seconds}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
