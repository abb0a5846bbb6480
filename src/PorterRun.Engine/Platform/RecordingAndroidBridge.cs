/*
 * Answers each request for an object with a numbered handle and logs it, together with calls on
 * handles, in one list.
 */
namespace PorterRun.Engine.Platform;

/// <summary>A bridge for tests: hands out handles like the desktop one and records every use in order.</summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    private int _nextId;

    public List<AndroidBridgeCall> Calls { get; } = new();

    public AndroidObject NewObject(string className, params object?[] args)
    {
        // The counter is shared with GetStaticObject, so the first handle gets 1 and the next 2,
        // whichever method makes it.
        var handle = new AndroidObject(className, ++_nextId);
        Calls.Add(new AndroidBridgeCall(AndroidBridgeCallKind.NewObject, className, "<init>", args, handle));
        return handle;
    }

    public AndroidObject? GetStaticObject(string className, string fieldName)
    {
        // Class "A" and field "b" give a handle named "A.b", which a later Call records as its
        // class.
        var handle = new AndroidObject($"{className}.{fieldName}", ++_nextId);
        Calls.Add(new AndroidBridgeCall(AndroidBridgeCallKind.GetStaticObject, className, fieldName, [], handle));
        return handle;
    }

    public void Call(AndroidObject target, string methodName, params object?[] args) =>
        Calls.Add(new AndroidBridgeCall(AndroidBridgeCallKind.Call, target.ClassName, methodName, args, target));
}
