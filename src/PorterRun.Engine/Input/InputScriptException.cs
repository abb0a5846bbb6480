namespace PorterRun.Engine.Input;

/// <summary>A malformed line of an input script; the message names the line.</summary>
public sealed class InputScriptException(string message) : FormatException(message);
