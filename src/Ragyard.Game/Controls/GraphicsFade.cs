using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

/// <summary>
/// Fades every graphic of a UI object and its children together, from the colours they were made
/// with: strength 1 is those colours, 0 is fully see-through. For the notes and animations that show
/// for a moment and fade away.
/// </summary>
public sealed class GraphicsFade
{
    readonly Graphic[] graphics;
    readonly Color[] colors;

    /// <summary>Takes the graphics below <paramref name="root"/>, hidden ones too, with their colours now.</summary>
    public GraphicsFade(Platform.Scenes.SceneObject root)
    {
        graphics = root.GetComponentsInChildren<Graphic>(includeInactive: true);
        colors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) colors[i] = graphics[i].color;
    }

    public void Apply(float strength)
    {
        for (int i = 0; i < graphics.Length; i++)
        {
            var c = colors[i];
            graphics[i].color = new Color(c.r, c.g, c.b, c.a * strength);
        }
    }

    /// <summary>The strength of a note that holds for <paramref name="holdSeconds"/>, then fades over <paramref name="fadeSeconds"/>; 0 once it has faded.</summary>
    public static float HoldThenFade(float elapsed, float holdSeconds, float fadeSeconds)
    {
        if (elapsed <= holdSeconds) return 1f;
        if (fadeSeconds <= 0f) return 0f;
        return Math.Clamp(1f - (elapsed - holdSeconds) / fadeSeconds, 0f, 1f);
    }
}
