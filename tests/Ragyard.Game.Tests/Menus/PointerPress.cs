using System.Numerics;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Menus;

internal static class PointerPress
{
    /// <summary>
    /// Presses and lets go at <paramref name="at"/>, a frame each; fails when what is under the pointer
    /// is neither <paramref name="target"/> nor inside it.
    /// </summary>
    public static void On(HeadlessHost host, SceneObject target, Vector2 at, string path)
    {
        host.PointerDown(at);
        host.Step();
        var under = host.scene.ui.objectUnderPointer;
        bool onTarget = under != null && (under == target || under.transform.IsChildOf(target.transform));
        host.PointerUp();
        host.Step();
        Assert.True(onTarget, $"{path}: the pointer at {at} is on {under?.path ?? "nothing"}");
    }
}
