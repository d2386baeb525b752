using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Controls;

/// <summary>A real map with its in-game controls, and short ways to put things in it and select them.</summary>
internal sealed class ControlsStage : IDisposable
{
    public readonly MapSession session;

    public ControlsStage(string map = "Park") => session = new MapSession(map);

    public HeadlessHost host => session.host;
    public Scene scene => session.scene;
    public TemporaryDataScript data => session.data;
    public GameUIScript ui => session.controls;

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>A ragdoll standing on the ground at <paramref name="x"/>, left to settle.</summary>
    public SceneObject Ragdoll(float x = 0f, string name = "Ragdoll A")
    {
        var r = host.Spawn("Human", new Vector2(x, 1.6f));
        r.name = name;
        return r;
    }

    /// <summary>A crate retagged as another kind of object, as the kinds without their own templates yet look to the panel.</summary>
    public SceneObject Prop(string tag = Tags.Object, float x = 4f, string name = "Prop A")
    {
        var o = host.Spawn("Crate", new Vector2(x, 1f));
        o.tag = tag;
        o.name = name;
        return o;
    }

    public void Select(SceneObject o) => data.Select(o);

    public StandScript Stand(SceneObject ragdoll) => ragdoll.GetComponent<StandScript>()!;
    public ObjectsScript Props(SceneObject o) => o.GetComponent<ObjectsScript>()!;

    /// <summary>Clicks a widget of the canvas by its path under it, then runs one frame.</summary>
    public void Click(string path)
    {
        host.Click("UICanvas/" + path);
        Step();
    }

    public SceneObject At(string path) => session.At("UICanvas/" + path);

    public static string SpriteName(Image? image) => image?.sprite?.name ?? "";

    public void Dispose() => session.Dispose();
}
