namespace Cicerone.Platform;

/// <summary>
/// Where a video's bytes come from, as the decoder programs are told: a file of the content folder
/// or an http(s) address. Only the file protocol (for files) or http and https (for addresses) and
/// the common video containers are allowed, so a hostile file cannot make the decoder read other
/// files or the network (a playlist or concat list named ".mp4").
/// </summary>
public sealed class VideoInput
{
    /// <summary>The containers the decoder may open.</summary>
    public const string Formats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,ogg,avi";

    /// <summary>Seconds a network read may stall before the decoder gives up.</summary>
    public const int NetworkTimeoutSeconds = 15;

    public string Name { get; }
    public bool IsNetwork { get; }
    readonly string target;

    VideoInput(string name, string target, bool network)
    {
        Name = name;
        this.target = target;
        IsNetwork = network;
    }

    public static VideoInput File(string file, string name = null) =>
        new(name ?? file, "file:" + Path.GetFullPath(file), false);

    /// <summary>An http or https address; null for anything else.</summary>
    public static VideoInput Address(string url) =>
        Network.IsWebAddress(url) ? new VideoInput(url, url.Trim(), true) : null;

    /// <summary>The input options and the input itself, ready for an argument array.</summary>
    public IEnumerable<string> Arguments(double startSeconds = 0)
    {
        yield return "-protocol_whitelist";
        yield return IsNetwork ? "http,https,tcp,tls,crypto" : "file";
        yield return "-format_whitelist";
        yield return Formats;
        if (IsNetwork)
        {
            yield return "-rw_timeout";
            yield return (NetworkTimeoutSeconds * 1_000_000L).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (startSeconds > 0)
        {
            yield return "-ss";
            yield return Seconds(startSeconds);
        }
        yield return "-i";
        yield return target;
    }

    /// <summary>
    /// True when a decoder can be started before its position is known (<see cref="ListArguments"/>):
    /// files whose path can be written into a list; addresses are always started at their position.
    /// </summary>
    public bool CanStartWithoutPosition => !IsNetwork && target.IndexOfAny(new[] { '\n', '\r', '\0' }) < 0;

    /// <summary>
    /// The input options for a decoder that waits for its position: it reads a one-entry list (the
    /// concat format) from its standard input, which <see cref="PositionList"/> is written to later.
    /// A decoder whose guide has gone reads the end of its input and ends; nothing waits on a file.
    /// The list format is allowed for that input only; the file it names is held to the same
    /// protocols and containers as any other input (<see cref="PositionList"/>). The input keeps the
    /// video's own timestamps, so frames decoded before the position come out before 0.
    /// </summary>
    public static IEnumerable<string> ListArguments() => new[]
    {
        "-copyts", "-protocol_whitelist", "pipe", "-format_whitelist", "concat",
        "-f", "concat", "-safe", "0", "-i", "pipe:0",
    };

    /// <summary>The list that starts a waiting decoder at <paramref name="startSeconds"/> (on the key frame before it).</summary>
    public string PositionList(double startSeconds)
    {
        return "ffconcat version 1.0\n"
            + "file '" + target.Replace("'", "'\\''") + "'\n"
            + "option protocol_whitelist file\n"
            + "option format_whitelist " + Formats + "\n"
            + "inpoint " + Seconds(Math.Max(0, startSeconds)) + "\n";
    }

    /// <summary>A position as the decoder is given it (to the microsecond, so a frame's own time is not rounded past it).</summary>
    static string Seconds(double s) => s.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => Name;
}
