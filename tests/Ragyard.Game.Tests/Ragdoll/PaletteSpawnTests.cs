/*
 * Drags the human ragdoll from the palette into the world as a player would, and checks that it
 * arrives selected and stays upright. A probe host first loads the scenes to find those with a
 * suitable button; each test then loads its map in a fresh host. HumanButton serves both, so a map
 * is listed by the same search that later finds its button.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>The human ragdoll dragged out of a map's palette.</summary>
public sealed class PaletteSpawnTests
{
    /// <summary>The maps whose palette has a button for the human ragdoll.</summary>
    public static TheoryData<string> Maps
    {
        get
        {
            var data = new TheoryData<string>();
            using var probe = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
            // Set before any scene loads, as the test below does; the two must agree, or the probe
            // would list maps under other conditions than the test runs in.
            probe.services.preferences.SetInt("Human", 1);
            foreach (var scene in RagdollStage.Scenes)
            {
                probe.LoadScene(scene.Data);
                if (HumanButton(probe) != null) data.Add(scene.Data);
            }
            return data;
        }
    }

    static InstantiateObjectsButtonsScript? HumanButton(HeadlessHost host)
    {
        // The palette's tabs may start closed, so hidden buttons count too.
        for (int i = 0; i < host.scene.rootCount; i++)
            foreach (var b in host.scene.GetRoot(i).GetComponentsInChildren<InstantiateObjectsButtonsScript>(includeInactive: true))
                if (b.objectTemplate?.name == RagdollStage.Template) return b;
        return null;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_palette_drops_a_selected_ragdoll_that_stands(string map)
    {
        using var host = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
        host.services.preferences.SetInt("Human", 1);
        host.LoadScene(map);
        host.Step();
        var button = HumanButton(host)!;
        // An object shows only if its parents are active too, so the whole chain up to the root is
        // switched on.
        for (var t = button.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        host.Step();
        var rect = button.gameObject.GetComponent<RectTransform>()!.screenRect;

        // Drop it where its soles come out just above the floor under the camera.
        var cam = host.scene.FindWithTag("MainCamera")!.transform.position;
        // The ray runs from y = 200 down to -200. The inverted mask hits each layer except the
        // ragdolls': for layer 3, 1 << 3 is 8 and only that bit is cleared.
        var floor = host.scene.physics.Raycast(new Vector2(cam.X, 200f), new Vector2(0, -1), 400f, ~(1 << RagdollStage.RagdollLayer));
        var drop = new Vector2(cam.X, floor.point.Y + 2.5f);
        host.PointerDown(rect.center);
        host.Step();
        // The drag moves a tenth of the way each frame, so the game sees a moving pointer; at i =
        // 10 it is on the drop point, before the release.
        for (int i = 1; i <= 10; i++)
        {
            host.PointerMove(Vector2.Lerp(rect.center, host.WorldToScreen(drop), i / 10f));
            host.Step();
        }
        host.PointerUp();
        host.Step();

        var ragdoll = host.Find("Human0");
        Assert.NotNull(ragdoll);
        var data = host.scene.FindWithTag(Tags.UICanvas)!.GetComponent<TemporaryDataScript>()!;
        Assert.Equal((Tags.Ragdoll, "Human0"), (data.whatIsSelectedTag, data.whatIsSelectedName));
        Assert.Null(host.Find("HumanLowOpacity"));

        host.StepSeconds(5f);
        var stand = ragdoll!.GetComponent<StandScript>()!;
        Assert.True(stand.isGrounded);
        // Wrapping comes first so that a small lean the other way isn't read as a large angle: 350
        // becomes -10, and its size 10 passes.
        Assert.InRange(MathF.Abs(Platform.Scenes.Transform.Wrap180(ragdoll.transform.angle)), 0f, 15f);
    }
}
