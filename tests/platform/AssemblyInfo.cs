// The engine keeps one running instance and the game keeps singletons in static fields,
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class TestProcessSetup
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => Shellstep.Platform.Testing.TestDataFolder.UseProcessFolder();
}
