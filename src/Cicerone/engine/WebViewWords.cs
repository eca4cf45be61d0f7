using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The web view's own texts in the sample guide's languages, with English for any other: what the
/// bar says while a page loads and what the panels say when a page does not answer or cannot be
/// shown. Its icons are the guide's own interface pictures.
/// </summary>
public static class WebViewWords
{
    sealed record Words(string Loading, string NotAnsweringTitle, string NotAnsweringText, string TryAgain, string UnavailableTitle, string OpenInBrowser);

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
    };

    public static void Apply(WebView web, string language)
    {
        var w = language != null && byLanguage.TryGetValue(language, out var found) ? found : byLanguage["en"];
        web.loadingText = w.Loading;
        web.notAnsweringTitle = w.NotAnsweringTitle;
        web.notAnsweringText = w.NotAnsweringText;
        web.tryAgainText = w.TryAgain;
        web.unavailableTitle = w.UnavailableTitle;
        web.openInBrowserText = w.OpenInBrowser;
        web.backIcon = Resources.LoadPicture("ui/Back");
        web.forwardIcon = Resources.LoadPicture("ui/ListArrow");
        web.closeIcon = Resources.LoadPicture("ui/Close");
        web.loadingIcon = Resources.LoadPicture(CallerSpinner.Picture);
    }
}
