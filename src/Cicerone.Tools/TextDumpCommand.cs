/*
 * Reads a string and a few layout settings from the command line and prints how the guide's text
 * engine would shape and break it. Run only parses and checks; ShapingReport.Describe makes the
 * whole JSON from the default font set, the text, the language, the width and the size. Each
 * mistake goes through Wrong, which prints the reason and the usage, so Describe is reached only
 * with a text of allowed length and numbers above zero.
 */
using System.Globalization;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>
/// "cicerone inspect text": what the guide does with a string (runs, fonts, glyphs, lines) as
/// JSON, drawn from the same shaping and layout code the window uses.
/// </summary>
public static class TextDumpCommand
{
    public const string Usage = "usage: cicerone inspect text [--lang CODE] [--width PX] [--size PX] TEXT";

    public static readonly string Help = Usage + """


        Shows as JSON what the guide does with TEXT: how it is split into runs by direction, script
        and font, the glyphs HarfBuzz gives for each run, and where lines break.

        Options:
          --lang CODE      language of the text (ar, zh, ...): picks fonts and shaping rules, and
                           makes the paragraphs right to left for ar, he, fa, ur and the other
                           right-to-left languages (default: none; each paragraph takes the
                           direction of its first strong character)
          --width PX       width to break lines at, in pixels (default: unlimited, one line a paragraph)
          --size PX        font size in pixels (default: 40)
          --help           show this text

        Output: one JSON object on standard output:
          {"direction": "rtl", "runs": [{"start": 0, "end": 5, "level": 1, "script": "Arab",
            "font": "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf", "face": 0,
            "glyphs": [{"id": 450, "cluster": 0, "dx": 0, "dy": 0, "advance": 518}]}],
           "lines": [{"start": 0, "end": 12, "visual": [11, 10, 9]}]}
          direction is the first paragraph's base direction; start, end (exclusive), cluster and
          visual are code-point indices into TEXT; glyphs come in HarfBuzz's order, offsets and
          advances in font units; font is the font file's path and face its index in a collection;
          visual lists every code point of the line from left to right.
        """ + "\n" + ExitCodes.Help(ok: "shown", findings: "not used",
            couldNotRun: "a mistake on the command line, also a TEXT longer than the 65,536 characters a label shows");

    /// <summary>
    /// Here args must hold only what follows the command words, since the first argument that is no
    /// option is taken as the text.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        string lang = null, text = null;
        // An infinite width means that no line is broken for its length.
        float width = float.PositiveInfinity, size = 40;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h": output.WriteLine(Help); return 0;
                case "--lang" when i + 1 < args.Length: lang = args[++i]; break;
                case "--width" when i + 1 < args.Length:
                    // The index moves inside the call, so args[i] in the message is the refused
                    // value and not the option. A failed parse also overwrites the default width,
                    // which does no harm as the run ends here.
                    if (!Number(args[++i], out width)) return Wrong(output, $"--width needs a positive number of pixels, not \"{args[i]}\"");
                    break;
                case "--size" when i + 1 < args.Length:
                    if (!Number(args[++i], out size)) return Wrong(output, $"--size needs a positive number of pixels, not \"{args[i]}\"");
                    break;
                case "--":
                    // Takes the next argument as the text whatever it begins with: "-- --size"
                    // describes the string "--size" instead of reading an option.
                    if (i + 1 < args.Length && text == null) text = args[++i];
                    break;
                default:
                    // Two dashes mark an option, so a text such as "-5" needs no "--" before it.
                    // An option that stands last without its value fails its guard and is reported
                    // here as unknown.
                    if (args[i].StartsWith("--")) return Wrong(output, $"unknown option \"{args[i]}\"");
                    if (text != null) return Wrong(output, "give the text as one argument (quote it)");
                    text = args[i];
                    break;
            }
        }
        if (text == null) return Wrong(output, "no TEXT given");
        // Length counts UTF-16 units, not the code points the report indexes by, so an emoji
        // outside the basic plane uses up two of the allowed characters.
        if (text.Length > TextLabel.MaxShownChars) return Wrong(output, $"TEXT is {text.Length} characters long; a label shows at most {TextLabel.MaxShownChars}");
        output.WriteLine(ShapingReport.Describe(FontSet.Default, text, lang, width, size));
        return 0;
    }

    /// <summary>
    /// Parses with the invariant culture, so "12.5" means the same on each machine, and accepts
    /// exponents: "1e3" is 1000. Zero and negative numbers are refused.
    /// </summary>
    static bool Number(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0 && !float.IsNaN(value);

    static int Wrong(TextWriter output, string message)
    {
        output.WriteLine("inspect text: " + message);
        output.WriteLine(Usage);
        return ExitCodes.CouldNotRun;
    }
}
