namespace PorterRun.Engine;

/// <summary>How <see cref="World.Instantiate"/> treats a value of some type.</summary>
public enum CopyKind
{
    /// <summary>Copied as it is: numbers, vectors, strings, other structs of such.</summary>
    Value,
    /// <summary>A scene object or component: the copy's, when it lies in the copied tree.</summary>
    EngineObject,
    /// <summary>Shared by every copy: assets and <see cref="SharedWhenCopiedAttribute"/> classes.</summary>
    Reference,
    /// <summary>Plain data (fields of values, plain data, shared references and collections of
    /// them): copied deeply, so a copy never shares it with its original.</summary>
    PlainData,
    /// <summary>State bound to one live object: handlers, tweens, streams, services, anything
    /// behind an interface. Never copied: a copy keeps what its constructor made.</summary>
    Runtime,
}
