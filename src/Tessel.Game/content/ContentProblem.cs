namespace Tessel.Game.Content;

/// <summary>How bad a content problem is: errors stop the game from starting, warnings do not.</summary>
public enum ContentSeverity
{
    Error,
    Warning,
}

/// <summary>A place in a content file: the path relative to the content folder and a 1-based line (0 for the whole file).</summary>
public readonly record struct SourceLocation(string File, int Line)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}" : File;
}

/// <summary>One thing wrong with the content, where it is, what is wrong and how an author puts it right.</summary>
public sealed record ContentProblem(ContentSeverity Severity, SourceLocation At, string Message, string Fix = "")
{
    /// <summary>"file:line: message", with "warning: " before the message of a warning.</summary>
    public override string ToString() => $"{At}: {(Severity == ContentSeverity.Warning ? "warning: " : "")}{Message}";
}
