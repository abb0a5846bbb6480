namespace PorterRun.Bench;

/// <summary>A benchmark found by the runner through reflection; add a class, nothing else.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args, Reporter report);
}

public sealed class Reporter(string name)
{
    public void Figure(string metric, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name} {metric} {value:0.###} {unit}"));
}
