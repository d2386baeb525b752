using System.Numerics;
using Ragyard.Platform;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Content;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Os;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;

namespace Ragyard.Bench;

/// <summary>
/// The headless host's frame loop with the physics backend chosen per host, so that one bench run
/// measures the same scene on Aether and on our own solver. The headless host reads the backend from
/// the environment once per process; this one builds the same services, scene and loop itself, with
/// <see cref="GameServices.physicsBackend"/> set, steps frames at the headless host's fixed duration
/// and spawns templates the way the headless host does. It plays no input script.
/// </summary>
internal sealed class BackendHost : IDisposable
{
    readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragyard-bench-" + Guid.NewGuid().ToString("N"));
    readonly GameLoop loop;

    public BackendHost(ContentLibrary content, PhysicsBackend backend)
    {
        Directory.CreateDirectory(dataDirectory);
        var log = new DebugLog(Path.Combine(dataDirectory, GameServices.LogFileName), TextWriter.Null);
        var preferences = Preferences.Open(Path.Combine(dataDirectory, GameServices.PreferencesFileName), log);
        services = new GameServices(preferences, log, new AddressOpener(log, _ => { }), new AdNetworks(AdSettings.Desktop(), log))
        {
            dataDirectory = dataDirectory,
            physicsBackend = backend,
        };
        scene = new Scene(services, content);
        loop = new GameLoop(scene);
        if (scene.physics.backend != backend) throw new InvalidOperationException($"The scene runs on {scene.physics.backend}, not {backend}.");
    }

    public GameServices services { get; }
    public Scene scene { get; }

    public void LoadScene(string sceneName)
    {
        if (!scene.LoadSceneNow(sceneName)) throw new ArgumentException($"There is no scene \"{sceneName}\".", nameof(sceneName));
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) loop.Frame(Ragyard.Platform.Hosting.HeadlessHost.FrameSeconds);
    }

    public SceneObject Spawn(string templateName, Vector2 world, float angle = 0f)
    {
        var t = scene.FindTemplate(templateName) ?? throw new ArgumentException($"No template \"{templateName}\".", nameof(templateName));
        return scene.InstantiateUniquelyNamed(t, new Vector3(world, 0), angle);
    }

    public void Dispose()
    {
        try { scene.Close(); }
        finally
        {
            services.Dispose();
            try { Directory.Delete(dataDirectory, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
