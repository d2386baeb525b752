using Ragyard.Platform.Content;
using Ragyard.Platform.Os;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Content;

/// <summary>A content folder written by a test into a temporary directory, and a scene to build it into.</summary>
internal sealed class ContentFolder : IDisposable
{
    static readonly Lazy<ComponentTypes> Types = new(() => ComponentTypes.FromAssemblies(typeof(ContentFolder).Assembly));

    GameServices? services;

    public readonly string directory = Path.Combine(Path.GetTempPath(), "ragyard-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder(params (string file, string text)[] files)
    {
        Directory.CreateDirectory(directory);
        foreach (var (file, text) in files) Write(file, text);
    }

    /// <summary>Writes a file; its text may ask for a link, a named pipe or raw bytes instead (see <see cref="TestContent"/>).</summary>
    public ContentFolder Write(string file, string text)
    {
        TestContent.Write(directory, file, text);
        return this;
    }

    public ContentLibrary Load() => ContentLibrary.Load(directory, Types.Value);

    /// <summary>The error lines a load gives; empty when it loads.</summary>
    public string[] LoadErrors()
    {
        try
        {
            Load();
            return [];
        }
        catch (ContentException e)
        {
            Assert.Equal(string.Join("\n", e.errors), e.Message);
            return e.errors.Select(x => x.ToString()).ToArray();
        }
    }

    /// <summary>A scene over the loaded content, with in-memory services.</summary>
    public Scene NewScene(ContentLibrary library)
    {
        var log = DebugLog.Silent();
        services = new GameServices(Preferences.InMemory(log), log, new AddressOpener(log, _ => { }));
        return new Scene(services, library);
    }

    public void Dispose()
    {
        services?.Dispose();
        TestContent.Delete(directory);
    }
}
