using System.Text;

namespace PorterRun.Engine.Content;

/// <summary>
/// Content that cannot be loaded: a refused path, malformed JSON or a template that does not fit
/// the code. The message names the file, and where known the line, the node path, the component
/// and the field, so an author can fix the data without reading a stack trace.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string problem, string? file = null, string? nodePath = null, string? component = null,
        string? field = null, int? line = null, int? column = null, Exception? inner = null)
        : base(Compose(problem, file, nodePath, component, field, line, column), inner)
    {
        Problem = problem;
        File = file;
        NodePath = nodePath;
        Component = component;
        Field = field;
        Line = line;
        Column = column;
    }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }
    /// <summary>The file, relative to the content folder ("Resources/Maps/level3.template.jsonc").</summary>
    public string? File { get; }
    /// <summary>Names from the template's root to the node ("level3/door_2/Panel").</summary>
    public string? NodePath { get; }
    public string? Component { get; }
    /// <summary>The field or key, with list indices and nested members ("states[1].speed").</summary>
    public string? Field { get; }
    /// <summary>1-based line, for malformed JSON.</summary>
    public int? Line { get; }
    /// <summary>1-based column, for malformed JSON.</summary>
    public int? Column { get; }

    private static string Compose(string problem, string? file, string? nodePath, string? component, string? field, int? line, int? column)
    {
        var sb = new StringBuilder();
        if (file is not null) sb.Append(file);
        if (line is int l)
        {
            sb.Append(sb.Length > 0 ? ":" : "line ").Append(l);
            if (column is int c) sb.Append(':').Append(c);
        }
        var where = new List<string>();
        if (nodePath is not null) where.Add($"node \"{nodePath}\"");
        if (component is not null) where.Add($"component {component}");
        if (field is not null) where.Add($"field \"{field}\"");
        if (where.Count > 0)
        {
            if (sb.Length > 0) sb.Append(": ");
            sb.Append(string.Join(", ", where));
        }
        if (sb.Length > 0) sb.Append(": ");
        sb.Append(problem);
        return sb.ToString();
    }
}
