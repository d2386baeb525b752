using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

/// <summary>The scene's physics world. (Placeholder hooks until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;

    internal PhysicsWorld(Scene scene) { this.scene = scene; }

    /// <summary>Pushes script-written transforms into the bodies.</summary>
    internal void SyncTransforms()
    {
        var written = scene.WrittenTransforms;
        for (int i = 0; i < written.Count; i++) written[i].writtenSinceSync = false;
        written.Clear();
    }

    internal void Step(float dt) { }
    internal void WriteBackPoses() { }
    internal void DeliverTriggers() { }
    internal void OnTreeJoined(SceneObject root) { }
    internal void OnTreeRemoved(SceneObject root) { }
    internal void OnComponentRemoved(Component c) { }
    internal void OnActiveChanged(SceneObject o) { }
    internal void OnLayerChanged(SceneObject o) { }
}
