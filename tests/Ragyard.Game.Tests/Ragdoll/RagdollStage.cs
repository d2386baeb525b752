using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>
/// A human ragdoll from the real template, spawned with its feet just above the ground of a real scene
/// and run headless at fixed frames.
/// </summary>
internal sealed class RagdollStage : IDisposable
{
    public const string Lab = "RagdollLab";
    public const string Template = "Human";

    /// <summary>From the root (at the hip joints) down to the soles, in the template's upright pose.</summary>
    const float RootAboveSoles = 2.42f;

    /// <summary>The layer of the ragdoll's parts, which is not ground for the ragdoll's own check.</summary>
    public const int RagdollLayer = 8;

    public readonly HeadlessHost host;
    public readonly SceneObject ragdoll;
    public readonly StandScript stand;
    public readonly RagdollScript body;
    public readonly float groundY;

    RagdollStage(string scene, float dropHeight, float? x)
    {
        host = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
        host.LoadScene(scene);
        var spawnX = x ?? CameraX(host.scene);
        groundY = GroundBelow(host.scene, spawnX);
        ragdoll = host.Spawn(Template, new Vector2(spawnX, groundY + RootAboveSoles + dropHeight));
        stand = ragdoll.GetComponent<StandScript>()!;
        body = ragdoll.GetComponent<RagdollScript>()!;
    }

    /// <summary>A ragdoll whose soles start <paramref name="dropHeight"/> above the ground under the camera.</summary>
    public static RagdollStage Spawn(string scene, float dropHeight = 0.03f, float? x = null) => new(scene, dropHeight, x);

    public Scene scene => host.scene;

    public Transform Part(string name) => ragdoll.transform.Find(name) ?? throw new ArgumentException($"The ragdoll has no part \"{name}\".");

    public Rigidbody2D Body(string part) => Part(part).gameObject.GetComponent<Rigidbody2D>()!;

    public RagdollPartsScript Health(string part) => Part(part).gameObject.GetComponent<RagdollPartsScript>()!;

    public Rigidbody2D root => ragdoll.GetComponent<Rigidbody2D>()!;

    /// <summary>Lean of the root from upright, in (-180, 180]; positive leans left (counter-clockwise).</summary>
    public float lean => Transform.Wrap180(ragdoll.transform.angle);

    public float headY => Part("Head").position.Y;
    public float hipsY => Part("Hips").position.Y;
    public float x => ragdoll.transform.position.X;

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Makes this ragdoll the blackboard's selection, as touching it would.</summary>
    public void Select()
    {
        var data = scene.FindWithTag(Tags.UICanvas)!.GetComponent<TemporaryDataScript>()!;
        data.Select(ragdoll);
    }

    /// <summary>Sum of mass × velocity over the ragdoll's bodies: what a push changes.</summary>
    public Vector2 Momentum()
    {
        var sum = Vector2.Zero;
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody2D>()) sum += rb.mass * rb.velocity;
        return sum;
    }

    /// <summary>
    /// The scenes a ragdoll must live on: this lab and every map, that is every scene with ground
    /// tagged "Ground" and the blackboard on its canvas.
    /// </summary>
    public static TheoryData<string> Scenes => scenes.Value;

    static readonly Lazy<TheoryData<string>> scenes = new(() =>
    {
        var data = new TheoryData<string>();
        using var probe = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
        foreach (var name in probe.content.sceneNames.OrderBy(n => n, StringComparer.Ordinal))
        {
            probe.LoadScene(name);
            var canvas = probe.scene.FindWithTag(Tags.UICanvas);
            if (probe.scene.FindWithTag(Tags.Ground) != null && canvas?.GetComponent<TemporaryDataScript>() != null) data.Add(name);
        }
        return data;
    });

    static float CameraX(Scene scene)
    {
        var cam = scene.FindWithTag("MainCamera");
        return cam?.transform.position.X ?? 0f;
    }

    /// <summary>The top of whatever lies below a point high above the map, on the layers a ragdoll stands on.</summary>
    static float GroundBelow(Scene scene, float x)
    {
        var hit = scene.physics.Raycast(new Vector2(x, 200f), new Vector2(0, -1), 400f, ~(1 << RagdollLayer));
        Assert.True(hit, $"Scene \"{scene.name}\" has nothing to stand on below x = {x}.");
        return hit.point.Y;
    }

    public void Dispose() => host.Dispose();
}
