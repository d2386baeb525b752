namespace Ragyard.Bench;

/// <summary>One named benchmark; it prints each figure as a "name: value unit" line through the report.</summary>
internal interface IBenchmark
{
    string Name { get; }
    void Run(BenchReport report);
}
