using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>Each map's light button switches between the map's own two light states; its lamps and the rest of its scenery are pictures only.</summary>
public class MapLightTests
{
    /// <summary>Each map: its global light at the start, after one tap of the light button, after a second, and the top of the light slider.</summary>
    static readonly Dictionary<string, (float start, float once, float twice, float sliderTop)> Lights = new()
    {
        // The night stays night: its full state is a lit street under a dark sky, not daylight.
        ["NightStreet"] = (0.3f, 0.5f, 0.3f, 0.5f),
        ["Park"] = (1f, 0.55f, 1f, 1f),
        ["Warehouse"] = (0.55f, 1f, 0.55f, 1f),
    };

    [Fact]
    public void The_light_button_switches_between_the_maps_own_two_states_and_no_scenery_collides()
    {
        Assert.Equal(Lights.Keys.Order(StringComparer.Ordinal), MapSession.Maps);
        foreach (var map in MapSession.Maps)
        {
            using var s = new MapSession(map);
            var light = s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!;
            float start = light.intensity;
            s.host.Click("UICanvas/OpenRightButtons02");
            s.host.Step();
            s.host.Click("UICanvas/RightButtons02/ChangeLightButton");
            s.host.Step();
            float once = light.intensity;
            s.host.Click("UICanvas/RightButtons02/ChangeLightButton");
            s.host.Step();
            Assert.Equal(Lights[map], (start, once, light.intensity, s.controls.globalLightSlider!.maxValue));

            // Lamps, walls and shop fronts are behind the play: props and ragdolls pass in front of them.
            Assert.Empty(s.At("Scenery").GetComponentsInChildren<Collider2D>(includeInactive: true));
        }
    }
}
