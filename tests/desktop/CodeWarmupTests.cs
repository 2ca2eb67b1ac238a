namespace Shellstep.Desktop.Tests;

/// <summary>The code warm-up in the program as it is shipped: with the precompiled image of a
/// Release build the runtime binds code lazily, and a warm-up that only works in a plain build
/// leaves the first frames of play compiling.</summary>
public class CodeWarmupTests
{
    /// <summary>src/desktop's own output of this configuration (precompiled in a Release build on
    /// Linux x64), found from the tests' folder up to the solution.</summary>
    private static string ShippedExecutable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shellstep.slnx")))
                return Path.Combine(dir.FullName, "src", "desktop", "bin", configuration, framework, "shellstep.dll");
        }
        throw new FileNotFoundException("the solution folder was not found above " + here.FullName);
    }

    [Fact]
    public void AfterTheWarmUp_LibraryCollectionsOfTheEnginesStructsNeedNoCompilingAtTheirFirstCall()
    {
        var exe = ShippedExecutable();
        Assert.True(File.Exists(exe), exe + " is not built");
        var run = WindowRun.RunBuild(exe, false, null, "--check-code-warmup");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.StartsWith("compiled at first call: 0 ", run.Stdout);
    }
}
