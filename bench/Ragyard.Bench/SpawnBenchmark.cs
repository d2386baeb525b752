/*
 * Measures the time and allocation of instantiating a twenty-object template into a live headless
 * scene. Run writes a throwaway content folder with the template and an empty scene, loads it as a
 * library, then spawns in batches and empties the scene between them, so each batch starts without
 * the previous copies. Tree20Json builds the template text, whose components name BenchPart, so
 * the library is loaded with this assembly's component types.
 */
using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;

namespace Ragyard.Bench;

/// <summary>A part of the benchmark tree: level data of the kinds templates carry.</summary>
public sealed class BenchPart : Component
{
    /// <summary>
    /// Tree20Json uses these field names as its keys, so rename both together; health has no key
    /// there and stays at 100.
    /// </summary>
    public float health = 100;
    public int order;
    public string label = "";
    public Vector2 offset;
    public List<float> angles = new();
    public SceneObject? rootObject;
}

/// <summary>Cost of copying a template of twenty objects into a running scene, the way a palette drop does.</summary>
internal sealed class SpawnBenchmark : IBenchmark
{
    public string Name => "spawn";

    public void Run(BenchReport report)
    {
        // The process id keeps benches running at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "ragyard-bench-spawn-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "templates", "Tree20.json"), Tree20Json());
        File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), "{\"objects\": []}");
        try
        {
            var library = ContentLibrary.Load(dir, ComponentTypes.FromAssemblies(typeof(SpawnBenchmark).Assembly));
            using var host = new HeadlessHost(library);
            host.LoadScene("Empty");
            var template = host.scene.FindTemplate("Tree20")!;

            // Warm up the binding plans and the JIT, then measure batches: spawn, then clear at a frame boundary.
            for (int i = 0; i < 2000; i++) host.scene.Instantiate(template, new Vector3(i % 10, 0, 0));
            host.Step();
            ClearScene(host);

            const int batch = 200;
            var perSpawnUs = new List<double>();
            long bytes = 0;
            for (int run = 0; run < 15; run++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                double ms = BenchReport.TimeMs(() =>
                {
                    for (int i = 0; i < batch; i++) host.scene.Instantiate(template, new Vector3(i % 10, 1, 0), 15f);
                });
                // Overwritten each run, so the report gets the last batch's bytes per spawn,
                // rounded down, whereas the time is the median of all fifteen.
                bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / batch;
                perSpawnUs.Add(ms * 1000.0 / batch);
                ClearScene(host);
            }
            report.Figure("spawn.template20_us", BenchReport.Median(perSpawnUs), "us");
            report.Figure("spawn.template20_bytes", bytes, "bytes");
        }
        finally
        {
            // The host is disposed on leaving the try block, before its content folder goes.
            Directory.Delete(dir, true);
        }
    }

    static void ClearScene(HeadlessHost host)
    {
        // Walking up by index reaches every root only while destroyed ones keep their place until
        // the step below.
        for (int i = 0; i < host.scene.rootCount; i++) host.scene.Destroy(host.scene.GetRoot(i));
        host.Step();
    }

    /// <summary>A root with four limbs of four pieces each and three loose pieces: twenty objects.</summary>
    static string Tree20Json()
    {
        static string Part(string name, int order, string children) =>
            "{\"name\": \"" + name + "\", \"tag\": \"Part\", \"position\": [0.1, 0.5], \"angle\": 10," +
            " \"components\": [{\"type\": \"BenchPart\", \"order\": " + order + ", \"label\": \"" + name + "\"," +
            " \"offset\": [0.5, -0.25], \"angles\": [10, 20, 30], \"rootObject\": {\"ref\": \".\"}}]," +
            " \"children\": [" + children + "]}";
        var limbs = new List<string>();
        for (int l = 0; l < 4; l++)
        {
            string chain = "";
            // Built from the tip inwards, each piece wrapping the chain so far as its child:
            // Limb1_2 gets order 6 and holds Limb1_3.
            for (int k = 3; k >= 0; k--) chain = Part($"Limb{l}_{k}", l * 4 + k, chain);
            limbs.Add(chain);
        }
        for (int k = 0; k < 3; k++) limbs.Add(Part($"Loose{k}", 16 + k, ""));
        return "{\"name\": \"Tree20\", \"tag\": \"Bench\"," +
            " \"components\": [{\"type\": \"BenchPart\", \"label\": \"root\", \"angles\": [1]}]," +
            " \"children\": [" + string.Join(",", limbs) + "]}";
    }
}
