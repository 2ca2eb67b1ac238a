namespace Shellstep.Bench;

/// <summary>A named set of measurements; groups are found by reflection, so adding one is adding a file.</summary>
public interface IBenchGroup
{
    string Name { get; }
    void Run(BenchReport report);
}
