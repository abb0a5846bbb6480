namespace PorterRun.Engine.Content;

/// <summary>Where a value sits, which decides whether it may hold a node reference: instantiation
/// remaps references held by component fields and by their lists and arrays, but not those inside
/// nested objects or dictionaries, which the copy shares with the template.</summary>
internal enum RefScope
{
    Field,
    FieldCollection,
    Nested,
}
