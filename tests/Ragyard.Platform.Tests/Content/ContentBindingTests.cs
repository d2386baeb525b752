/*
 * Checks how JSON templates become live objects: a small content folder is written, loaded into a
 * library, and its templates are instantiated in a scene whose components are then compared with
 * the JSON. The tests share the same content, in which Gizmo holds nearly every kind of value,
 * LampPost is nested inside it as an instance, and Bullet and Gizmo name each other. Between them
 * they cover the bound values, the independence of two copies, and references between templates.
 * The order is fixed: load the folder, make a scene from that library, then instantiate.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Tests.Content;

public sealed class ContentBindingTests : IDisposable
{
    /// <summary>
    /// One size carries a px suffix and the other is a bare number, so both spellings are read. At
    /// the index's 60 pixels per unit, 120 by 60 pixels become a sprite of 2 by 1 units.
    /// </summary>
    const string CrateSvg = """<svg xmlns="http://www.w3.org/2000/svg" width="120px" height="60"><rect width="120" height="60"/></svg>""";

    /// <summary>
    /// The expected numbers in the tests are copies of the values in these texts, so change both
    /// together. A ref is a path from the object that holds the component: "." is that object
    /// itself and "Body/Arm" a grandchild. xUnit builds a new instance of the class for each test,
    /// so each one gets its own folder and disposes it.
    /// </summary>
    readonly ContentFolder folder = new(
        ("sprites/index.json", """{"defaults": {"pixelsPerUnit": 60}, "sprites": {"crate": {"file": "crate.svg"}}}"""),
        ("sprites/crate.svg", CrateSvg),
        ("templates/Bullet.json", """
            {"name": "Bullet", "components": [{"type": "Gadget", "spawn": {"template": "Gizmo"}}]}
            """),
        ("templates/LampPost.json", """
            {"name": "LampPost", "children": [{"name": "Bulb", "components": [{"type": "Lantern", "brightness": 0.5}]}]}
            """),
        ("templates/Gizmo.json", """
            {
              "name": "Gizmo", "tag": "Object", "layer": 3, "position": [1, 2, 0.5], "angle": 30, "scale": [-1, 2],
              "components": [
                {"type": "Gadget",
                 "count": 3.0, "mass": 2.5, "precise": 0.125, "armed": true, "label": "box", "mode": "Spinning",
                 "size": [1, 0.5], "offset": [4, 5], "tint": "#FF000080", "optional": null,
                 "numbers": [1, 2, 3], "weights": [0.5, 1.5], "points": [[0, 1], [2, 3]],
                 "sprite": "crate", "spawn": {"template": "Bullet"},
                 "other": {"ref": "."}, "anchor": {"ref": "Body/Arm"}, "lantern": {"ref": "Body"},
                 "anyComponent": {"ref": "Post/Bulb", "component": "Lantern"},
                 "lanterns": [{"ref": "Body"}, {"ref": "Post/Bulb"}],
                 "item": {"title": "Axe", "price": 40, "labels": ["sharp"], "lantern": {"ref": "Body"}},
                 "slot": {"row": 2, "height": 1.5},
                 "items": [{"title": "A"}, {"title": "B", "price": 2}],
                 "speed": 9, "enabled": false,
                 "secret": 42, "secretNames": ["x", "y"]}
              ],
              "children": [
                {"name": "Body", "active": false, "components": [{"type": "Lantern", "brightness": 0.25}],
                 "children": [{"name": "Arm", "position": [0, -1]}]},
                {"instance": "LampPost", "name": "Post", "position": [3, 0]}
              ]
            }
            """));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EveryKindOfValueBindsOntoItsField()
    {
        var library = folder.Load();
        var scene = folder.NewScene(library);
        var root = scene.Instantiate(library.FindTemplate("Gizmo")!);
        var g = root.GetComponent<Gadget>()!;

        Assert.Equal(("Gizmo", "Object", 3), (root.name, root.tag, root.layer));
        Assert.Equal(new Vector3(1, 2, 0.5f), root.transform.localPosition);
        Assert.Equal(30f, root.transform.localAngle);
        Assert.Equal(new Vector2(-1, 2), root.transform.localScale);

        // The JSON writes count as 3.0, which must still bind as 3, and mode by the name of its
        // enum value.
        Assert.Equal((3, 2.5f, 0.125, true, "box", GadgetMode.Spinning), (g.count, g.mass, g.precise, g.armed, g.label, g.mode));
        // The offset is given as two numbers only, so its z stays 0.
        Assert.Equal((new Vector2(1, 0.5f), new Vector3(4, 5, 0)), (g.size, g.offset));
        // The last two hex digits are the alpha: 80 is 128, hence 128/255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Null(g.optional);
        Assert.Equal([1, 2, 3], g.numbers);
        Assert.Equal([0.5f, 1.5f], g.weights);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], g.points);
        // Sprites and templates bind to the library's own objects rather than to copies, so
        // identity is checked, not equality.
        Assert.Same(library.sprites.Find("crate"), g.sprite);
        Assert.Equal(new Vector2(2, 1), g.sprite!.worldSize);
        Assert.Same(library.FindTemplate("Bullet"), g.spawn);
        Assert.Equal((9f, false), (g.speed, g.enabled));
        Assert.Equal(42, g.Secret);
        Assert.Equal(["x", "y"], g.SecretNames);
        Assert.Equal(("Axe", 40, "sharp"), (g.item!.title, g.item.price, g.item.labels.Single()));
        Assert.Equal((2, 1.5f), (g.slot.row, g.slot.height));
        // Item "A" has no price in the JSON and so keeps 0.
        Assert.Equal([("A", 0), ("B", 2)], g.items.Select(i => (i.title, i.price)));
        // What content does not set keeps the class's own initial value.
        Assert.Equal((7, 3), (g.untouched, g.fixedCount));

        var body = root.transform.Find("Body")!;
        var bulb = root.transform.Find("Post")!.Find("Bulb")!;
        Assert.False(body.gameObject.activeSelf);
        // The instance's own name and position replace those of LampPost: the child is found as
        // "Post" and sits at (3, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), bulb.parent!.localPosition);
        // The same kind of path yields what the field holds: the object for other, the transform
        // for anchor, and the Lantern on the object for lantern. For anyComponent the JSON names
        // the component as well. Body is inactive, and references to it must resolve all the same.
        Assert.Same(root, g.other);
        Assert.Same(body.Find("Arm"), g.anchor);
        Assert.Same(body.gameObject.GetComponent<Lantern>(), g.lantern);
        Assert.Same(bulb.gameObject.GetComponent<Lantern>(), g.anyComponent);
        Assert.Equal([g.lantern!, (Lantern)g.anyComponent!], g.lanterns);
        Assert.Same(g.lantern, g.item.lantern);
        // The list keeps the JSON's order: 0.25 is set on Body within Gizmo, and 0.5 comes from
        // the LampPost template.
        Assert.Equal([0.25f, 0.5f], g.lanterns.Select(l => l.brightness));
    }

    [Fact]
    public void EachCopyGetsItsOwnListsRecordsAndReferences()
    {
        var library = folder.Load();
        var scene = folder.NewScene(library);
        var template = library.FindTemplate("Gizmo")!;
        var a = scene.Instantiate(template).GetComponent<Gadget>()!;
        var b = scene.Instantiate(template).GetComponent<Gadget>()!;

        // If binding handed out one list or record per template, a change made by one copy would
        // show up in the others. Identity is checked first, then a is altered and b must still
        // hold the JSON's values.
        Assert.NotSame(a.numbers, b.numbers);
        Assert.NotSame(a.weights, b.weights);
        Assert.NotSame(a.item, b.item);
        Assert.NotSame(a.item!.labels, b.item!.labels);
        Assert.NotSame(a.items[0], b.items[0]);
        Assert.NotSame(a.SecretNames, b.SecretNames);
        a.numbers.Add(4);
        a.weights[0] = 99;
        Assert.Equal([1, 2, 3], b.numbers);
        Assert.Equal(0.5f, b.weights[0]);

        // References point into the copy's own tree.
        Assert.Same(a.gameObject, a.other);
        Assert.Same(b.gameObject, b.other);
        Assert.NotSame(a.lantern, b.lantern);
        // Differing lanterns alone would not show whose they are; the parent check proves that b's
        // Lantern hangs under b's own root.
        Assert.Same(b.gameObject.transform, b.lantern!.transform.parent);
    }

    [Fact]
    public void TemplatesNameEachOtherWhicheverFileComesFirst()
    {
        var library = folder.Load();
        var scene = folder.NewScene(library);
        var bullet = scene.Instantiate(library.FindTemplate("Bullet")!).GetComponent<Gadget>()!;
        // A spawn field holds the template and not an instance of it, so the ring from Bullet to
        // Gizmo and back does not create objects endlessly. The next copy is made only by this
        // explicit call.
        var gizmo = scene.Instantiate(bullet.spawn!).GetComponent<Gadget>()!;

        Assert.Same(library.FindTemplate("Gizmo"), bullet.spawn);
        Assert.Same(library.FindTemplate("Bullet"), gizmo.spawn);
        // The names come back in alphabetical order, not in the order the folder lists its files,
        // where LampPost precedes Gizmo.
        Assert.Equal(["Bullet", "Gizmo", "LampPost"], library.templateNames);
        // The instance inside Gizmo is flattened in, with its own template's values.
        Assert.Equal(5, ((Platform.Content.ContentTemplate)library.FindTemplate("Gizmo")!).objectCount);
    }
}
