namespace PorterRun.App;

/// <summary>The content folder is missing or cannot be read; the message names it.</summary>
public sealed class ContentFolderException(string message) : IOException(message);
