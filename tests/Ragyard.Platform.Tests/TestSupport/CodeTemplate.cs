/*
 * Lets tests describe an object tree in code and turn it into scene objects. The chained methods
 * only record settings, children and component callbacks; Build later creates the object, sets its
 * state, adds and sets up its components, then does the same for the children. Nothing recorded is
 * used up, so one tree can be built more than once, with its callbacks running again each time.
 */
using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Tests.TestSupport;

/// <summary>
/// An object tree written in code whose components are set up by callbacks, as the content binder
/// would set their fields: <c>new CodeTemplate("Box", y: 2).With&lt;BoxCollider2D&gt;(b => b.size = new(1, 1))</c>.
/// The callbacks run at build time, before the components wake.
/// </summary>
internal sealed class CodeTemplate : Template
{
    readonly string objectName;
    readonly List<CodeTemplate> children = new();
    readonly List<(Type type, Action<Component>? setup)> components = new();

    public CodeTemplate(string name, float x = 0, float y = 0, float angle = 0, float sx = 1, float sy = 1)
    {
        objectName = name;
        position = new Vector3(x, y, 0);
        this.angle = angle;
        scale = new Vector2(sx, sy);
    }

    public Vector3 position;
    public float angle;
    public Vector2 scale;
    public int layer;
    public bool active = true;
    public string tag = SceneObject.Untagged;

    public override string name => objectName;

    public CodeTemplate With<T>(Action<T>? setup = null) where T : Component
    {
        // The wrapper gives callbacks of different types one list type; its cast holds because
        // Build passes a component made from the type stored beside it.
        components.Add((typeof(T), setup == null ? null : c => setup((T)c)));
        return this;
    }

    public CodeTemplate Child(params CodeTemplate[] kids)
    {
        children.AddRange(kids);
        return this;
    }

    public CodeTemplate Tagged(string t)
    {
        tag = t;
        return this;
    }

    public CodeTemplate OnLayer(int l)
    {
        layer = l;
        return this;
    }

    public CodeTemplate Inactive()
    {
        active = false;
        return this;
    }

    internal override SceneObject Build(Scene scene)
    {
        var o = scene.CreateUnjoined(objectName);
        o.layer = layer;
        o.tag = tag;
        // State and transform are set before any component exists, so the setup callbacks can
        // already read them.
        o.SetActiveSelfUnnotified(active);
        o.transform.InitLocal(position, angle, scale);
        foreach (var (type, setup) in components)
        {
            var c = o.AddComponentUnawakened(type);
            setup?.Invoke(c);
        }
        // Children come after this object's own components and are attached in the order they were
        // added.
        foreach (var k in children) o.transform.AttachBuiltChild(k.Build(scene).transform);
        return o;
    }
}

internal static class CodeTemplateSpawning
{
    public static SceneObject Spawn(this TestWorld w, CodeTemplate tree) => w.scene.Instantiate(tree);
}
