/*
 * Finds the concrete IBenchmark classes by reflection, creates each through its parameterless
 * constructor and runs those the first argument selects.
 */
using System.Reflection;
using PorterRun.Bench;

// Runs one benchmark by name, or all of them. Each prints "NAME METRIC VALUE UNIT" lines.
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// Help that was asked for succeeds with 0; a missing name is a usage error, 2.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: PorterRun.Bench NAME|all [options]");
    Console.WriteLine("benchmarks: " + string.Join(", ", benches.Select(b => b.Name)));
    return args.Length == 0 ? 2 : 0;
}

// Names match exactly, including case.
var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark \"{args[0]}\"; known: {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}
// The name is dropped, so a benchmark sees only its options.
foreach (var b in chosen) b.Run(args.Skip(1).ToArray(), new Reporter(b.Name));
return 0;
