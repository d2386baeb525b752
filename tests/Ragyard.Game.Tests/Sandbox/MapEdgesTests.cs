using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// The map has edges: between its walls (x = -20 to 20) and above its floor (y = 0) is where things can
/// be. Drops outside are refused, and what leaves by more than 4 units is removed as a delete would.
/// </summary>
public class MapEdgesTests
{
    public static TheoryData<string> Maps => new(MapSession.Maps);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Zoomed_out_drops_past_the_walls_or_below_the_floor_are_refused_and_a_crate_flung_over_a_wall_is_removed(string map)
    {
        using var s = new MapSession(map);
        for (int i = 0; i < 16; i++) s.host.Click("UICanvas/ZoomOutButton");
        s.host.Step();
        Assert.Equal(20f, Camera.Main(s.scene)!.orthographicSize);

        foreach (var (button, _, _) in MapSession.PaletteButtons)
            foreach (var outside in new[] { new Vector2(27, 6), new Vector2(-27, 6), new Vector2(0, -2.5f) })
            {
                Color? previewTint = null;
                int before = s.data.allObjectsInstantiated.Count;
                DragTo(s, button, outside, () =>
                {
                    var template = s.At("UICanvas/" + button).GetComponent<InstantiateObjectsButtonsScript>()!.objectTemplate!;
                    previewTint = s.scene.Find(template.name + "LowOpacity")?.GetComponentInChildren<SpriteRenderer>()?.color;
                });
                Assert.Equal(before, s.data.allObjectsInstantiated.Count);
                // While it was held past the edge the preview showed red.
                Assert.True(previewTint is { } c && c.g < 0.5f && c.r > 0.9f, $"{button} at {outside}: preview tint {previewTint}");
            }
        Assert.Empty(s.data.allObjectsInstantiated);

        var crate = s.DragOut(MapSession.PaletteButtons[0].button, new Vector2(12, 34));
        s.host.Click("UICanvas/RightButtons/ObjectsButtons/FollowButton");
        crate.GetComponent<Rigidbody2D>()!.velocity = new Vector2(25, 18);
        s.host.StepSeconds(8f);

        Assert.True(crate.isDestroyed, $"the crate is still at {crate.transform.position}");
        Assert.Empty(s.data.allObjectsInstantiated);
        Assert.Equal("", s.data.whatIsSelectedName);
        Assert.Null(s.data.CameraFollowedObject());
        // The player was told: a note that has faded again by now, and the log.
        var note = s.At("UICanvas/LeftTheMapNote");
        Assert.Contains("\"Crate0\" left the map and was removed.", s.host.services.log.RecentLines);
        Assert.Equal("Crate0 left the map", note.transform.Find("Message")!.gameObject.GetComponent<Text>()!.text);

        // Nothing that moves is left beyond the edges and their margin.
        for (int i = 0; i < s.scene.rootCount; i++)
        {
            var o = s.scene.GetRoot(i);
            if (o.isDestroyed || o.GetComponent<Rigidbody2D>() is not { bodyType: RigidbodyType2D.Dynamic }) continue;
            var p = o.transform.position;
            Assert.True(p.X >= -24 && p.X <= 24 && p.Y >= -4, $"{o.name} at {p}");
        }
    }

    /// <summary>Drags a palette button to a world point and lets go, whether or not anything appears there.</summary>
    static void DragTo(MapSession s, string button, Vector2 world, Action whileHeld)
    {
        s.OpenTabOf(button);
        var start = s.At("UICanvas/" + button).GetComponent<RectTransform>()!.screenRect.center;
        var end = s.Screen(world);
        s.host.PointerDown(start);
        s.host.Step();
        for (int i = 1; i <= 8; i++)
        {
            s.host.PointerMove(Vector2.Lerp(start, end, i / 8f));
            s.host.Step();
        }
        whileHeld();
        s.host.PointerUp();
        s.host.Step();
    }

    [Fact]
    public void The_note_says_what_left_the_map_in_the_players_language()
    {
        using var s = new MapSession(beforeFirstFrame: h => h.services.preferences.SetString(PreferenceKeys.Language, "German"));
        var crate = s.DragOut(MapSession.PaletteButtons[0].button, new Vector2(12, 34));
        crate.GetComponent<Rigidbody2D>()!.velocity = new Vector2(25, 18);
        s.host.StepSeconds(8f);
        Assert.True(crate.isDestroyed);
        var message = s.At("UICanvas/LeftTheMapNote").transform.Find("Message")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Crate0 hat die Karte verlassen", message.text);
    }
}
