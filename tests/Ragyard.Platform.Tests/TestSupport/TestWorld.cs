using System.Numerics;
using Ragyard.Platform;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Os;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform.Tests.TestSupport;

/// <summary>A scene with in-memory services and a loop, for tests that build their objects in code.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        log = DebugLog.Silent();
        services = new GameServices(Preferences.InMemory(log), log, new AddressOpener(log, _ => { }));
        scene = new Scene(services, NoContent.Instance);
        loop = new GameLoop(scene);
    }

    public readonly DebugLog log;
    public readonly GameServices services;
    public readonly Scene scene;
    public readonly GameLoop loop;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) loop.Frame(1f / 60f);
    }

    public SceneObject Spawn(Node tree) => scene.Instantiate(tree);

    public void Dispose() => services.Dispose();

    sealed class NoContent : IContentLibrary
    {
        public static readonly NoContent Instance = new();
        public Template? FindTemplate(string templateName) => null;
        public SceneContent? FindScene(string sceneName) => null;
    }
}

/// <summary>An object tree written in code: a template for tests.</summary>
internal sealed class Node : Template
{
    readonly string objectName;
    readonly List<Node> children = new();
    readonly List<Type> components = new();

    public Node(string name, float x = 0, float y = 0, float angle = 0, float sx = 1, float sy = 1)
    {
        objectName = name;
        position = new Vector3(x, y, 0);
        this.angle = angle;
        scale = new Vector2(sx, sy);
    }

    public Vector3 position;
    public float angle;
    public Vector2 scale;
    public bool active = true;
    public string tag = SceneObject.Untagged;
    public int layer = 0;
    public Node OnLayer(int l) { layer = l; return this; }

    public override string name => objectName;

    public Node With(params Node[] kids) { children.AddRange(kids); return this; }
    public Node Add<T>() where T : Component { components.Add(typeof(T)); return this; }
    public Node Inactive() { active = false; return this; }
    public Node Tagged(string t) { tag = t; return this; }

    internal override SceneObject Build(Scene scene)
    {
        var o = scene.CreateUnjoined(objectName);
        o.tag = tag;
        o.layer = layer;
        o.SetActiveSelfUnnotified(active);
        o.transform.InitLocal(position, angle, scale);
        foreach (var c in components) o.AddComponentUnawakened(c);
        foreach (var k in children) o.transform.AttachBuiltChild(k.Build(scene).transform);
        return o;
    }
}
