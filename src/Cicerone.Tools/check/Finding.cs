namespace Cicerone.Tools;

public enum Severity { Error, Warning }

/// <summary>One problem found in a content folder: where it is (file relative to the folder, 1-based line, 0 when unknown) and what it is.</summary>
public sealed record Finding(Severity Severity, string File, int Line, string Message)
{
    public string SeverityWord => Severity == Severity.Error ? "error" : "warning";

    /// <summary>"error: data/de/fortress.xml:12: picture ... names nothing"</summary>
    public override string ToString() =>
        Line > 0 ? $"{SeverityWord}: {File}:{Line}: {Message}" : $"{SeverityWord}: {File}: {Message}";
}
