namespace PorterRun.Engine.Platform;

/// <summary>
/// The bridge to Android-side classes, for small plug-ins. Callers take a fresh handle for every
/// use; the bridge caches nothing for them. Errors of the Android side (missing class or method)
/// are thrown to the caller.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>Creates an object of class <paramref name="className"/> with its constructor arguments.</summary>
    AndroidObject NewObject(string className, params object?[] args);

    /// <summary>Reads the static object field <paramref name="fieldName"/> of class <paramref name="className"/>.</summary>
    AndroidObject? GetStaticObject(string className, string fieldName);

    /// <summary>Calls the method <paramref name="methodName"/>, which returns nothing, on <paramref name="target"/>.</summary>
    void Call(AndroidObject target, string methodName, params object?[] args);

    /// <summary>True when there is no Android side at all and every call would be ignored: a
    /// caller may then skip making its handles and arguments.</summary>
    bool IsInert => false;
}
