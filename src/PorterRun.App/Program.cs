/*
 * Parses the arguments, then exits early or runs the game.
 */
using PorterRun.App;

// Must come first: it may replace the Console.Out and Console.Error used below.
WindowsConsole.Connect();

var parsed = CommandLine.Parse(args, Console.Out);
if (parsed.HelpShown) return 0;
if (parsed.Options is null)
{
    foreach (var e in parsed.Errors) Console.Error.WriteLine($"porterrun: {e}");
    Console.Error.WriteLine("Try --help for the options.");
    return CommandLine.UsageError;
}
return GameRunner.Run(parsed.Options, Console.Out, Console.Error);
