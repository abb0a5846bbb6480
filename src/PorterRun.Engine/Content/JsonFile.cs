using System.Text.Json;

namespace PorterRun.Engine.Content;

/// <summary>Reads content JSON: comments and trailing commas allowed, duplicate keys refused,
/// syntax errors reported with the file and a 1-based line and column.</summary>
public static class JsonFile
{
    /// <summary>How every content JSON file is read.</summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 256,
    };

    public static JsonDocument Parse(string fullPath, string displayName)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"cannot be read: {ex.Message}", displayName, inner: ex);
        }
        var memory = new ReadOnlyMemory<byte>(bytes);
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) memory = memory[3..];
        try
        {
            return JsonDocument.Parse(memory, Options);
        }
        catch (JsonException ex)
        {
            var (message, line, column) = Problem(ex);
            throw new ContentException($"malformed JSON: {message}", displayName, line: line, column: column, inner: ex);
        }
    }

    /// <summary>The reader's message without the zero-based position it ends with, and that
    /// position 1-based, so a message states it once.</summary>
    public static (string Message, int? Line, int? Column) Problem(JsonException ex)
    {
        var message = ex.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        int? line = ex.LineNumber is long l ? (int)l + 1 : null;
        int? column = ex.BytePositionInLine is long c ? (int)c + 1 : null;
        return (message.TrimEnd('.', ' '), line, column);
    }
}
