using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PorterRun.LevelGen;

/// <summary>A prop placed in a level: one child node of the level's root.</summary>
public sealed record Placement(string Template, string Name, Vector3 Position, int Yaw = 0, Vector3? Scale = null, JsonObject? Overrides = null)
{
    /// <summary>The value of an override field, if the placement sets it.</summary>
    public JsonNode? Override(string target, string field) => Overrides?[target]?[field];

    public float OverrideFloat(string target, string field, float fallback) =>
        Override(target, field) is JsonValue v && v.TryGetValue(out double d) ? (float)d : fallback;
}

/// <summary>A run of placements that make one building block; its kind is written as a
/// "// block: kind" comment above it, so the rules can read a level's blocks back.</summary>
public sealed record Section(string Block, string Comment, List<Placement> Items);

/// <summary>
/// A level as its file holds it: the root's name, the header comment, the blocks in the order
/// she meets them, and the start and end-camera nodes. Reads and writes the template format.
/// </summary>
public sealed class LevelFile
{
    public required string Name { get; init; }
    public List<string> Header { get; init; } = new();
    public List<Section> Sections { get; init; } = new();
    public Vector3 Start { get; init; }
    public Vector3 EndCamera { get; set; }
    /// <summary>Components of the level's root (its bag goal), or null.</summary>
    public JsonArray? Components { get; set; }

    public IEnumerable<Placement> Placements => Sections.SelectMany(s => s.Items);

    public IEnumerable<string> Blocks => Sections.Select(s => s.Block).Where(b => b.Length > 0);

    private const string BlockMark = "// block: ";

    public string Write()
    {
        var w = new StringBuilder();
        foreach (var line in Header) w.Append("// ").Append(line).Append('\n');
        w.Append("{\n");
        w.Append("  \"name\": \"").Append(Name).Append("\",\n");
        if (Components is not null) w.Append("  \"components\": ").Append(Components.ToJsonString()).Append(",\n");
        w.Append("  \"children\": [\n");
        w.Append("    { \"name\": \"BornPos\", ");
        if (Start != Vector3.Zero) w.Append("\"position\": ").Append(Vec(Start)).Append(", ");
        w.Append("\"children\": [{ \"name\": \"P_0\" }] },\n");
        foreach (var section in Sections)
        {
            w.Append('\n');
            if (section.Block.Length > 0) w.Append("    ").Append(BlockMark).Append(section.Block).Append('\n');
            if (section.Comment.Length > 0) w.Append("    // ").Append(section.Comment).Append('\n');
            foreach (var p in section.Items) w.Append("    ").Append(Node(p)).Append(",\n");
        }
        w.Append("    { \"name\": \"endCameraPos\", \"position\": ").Append(Vec(EndCamera)).Append(" },\n");
        w.Append("  ],\n}\n");
        return w.ToString();
    }

    private static string Node(Placement p)
    {
        var w = new StringBuilder();
        w.Append("{ \"template\": \"").Append(p.Template).Append("\", \"name\": \"").Append(p.Name).Append("\", \"position\": ").Append(Vec(p.Position));
        if (p.Yaw != 0) w.Append(", \"rotation\": [0, ").Append(p.Yaw.ToString(CultureInfo.InvariantCulture)).Append(", 0]");
        if (p.Scale is Vector3 s) w.Append(", \"scale\": ").Append(Vec(s));
        if (p.Overrides is not null) w.Append(", \"overrides\": ").Append(p.Overrides.ToJsonString());
        w.Append(" }");
        return w.ToString();
    }

    public static string Num(float v)
    {
        double r = Math.Round(v, 3);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    /// <summary>Reads a level file (hand-made or generated). Only the level's own top-level
    /// nodes are read; what the placed props hold comes from the props.</summary>
    public static LevelFile Read(string text, string fallbackName)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        string name = root.TryGetProperty("name", out var n) ? n.GetString() ?? fallbackName : fallbackName;
        var items = new List<Placement>();
        Vector3 start = Vector3.Zero, camera = Vector3.Zero;
        if (root.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray())
            {
                string nodeName = c.TryGetProperty("name", out var nn) ? nn.GetString() ?? "" : "";
                var pos = c.TryGetProperty("position", out var pe) ? ReadVec(pe) : Vector3.Zero;
                if (!c.TryGetProperty("template", out var t))
                {
                    if (nodeName == "BornPos")
                    {
                        start = pos;
                        if (c.TryGetProperty("children", out var born))
                            foreach (var b in born.EnumerateArray())
                                if (b.TryGetProperty("name", out var bn) && bn.GetString() == "P_0")
                                    start += b.TryGetProperty("position", out var bp) ? ReadVec(bp) : Vector3.Zero;
                    }
                    else if (nodeName == "endCameraPos") camera = pos;
                    continue;
                }
                int yaw = c.TryGetProperty("rotation", out var r) ? (int)MathF.Round(ReadVec(r).Y) : 0;
                Vector3? scale = c.TryGetProperty("scale", out var s)
                    ? s.ValueKind == JsonValueKind.Number ? new Vector3(s.GetSingle()) : ReadVec(s)
                    : null;
                var overrides = c.TryGetProperty("overrides", out var o) ? JsonNode.Parse(o.GetRawText()) as JsonObject : null;
                items.Add(new Placement(t.GetString() ?? "", nodeName, pos, Frame.Normalize(yaw), scale, overrides));
            }
        var blocks = text.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(BlockMark, StringComparison.Ordinal))
            .Select(l => l[BlockMark.Length..].Trim()).ToList();
        var sections = blocks.Select(b => new Section(b, "", new List<Placement>())).ToList();
        sections.Add(new Section("", "", items));
        return new LevelFile { Name = name, Sections = sections, Start = start, EndCamera = camera };
    }

    private static Vector3 ReadVec(JsonElement e)
    {
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }
}
