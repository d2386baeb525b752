using Ragyard.Bench;

// Every benchmark, by the name given on the command line; no name runs them all.
IBenchmark[] all =
[
    new SpawnBenchmark(),
    new PhysicsBenchmark(),
    new RenderBenchmark(),
    new RagdollBenchmark(),
    new ParkBenchmark(),
    new WeaponsBenchmark(),
    new ExplosionsBenchmark(),
    new SolverBenchmark(args.Length > 1 ? args[1] : ""),
];

var wanted = args.Length > 0 ? args[0] : null;
var report = new BenchReport();
bool ran = false;
foreach (var b in all)
{
    if (wanted != null && b.Name != wanted) continue;
    b.Run(report);
    ran = true;
}
if (!ran)
{
    Console.Error.WriteLine($"Unknown benchmark \"{wanted}\". Known: {string.Join(", ", all.Select(b => b.Name))}");
    return 2;
}
return 0;
