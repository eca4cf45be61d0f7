using System.Globalization;
using Cicerone.Platform;

namespace Cicerone.Tools;

/// <summary>What a step points at: a visible text, a view by name, or a view by path from a named view ("footer/2").</summary>
public sealed record FlowTarget(FlowTarget.Kinds Kind, string Value)
{
    public enum Kinds { Text, View, Id }

    public static FlowTarget Text(string s) => new(Kinds.Text, s);

    public override string ToString() => Kind switch
    {
        Kinds.Text => Quote(Value),
        Kinds.View => $"{{view: {Quote(Value)}}}",
        _ => $"{{id: {Quote(Value)}}}",
    };

    internal static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

public enum SwipeDirection { Left, Right, Up, Down }

/// <summary>One step of a flow, with the line it was written on.</summary>
public abstract record FlowStep(int Line)
{
    /// <summary>The step as it is printed while the flow runs ("tapOn \"Fortress\"").</summary>
    public abstract string Describe();
}

public sealed record TapOnStep(int Line, FlowTarget Target) : FlowStep(Line)
{
    public override string Describe() => $"tapOn {Target}";
}

/// <summary>A tap at a place of the screen, in fractions of its width and height from the top-left (a spot with no text or name, such as a corner).</summary>
public sealed record TapAtStep(int Line, float X, float Y) : FlowStep(Line)
{
    public override string Describe() => FormattableString.Invariant($"tapAt {X} {Y}");
}

public sealed record BackStep(int Line) : FlowStep(Line)
{
    public override string Describe() => "back";
}

/// <summary>Tab until the keyboard focus is on the target (a text it shows, a view, a marker's name).</summary>
public sealed record TabToStep(int Line, FlowTarget Target) : FlowStep(Line)
{
    public override string Describe() => $"tabTo {Target}";
}

/// <summary>A key tap; <see cref="Held"/> are the modifiers held around it ("Shift+Tab").</summary>
public sealed record PressKeyStep(int Line, Key Key, Key[] Held) : FlowStep(Line)
{
    public PressKeyStep(int line, Key key) : this(line, key, Array.Empty<Key>()) { }
    public override string Describe() => "pressKey " + string.Concat(Held.Select(h => KeyNames.Name(h) + "+")) + KeyNames.Name(Key);
}

public sealed record SwipeStep(int Line, SwipeDirection Direction, FlowTarget On) : FlowStep(Line)
{
    public override string Describe() => On == null ? $"swipe {Direction.ToString().ToLowerInvariant()}" : $"swipe {Direction.ToString().ToLowerInvariant()} on {On}";
}

public sealed record ScrollStep(int Line, FlowTarget On, float Amount) : FlowStep(Line)
{
    public override string Describe() => $"scroll {Amount.ToString(CultureInfo.InvariantCulture)}" + (On == null ? "" : $" on {On}");
}

public sealed record WaitStep(int Line, double Seconds) : FlowStep(Line)
{
    public override string Describe() => $"wait {Seconds.ToString(CultureInfo.InvariantCulture)}";
}

public sealed record AssertVisibleStep(int Line, FlowTarget Target, bool Visible) : FlowStep(Line)
{
    public override string Describe() => (Visible ? "assertVisible " : "assertNotVisible ") + Target;
}

public sealed record AssertPageStep(int Line, string Type, string Document) : FlowStep(Line)
{
    public override string Describe() =>
        "assertPage " + string.Join(" ", new[] { Type == null ? null : $"type {FlowTarget.Quote(Type)}", Document == null ? null : $"document {FlowTarget.Quote(Document)}" }.Where(s => s != null));
}

public sealed record AssertTextStep(int Line, FlowTarget View, string Text) : FlowStep(Line)
{
    public override string Describe() => $"assertText {View} is {FlowTarget.Quote(Text)}";
}

/// <summary>Gives the window (the screen) a new size, as a visitor turning a tablet or resizing a kiosk window would.</summary>
public sealed record ResizeStep(int Line, int Width, int Height) : FlowStep(Line)
{
    public override string Describe() => $"resize {Width}x{Height}";
}

public sealed record TakeScreenshotStep(int Line, string Name) : FlowStep(Line)
{
    public override string Describe() => $"takeScreenshot {FlowTarget.Quote(Name)}";
}

/// <summary>A parsed flow: where the guide comes from, how it is opened, and the steps.</summary>
public sealed class FlowFile
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public string Path { get; init; }
    /// <summary>Content folder, already made absolute against the flow file's folder; null means the bundled sample.</summary>
    public string Content { get; init; }
    public string Language { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Page to open instead of "main" ("TYPE:DOCUMENT").</summary>
    public string StartPage { get; init; }
    /// <summary>Position source of the run (as --location), e.g. a fixed place in the town.</summary>
    public string Location { get; init; }
    /// <summary>The local wall-clock time at the flow's start (header "clock"); the scripted clock runs from it.</summary>
    public DateTime? Clock { get; init; }
    /// <summary>The header's command-line options as the guide's parser read them (defaults when there are none).</summary>
    public DesktopOptions Options { get; init; } = new();
    /// <summary>Those options as written, with the values of "${NAME}" put in.</summary>
    public IReadOnlyList<string> OptionList { get; init; } = Array.Empty<string>();
    public IReadOnlyList<FlowStep> Steps { get; init; } = Array.Empty<FlowStep>();
}

/// <summary>A mistake in a flow file, with its line.</summary>
public sealed class FlowFormatException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
