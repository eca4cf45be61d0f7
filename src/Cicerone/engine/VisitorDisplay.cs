using System.Globalization;
using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// The visitor's display choices: text size (100, 150 or 200 %), high contrast and reduced motion.
/// Each is a stored preference over the deployer's default (<see cref="DisplayOptions"/>); an idle
/// reset forgets them, as it forgets the language, so the next visitor finds the deployer's look.
/// The values live in the scene graph's <see cref="DisplayPreferences"/>, where text, the theme
/// pass and animations read them.
/// </summary>
public static class VisitorDisplay
{
    public const string TextSizeKey = "textSize", HighContrastKey = "highContrast", ReduceMotionKey = "reduceMotion";
    public static readonly int[] TextSizes = { 100, 150, 200 };

    /// <summary>Sets the preferences from the stored choices, else the deployer's defaults.</summary>
    public static void Load(DisplayPreferences display, DisplayOptions defaults)
    {
        defaults ??= new DisplayOptions();
        int percent = defaults.TextSizePercent;
        if (Prefs.HasKey(TextSizeKey))
        {
            var stored = Prefs.GetString(TextSizeKey);
            if (int.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= DisplayOptions.MinTextSize and <= DisplayOptions.MaxTextSize) percent = p;
            else Log.Warn($"The stored text size \"{stored}\" is not a size from {DisplayOptions.MinTextSize} to {DisplayOptions.MaxTextSize} %; using {percent} %");
        }
        display.TextScale = percent / 100f;
        display.HighContrast = Flag(HighContrastKey, defaults.HighContrast);
        display.ReduceMotion = Flag(ReduceMotionKey, defaults.ReduceMotion);
    }

    static bool Flag(string key, bool fallback) => Prefs.HasKey(key) ? Prefs.GetString(key) == "on" : fallback;

    public static int TextSizePercent(DisplayPreferences display) => (int)MathF.Round(display.TextScale * 100);

    public static void ChooseTextSize(DisplayPreferences display, int percent)
    {
        percent = Math.Clamp(percent, DisplayOptions.MinTextSize, DisplayOptions.MaxTextSize);
        display.TextScale = percent / 100f;
        Prefs.SetString(TextSizeKey, percent.ToString(CultureInfo.InvariantCulture));
        Log.Info($"display: text size {percent} %");
    }

    /// <summary>The next size of <see cref="TextSizes"/> up (or down), staying at the ends.</summary>
    public static void StepTextSize(DisplayPreferences display, int direction)
    {
        int now = TextSizePercent(display);
        int next = direction > 0 ? TextSizes.FirstOrDefault(s => s > now, TextSizes[^1]) : TextSizes.LastOrDefault(s => s < now, TextSizes[0]);
        if (next != now) ChooseTextSize(display, next);
    }

    public static void ChooseHighContrast(DisplayPreferences display, bool on)
    {
        display.HighContrast = on;
        Prefs.SetString(HighContrastKey, on ? "on" : "off");
        Log.Info($"display: high contrast {(on ? "on" : "off")}");
    }

    public static void ChooseReduceMotion(DisplayPreferences display, bool on)
    {
        display.ReduceMotion = on;
        Prefs.SetString(ReduceMotionKey, on ? "on" : "off");
        Log.Info($"display: reduced motion {(on ? "on" : "off")}");
    }

    /// <summary>Forgets the visitor's choices (an idle reset): the deployer's defaults apply again.</summary>
    public static void Forget(DisplayPreferences display, DisplayOptions defaults)
    {
        Prefs.DeleteKey(TextSizeKey);
        Prefs.DeleteKey(HighContrastKey);
        Prefs.DeleteKey(ReduceMotionKey);
        Load(display, defaults);
    }

    /// <summary>Ctrl+plus and Ctrl+minus step the text size on every page.</summary>
    public sealed class Keys : IKeyHandler
    {
        readonly DisplayPreferences display;
        public Keys(DisplayPreferences display) => this.display = display;

        public bool OnKey(Key key, KeyModifiers modifiers, FocusItem focused)
        {
            if ((modifiers & KeyModifiers.Control) == 0 || key is not (Key.Plus or Key.Minus)) return false;
            StepTextSize(display, key == Key.Plus ? 1 : -1);
            return true;
        }
    }
}
