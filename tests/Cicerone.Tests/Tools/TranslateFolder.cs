using Cicerone.Tools;

namespace Cicerone.Tests.Tools;

/// <summary>A content folder for the translation commands: settings with English as the default
/// language, the folders of the languages given, and the tools run on it.</summary>
public sealed class TranslateFolder : IDisposable
{
    public string Content { get; } = Directory.CreateTempSubdirectory("translate-").FullName;

    public TranslateFolder(params string[] languages)
    {
        foreach (var lang in languages) Directory.CreateDirectory(Path.Combine(Content, "data", lang));
        Write("data/settings.xml", "<settings><defaultLanguage>en</defaultLanguage></settings>");
    }

    /// <summary>The bridge in English and German and the tower in English only (<see cref="TranslateTests"/>' documents).</summary>
    public static TranslateFolder Bridge() => new TranslateFolder("en", "de")
        .Write("data/en/bridge.xml", TranslateTests.EnInfo).Write("data/de/bridge.xml", TranslateTests.DeInfo)
        .Write("data/en/tower.xml", TranslateTests.EnInfo.Replace("Old Bridge", "Clock Tower"));

    public TranslateFolder Write(string path, string text)
    {
        File.WriteAllText(At(path), text);
        return this;
    }

    public string At(string path) => Path.Combine(Content, path);

    /// <summary>Runs `cicerone translate` on the folder: the exit code and what it printed (line ends as "\n").</summary>
    public (int Code, string Output) Tool(params string[] args)
    {
        var output = new StringWriter();
        int code = TranslateCommand.Run(args.Concat(new[] { "--content", Content }).ToArray(), output);
        return (code, output.ToString().Replace("\r", ""));
    }

    public void Dispose() => Directory.Delete(Content, true);
}
