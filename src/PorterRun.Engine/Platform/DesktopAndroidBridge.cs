namespace PorterRun.Engine.Platform;

/// <summary>
/// The bridge on the desktop, where there is no Android runtime: it hands out inert handles and
/// ignores calls, silently (plug-in calls come from contact handlers several times a second, so
/// a line per call would only flood the log).
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    private int _nextId;

    public AndroidObject NewObject(string className, params object?[] args) => new(className, ++_nextId);

    public AndroidObject? GetStaticObject(string className, string fieldName) => new($"{className}.{fieldName}", ++_nextId);

    public void Call(AndroidObject target, string methodName, params object?[] args) { }

    public bool IsInert => true;
}
