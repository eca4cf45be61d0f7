namespace Cicerone.Desktop.Tests;

/// <summary>A throw-away content folder with the layouts and pictures a test writes into it.</summary>
public sealed class ContentFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("cicerone-content-").FullName;

    public ContentFolder Layout(string name, string viewsXml)
    {
        Write($"layouts/{name}.xml", $"<layout>{viewsXml}</layout>");
        return this;
    }

    public ContentFolder Picture(string path, int w, int h, Func<int, int, (byte, byte, byte, byte)> pixel)
    {
        var file = System.IO.Path.Combine(Path, path + ".png");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png.Encode(w, h, pixel));
        return this;
    }

    public ContentFolder Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>A canvas (reference 1080x1920, so canvas units are two window pixels at 540x960) around the given views.</summary>
    public static string Canvas(string children, string background = "#000000") =>
        $"<view name=\"Canvas\"><Canvas/><view name=\"bg\" stretch=\"0 0 0 0\"><Image color=\"{background}\"/></view>{children}</view>";

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch { }
    }
}
