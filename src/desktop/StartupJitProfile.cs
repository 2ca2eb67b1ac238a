using System.Runtime;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop;

/// <summary>
/// The runtime's start-up profile, kept in the data folder: each run records which methods it had to
/// compile (those the precompiled build cannot hold, such as generic lists of the engine's value
/// types), and the next run compiles them on a worker thread ahead of their first call, so the main
/// thread does not wait for them. Only in a data folder this run owns (one copy of the game writes
/// the file); without one the run simply compiles as it goes.
/// </summary>
internal static class StartupJitProfile
{
    public static void Start(HostSession session)
    {
        if (session.DataDir is not { } dir) return;
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(DataFolder.JitProfileFileName);
    }
}
