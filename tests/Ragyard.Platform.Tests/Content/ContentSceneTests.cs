/*
 * Builds a scene from JSON texts for two templates and one scene, and checks that instances,
 * overrides and references come out as written and that Awake runs only once all of it stands.
 * Both tests take the same path: the folder loads a library, a scene is made on it, and
 * LoadSceneNow builds the objects, which are then picked out by root index in the order the JSON
 * lists them. xUnit makes a new instance of the class for each test, so each has its own folder,
 * released in Dispose.
 */
using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Tests.Content;

public sealed class ContentSceneTests : IDisposable
{
    /// <summary>
    /// Shelf nests a Crate renamed Box, and Yard places both templates. Left refers to Floor/Mat,
    /// which is listed later, while Mat refers back to Left/Lid, so these references can resolve
    /// only after the objects of both exist. Reordering the objects breaks the root indexes used
    /// below.
    /// </summary>
    readonly ContentFolder folder = new(
        ("templates/Crate.json", """
            {"name": "Crate", "tag": "Object", "position": [0, 5],
             "components": [{"type": "Gadget", "count": 1, "numbers": [1], "anchor": {"ref": "Lid"}}],
             "children": [{"name": "Lid", "components": [{"type": "Lantern", "brightness": 0.75}]}]}
            """),
        ("templates/Shelf.json", """
            {"name": "Shelf", "children": [{"instance": "Crate", "name": "Box", "overrides": {"Lid/Lantern.brightness": 0.5}}]}
            """),
        ("scenes/Yard.json", """
            {"name": "Yard", "objects": [
              {"name": "Watcher", "components": [{"type": "AwakeProbe", "lookFor": "Floor"}]},
              {"instance": "Crate", "name": "Left", "position": [-2, 1], "angle": 90, "tag": "Loot",
               "overrides": {"Gadget.count": 3, "Gadget.numbers": [7, 8], "Gadget.other": {"ref": "Floor/Mat"},
                             "Lid/Lantern.brightness": 0.25, "Lid.active": false, "Lid.position": [0.5, 1], "Lid.scale": [2, 2]}},
              {"instance": "Crate"},
              {"instance": "Shelf", "overrides": {"Box/Lid/Lantern.brightness": 0.125}},
              {"name": "Floor", "children": [{"name": "Mat", "components": [
                 {"type": "Gadget", "lantern": {"ref": "Left/Lid"}, "anchor": {"ref": "Shelf/Box/Lid"}}]}]}
            ]}
            """));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SceneBuildsItsObjectsAndInstancesWithOverrides()
    {
        var library = folder.Load();
        var scene = folder.NewScene(library);
        Assert.True(scene.LoadSceneNow("Yard"));

        Assert.Equal("Yard", scene.name);
        // An instance that sets no name takes its template's, hence "Crate" and "Shelf".
        Assert.Equal(["Watcher", "Left", "Crate", "Shelf", "Floor"], Enumerable.Range(0, scene.rootCount).Select(i => scene.GetRoot(i).name));
        var left = scene.GetRoot(1);
        var plain = scene.GetRoot(2);
        var mat = scene.GetRoot(4).transform.Find("Mat")!.gameObject;

        // What the instance sets replaces the template's; the rest stays the template's.
        Assert.Equal(("Loot", new Vector3(-2, 1, 0), 90f), (left.tag, left.transform.localPosition, left.transform.localAngle));
        // The second Crate sets nothing, so it shows the template's values untouched by Left's
        // overrides; a two-number position leaves z at 0.
        Assert.Equal(("Object", new Vector3(0, 5, 0), 0f), (plain.tag, plain.transform.localPosition, plain.transform.localAngle));
        var overridden = left.GetComponent<Gadget>()!;
        var kept = plain.GetComponent<Gadget>()!;
        // A list override replaces the whole list: [7, 8], not [1, 7, 8]. The comparer is needed
        // because a tuple compares its arrays by reference.
        Assert.Equal((3, new[] { 7, 8 }), (overridden.count, overridden.numbers.ToArray()), new TupleOfArrays());
        Assert.Equal((1, new[] { 1 }), (kept.count, kept.numbers.ToArray()), new TupleOfArrays());
        Assert.Equal([0.25f, 0.75f], new[] { left, plain }.Select(o => o.transform.Find("Lid")!.gameObject.GetComponent<Lantern>()!.brightness));

        // A child's own placement and active flag can be overridden too.
        var lid = left.transform.Find("Lid")!;
        // Find has to reach the Lid although it is inactive here.
        Assert.Equal((false, new Vector3(0.5f, 1, 0), new Vector2(2, 2)), (lid.gameObject.activeSelf, lid.localPosition, lid.localScale));
        Assert.True(plain.transform.Find("Lid")!.gameObject.activeSelf);

        // A template's own references stay relative to the instance; an override's resolve in the scene.
        Assert.Same(left.transform.Find("Lid"), overridden.anchor);
        Assert.Same(plain.transform.Find("Lid"), kept.anchor);
        Assert.Same(mat, overridden.other);
        Assert.Null(kept.other);

        // Overrides reach through instances nested in templates, the scene's over the template's.
        var shelfLid = scene.GetRoot(3).transform.Find("Box")!.Find("Lid")!;
        // Three values compete for this lantern: 0.75 from Crate, 0.5 from Shelf and 0.125 from
        // the scene. The outermost one wins.
        Assert.Equal(0.125f, shelfLid.gameObject.GetComponent<Lantern>()!.brightness);
        var matGadget = mat.GetComponent<Gadget>()!;
        // The reference names the object Left/Lid, and the field's type decides what is bound: a
        // Lantern field gets that object's component, a Transform field its transform.
        Assert.Same(left.transform.Find("Lid")!.gameObject.GetComponent<Lantern>(), matGadget.lantern);
        Assert.Same(shelfLid, matGadget.anchor);
    }

    [Fact]
    public void AwakeSeesTheWholeSceneAlreadyBuilt()
    {
        var library = folder.Load();
        var scene = folder.NewScene(library);
        scene.LoadSceneNow("Yard");

        var probe = scene.GetRoot(0).GetComponent<AwakeProbe>()!;
        // Watcher is the first object listed and Floor the last, so finding Floor in Watcher's
        // Awake shows that the objects after it were already built.
        Assert.Same(scene.GetRoot(4), probe.found);
        // The other objects' fields are bound before the first Awake runs.
        Assert.NotNull(probe.foundGadget);
        // Follows two bound steps: from Floor's child Mat to its Gadget, then through that
        // Gadget's lantern reference to Left's Lid.
        Assert.Same(scene.GetRoot(1).transform.Find("Lid")!.gameObject.GetComponent<Lantern>(), probe.itsLantern);
        Assert.Null(library.FindScene("Nowhere"));
        Assert.Equal(["Yard"], library.sceneNames);
    }

    sealed class TupleOfArrays : IEqualityComparer<(int, int[])>
    {
        public bool Equals((int, int[]) x, (int, int[]) y) => x.Item1 == y.Item1 && x.Item2.SequenceEqual(y.Item2);
        public int GetHashCode((int, int[]) obj) => obj.Item1;
    }
}
