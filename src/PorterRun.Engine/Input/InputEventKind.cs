/*
 * Selects how ScriptedInput applies a scripted event to its frame.
 */
namespace PorterRun.Engine.Input;

/// <summary>
/// InputEvent.ToLine writes a kind without its own case as "key".
/// </summary>
public enum InputEventKind { Update, Up, Click, Key }
