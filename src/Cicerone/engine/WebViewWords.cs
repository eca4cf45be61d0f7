/*
 * Holds six built-in texts per language and hands them over by position. Entries turns the table
 * into word entries keyed "web/" plus a field name; Apply asks ContentWords for the same keys and
 * sets the results on a web view, never reading the table itself. The field names, the array built
 * by Texts and the indices in Apply must therefore keep one order.
 */
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The web view's own texts in the sample guide's languages, with English for any other: what the
/// bar says while a page loads and what the panels say when a page does not answer or cannot be
/// shown; the content's data/words overrides them (<see cref="ContentWords"/>). Its icons are the
/// guide's own interface pictures.
/// </summary>
public static class WebViewWords
{
    sealed record Words(string Loading, string NotAnsweringTitle, string NotAnsweringText, string TryAgain, string UnavailableTitle, string OpenInBrowser);

    /// <summary>
    /// "en" must stay: Entries looks it up by key for each description and would throw without it.
    /// </summary>
    static readonly Dictionary<string, Words> byLanguage = new()
    {
        ["en"] = new("Loading…", "This page does not answer",
            "The web site did not answer. Check the connection, or try again in a moment.", "Try again",
            WebView.UnavailableTitle, WebView.OpenInBrowserText),
        ["de"] = new("Wird geladen …", "Diese Seite antwortet nicht",
            "Die Website hat nicht geantwortet. Prüfen Sie die Verbindung oder versuchen Sie es gleich noch einmal.", "Erneut versuchen",
            "Diese Seite kann im Guide nicht gezeigt werden", "Im Browser öffnen"),
        ["rs"] = new("Učitava se…", "Ova stranica ne odgovara",
            "Veb-sajt nije odgovorio. Proverite vezu ili pokušajte ponovo za trenutak.", "Pokušaj ponovo",
            "Ova stranica ne može da se prikaže u vodiču", "Otvori u pregledaču"),
        ["ar"] = new("جارٍ التحميل…", "هذه الصفحة لا تستجيب",
            "لم يستجب الموقع. تحقّق من الاتصال أو حاول مرة أخرى بعد قليل.", "حاول مرة أخرى",
            "لا يمكن عرض هذه الصفحة في الدليل", "افتح في المتصفح"),
        ["zh"] = new("正在加载…", "此页面没有响应",
            "网站没有响应。请检查网络连接，或稍后再试。", "重试",
            "此页面无法在导览中显示", "在浏览器中打开"),
    };

    /// <summary>
    /// These names are the second half of the word keys, so renaming one also changes the key that
    /// an override in data/words has to use.
    /// </summary>
    static readonly string[] fields = { "loading", "notAnsweringTitle", "notAnsweringText", "tryAgain", "unavailableTitle", "openInBrowser" };

    static string[] Texts(Words w) => new[] { w.Loading, w.NotAnsweringTitle, w.NotAnsweringText, w.TryAgain, w.UnavailableTitle, w.OpenInBrowser };

    /// <summary>
    /// Yields one entry per field, holding that text in each language of the table. For i = 3 the
    /// key is "web/tryAgain", the description quotes "Try again", and "de" maps to "Erneut
    /// versuchen".
    /// </summary>
    internal static IEnumerable<BuiltInWords.Entry> Entries()
    {
        for (int i = 0; i < fields.Length; i++)
        {
            int at = i;
            yield return new($"web/{fields[i]}", $"The web view's own text: \"{Texts(byLanguage["en"])[i]}\".",
                byLanguage.Keys.ToDictionary(l => l, l => Texts(byLanguage[l])[at], StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Looks the texts up once per call, so a web view keeps its old wording after a language
    /// change until this runs again.
    /// </summary>
    public static void Apply(WebView web, string language)
    {
        string W(int i) => ContentWords.Text("web/" + fields[i], language);
        web.loadingText = W(0);
        web.notAnsweringTitle = W(1);
        web.notAnsweringText = W(2);
        web.tryAgainText = W(3);
        web.unavailableTitle = W(4);
        web.openInBrowserText = W(5);
        web.backIcon = Resources.LoadPicture("ui/Back");
        web.forwardIcon = Resources.LoadPicture("ui/ListArrow");
        web.closeIcon = Resources.LoadPicture("ui/Close");
        // Shares the picture named by CallerSpinner, so a change there shows here too.
        web.loadingIcon = Resources.LoadPicture(CallerSpinner.Picture);
    }
}
