/*
 * Checks the limits that content loading sets on numbers for physics, such as masses, sizes, joint
 * limits, positions and scales. Each row of Faults gives files and the exact error lines they must
 * cause, and an empty list means that the content must load. The test method writes a row's files
 * into a temporary ContentFolder and compares what LoadErrors returns with the list. Rows at the
 * very edge of the ranges and rows without physics show where the limits end, so a changed limit
 * needs its message and its edge value changed together.
 */
namespace Ragyard.Platform.Tests.Content;

/// <summary>Numbers from a stranger's prop that the physics cannot take, refused when the content loads.</summary>
public sealed class ContentRangeTests
{
    /// <summary>
    /// Inserts raw JSON, so a placement such as , "scale": [0, 2] must bring its own leading comma.
    /// Several components may be passed, separated by commas, which is how paths like
    /// $.components[1] arise. The child Lid has a collider in each crate built here, so the root
    /// has physics below it even when its own component list is empty; the row with the parent at
    /// 20000 relies on that. The backdrop row must be free of physics and therefore writes its own
    /// JSON.
    /// </summary>
    static string Crate(string components, string placement = "", string children = "") =>
        $$"""{"name": "Crate"{{placement}}, "components": [{{components}}], "children": [{"name": "Lid", "components": [{"type": "BoxCollider2D"}]}{{children}}]}""";

    /// <summary>
    /// Middle part of the scale messages, between "from 0.001 to 1000" and the refused value.
    /// Together they describe two allowed stretches with a gap around zero: 0 is refused for lying
    /// in the gap and -5000 for lying beyond -1000, while -1000 itself passes in the row of edges.
    /// </summary>
    const string Scale = "(or from -1000 to -0.001, a mirror) for an object with physics at or below it";

    /// <summary>Each row: files (path, text, path, text, ...) and every error line the load gives; none when it loads.</summary>
    public static readonly TheoryData<string, string[], string[]> Faults = new()
    {
        { "a mass far below a gram", ["templates/Crate.json", Crate("""{"type": "Rigidbody2D", "mass": 1e-40}""")],
            ["templates/Crate.json: $.components[0].mass: expected a number from 0.001 to 10000000, got 1e-40"] },
        { "a box 1e30 wide", ["templates/Crate.json", Crate("""{"type": "Rigidbody2D"}, {"type": "BoxCollider2D", "size": [1e30, 1]}""")],
            ["templates/Crate.json: $.components[1].size[0]: expected a number from 0.001 to 1000, got 1e30"] },
        { "a circle without a radius, far off its object", ["templates/Crate.json", Crate("""{"type": "CircleCollider2D", "radius": 0, "offset": [0, -2000]}""")],
            ["templates/Crate.json: $.components[0].radius: expected a number from 0.001 to 1000, got 0",
             "templates/Crate.json: $.components[0].offset[1]: expected a number from -1000 to 1000, got -2000"] },
        { "friction below none and bounciness that gains speed", ["templates/Crate.json", Crate("""{"type": "BoxCollider2D", "friction": -0.5, "bounciness": 1.5}""")],
            ["templates/Crate.json: $.components[0].friction: expected a number from 0 to 10, got -0.5",
             "templates/Crate.json: $.components[0].bounciness: expected a number from 0 to 1, got 1.5"] },
        { "a polygon point a world away", ["templates/Crate.json", Crate("""{"type": "PolygonCollider2D", "points": [[0, 0], [1, 0], [0, 5000]]}""")],
            ["templates/Crate.json: $.components[0].points[2][1]: expected a number from -1000 to 1000, got 5000"] },
        { "gravity, drag, and a velocity set from content", ["templates/Crate.json", Crate("""{"type": "Rigidbody2D", "gravityScale": 1000, "linearDrag": -1, "velocity": [0, 3e5]}""")],
            ["templates/Crate.json: $.components[0].gravityScale: expected a number from -100 to 100, got 1000",
             "templates/Crate.json: $.components[0].linearDrag: expected a number from 0 to 1000, got -1",
             "templates/Crate.json: $.components[0].velocity[1]: expected a number from -1000 to 1000, got 3e5"] },
        { "hinge limits past a turn and a motor that pulls backwards", ["templates/Crate.json", Crate("""{"type": "Rigidbody2D"}, {"type": "HingeJoint2D", "anchor": [0, 1001], "limits": {"min": -720, "max": 30}, "motor": {"motorSpeed": 90, "maxMotorTorque": -5}}""")],
            ["templates/Crate.json: $.components[1].anchor[1]: expected a number from -1000 to 1000, got 1001",
             "templates/Crate.json: $.components[1].limits.min: expected a number from -360 to 360, got -720",
             "templates/Crate.json: $.components[1].motor.maxMotorTorque: expected a number from 0 to 10000000000, got -5"] },
        { "a drag tuning of the engine's own", ["templates/Crate.json", Crate("""{"type": "FingerDrag", "maxSpeed": 5000}""")],
            ["templates/Crate.json: $.components[0].maxSpeed: expected a number from 0 to 1000, got 5000"] },
        { "an object with a collider scaled flat", ["templates/Crate.json", Crate("""{"type": "BoxCollider2D"}""", """, "scale": [0, 2]""")],
            [$"templates/Crate.json: $.scale[0]: expected a number from 0.001 to 1000 {Scale}, got 0"] },
        { "a parent placed and scaled past its collider child", ["templates/Crate.json", Crate("", """, "position": [20000, 1], "scale": [-5000, 1]""")],
            ["templates/Crate.json: $.position[0]: expected a number from -10000 to 10000 for an object with physics at or below it, got 20000",
             $"templates/Crate.json: $.scale[0]: expected a number from 0.001 to 1000 {Scale}, got -5000"] },
        { "an instance, its overrides and a child's scale", ["templates/Crate.json", Crate("""{"type": "Rigidbody2D"}"""),
                "scenes/Yard.json", """{"objects": [{"instance": "Crate", "scale": [1e30, 1], "overrides": {"Rigidbody2D.mass": 0, "Lid/BoxCollider2D.size": [1, 0], "Lid.scale": [2, 0]}}]}"""],
            [$"scenes/Yard.json: $.objects[0].scale[0]: expected a number from 0.001 to 1000 {Scale}, got 1e30",
             "scenes/Yard.json: $.objects[0].overrides['Rigidbody2D.mass']: in the instance of \"Crate\": expected a number from 0.001 to 10000000, got 0",
             "scenes/Yard.json: $.objects[0].overrides['Lid/BoxCollider2D.size'][1]: in the instance of \"Crate\": expected a number from 0.001 to 1000, got 0",
             $"scenes/Yard.json: $.objects[0].overrides['Lid.scale'][1]: in the instance of \"Crate\": expected a number from 0.001 to 1000 {Scale}, got 0"] },
        { "the edges of every range", ["templates/Crate.json", Crate(
                """{"type": "Rigidbody2D", "mass": 10000000, "gravityScale": -100, "angularDrag": 1000}, {"type": "BoxCollider2D", "size": [0.001, 1000], "friction": 10, "bounciness": 1}, {"type": "HingeJoint2D", "limits": {"min": -360, "max": 360}, "connectedAnchor": [-10000, 10000]}""",
                """, "position": [10000, -10000], "scale": [-1000, 0.001]""")],
            [] },
        { "a backdrop, with nothing physical, placed and scaled freely", ["templates/Sky.json", """{"name": "Sky", "position": [1e6, 0], "scale": [0, 1e6], "components": [{"type": "Gadget", "mass": 1e-40}]}"""],
            [] },
        // Past their type's range numbers never reach a range: JSON writes no NaN, and what would read as an infinity is refused.
        { "numbers beyond their types", ["templates/Crate.json", Crate("""{"type": "Gadget", "precise": 1e400, "offset": [0, 0, -1e39], "count": 1e10, "weights": [1, 1e39]}""", """, "position": [1e39, 0]""")],
            ["templates/Crate.json: $.position[0]: expected a number within the range of a float, got a number (1e39)",
             "templates/Crate.json: $.components[0].precise: expected a number within the range of a double, got a number (1e400)",
             "templates/Crate.json: $.components[0].offset[2]: expected a number within the range of a float, got a number (-1e39)",
             "templates/Crate.json: $.components[0].count: expected an integer from -2147483648 to 2147483647, got a number (1e10)",
             "templates/Crate.json: $.components[0].weights[1]: expected a number within the range of a float, got a number (1e39)"] },
    };

    /// <summary>
    /// Two different checks can refuse a number, and the wording tells them apart. 1e30 fits a
    /// float but breaks a size limit, so its line ends in "got 1e30"; 1e39 does not fit a float at
    /// all and ends in "got a number (1e39)". Limits belong to the component and its field: a mass
    /// of 1e-40 is refused on a Rigidbody2D but loads on a Gadget. The ranges include their ends,
    /// as the row of edges shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Numbers_out_of_range_fail_the_load_with_lines_that_name_the_range(string what, string[] files, string[] expected)
    {
        // The rows write nothing but plain JSON files, so no row has to be skipped on Windows and
        // the load can run directly on the test's thread.
        using var folder = new ContentFolder();
        // Takes the array in pairs of path and text, so its length must be even. The instance row
        // has two pairs and writes the template at i = 0 and the scene that uses it at i = 2.
        for (int i = 0; i < files.Length; i += 2) folder.Write(files[i], files[i + 1]);
        // Compares number, order and exact text of the lines; for the two rows with an empty list
        // it passes only if the load reports nothing. LoadErrors loads the folder anew at each
        // call, so the lines in the message come from a second load of the same files.
        Assert.True(expected.SequenceEqual(folder.LoadErrors()), $"{what}:\n{string.Join("\n", folder.LoadErrors())}");
    }
}
