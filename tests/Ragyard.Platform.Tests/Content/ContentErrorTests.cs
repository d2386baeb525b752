namespace Ragyard.Platform.Tests.Content;

public sealed class ContentErrorTests
{
    const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""";

    static string Crate(string component, string children = "") =>
        $$"""{"name": "Crate", "components": [{{component}}], "children": [{"name": "Body", "children": [{"name": "Arm"}]}{{children}}]}""";

    static string Lamp(string call) => Crate($$$"""{"type": "Gadget", "onClick": {"target": "Lamp", "component": "Lantern", {{{call}}}}}""",
        """, {"name": "Lamp", "components": [{"type": "Lantern"}]}""");

    /// <summary>Each row: files (path, text, path, text, ...) and every error line the load gives.</summary>
    public static readonly TheoryData<string, string[], string[]> BadContent = new()
    {
        { "malformed JSON", ["templates/Crate.json", "{\n  \"name\": \"Crate\",\n  \"tag\": \"Object\"\n  \"layer\": 0\n}"],
            ["templates/Crate.json: $: malformed JSON at line 4, column 3: '\"' is invalid after a value. Expected either ',', '}', or ']'"] },
        { "unknown top-level key", ["templates/Crate.json", """{"name": "Crate", "colour": "red"}"""],
            ["templates/Crate.json: $.colour: unknown key (an object takes name, tag, layer, active, position, angle, scale, components, children)"] },
        { "unknown scene key", ["scenes/Yard.json", """{"objects": [], "gravity": [0, -9.81]}"""],
            ["scenes/Yard.json: $.gravity: unknown key (a scene takes name, objects)"] },
        { "unknown component type", ["templates/Crate.json", Crate("""{"type": "Gadgit"}""")],
            ["templates/Crate.json: $.components[0].type: unknown component type \"Gadgit\"; did you mean \"Gadget\"?"] },
        { "unknown field", ["templates/Crate.json", Crate("""{"type": "Gadget", "massy": 2}""")],
            ["templates/Crate.json: $.components[0].massy: Gadget has no field or property \"massy\"; did you mean \"mass\"?"] },
        { "private field without the level data mark", ["templates/Crate.json", Crate("""{"type": "Gadget", "hidden": 2}""")],
            ["templates/Crate.json: $.components[0].hidden: Gadget has no field or property \"hidden\""] },
        { "read-only field", ["templates/Crate.json", Crate("""{"type": "Gadget", "fixedCount": 2}""")],
            ["templates/Crate.json: $.components[0].fixedCount: Gadget.fixedCount is read-only"] },
        { "string for a float", ["templates/Crate.json", Crate("""{"type": "Gadget", "mass": "heavy"}""")],
            ["templates/Crate.json: $.components[0].mass: expected a number, got a string (\"heavy\")"] },
        { "float out of range", ["templates/Crate.json", Crate("""{"type": "Gadget", "mass": 1e39}""")],
            ["templates/Crate.json: $.components[0].mass: expected a number within the range of a float, got a number (1e39)"] },
        { "value a setter refuses", ["templates/Crate.json", Crate("""{"type": "Gadget", "weight": 0}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Gadget.weight": -1}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Gadget.weight']: Gadget.weight refused the value: A weight must be positive.",
             "templates/Crate.json: $.components[0].weight: Gadget.weight refused the value: A weight must be positive."] },
        { "non-integral int in a list", ["templates/Crate.json", Crate("""{"type": "Gadget", "numbers": [1, 2.5]}""")],
            ["templates/Crate.json: $.components[0].numbers[1]: expected an integer, got a number (2.5)"] },
        { "layer out of range", ["templates/Crate.json", """{"name": "Crate", "layer": 32}"""],
            ["templates/Crate.json: $.layer: expected an integer from 0 to 31, got a number (32)"] },
        { "unknown enum member", ["templates/Crate.json", Crate("""{"type": "Gadget", "mode": "spinning"}""")],
            ["templates/Crate.json: $.components[0].mode: GadgetMode has no member \"spinning\" (it has Idle, Spinning, Broken)"] },
        { "bad colour", ["templates/Crate.json", Crate("""{"type": "Gadget", "tint": [1, 0, 2]}""")],
            ["templates/Crate.json: $.components[0].tint[2]: expected a colour channel from 0 to 1, got a number (2)"] },
        { "unknown key in a record", ["templates/Crate.json", Crate("""{"type": "Gadget", "item": {"title": "Axe", "cost": 3}}""")],
            ["templates/Crate.json: $.components[0].item.cost: ShelfItem has no field or property \"cost\""] },
        { "missing reference path", ["templates/Crate.json", Crate("""{"type": "Gadget", "anchor": {"ref": "Body/Armm"}}""")],
            ["templates/Crate.json: $.components[0].anchor: path \"Body/Armm\" does not resolve: \"Body\" has no child \"Armm\""] },
        { "reference to a missing component", ["templates/Crate.json", Crate("""{"type": "Gadget", "lantern": {"ref": "Body"}}""")],
            ["templates/Crate.json: $.components[0].lantern: object \"Body\" has no Lantern component"] },
        { "scene reference to a missing root", ["scenes/Yard.json", """{"objects": [{"name": "A", "components": [{"type": "Gadget", "other": {"ref": "B/C"}}]}]}"""],
            ["scenes/Yard.json: $.objects[0].components[0].other: path \"B/C\" does not resolve: the scene has no root object \"B\""] },
        { "missing template", ["templates/Bullet.json", """{"name": "Bullet"}""", "templates/Crate.json", Crate("""{"type": "Gadget", "spawn": {"template": "Bulet"}}""")],
            ["templates/Crate.json: $.components[0].spawn: unknown template \"Bulet\"; did you mean \"Bullet\"?"] },
        { "unknown sprite", ["sprites/index.json", """{"sprites": {"crate": {"file": "crate.svg"}}}""", "sprites/crate.svg", Svg,
                "templates/Crate.json", Crate("""{"type": "Gadget", "sprite": "crat"}""")],
            ["templates/Crate.json: $.components[0].sprite: unknown sprite \"crat\"; did you mean \"crate\"?"] },
        { "missing picture", ["sprites/index.json", """{"sprites": {"crate": {"file": "crate.svg"}}}"""],
            ["sprites/index.json: $.sprites.crate.file: file not found: sprites/crate.svg"] },
        { "picture without a size", ["sprites/index.json", """{"sprites": {"crate": {"file": "crate.svg"}}}""", "sprites/crate.svg", "<svg width=\"2cm\"/>"],
            ["sprites/index.json: $.sprites.crate.file: cannot read the size of sprites/crate.svg: it needs width and height in px or a viewBox"] },
        { "unknown UI event method", ["templates/Crate.json", Lamp("\"method\": \"TurnOf\"")],
            ["templates/Crate.json: $.components[0].onClick.method: Lantern has no method \"TurnOf\"; did you mean \"TurnOn\"?"] },
        { "wrong UI event argument count", ["templates/Crate.json", Lamp("\"method\": \"Say\", \"args\": [\"hi\"]")],
            ["templates/Crate.json: $.components[0].onClick.args: Lantern.Say takes 2 arguments, got 1"] },
        { "wrong UI event argument type", ["templates/Crate.json", Lamp("\"method\": \"Say\", \"args\": [\"hi\", \"twice\"]")],
            ["templates/Crate.json: $.components[0].onClick.args[1]: expected an integer, got a string (\"twice\")"] },
        { "template cycle", ["templates/A.json", """{"name": "A", "children": [{"instance": "B"}]}""", "templates/B.json", """{"name": "B", "children": [{"name": "Hold", "children": [{"instance": "A"}]}]}"""],
            ["templates/B.json: $.children[0].children[0].instance: template cycle: A -> B -> A"] },
        { "duplicate template name", ["templates/Crate.json", """{"name": "Crate"}""", "templates/props/Crate.json", """{"name": "Crate"}"""],
            ["templates/props/Crate.json: $.name: template \"Crate\" is also defined in templates/Crate.json"] },
        { "template named unlike its file", ["templates/Crate.json", """{"name": "Box"}"""],
            ["templates/Crate.json: $.name: the template is called \"Box\" but its file is \"Crate.json\"; name them the same"] },
        { "key written twice", ["templates/Crate.json", """{"name": "Crate", "tag": "A", "tag": "B"}"""],
            ["templates/Crate.json: $.tag: this key is written twice"] },
        { "override path to a missing child", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Lidd/Gadget.count": 2}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Lidd/Gadget.count']: in the instance of \"Crate\": path \"Lidd\" does not resolve: \"Crate\" has no child \"Lidd\""] },
        { "override of a missing child's placement", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "name": "Left", "overrides": {"Body/Leg.active": false}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Body/Leg.active']: in the instance of \"Crate\" named \"Left\": path \"Body/Leg\" does not resolve: \"Body\" has no child \"Leg\""] },
        { "override of a missing component", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Body/Gadget.count": 2}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Body/Gadget.count']: in the instance of \"Crate\": object \"Body\" has no Gadget component"] },
        { "override of an unknown field", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Gadget.cont": 2}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Gadget.cont']: in the instance of \"Crate\": Gadget has no field or property \"cont\"; did you mean \"count\"?"] },
        { "override of an unknown object property", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Body/Arm.visible": false}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Body/Arm.visible']: in the instance of \"Crate\": \"visible\" is not a property an override can set on the object \"Body/Arm\" (it sets active, position, angle, scale, layer, tag)"] },
        { "override value of the wrong type", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Gadget.count": "two"}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Gadget.count']: in the instance of \"Crate\": expected an integer, got a string (\"two\")"] },
        { "child placement of the wrong type", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Body.position": "up"}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Body.position']: in the instance of \"Crate\": expected [x, y] or [x, y, z], got a string (\"up\")"] },
        { "override key without a field", ["templates/Crate.json", Crate("""{"type": "Gadget"}"""), "scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Body/Gadget": 2}}]}"""],
            ["scenes/Yard.json: $.objects[0].overrides['Body/Gadget']: in the instance of \"Crate\": an override key is \"Type.field\", \"Child/Path/Type.field\" or \"Child/Path.property\" (active, position, angle, scale, layer, tag)"] },
        { "instance of a missing template", ["scenes/Yard.json", """{"objects": [{"instance": "Crate", "overrides": {"Lid/Gadget.count": 2}}]}"""],
            ["scenes/Yard.json: $.objects[0].instance: unknown template \"Crate\""] },
        { "errors of every file at once", ["templates/Crate.json", """{"name": "Crate", "active": "yes"}""", "scenes/Yard.json", """{"objects": [{"instance": "Crate", "angle": "90"}]}"""],
            ["scenes/Yard.json: $.objects[0].angle: expected a number, got a string (\"90\")",
             "templates/Crate.json: $.active: expected true or false, got a string (\"yes\")"] },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void BadContentFailsWithLinesNamingFilePathAndProblem(string what, string[] files, string[] expected)
    {
        using var folder = new ContentFolder();
        for (int i = 0; i < files.Length; i += 2) folder.Write(files[i], files[i + 1]);
        Assert.True(expected.SequenceEqual(folder.LoadErrors()), $"{what}:\n{string.Join("\n", folder.LoadErrors())}");
    }
}
