using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Content;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// The player's own props folder: every file is checked as the shipped content is, a faulty one is
/// listed in the "My props" tab with its message and left out, the good ones become palette buttons
/// that need no unlock and spawn their prop; the README's example prop loads and plays.
/// </summary>
public class PlayerPropsTests
{
    const string MyPropsPanel = "UICanvas/InstantiateButtonsHolders/MyPropsPanel";

    static string ExampleFolder => Path.Combine(AppContext.BaseDirectory, "docs", "props");

    /// <summary>A data folder whose props folder holds the example stool and what <paramref name="more"/> writes.</summary>
    static TempFolder DataWithProps(Action<string>? more = null)
    {
        var data = GameProcess.TempFolder();
        string props = Path.Combine(data.path, PlayerProps.FolderName);
        Directory.CreateDirectory(props);
        foreach (var f in Directory.GetFiles(ExampleFolder)) File.Copy(f, Path.Combine(props, Path.GetFileName(f)));
        more?.Invoke(props);
        return data;
    }

    /// <summary>A second good prop, a post with a picture of its own, and a prop file that uses a picture.</summary>
    static string Prop(string name, string sprite, string component = "BoxCollider2D") => $$$"""
        {
          "name": "{{{name}}}", "tag": "Object",
          "components": [
            {"type": "SpriteRenderer", "sprite": "{{{sprite}}}", "sortingOrder": 10},
            {"type": "Rigidbody2D", "bodyType": "Dynamic", "mass": 3},
            {"type": "{{{component}}}", "size": [0.4, 1.2]},
            {"type": "FingerSelect", "onSelected": {"target": ".", "component": "MoveScript", "method": "SetWhatIsSelectedTagAndName"}},
            {"type": "FingerDrag"},
            {"type": "MoveScript"},
            {"type": "ObjectsScript"}
          ]
        }
        """;

    const string Post = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="120"><rect x="2" y="2" width="36" height="116" fill="#7a5"/></svg>""";

    static TempFolder TwoGoodThreeFaulty() => DataWithProps(props =>
    {
        File.WriteAllText(Path.Combine(props, "Post.json"), Prop("Post", "post"));
        File.WriteAllText(Path.Combine(props, "post.svg"), Post);
        // Bad JSON: a comma too many.
        File.WriteAllText(Path.Combine(props, "Broken.json"), """{"name": "Broken", "components": [],}""");
        // A component the game has not got.
        File.WriteAllText(Path.Combine(props, "Hover.json"), Prop("Hover", "post", "AntiGravity2D"));
        // A picture that is no SVG at all.
        File.WriteAllText(Path.Combine(props, "Sign.json"), Prop("Sign", "sign"));
        File.WriteAllText(Path.Combine(props, "sign.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"40\"><rect");
    });

    [Fact]
    public void Two_good_props_and_three_faulty_ones_give_two_buttons_and_three_listed_messages()
    {
        using var data = TwoGoodThreeFaulty();
        // No unlock is written: the player's own props need none.
        using var map = new MapSession("Park", unlocks: new Dictionary<string, int>(), dataDirectory: data.path);
        map.host.Click("UICanvas/TopLeftButtons/MyPropsTab");
        map.host.Step();
        var panel = map.At(MyPropsPanel);
        Assert.True(panel.activeSelf);
        var script = panel.GetComponent<PlayerPropsPanelScript>()!;

        Assert.Equal(["PostButton", "StoolButton"], script.buttons.Select(b => b.name));
        Assert.All(script.buttons, b => Assert.True(b.activeInHierarchy, b.name + " is hidden"));
        Assert.Equal(3, script.listedFaults.Count);
        Assert.Contains(script.listedFaults, f => f.StartsWith("props/Broken.json: $: malformed JSON", StringComparison.Ordinal));
        Assert.Contains(script.listedFaults, f => f.StartsWith("props/Hover.json: $.components[2]", StringComparison.Ordinal) && f.Contains("AntiGravity2D"));
        Assert.Contains(script.listedFaults, f => f.StartsWith("props/Sign.json: $.components[0].sprite: sprite \"sign\" was refused: props/sign.svg", StringComparison.Ordinal));
        var faults = map.At(MyPropsPanel + "/Faults").GetComponent<Platform.UI.Text>()!;
        Assert.True(faults.gameObject.activeSelf);
        foreach (var f in script.listedFaults) Assert.Contains(f, faults.text);
        Assert.True(map.At(MyPropsPanel + "/FaultsHeading").activeSelf);
        Assert.False(map.At(MyPropsPanel + "/EmptyHint").activeSelf);

        // Each button wears its prop's picture and spawns it, as every palette button does.
        Assert.Equal("stool", script.buttons[1].transform.Find("Picture")!.gameObject.GetComponent<Platform.UI.Image>()!.sprite!.name);
        var stool = map.DragOut("InstantiateButtonsHolders/MyPropsPanel/StoolButton", new Vector2(2f, 3f));
        Assert.StartsWith("Stool", stool.name);
        Assert.Contains(stool, map.data.allObjectsInstantiated);
        float y = stool.transform.position.Y;
        map.host.Step(60);
        Assert.True(stool.transform.position.Y < y - 0.5f, "the stool did not fall");
    }

    [Fact]
    public void The_example_prop_loads_without_a_fault_and_stands_on_the_ground()
    {
        using var data = DataWithProps();
        using var map = new MapSession("Park", dataDirectory: data.path);
        var props = map.host.services.playerProps!;
        Assert.Empty(props.faults);
        var stool = Assert.Single(props.templates);
        Assert.Equal("Stool", stool.name);
        Assert.Equal(new Vector2(0.9f, 0.9f), props.sprites.Find("stool")!.worldSize);

        var spawned = map.scene.Instantiate(stool, new Vector3(0f, 3f, 0f));
        map.host.Step(180);
        // At rest on the floor, upright.
        var body = spawned.GetComponent<Platform.Physics.Rigidbody2D>()!;
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        Assert.InRange(spawned.transform.position.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void A_prop_or_picture_named_like_a_shipped_one_is_refused_and_an_empty_folder_says_where_to_put_props()
    {
        using var data = GameProcess.TempFolder();
        string props = Path.Combine(data.path, PlayerProps.FolderName);
        Directory.CreateDirectory(props);
        File.WriteAllText(Path.Combine(props, "Crate.json"), Prop("Crate", "prop-crate"));
        File.WriteAllText(Path.Combine(props, "prop-crate.svg"), Post);
        var shipped = ContentLibrary.Load(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
        var loaded = PlayerProps.Load(data.path, shipped);
        Assert.Empty(loaded.templates);
        Assert.Equal(
            ["props/Crate.json: $.name: the game has a template called \"Crate\" already; give your prop a name of its own",
             "props/prop-crate.svg: $: the game has a picture called \"prop-crate\" already; give yours a name of its own"],
            loaded.faults.Select(f => f.ToString()));
        // The shipped crate's picture is still the shipped one.
        Assert.Same(shipped.sprites.Find("prop-crate"), loaded.sprites.Find("prop-crate"));

        using var empty = GameProcess.TempFolder();
        using var map = new MapSession("Park", dataDirectory: empty.path);
        map.host.Click("UICanvas/TopLeftButtons/MyPropsTab");
        map.host.Step();
        var panel = map.At(MyPropsPanel).GetComponent<PlayerPropsPanelScript>()!;
        Assert.Empty(panel.buttons);
        Assert.True(map.At(MyPropsPanel + "/EmptyHint").activeSelf);
        Assert.Equal(Path.Combine(empty.path, PlayerProps.FolderName), map.At(MyPropsPanel + "/Folder").GetComponent<Platform.UI.Text>()!.text);
    }
}
