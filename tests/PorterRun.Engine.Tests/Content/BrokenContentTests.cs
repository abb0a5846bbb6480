/*
 * Loads deliberately wrong fixtures and pins down the error an author gets to read. Cases pairs a
 * content path with the start of the expected message, and the theory loads each path through a
 * ContentLibrary from TestContent.Library, which registers the component and data types that the
 * fixtures name. Two further tests load single fixtures and check that the same location is also
 * available as properties of the exception, so callers need not parse the text. A changed wording
 * in the loader therefore has to be matched here, and a new case needs its fixture file as well.
 */
namespace PorterRun.Engine.Tests.Content;

/// <summary>Every way content can be wrong gives a ContentException whose message names the file,
/// the node, the component and the field an author has to fix.</summary>
public class BrokenContentTests
{
    /// <summary>
    /// Messages name files relative to the content folder, with "Resources/" and the full
    /// extension. The paths passed to Load have neither: "Broken/scale_text" is reported as
    /// "Resources/Broken/scale_text.template.jsonc".
    /// </summary>
    private const string F = "Resources/Broken/";

    /// <summary>
    /// A message runs from the outside in: file, node path, component, field, then the reason,
    /// leaving out the parts that do not apply. The node path starts at the root's name, so child
    /// "c" appears as "unknown_node_key/c". When the fault lies in a nested or referenced file,
    /// that inner file comes first and the outer one follows in brackets, as "placed by" or
    /// "referred to by"; this is why loading "Broken/cycle_a" reports cycle_b. The twin case begins
    /// with no file, because two files answer to the one path.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Syntax
        { "Broken/malformed", F + "malformed.template.jsonc:3:10: malformed JSON: " },
        { "Broken/duplicate_key", F + "duplicate_key.template.jsonc: malformed JSON: Duplicate property 'tag'" },
        { "Broken/root_not_object", F + "root_not_object.template.jsonc: node \"root_not_object\": a node must be an object, got an array of 2" },
        // Nodes
        { "Broken/unknown_node_key", F + "unknown_node_key.template.jsonc: node \"unknown_node_key/c\", field \"positon\": unknown node key \"positon\" (node keys: name, tag, layer, active, position, rotation, scale, components, children, template, overrides)" },
        { "Broken/child_without_name", F + "child_without_name.template.jsonc: node \"child_without_name/?\", field \"name\": a node needs a \"name\"" },
        { "Broken/unknown_layer", F + "unknown_layer.template.jsonc: node \"unknown_layer\", field \"layer\": unknown layer \"lava\" (layers: Default, " },
        { "Broken/scale_text", F + "scale_text.template.jsonc: node \"scale_text\", field \"scale\": expected a number or [x, y, z], got the string \"big\"" },
        // Components and fields
        { "Broken/unknown_component", F + "unknown_component.template.jsonc: node \"unknown_component/c\", component Nope: unknown component type \"Nope\" (is it registered with ComponentRegistry?)" },
        { "Broken/component_case", F + "component_case.template.jsonc: node \"component_case\", component probe: unknown component type \"probe\" (did you mean \"Probe\"?)" },
        { "Broken/component_without_type", F + "component_without_type.template.jsonc: node \"component_without_type\", field \"components[0]\": a component needs a \"type\" naming its component type" },
        { "Broken/constructor_throws", F + "constructor_throws.template.jsonc: node \"constructor_throws\", component Exploding: Exploding cannot be constructed: boom in the constructor" },
        { "Broken/unknown_field", F + "unknown_field.template.jsonc: node \"unknown_field\", component Probe, field \"Count\": Probe has no public field or settable property \"Count\" (did you mean \"count\"?)" },
        { "Broken/not_copied", F + "not_copied.template.jsonc: node \"not_copied\", component Probe, field \"runtime\": Probe.runtime is runtime state ([NotCopied]) and cannot be set from content" },
        { "Broken/read_only", F + "read_only.template.jsonc: node \"read_only\", component Probe, field \"Doubled\": Probe.Doubled is read-only" },
        { "Broken/setter_refuses", F + "setter_refuses.template.jsonc: node \"setter_refuses\", component Picky, field \"Percent\": setting Picky.Percent failed: must be 0..100" },
        // Values
        { "Broken/wrong_type", F + "wrong_type.template.jsonc: node \"wrong_type\", component Probe, field \"count\": expected a number, got the string \"three\"" },
        { "Broken/not_whole", F + "not_whole.template.jsonc: node \"not_whole\", component Probe, field \"count\": 1.5 is not a whole number in the range of int" },
        { "Broken/out_of_range", F + "out_of_range.template.jsonc: node \"out_of_range\", component Probe, field \"small\": 300 is not a whole number in the range of byte" },
        { "Broken/bad_enum", F + "bad_enum.template.jsonc: node \"bad_enum\", component Probe, field \"mood\": \"Happy\" is not a name of Mood (Calm, Angry)" },
        { "Broken/enum_number", F + "enum_number.template.jsonc: node \"enum_number\", component Probe, field \"mood\": expected a name of Mood (Calm, Angry), got the number 1" },
        { "Broken/short_vector", F + "short_vector.template.jsonc: node \"short_vector\", component Probe, field \"v3\": expected [x, y, z], got an array of 2" },
        { "Broken/bad_color", F + "bad_color.template.jsonc: node \"bad_color\", component Probe, field \"tint\": \"#12345\" is not a colour (#RRGGBB or #RRGGBBAA)" },
        { "Broken/bad_list_item", F + "bad_list_item.template.jsonc: node \"bad_list_item\", component Probe, field \"numbers[2]\": expected a number, got the string \"x\"" },
        { "Broken/deep_field", F + "deep_field.template.jsonc: node \"deep_field\", component Probe, field \"controller.layers[1].states[0].speed\": expected a number, got the string \"fast\"" },
        { "Broken/abstract_nested", F + "abstract_nested.template.jsonc: node \"abstract_nested\", component Probe, field \"controller.layers[0].states[0].clip\": Clip is abstract: name the concrete type with \"type\"" },
        // Node and component references
        { "Broken/dangling_node", F + "dangling_node.template.jsonc: node \"dangling_node\", component Probe, field \"target\": dangling node reference \"@body/hand\": \"body\" has no child named \"hand\"" },
        { "Broken/ambiguous_node", F + "ambiguous_node.template.jsonc: node \"ambiguous_node\", component Probe, field \"target\": ambiguous node reference \"@bag\": \"ambiguous_node\" has 2 children named \"bag\"" },
        { "Broken/node_in_nested", F + "node_in_nested.template.jsonc: node \"node_in_nested\", component Probe, field \"controller.layers[0].states[0].effect\": node reference \"@fx\" is not allowed here" },
        { "Broken/missing_component", F + "missing_component.template.jsonc: node \"missing_component\", component Probe, field \"peer\": node \"c\" has no Probe component" },
        { "Broken/wrong_component_type", F + "wrong_component_type.template.jsonc: node \"wrong_component_type\", component Probe, field \"peer\": Slider does not fit a member of type Probe" },
        // Content references
        { "Broken/missing_reference", F + "missing_reference.template.jsonc: node \"missing_reference\", component Probe, field \"material\": nothing at content path \"Materials/none\"" },
        { "Broken/reference_bad_path", F + "reference_bad_path.template.jsonc: node \"reference_bad_path\", component Probe, field \"material\": content path \"Materials/../red\" has a \"..\" segment: content paths stay inside Resources/" },
        { "Broken/reference_wrong_kind", F + "reference_wrong_kind.template.jsonc: node \"reference_wrong_kind\", component Probe, field \"material\": content path \"Props/bag\" holds a template, not a Material" },
        { "Broken/template_ref_wrong_kind", F + "template_ref_wrong_kind.template.jsonc: node \"template_ref_wrong_kind\", component Probe, field \"spawn\": content path \"Materials/red\" holds a Material, not a template" },
        { "Broken/reference_broken_file", F + "material_unknown_key.material.jsonc: field \"colour\": unknown key \"colour\" (keys: color, texture, transparent, unlit) (referred to by " + F + "reference_broken_file.template.jsonc, node \"reference_broken_file\", component Probe)" },
        // Nested templates
        { "Broken/missing_nested", F + "missing_nested.template.jsonc: node \"missing_nested/slot\", field \"template\": nested template \"Props/nope\" not found" },
        { "Broken/cycle_a", F + "cycle_b.template.jsonc: node \"cycle_b/a\", field \"template\": cycle of nested templates: Broken/cycle_a → Broken/cycle_b → Broken/cycle_a (placed by " + F + "cycle_a.template.jsonc, node \"cycle_a/b\")" },
        { "Broken/self_placing", F + "self_placing.template.jsonc: node \"self_placing/me\", field \"template\": cycle of nested templates: Broken/self_placing → Broken/self_placing" },
        { "Broken/nested_not_template", F + "nested_not_template.template.jsonc: node \"nested_not_template/m\", field \"template\": \"Materials/red\" holds a Material, not a template" },
        { "Broken/nested_bad_path", F + "nested_bad_path.template.jsonc: node \"nested_bad_path/m\", field \"template\": content path \"../Props/bag\" has a \"..\" segment" },
        { "Broken/nested_broken", F + "unknown_field.template.jsonc: node \"unknown_field\", component Probe, field \"Count\": Probe has no public field or settable property \"Count\" (did you mean \"count\"?) (placed by " + F + "nested_broken.template.jsonc, node \"nested_broken/inner\")" },
        { "Broken/override_missing_node", F + "override_missing_node.template.jsonc: node \"override_missing_node/d/Handle\", component Slider, field \"overrides\": dangling node reference \"@Handle\": \"d\" has no child named \"Handle\"" },
        { "Broken/override_missing_component", F + "override_missing_component.template.jsonc: node \"override_missing_component/d/Panel\", component Probe, field \"overrides\": the placed node has no Probe component to override" },
        { "Broken/override_bad_value", F + "override_bad_value.template.jsonc: node \"override_bad_value/d/Panel\", component Slider, field \"speed\": expected a number, got true" },
        { "Broken/overrides_without_template", F + "overrides_without_template.template.jsonc: node \"overrides_without_template/d\", field \"overrides\": \"overrides\" only apply to a node that places a template" },
        // Asset files
        { "Broken/material_unknown_key", F + "material_unknown_key.material.jsonc: field \"colour\": unknown key \"colour\" (keys: color, texture, transparent, unlit)" },
        { "Broken/material_bad_texture", F + "material_bad_texture.material.jsonc: field \"texture\": content path \"Materials/red\" holds a Material, not a Texture" },
        { "Broken/sheet_rect_outside", F + "sheet_rect_outside.sheet.jsonc: field \"sprites.big\": rectangle [8, 8, 16, 4] does not lie inside the 16 × 16 image" },
        { "Broken/sheet_rect_object", F + "sheet_rect_object.sheet.jsonc: field \"sprites.a\": missing \"height\"" },
        { "Broken/sheet_missing_image", F + "sheet_missing_image.sheet.jsonc: field \"image\": image \"Resources/Broken/absent.png\" not found" },
        { "Broken/mesh_bad_index", F + "mesh_bad_index.mesh.jsonc: field \"indices[2]\": index 3 is outside the 3 vertices" },
        { "Broken/mesh_both", F + "mesh_both.mesh.jsonc: a mesh has either \"primitive\" or \"vertices\" with \"indices\", not both or neither" },
        { "Broken/font_missing_file", F + "font_missing_file.font.jsonc: field \"file\": font file \"Fonts/absent.ttf\" not found in the content folder" },
        { "Broken/not_a_png", F + "not_a_png.png: not a PNG: wrong signature" },
        { "Broken/twin", "content path \"Broken/twin\" is ambiguous: " + F + "twin.template.jsonc, " + F + "twin.material.jsonc" },
    };

    /// <summary>
    /// Each pair runs as a test of its own, so one wrong message does not hide the others. The
    /// expected text may stop early where the rest is not pinned down: the malformed case ends
    /// after "malformed JSON: " and the unknown layer case after the first layer name. Elsewhere
    /// the text reaches into the suggestions and lists of allowed names, so adding a node key or a
    /// material key changes expectations here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Load_BrokenContent_GivesAMessageNamingWhereAndWhat(string path, string expectedStart)
    {
        // Going through TestContent matters: without its registrations, a fixture that uses Probe
        // would fail as an unknown component type before reaching the fault it is meant to show.
        // Each case also gets a library object of its own.
        var library = TestContent.Library();
        // Assert.Throws accepts exactly this type, not another exception. The
        // InvalidOperationException from Exploding's constructor and the
        // ArgumentOutOfRangeException from Picky's setter must therefore arrive as a
        // ContentException, with their text kept in its message.
        var ex = Assert.Throws<ContentException>(() => library.Load(path));
        // Comparing only the start leaves room for a tail. For example, .NET adds "(Parameter
        // 'value')" to the message of the exception Picky throws, and the expected "must be
        // 0..100" matches with or without it.
        Assert.StartsWith(expectedStart, ex.Message);
        // .NET indents stack frames with three spaces before "at", so ordinary wording such as
        // "nothing at content path" does not trip this check.
        Assert.DoesNotContain("   at ", ex.Message); // no stack trace in what an author reads
    }

    /// <summary>
    /// Syntax errors are the ones located by line and column, since a file that does not parse has
    /// no nodes or fields to name.
    /// </summary>
    [Fact]
    public void Load_MalformedJson_ReportsLineAndColumnAsProperties()
    {
        var ex = Assert.Throws<ContentException>(() => TestContent.Library().Load("Broken/malformed"));
        // The same pair that the message shows as ":3:10:" after the file name, so text and
        // properties have to agree.
        Assert.Equal((3, 10), (ex.Line, ex.Column));
        // File carries the path as the message prints it, without the line and column that follow
        // it there.
        Assert.Equal(F + "malformed.template.jsonc", ex.File);
    }

    /// <summary>
    /// The fixture puts its fault several objects deep, so the field path has to be built up
    /// through lists and nested objects while the component stays the one on the node.
    /// </summary>
    [Fact]
    public void Load_BrokenField_ExposesFileNodeComponentAndField()
    {
        // Loading alone is enough to raise the error; no World is entered and nothing is
        // instantiated.
        var ex = Assert.Throws<ContentException>(() => TestContent.Library().Load("Broken/deep_field"));
        // The path reads from the component inward with indices from zero: Probe.controller, its
        // second layer, that layer's first state, then the state's speed. The fixture has the text
        // "fast" there, where ControllerState.speed is a float. NodePath is just the root's name
        // because the component sits on the root node.
        Assert.Equal(
            (F + "deep_field.template.jsonc", "deep_field", "Probe", "controller.layers[1].states[0].speed"),
            (ex.File, ex.NodePath, ex.Component, ex.Field));
    }
}
