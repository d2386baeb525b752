#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>Pulls its rigid body toward the pointer while the pointer is held.</summary>
public sealed class PullScript : Component
{
    /// <summary>Pull strength.</summary>
    [ContentRange(0, PhysicalRanges.MaxForce)]
    public float force;

    /// <summary>The body to pull.</summary>
    public Rigidbody2D? rg;

    Camera? mainCamera;

    protected override void Update()
    {
        if (rg == null || !Input.pointerPressed) return;
        if (mainCamera == null || mainCamera.isDestroyed) mainCamera = Camera.Main(scene);
        if (mainCamera == null) return;
        var pointer = mainCamera.ScreenToWorldPoint(Input.pointerPosition);
        var d = rg.position - new Vector2(pointer.X, pointer.Y);
        float length = d.Length();
        d = length <= 0.00001f ? Vector2.Zero : d / length;
        // The pushes the game applies itself scale with 1000 times the frame; the minus turns the push toward the pointer.
        rg.AddForce(d * force * Time.deltaTime * -1000f);
    }
}
