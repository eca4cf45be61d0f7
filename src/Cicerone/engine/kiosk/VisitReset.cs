using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Ends a visit so that nothing of it survives: the narration stops, the history and the stored
/// language are cleared (the settings' default or the run's --lang again) with the display and film
/// choices, the web view closes and its browser forgets everything it stored, and the start page
/// opens at its top (its load ends any video page and its decoders). The idle reset and the closing hour both use it.
/// </summary>
public static class VisitReset
{
    public static void StartOver(HostCore core, GuideOptions options)
    {
        AudioGuide.Stop();
        core.Services.Preferences.DeleteKey(LanguagePreference.Key);
        VisitorDisplay.Forget(core.Graph.Display, options.Display);
        FilmChoices.Forget();
        NarrationSpeed.Forget();
        NarrationResume.Forget();
        TranscriptPanel.Reset();
        LanguagePreference.SetRunOverride(core.Services.Preferences, options.Language);
        string layout = "main";
        lock (LoadData.syncObj)
        {
            lock (Undo.syncObj) Undo.stack.Clear();
            LoadData.action = LoadData.data = null;
            if (!string.IsNullOrEmpty(options.StartPage))
            {
                var (type, document) = GuideApp.ParseStartPage(options.StartPage);
                if (type.Length > 0 && document.Length > 0 && !PageTypes.IsNonPageWord(type)) (layout, LoadData.action, LoadData.data) = (type, type, document);
            }
            LoadData.language = LanguagePreference.AtStart(SettingsLoader.settings) ?? LoadData.language;
            LoadData.lastSliderPosition = 0;
            LoadData.imageIndex = 0;
            LoadData.backFromGallery = false;
            LoadData.lastCaller = null;
        }
        (core.Services.Web as IWebStorageReset)?.ForgetStoredData();
        core.Graph.LoadLayout(layout);
    }
}
