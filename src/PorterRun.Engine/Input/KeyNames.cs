namespace PorterRun.Engine.Input;

/// <summary>
/// The names key presses go by in <see cref="InputState.KeysPressed"/>, input scripts
/// (<c>FRAME key NAME</c>) and recordings. A gamepad presses the same names: A is
/// <see cref="Enter"/>, Start is <see cref="Escape"/>, the d-pad the arrows.
/// </summary>
public static class KeyNames
{
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Space = "Space";
    public const string Tab = "Tab";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string A = "A";
    public const string D = "D";
    public const string M = "M";
    public const string Q = "Q";
    public const string R = "R";
    public const string F3 = "F3";
    public const string F5 = "F5";
    public const string F11 = "F11";
    public const string F12 = "F12";

    /// <summary>Not keys but pause-menu commands that act on the game; they travel the same path,
    /// so a recording of a pause-menu choice replays it, headless too.</summary>
    public const string RestartLevel = "RestartLevel";
    public const string ResetProgress = "ResetProgress";
    public const string Wardrobe = "Wardrobe";
    public const string LevelList = "LevelList";
    public const string Stats = "Stats";

    /// <summary>The mouse pointing at a button: "Focus:NODE" moves the keys' focus to the button
    /// on the node NODE, so a recording of a hover replays where the keys would press.</summary>
    public const string FocusPrefix = "Focus:";

    public static string FocusOn(string node) => FocusPrefix + node;
}
