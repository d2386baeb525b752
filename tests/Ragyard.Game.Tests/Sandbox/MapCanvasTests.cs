/*
 * Compares the canvas of each shipped map with that of the first, and checks that only the tab
 * colours set it apart. A second test builds a new map in a temporary copy of the content, by
 * cloning a scene file and overriding its canvas instance, then opens it both as a process and in
 * a host within the test. There it drags a crate out of the palette to show that the copied canvas
 * works as well as loads.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>Every map places the one canvas template, with its own accent colour on the palette tabs.</summary>
public class MapCanvasTests
{
    /// <summary>
    /// Paths are relative to the canvas: the first test puts "UICanvas/" in front, while the second
    /// uses them as they are for override keys.
    /// </summary>
    static readonly string[] Tabs = ["TopLeftButtons/PropsTab", "TopLeftButtons/BuildTab", "TopLeftButtons/PeopleTab", "TopLeftButtons/WeaponsTab", "TopLeftButtons/LightsTab", "TopLeftButtons/SyringesTab"];

    /// <summary>The accent each shipped map gives its tabs.</summary>
    static readonly Dictionary<string, (float r, float g, float b)> Accents = new()
    {
        ["NightStreet"] = (0.3f, 0.32f, 0.66f),
        ["Park"] = (0.18f, 0.5f, 0.32f),
        ["Warehouse"] = (0.78f, 0.45f, 0.12f),
    };

    /// <summary>Every object under the canvas, by its path, with the types of its components.</summary>
    static List<string> CanvasTree(Scene scene)
    {
        // Walks depth first, parents before children, so the rows depend on child order and
        // component order as well as names. Colours and other values are left out, which lets maps
        // with different accents still compare equal.
        var canvas = scene.Find("UICanvas")!;
        var rows = new List<string>();
        void Walk(SceneObject o, string path)
        {
            var types = Enumerable.Range(0, o.componentCount).Select(i => o.GetComponentAt(i).GetType().Name);
            rows.Add(path + " [" + string.Join(", ", types) + "]");
            for (int i = 0; i < o.transform.childCount; i++)
            {
                var child = o.transform.GetChild(i).gameObject;
                Walk(child, path + "/" + child.name);
            }
        }
        Walk(canvas, "UICanvas");
        return rows;
    }

    [Fact]
    public void Every_map_holds_one_canvas_the_same_tree_on_each_with_the_maps_own_accent()
    {
        // A map without an entry in Accents, or an entry without a map, fails here before the
        // lookup by name further down.
        Assert.Equal(Accents.Keys.Order(StringComparer.Ordinal), MapSession.Maps);
        List<string>? first = null;
        foreach (var map in MapSession.Maps)
        {
            using var s = new MapSession(map);
            Assert.Single(Enumerable.Range(0, s.scene.rootCount), i => s.scene.GetRoot(i).name == "UICanvas");
            var tree = CanvasTree(s.scene);
            // The first map's tree becomes the reference for the rest.
            first ??= tree;
            Assert.Equal(first, tree);

            // Every button can be reached by its path from the scene's root, as scripts and tests click them.
            var buttons = s.At("UICanvas").GetComponentsInChildren<Button>(includeInactive: true);
            Assert.True(buttons.Length > 40, $"{map}: {buttons.Length} buttons");
            // Two siblings of the same name would share a path, and the lookup could return only
            // one of them, so this also demands unique button paths.
            foreach (var b in buttons) Assert.Same(b.gameObject, s.At(b.gameObject.path));

            var accent = Accents[map];
            foreach (var tab in Tabs)
            {
                var c = s.At("UICanvas/" + tab).GetComponent<Image>()!.color;
                Assert.Equal(accent, (MathF.Round(c.r, 3), MathF.Round(c.g, 3), MathF.Round(c.b, 3)));
            }
        }
    }

    [Fact]
    public void A_map_added_as_the_readme_says_appears_with_its_accent_and_its_palette_works()
    {
        using var tmp = GameProcess.TempFolder();
        string content = Path.Combine(tmp.path, "content");
        // The new scene is written into a copy, so the content folder used by other tests stays
        // unchanged.
        CopyFolder(GameProcess.ContentDirectory, content);
        // Copy a map's file under a new name and give its canvas an accent colour of its own.
        var beach = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes", "Park.json")))!;
        // Single throws unless the scene places the canvas exactly once. Override keys join object
        // path, component and field, as in "TopLeftButtons/PropsTab/Image.color".
        var overrides = beach["objects"]!.AsArray().Single(o => (string?)o!["instance"] == "UICanvas")!["overrides"]!;
        foreach (var tab in Tabs) overrides[tab + "/Image.color"] = new JsonArray(0.9f, 0.75f, 0.2f, 0.94f);
        File.WriteAllText(Path.Combine(content, "scenes", "Beach.json"), beach.ToJsonString());

        // It opens by name from the command line.
        var run = GameProcess.Run(["--content", content, "--scene", "Beach", "--headless", "--frames", "3"], Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, run.stderr);

        using var host = new HeadlessHost(content, GameAssembly.ComponentTypes());
        // Set before the scene loads, so that anything reading the preference at start-up finds
        // it.
        host.services.preferences.SetInt("Crate", 1);
        host.LoadScene("Beach");
        host.Step();
        var tabImage = ScriptPlayer.FindByPath(host.scene, "UICanvas/TopLeftButtons/PropsTab")!.GetComponent<Image>()!;
        Assert.Equal((0.9f, 0.75f, 0.2f), (tabImage.color.r, tabImage.color.g, tabImage.color.b));
        // Its palette spawns, as on every map.
        host.Click("UICanvas/TopLeftButtons/PropsTab");
        host.Step();
        var button = ScriptPlayer.FindByPath(host.scene, "UICanvas/InstantiateButtonsHolders/PropsPanel/CrateButton")!;
        var start = button.GetComponent<RectTransform>()!.screenRect.center;
        host.PointerDown(start);
        host.Step();
        // Moves an eighth of the way each frame, so the drag is seen as a motion over several
        // frames; at i = 8 the pointer is exactly on world point (0, 4).
        for (int i = 1; i <= 8; i++)
        {
            host.PointerMove(Vector2.Lerp(start, host.WorldToScreen(new Vector2(0, 4)), i / 8f));
            host.Step();
        }
        host.PointerUp();
        host.Step();
        Assert.NotNull(host.Find("Crate0"));
    }

    /// <summary>
    /// Copies the whole tree, keeping relative paths. Folders come first because File.Copy does not
    /// create them, and the top folder is made separately because GetDirectories does not list it.
    /// An existing target file makes the copy throw, so the target should be new.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
