/*
 * Checks that faulty game content fails to load with the expected error lines, word for word and
 * in order. Each row of BadContent holds a small set of files, as path and text in turn and built
 * largely by the helpers above the table, with the lines they must give. The test method writes
 * the files into its own ContentFolder, runs LoadErrors on another thread under a time limit, and
 * compares the two arrays. The rows share constants and helpers, so a change to a helper's text
 * can shift the expected paths or columns of several rows at once.
 */
namespace Ragyard.Platform.Tests.Content;

/// <summary>
/// A row needs content that is good apart from the fault it names, since all lines of the load are
/// compared and a second fault would add one. Where a row has two faults on purpose, such as the
/// start scene "Yards" beside an unknown "music" key, it lists both lines. Lines and columns in the
/// messages count from 1: in {"startScene": Yard} the Y is the 16th character, and in the malformed
/// template "layer" starts after two spaces on the fourth line, hence column 3.
/// </summary>
public sealed class ContentErrorTests
{
    /// <summary>
    /// A picture with a width and a height, so its size can be read. The unknown sprite row needs
    /// it: with the picture in order, the only error left is the misspelt "crat" in the template.
    /// </summary>
    const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""";

    /// <summary>
    /// Splices raw JSON into a template, unescaped, so the caller must pass well-formed text. The
    /// component becomes $.components[0], the path most rows expect. The fixed children Body and
    /// Body/Arm give references and overrides something to resolve: "Body/Armm" gets as far as Body
    /// and fails on the last step, which is what its message says. Extra children follow Body in
    /// the same array, so the text for them must begin with a comma. The name has to stay "Crate",
    /// because a template must be called like its file, templates/Crate.json.
    /// </summary>
    static string Crate(string component, string children = "") =>
        $$"""{"name": "Crate", "components": [{{component}}], "children": [{"name": "Body", "children": [{"name": "Arm"}]}{{children}}]}""";

    /// <summary>A sprite index naming one picture, and that picture.</summary>
    static string[] Picture(string svg) => ["sprites/index.json", """{"sprites": {"crate": {"file": "crate.svg"}}}""", "sprites/crate.svg", svg];

    /// <summary>
    /// Wraps shapes in a 10 by 10 picture that also declares the xlink prefix, which the xlink:href
    /// row needs to be well-formed XML. The opening tag is 106 characters long, so the first inner
    /// element has its "&lt;" at column 107 and its name at 108, the column many rows expect. Text
    /// inside a leading &lt;style&gt; starts seven characters on, at 114, and a &lt;use&gt; behind
    /// &lt;g id="a"&gt; has its name at 118. Changing this tag by one character moves all of these.
    /// </summary>
    static string Svg10(string inside) => $$"""<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="10" height="10">{{inside}}</svg>""";

    /// <summary>
    /// Start of the lines about a bad picture: the error is placed at the index entry that names
    /// the file, followed by the picture's own path. It fits only pictures stored as
    /// sprites/crate.svg, so the row with pics/crate.svg spells out its own line.
    /// </summary>
    const string Picked = "sprites/index.json: $.sprites.crate.file: sprites/crate.svg: ";
    /// <summary>
    /// End of the lines about a reference that leads out of the picture. It begins with a semicolon
    /// because it follows directly on the refused address in quotes, as in: &lt;use href&gt; refers
    /// to "data:...".
    /// </summary>
    const string OnlyOwn = "; a sprite may refer only to its own elements, as \"#id\" (no files, web addresses or data: URIs)";
    /// <summary>
    /// Has no subject or verb, because rows differ in what is the link. They put "it is " before it
    /// when the named file or folder itself is linked, and "sprites is " or "sprites/pics is " when
    /// a folder on the way to the file is.
    /// </summary>
    const string NoLinks = "a symbolic link; content is read only from plain files and folders inside the content folder, never through links";

    /// <summary>A group that copies the one below it ten times, seven levels deep: 10 million rectangles from 2 KiB.</summary>
    static string CopyBomb()
    {
        // The rectangle that all copies lead down to in the end. It stands inside <defs>, where
        // SVG draws nothing by itself, so only references make it count.
        var svg = new System.Text.StringBuilder("""<defs><rect id="l0" width="1" height="1"/>""");
        // Each level multiplies the rectangles by ten while adding just ten <use> elements to the
        // text: level 1 stands for 10, level 2 for 100, level 4 for 10,000 and level 7 for
        // 10,000,000. With its <use> elements counted too, level 4 is already past the limit of
        // 10000 in the expected message, so the row keeps a wide margin. The count starts at 1
        // because each level refers to the one before it, and l0 exists already.
        for (int level = 1; level <= 7; level++)
        {
            // The id is what the next level refers to, so it must keep the form "l" and the level
            // number, matching l0 above and the l7 used at the end.
            svg.Append($"<g id=\"l{level}\">");
            // Level 3, for example, gets <use href="#l2" x="0"/> up to x="9". References point
            // only to the level below, so there is no cycle, and the picture is refused for its
            // count and not as one that copies itself.
            for (int copy = 0; copy < 10; copy++) svg.Append($"<use href=\"#l{level - 1}\" x=\"{copy}\"/>");
            // Closing the group before the next level starts keeps the groups side by side. The
            // written nesting therefore stays shallow however many levels there are, well under
            // the 64 that another row tests; the growth lies in the references alone.
            svg.Append("</g>");
        }
        // Closes <defs> and then refers to l7 once from outside it. Without that last <use>
        // nothing would be drawn, and the row could not show that copies are counted.
        return Svg10(svg.Append("""</defs><use href="#l7"/>""").ToString());
    }

    /// <summary>
    /// Builds a Crate whose Gadget calls a Lantern on its child "Lamp", and adds that child, so
    /// target and component both resolve and the only fault left is in the call. The argument is
    /// the rest of the onClick object, such as "method": "Say", "args": ["hi"], which gives one
    /// argument where two are taken. The string needs three dollar signs because two literal
    /// closing braces, for onClick and for the component, follow the inserted text; with two signs
    /// such a pair could not stand there.
    /// </summary>
    static string Lamp(string call) => Crate($$$"""{"type": "Gadget", "onClick": {"target": "Lamp", "component": "Lantern", {{{call}}}}}""",
        """, {"name": "Lamp", "components": [{"type": "Lantern"}]}""");

    /// <summary>
    /// Wraps a JSON object of texts in a table with two languages, so a text with only one of them
    /// is incomplete and one with a third has an unknown language. The row about missing
    /// "languages" writes its table by hand, as this helper supplies them.
    /// </summary>
    static string Texts(string texts) => $$"""{"languages": ["English", "German"], "texts": {{texts}}}""";

    /// <summary>Each row: files (path, text, path, text, ...) and every error line the load gives.</summary>
    public static readonly TheoryData<string, string[], string[]> BadContent = new()
    {
        { "text key the table lacks", ["texts.json", Texts("""{"crate.name": {"English": "Crate", "German": "Kiste"}}"""), "templates/Crate.json", Crate("""{"type": "Gadget", "caption": "crate.nmae"}""")],
            ["templates/Crate.json: $.components[0].caption: there is no text \"crate.nmae\" in texts.json; did you mean \"crate.name\"?"] },
        { "text without one of the languages", ["texts.json", Texts("""{"crate.name": {"English": "Crate"}, "lid": {"English": "Lid", "German": "Deckel", "Italian": "Coperchio"}}""")],
            ["texts.json: $.texts['crate.name']: no German text (every text has one in each language: English, German)",
             "texts.json: $.texts.lid.Italian: unknown language (the languages are English, German)"] },
        { "text table without languages", ["texts.json", """{"texts": {}}"""], ["texts.json: $: missing \"languages\""] },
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
        // Content comes from strangers: text that is no text, files that are no files, pictures that reach out.
        { "bytes that are no UTF-8 in a string", ["templates/Crate.json", "latin1:{\"name\": \"Crate\", \"tag\": \"Obj\u00FFect\"}"],
            ["templates/Crate.json: $.tag: the text \"Obj\uFFFDect\" is not valid UTF-8; save the file as UTF-8"] },
        { "a lone surrogate escape in a string", ["templates/Crate.json", """{"name": "Crate", "tag": "\ud800"}"""],
            ["templates/Crate.json: $.tag: the text \"\\ud800\" holds an escaped lone surrogate (\\uD800 to \\uDFFF without its pair), which is no character"] },
        { "a lone surrogate escape in a key", ["scenes/Yard.json", """{"objects": [{"name": "A", "t\udfffag": "B"}]}"""],
            ["scenes/Yard.json: $.objects[0]: the key \"t\\udfffag\" holds an escaped lone surrogate (\\uD800 to \\uDFFF without its pair), which is no character"] },
        { "a template linked to an endless device", ["templates/Zero.json", "link:/dev/zero"],
            ["templates/Zero.json: $: it is " + NoLinks] },
        { "a template that is a named pipe", ["templates/Pipe.json", "fifo:"],
            ["templates/Pipe.json: $: it is a named pipe, not a plain file; content is read only from plain files"] },
        { "a linked folder of templates", ["templates/more", "link:{outside}"],
            ["templates/more: $: it is " + NoLinks] },
        { "a linked sprites folder", ["sprites", "link:{outside}/sprites"],
            ["sprites/index.json: $: sprites is " + NoLinks] },
        { "a template over the size cap", ["templates/Crate.json", "pad:4194305:{\"name\": \"Crate\"}"],
            ["templates/Crate.json: $: the file is 4194305 bytes; a content JSON file may hold at most 4 MiB (4194304 bytes)"] },
        { "sprite files outside sprites/", ["sprites/index.json", """{"sprites": {"crate": {"file": "../../../../outside/outside.svg"}, "lid": {"file": "/etc/hostname"}, "pot": {"file": "C:/pot.svg"}}}"""],
            ["sprites/index.json: $.sprites.crate.file: \"../../../../outside/outside.svg\" is outside sprites/; a sprite's file is a path inside the sprites folder, without \"..\", a leading \"/\" or a drive",
             "sprites/index.json: $.sprites.lid.file: \"/etc/hostname\" is outside sprites/; a sprite's file is a path inside the sprites folder, without \"..\", a leading \"/\" or a drive",
             "sprites/index.json: $.sprites.pot.file: \"C:/pot.svg\" is outside sprites/; a sprite's file is a path inside the sprites folder, without \"..\", a leading \"/\" or a drive"] },
        { "a sprite picture that is a link", ["sprites/index.json", """{"sprites": {"crate": {"file": "crate.svg"}}}""", "sprites/crate.svg", "link:{outside}/outside.svg"],
            [Picked + "it is " + NoLinks] },
        { "a sprite picture in a linked folder", ["sprites/index.json", """{"sprites": {"crate": {"file": "pics/crate.svg"}}}""", "sprites/pics", "link:{outside}"],
            ["sprites/index.json: $.sprites.crate.file: sprites/pics/crate.svg: sprites/pics is " + NoLinks] },
        { "an SVG copying in a file outside", Picture(Svg10("""<use xlink:href="../../outside/outside.svg#a"/>""")),
            [Picked + "line 1, column 108: <use xlink:href> refers to \"../../outside/outside.svg#a\"" + OnlyOwn] },
        { "an SVG painting from a web address", Picture(Svg10("""<rect width="5" height="5" fill="url(http://127.0.0.1:9/paint.svg#g)"/>""")),
            [Picked + "line 1, column 108: <rect fill> refers to \"http://127.0.0.1:9/paint.svg#g\"" + OnlyOwn] },
        { "an SVG with a data: URI", Picture(Svg10("""<use href="data:image/svg+xml;base64,PHN2Zy8+"/>""")),
            [Picked + "line 1, column 108: <use href> refers to \"data:image/svg+xml;base64,PHN2Zy8+\"" + OnlyOwn] },
        { "an SVG with an image", Picture(Svg10("""<image href="#a" width="5" height="5"/>""")),
            [Picked + "line 1, column 108: <image> is not allowed in a sprite, which is drawn from shapes (path, rect, circle, ...), groups, <use>, gradients, clip paths and masks"] },
        { "an SVG with a stylesheet", Picture("""<?xml version="1.0"?><?xml-stylesheet href="../../outside/style.css"?>""" + Svg10("")),
            [Picked + "line 1, column 24: the processing instruction <?xml-stylesheet ...?> is not allowed (a sprite takes no stylesheets or other instructions)"] },
        { "an SVG importing style", Picture(Svg10("""<style>@import "http://127.0.0.1:9/style.css";</style>""")),
            [Picked + "line 1, column 114: in <style>: CSS at-rules (@import, @font-face, ...) are not allowed"] },
        { "an SVG with a DTD", Picture("""<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY a "aaaaaaaa">]>""" + Svg10("&a;")),
            [Picked + "a DOCTYPE is not allowed (a sprite has no DTD and no entities); remove the <!DOCTYPE ...> declaration"] },
        { "an SVG nested 10000 deep", Picture(Svg10(string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)))),
            [Picked + "line 1, column 297: the elements nest deeper than 64 levels"] },
        { "an SVG that copies itself", Picture(Svg10("""<g id="a"><use href="#a"/></g>""")),
            [Picked + "line 1, column 118: a reference leads back to itself (the element it names holds it, or names it in turn)"] },
        { "an SVG that copies a group into millions", Picture(CopyBomb()),
            [Picked + "the picture draws more than 10000 elements, counting each copy that a reference (<use>, url(#...)) makes"] },
        { "an SVG over the size cap", Picture("pad:1048577:" + Svg10("")),
            [Picked + "the file is 1048577 bytes; a sprite's SVG may hold at most 1 MiB (1048576 bytes)"] },
        { "an SVG larger than the atlas", Picture("""<svg xmlns="http://www.w3.org/2000/svg" width="10000" height="10000"/>"""),
            [Picked + "the picture is 10000x10000 px; the sprite atlas takes at most 4096 px a side"] },
        { "a malformed game file", ["scenes/Yard.json", """{"objects": []}""", "game.json", """{"startScene": Yard}"""],
            ["game.json: $: malformed JSON at line 1, column 16: 'Y' is an invalid start of a value"] },
        { "a start scene that is no text", ["scenes/Yard.json", """{"objects": []}""", "game.json", """{"startScene": 3}"""],
            ["game.json: $.startScene: expected a string, got a number (3)"] },
        { "a start scene that is not there", ["scenes/Yard.json", """{"objects": []}""", "game.json", """{"startScene": "Yards", "music": "on"}"""],
            ["game.json: $.startScene: there is no scene \"Yards\"; did you mean \"Yard\"?", "game.json: $.music: unknown key (the game file takes startScene)"] },
        { "errors of every file at once", ["templates/Crate.json", """{"name": "Crate", "active": "yes"}""", "scenes/Yard.json", """{"objects": [{"instance": "Crate", "angle": "90"}]}"""],
            ["scenes/Yard.json: $.objects[0].angle: expected a number, got a string (\"90\")",
             "templates/Crate.json: $.active: expected true or false, got a string (\"yes\")"] },
    };

    /// <summary>
    /// Runs once for each row, with the row's first string serving only as a label in failure
    /// messages. Expected lines follow the order in which the loader reports them, not the order in
    /// which the files are written: the row with a refused weight writes the template first, yet
    /// expects the line of scenes/Yard.json before that of templates/Crate.json. A load that
    /// succeeds gives an empty array, which fails here because each row expects at least one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadContent))]
    public async Task BadContentFailsWithLinesNamingFilePathAndProblem(string what, string[] files, string[] expected)
    {
        // Looks through paths and texts alike, which is harmless as no path starts with "link:".
        // Rows with "pad:" or "latin1:" are left out on purpose: they ask for file contents, not
        // for special files, and so run on Windows too.
        bool special = files.Any(f => f.StartsWith("link:", StringComparison.Ordinal) || f == "fifo:");
        // Comes before the folder is made, so a skipped row leaves nothing on disk. Some rows also
        // name Unix things outright, such as /dev/zero.
        Assert.SkipWhen(special && OperatingSystem.IsWindows(), "Links and named pipes are made here the Unix way.");
        // Each row gets a new directory with a random name, so rows cannot see each other's files.
        // Disposing it deletes the directory, also when an assertion below throws.
        using var folder = new ContentFolder();
        // Steps by two because the array alternates path and text; an odd length would throw on
        // the last pair. Picture, for instance, gives four strings, so the index is written at i =
        // 0 and the picture at i = 2. The text may be an instruction in place of content: the size
        // rows ask for 4194305 and 1048577 bytes, one more than the 4 MiB and 1 MiB allowed.
        for (int i = 0; i < files.Length; i += 2) folder.Write(files[i], files[i + 1]);
        // A pipe or an endless device must be refused before it is opened: a load that hangs fails here instead.
        string[] errors;
        // LoadErrors is synchronous, so it has to run on a pool thread: called directly, it would
        // block before WaitAsync could start its clock. Only the timeout is caught; a cancelled
        // test run or an unexpected kind of exception passes through and ends the test as such.
        // The return after Assert.Fail is needed because C# would otherwise treat errors as
        // possibly unassigned below.
        try { errors = await Task.Run(folder.LoadErrors, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken); }
        catch (TimeoutException) { Assert.Fail($"{what}: the load did not finish in 5 s"); return; }
        // Equal means the same number of lines, in the same order, with the same characters, so a
        // missing suggestion or an extra line fails the row. The message prints the actual lines
        // one below the other, ready to compare with the table.
        Assert.True(expected.SequenceEqual(errors), $"{what}:\n{string.Join("\n", errors)}");
    }
}
