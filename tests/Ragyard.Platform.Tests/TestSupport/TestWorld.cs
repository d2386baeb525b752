/*
 * Bundles a scene, its services and a game loop for tests, with preferences in memory, a silent
 * log, an address opener that does nothing, and a content library that finds nothing, so objects
 * have to be built in code.
 */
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
        // Each frame advances a fixed sixtieth of a second, so Step(60) is one second of game time
        // whatever the real speed.
        for (int i = 0; i < frames; i++) loop.Frame(1f / 60f);
    }

    public void Dispose() => services.Dispose();

    sealed class NoContent : IContentLibrary
    {
        public static readonly NoContent Instance = new();
        public Template? FindTemplate(string templateName) => null;
        public SceneContent? FindScene(string sceneName) => null;
    }
}
