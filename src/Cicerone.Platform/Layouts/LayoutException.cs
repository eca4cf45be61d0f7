namespace Cicerone.Platform;

/// <summary>A layout or template document that cannot be built: names the file, the line and what is wrong.</summary>
public sealed class LayoutException(string file, int line, string problem) : Exception($"{file}:{line}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
