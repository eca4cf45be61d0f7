using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Opens the page of a stop number and starts its narration: the language's stop numbers are read
/// in the background, then the page opens as its own page type (pushing the page shown, as any page
/// action does) and, once it is built, its narration plays. An unknown number is answered on the
/// keypad (it shakes and says so) or, typed on another page, by a toast in the visitor's language.
/// </summary>
public static class StopOpener
{
    public const string DefaultUnknownText = "There is no stop {0}";

    public static void Open(string typed, View caller, KeypadPad pad)
    {
        if (!StopNumbers.TryParse(typed, out int number, out var problem))
        {
            Log.Info($"stop number not opened: {problem}");
            Unknown(StopNumbers.Shown(typed), pad, null);
            return;
        }
        string language = LoadData.language;
        StopIndex.ReadInBackground(language, index =>
        {
            if (LoadData.language != language) return;
            var stop = index.Find(number);
            if (stop == null)
            {
                Log.Info($"stop {number}: no page of \"{language}\" has this number");
                Unknown(number.ToString(System.Globalization.CultureInfo.InvariantCulture), pad, index.UnknownText);
                return;
            }
            OpenStop(stop, caller);
        });
    }

    /// <summary>Opens a stop's page and plays its narration once the page is built.</summary>
    public static void OpenStop(StopPage stop, View caller)
    {
        if (PageTypes.IsNonPageWord(stop.Type) || PageTypes.ClassFor(stop.Type) == null)
        {
            Log.Warn($"stop {stop.Number} (\"{stop.Document}\") has the page type \"{stop.Type}\", which opens no page");
            return;
        }
        Log.Info($"stop {stop.Number}: opening \"{stop.Document}\"");
        LoadData.ChangeScene(stop.Type, stop.Document, caller, 0);
        if (!string.IsNullOrEmpty(stop.Narration)) PendingNarration.When(stop.Type, stop.Document, stop.Narration);
    }

    static void Unknown(string shown, KeypadPad pad, string text)
    {
        var message = UnknownMessage(pad?.UnknownText ?? text, shown);
        if (pad != null && pad.IsAlive) pad.Refuse(message);
        else Noty.Show(message, 4, "ui/Info", 0, 0, 0);
    }

    /// <summary>The document's text with "{0}" standing for the number; the English default without one.</summary>
    public static string UnknownMessage(string text, string number)
    {
        var t = string.IsNullOrWhiteSpace(text) ? DefaultUnknownText : text.Trim();
        return t.Contains("{0}", StringComparison.Ordinal) ? t.Replace("{0}", number, StringComparison.Ordinal) : t + " " + number;
    }
}
