using Ragyard.Game.Controls;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// Finds what a map's scripts share: the canvas tagged "UICanvas" with the blackboard and the in-game
/// controls. Scripts call this once, on creation, and keep what it found; a scene without the canvas
/// (a test bench) gives nulls, and the scripts then leave the selection alone.
/// </summary>
internal static class SceneBlackboard
{
    public static TemporaryDataScript? Find(Scene scene, out GameUIScript? controls)
    {
        var canvas = scene.FindWithTag(Tags.UICanvas);
        controls = canvas?.GetComponent<GameUIScript>();
        return canvas?.GetComponent<TemporaryDataScript>();
    }
}
