using System.Numerics;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Content;
using Ragyard.Platform.Input;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Os;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Hosting;

/// <summary>
/// Runs the game without a window at a fixed frame duration, so that a run gives the same result every
/// time: load a scene from content, step frames, press, drag and release the pointer at screen or
/// world points, press keys, click UI elements by path, spawn templates, read the state back.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The fixed duration of a headless frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    readonly string? temporaryDataDirectory;
    ScriptPlayer? script;

    /// <param name="contentDirectory">The content folder (templates, scenes, sprites).</param>
    /// <param name="types">The component types the content may name.</param>
    /// <param name="dataDirectory">Where the preferences and the log live; a fresh temporary folder when null.</param>
    /// <param name="adSettings">How the house ads load and show; the desktop settings when null.</param>
    /// <param name="network">Whether the machine counts as connected; what the operating system says when null.</param>
    public HeadlessHost(string contentDirectory, ComponentTypes types, string? dataDirectory = null, TextWriter? console = null, AdSettings? adSettings = null,
        NetworkStatus? network = null)
        : this(ContentLibrary.Load(contentDirectory, types), dataDirectory, console, adSettings, network) { }

    public HeadlessHost(ContentLibrary content, string? dataDirectory = null, TextWriter? console = null, AdSettings? adSettings = null,
        NetworkStatus? network = null)
    {
        if (dataDirectory == null)
        {
            temporaryDataDirectory = Path.Combine(Path.GetTempPath(), "ragyard-headless-" + Guid.NewGuid().ToString("N"));
            dataDirectory = temporaryDataDirectory;
        }
        this.content = content;
        // A headless run has nobody to look at a browser: the addresses it opens are only recorded.
        services = GameServices.Open(dataDirectory, console ?? TextWriter.Null, adSettings, openedAddresses.Add, network);
        // The player's own props, as a start in the window reads them.
        services.playerProps = PlayerProps.Load(dataDirectory, content);
        scene = new Scene(services, content);
        loop = new GameLoop(scene, new HostInput(this));
    }

    public ContentLibrary content { get; }
    public GameServices services { get; }

    /// <summary>The addresses the game opened (they reach no browser), in order.</summary>
    public List<string> openedAddresses { get; } = new();
    public Scene scene { get; }
    public GameLoop loop { get; }

    /// <summary>Loads a scene now; throws when the content has none of that name.</summary>
    public void LoadScene(string sceneName)
    {
        if (!scene.LoadSceneNow(sceneName))
            throw new ArgumentException($"There is no scene \"{sceneName}\" in the content (known: {string.Join(", ", content.sceneNames)}).", nameof(sceneName));
    }

    /// <summary>Plays an input script from the next frame on (its frame numbers count from the loop's first frame).</summary>
    public ScriptPlayer Play(InputScript inputScript, Func<Scene, Template, Vector2, SceneObject>? spawner = null)
    {
        script = new ScriptPlayer(inputScript, scene, null, spawner);
        return script;
    }

    /// <summary>Runs frames at the fixed duration.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) loop.Frame(FrameSeconds);
    }

    /// <summary>Runs frames for this many seconds of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameSeconds));

    // ---- input, taken at the next frame's poll ----------------------------------------------------

    public void PointerDown(Vector2 screen) => scene.input.SetPointer(screen, true);
    public void PointerMove(Vector2 screen) => scene.input.MovePointer(screen);
    public void PointerUp() => scene.input.SetPointerHeld(false);
    public void PointerDownAtWorld(Vector2 world) => PointerDown(WorldToScreen(world));
    public void PointerMoveToWorld(Vector2 world) => PointerMove(WorldToScreen(world));
    public void KeyDown(Key key) => scene.input.SetKey(key, true);
    public void KeyUp(Key key) => scene.input.SetKey(key, false);

    /// <summary>Characters the keyboard types for the next frame, as a keyboard layout makes them.</summary>
    public void Type(string text)
    {
        foreach (char c in text) scene.input.AddTypedCharacter(c);
    }

    /// <summary>Screen pixels of a world point through the scene's main camera.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.Main(scene) ?? throw new InvalidOperationException("The scene has no camera to aim the pointer with.");
        return cam.WorldToScreenPoint(world, scene.input.screenWidth, scene.input.screenHeight);
    }

    /// <summary>Presses and releases the UI element at a path; throws when there is none to click.</summary>
    public void Click(string path)
    {
        var target = ScriptPlayer.FindByPath(scene, path) ?? throw new ArgumentException($"No active object at \"{path}\".", nameof(path));
        for (int i = 0; i < target.componentCount; i++)
            if (target.GetComponentAt(i) is UI.IClickable c) { c.Click(); return; }
        throw new ArgumentException($"\"{path}\" has no clickable widget.", nameof(path));
    }

    /// <summary>
    /// Copies a template into the scene at a world point, named after it, or "Name (1)", "Name (2)"
    /// when that name is taken, so the game's look-ups by name find this very copy.
    /// </summary>
    public SceneObject Spawn(string templateName, Vector2 world, float angle = 0f)
    {
        var t = scene.FindTemplate(templateName) ?? throw new ArgumentException($"No template \"{templateName}\".", nameof(templateName));
        return scene.InstantiateUniquelyNamed(t, new Vector3(world, 0), angle);
    }

    public SceneObject? Find(string objectName) => scene.Find(objectName);
    public SceneObject? FindByPath(string path) => ScriptPlayer.FindByPath(scene, path);

    /// <summary>The scene's state as the JSON that --dump writes.</summary>
    public string Dump() => StateDump.ToJson(scene);

    /// <summary>Closes the scene (every object goes, with its OnDestroy), then the services.</summary>
    public void Dispose()
    {
        try { scene.Close(); }
        finally
        {
            services.Dispose();
            if (temporaryDataDirectory != null)
            {
                try { Directory.Delete(temporaryDataDirectory, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    sealed class HostInput(HeadlessHost host) : IInputSource
    {
        public void Feed(InputState input, int frame) => host.script?.Feed(input, frame);
    }
}
