#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// Puts its object out of play a fixed time after it came into play: for short-lived effects. A copy
/// taken from a pool goes back to it (and counts its time afresh when it is taken again); any other
/// object is destroyed.
/// </summary>
public sealed class ObjectsDestroyerScript : Component
{
    /// <summary>Seconds until removal.</summary>
    public float lifeTime;

    protected override void OnEnable() => Invoke(nameof(RemoveObject), lifeTime);

    protected override void OnDisable() => CancelInvoke(nameof(RemoveObject));

    void RemoveObject() => scene.Recycle(gameObject);
}
