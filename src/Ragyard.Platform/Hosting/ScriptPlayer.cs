using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Hosting;

/// <summary>
/// Plays an input script into a scene: pointer and key events feed the input state of their frame,
/// clicks press a UI element by its path, spawns copy a template at a world point. The same in a
/// window and headless.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    readonly InputScript script;
    readonly Scene scene;
    readonly IInputSource? devices;
    int next;

    /// <param name="devices">The window's own input, fed first so the script wins where both speak.</param>
    /// <param name="spawner">How a spawn event copies a template; when null, a copy under a name no other object carries.</param>
    public ScriptPlayer(InputScript script, Scene scene, IInputSource? devices = null, Func<Scene, Template, Vector2, SceneObject>? spawner = null)
    {
        this.script = script;
        this.scene = scene;
        this.devices = devices;
        this.spawner = spawner ?? ((s, t, p) => s.InstantiateUniquelyNamed(t, new Vector3(p, 0)));
    }

    public Func<Scene, Template, Vector2, SceneObject> spawner { get; set; }

    /// <summary>True once every event was played.</summary>
    public bool finished => next >= script.Events.Count;

    public void Feed(InputState input, int frame)
    {
        devices?.Feed(input, frame);
        var events = script.Events;
        while (next < events.Count && events[next].frame <= frame)
        {
            var e = events[next++];
            Apply(e, input, next - 1);
        }
    }

    void Apply(in ScriptEvent e, InputState input, int index)
    {
        switch (e.action)
        {
            case ScriptAction.PointerDown: input.SetPointer(ToScreen(e, input), true); break;
            case ScriptAction.PointerMove: input.MovePointer(ToScreen(e, input)); break;
            case ScriptAction.PointerUp:
                if (e.pointIsWorld || e.point != default) input.MovePointer(ToScreen(e, input));
                input.SetPointerHeld(false);
                break;
            case ScriptAction.KeyDown: input.SetKey(e.key, true); break;
            case ScriptAction.KeyUp: input.SetKey(e.key, false); break;
            case ScriptAction.Click: Click(e.text, index); break;
            case ScriptAction.Type:
                foreach (char c in e.text) input.AddTypedCharacter(c);
                break;
            case ScriptAction.Spawn:
                var t = scene.FindTemplate(e.text)
                    ?? throw new InputScriptException($"script event {index} (frame {e.frame}): no template \"{e.text}\"");
                spawner(scene, t, e.point);
                break;
        }
    }

    void Click(string path, int index)
    {
        var target = FindByPath(scene, path)
            ?? throw new InputScriptException($"script event {index}: no active object at \"{path}\" to click");
        IClickable? clickable = null;
        for (int i = 0; i < target.componentCount && clickable == null; i++)
            clickable = target.GetComponentAt(i) as IClickable;
        if (clickable == null) throw new InputScriptException($"script event {index}: \"{path}\" has no clickable widget");
        if (!clickable.Click()) scene.services.log.Log($"Script click on \"{path}\" was not taken (hidden or not interactable).");
    }

    Vector2 ToScreen(in ScriptEvent e, InputState input)
    {
        if (!e.pointIsWorld)
            return new Vector2(e.point.X * input.screenWidth / InputScript.ReferenceWidth, e.point.Y * input.screenHeight / InputScript.ReferenceHeight);
        var cam = Camera.Main(scene)
            ?? throw new InputScriptException($"a world point ({e.point.X}, {e.point.Y}) needs a camera in the scene");
        return cam.WorldToScreenPoint(e.point, input.screenWidth, input.screenHeight);
    }

    /// <summary>The active object at a path of names from a root ("UICanvas/RightPanel/FreezeButton").</summary>
    public static SceneObject? FindByPath(Scene scene, string path)
    {
        var parts = path.Split('/');
        SceneObject? current = null;
        for (int r = 0; r < scene.rootCount && current == null; r++)
        {
            var root = scene.GetRoot(r);
            if (root.name == parts[0] && root.activeInHierarchy && !root.isDestroyed) current = root;
        }
        for (int i = 1; i < parts.Length && current != null; i++)
            current = current.transform.Find(parts[i])?.gameObject;
        return current != null && current.activeInHierarchy ? current : null;
    }
}
