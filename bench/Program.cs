/*
 * Finds the concrete IBenchGroup types in this assembly by reflection and runs those named on the
 * command line, sharing one report.
 */
using System.Reflection;
using Shellstep.Bench;

// Headless benchmarks: `dotnet run -c Release --project bench -- GROUP [GROUP...]` (no group = all).
var groups = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
    .OrderBy(g => g.Name, StringComparer.Ordinal)
    .ToList();

var wanted = args.Length == 0 ? groups.Select(g => g.Name).ToHashSet() : args.ToHashSet();
// Checked before anything runs, so a mistyped name ends with code 2 and no partial figures.
var unknown = wanted.Where(w => groups.All(g => g.Name != w)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown group(s): {string.Join(", ", unknown)}; known: {string.Join(", ", groups.Select(g => g.Name))}");
    return 2;
}

var report = new BenchReport();
// Looping over groups keeps name order and runs a repeated argument once.
foreach (var g in groups.Where(g => wanted.Contains(g.Name)))
    g.Run(report);
return 0;
