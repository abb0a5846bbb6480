namespace PorterRun.Engine.Content;

/// <summary>A value that does not fit its member. Raised deep inside a value and given its member
/// path on the way out ("states[1].speed"), so nothing is built on the success path; the template
/// reader turns it into a <see cref="ContentException"/> with the file and node.</summary>
internal sealed class ValueException(string problem, string path = "") : Exception(problem)
{
    public string Problem { get; } = problem;
    public string Path { get; } = path;

    /// <summary>The same problem one level further out: a member name or an index.</summary>
    public ValueException Under(string member) =>
        new(Problem, Path.Length == 0 ? member : Path[0] == '[' ? member + Path : member + "." + Path);

    public ValueException At(int index) => new(Problem, "[" + index + "]" + (Path.Length == 0 || Path[0] == '[' ? Path : "." + Path));
}
