#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>Removes its object a fixed time after it was created: for short-lived effects.</summary>
public sealed class ObjectsDestroyerScript : Component
{
    /// <summary>Seconds until removal.</summary>
    public float lifeTime;

    protected override void Awake() => Destroy(gameObject, lifeTime);
}
