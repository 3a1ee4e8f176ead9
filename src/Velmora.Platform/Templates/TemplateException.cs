namespace Velmora.Platform.Templates;

/// <summary>A template that cannot be read, written or instantiated; the message names the file and the member.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string source, string? member, string problem, Exception? inner = null)
        : base(Format(source, member, problem), inner)
    {
        Source = source;
        Member = member;
        Problem = problem;
    }

    /// <summary>The file (or in-memory name) of the template.</summary>
    public new string Source { get; }

    /// <summary>Where in the template: object path, component and field, e.g. "Level/Floor_0 PaintFloor.colors".</summary>
    public string? Member { get; }

    public string Problem { get; }

    private static string Format(string source, string? member, string problem) =>
        member == null ? $"{source}: {problem}" : $"{source}: {member}: {problem}";
}
