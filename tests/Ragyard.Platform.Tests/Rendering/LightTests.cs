/*
 * Checks when the renderer makes a light pass, what it passes on for each light, and which points
 * a spot light covers. Render steps the world once and returns a fresh RecordingGraphics, whose
 * recorded calls the tests inspect in place of pixels. The scenes need a camera for this, and a
 * dimming global light for the light pass to happen; the cone test asks the light directly and
 * draws nothing.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Rendering;

public class LightTests
{
    /// <summary>
    /// Without a tint the light is white, so its intensity alone decides the ambient level.
    /// </summary>
    static CodeTemplate Global(float intensity, Color? tint = null) =>
        new CodeTemplate("Night").With<Light2D>(l => { l.lightType = Light2DType.Global; l.intensity = intensity; l.color = tint ?? Color.White; });

    static CodeTemplate Lamp(string name, float x, float y, bool on = true) =>
        new CodeTemplate(name, x, y).With<Light2D>(l => { l.outerRadius = 2f; l.innerRadius = 0.5f; l.color = new Color(1, 0.8f, 0.5f); l.enabled = on; });

    static RecordingGraphics Render(TestWorld w)
    {
        w.Step();
        var g = new RecordingGraphics();
        new SceneRenderer().Render(w.scene, g);
        return g;
    }

    [Fact]
    public void The_global_light_sets_the_ambient_level_and_enabled_lamps_add_to_the_map()
    {
        using var w = new TestWorld();
        w.Spawn(new CodeTemplate("Camera").With<Camera>());
        w.Spawn(new CodeTemplate("Crate").With<SpriteRenderer>(r => r.sprite = new Sprite("c", "c.svg", 100, new Vector2(0.5f), 100, 100)));
        w.Spawn(Global(0.25f, new Color(1, 0.9f, 0.8f)));
        w.Spawn(Lamp("On", 2, 1));
        w.Spawn(Lamp("Off", -2, 1, on: false));
        var g = Render(w);

        var kinds = g.calls.Select(c => c.kind).ToList();
        // World first, then the light map over it.
        Assert.True(kinds.IndexOf("sprite") < kinds.IndexOf("lights"));
        // The ambient colour is the tint times the intensity: 0.25 × (1, 0.9, 0.8).
        Assert.Equal(new Color(0.25f, 0.225f, 0.2f), g.ambient);
        // Exactly one light is drawn: the disabled lamp is left out, and the global light counts
        // only as ambient.
        var light = Assert.Single(g.Of("light")).light;
        // 72 pixels per unit in a 720-pixel-high view of size 5.
        Assert.Equal(new Vector2(640 + 144, 360 - 72), light.center);
        // The lamp's radii of 2 and 0.5 units at 72 pixels each.
        Assert.Equal(144f, light.outerRadius, 3);
        Assert.Equal(36f, light.innerRadius, 3);
        Assert.False(light.isCone);
    }

    [Fact]
    public void Without_a_dimming_global_light_there_is_no_light_pass()
    {
        using var w = new TestWorld();
        w.Spawn(new CodeTemplate("Camera").With<Camera>());
        w.Spawn(Lamp("Lamp", 0, 0));
        // White at full intensity darkens nothing, so even the enabled lamp brings no light pass.
        w.Spawn(Global(1f));
        Assert.DoesNotContain(Render(w).calls, c => c.kind is "lights" or "light");
    }

    [Theory]
    [InlineData(0f, 2.5f, true)]    // straight ahead along the light's up
    [InlineData(0.8f, 2.5f, true)]  // inside the 40° half-angle
    [InlineData(2.5f, 2.5f, false)] // 45° off the axis
    [InlineData(0f, -1f, false)]    // behind
    [InlineData(0f, 3.5f, false)]   // past the radius
    public void A_spot_reaches_only_its_cone(float x, float y, bool reached)
    {
        using var w = new TestWorld();
        var spot = w.Spawn(new CodeTemplate("Flashlight").With<Light2D>(l =>
        {
            // The angles are full widths, so an outerAngle of 80 reaches 40° to either side of the
            // light's up. The point (0.8, 2.5) is about 18° off the axis and 2.6 units away,
            // inside both limits.
            l.lightType = Light2DType.Spot;
            l.outerRadius = 3f;
            l.innerAngle = 40f;
            l.outerAngle = 80f;
        })).GetComponent<Light2D>()!;
        Assert.Equal(reached, spot.Reaches(new Vector2(x, y)));
    }

    [Fact]
    public void A_cone_turns_with_its_object()
    {
        using var w = new TestWorld();
        w.Spawn(new CodeTemplate("Camera").With<Camera>());
        // Needed only to get a light pass; without dimming the torch would not be drawn at all.
        w.Spawn(Global(0.2f));
        // Turned a quarter to the left, the light's up points along world −x: left on screen.
        w.Spawn(new CodeTemplate("Torch", 0, 0, 90).With<Light2D>(l => { l.lightType = Light2DType.Spot; l.outerAngle = 60; l.innerAngle = 30; }));
        var light = Render(w).Of("light").Single().light;
        Assert.True(light.isCone);
        // 180 and -180 are the same direction, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(light.directionDegrees), 2);
        // The shape carries the full cone angle, not half of it.
        Assert.Equal(60f, light.outerAngle);
    }
}
