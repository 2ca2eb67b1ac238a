/*
 * Starts the program with its two informational switches and checks the exit code and the text it
 * prints.
 */
namespace Shellstep.Desktop.Tests;

public class HelpTests
{
    [Fact]
    public void HelpGoesToStandardOutputWithTheKeysAndTheExitCodesAndVersionPrintsTheVersion()
    {
        var help = WindowRun.Run(false, "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Equal("", help.Stderr);
        foreach (var part in new[] { "--record FILE", "--audio-out FILE", "--version", "exit codes:", "Escape", "F3" })
            Assert.Contains(part, help.Stdout);
        // The line break, indent and trailing space tie the number to its own entry in the list; a
        // bare digit would also match inside other text.
        foreach (var code in new[] { Program.ExitUsage, Program.ExitNoDisplay, Program.ExitNoOpenGl, Program.ExitNotSaved })
            Assert.Contains($"\n  {code} ", help.Stdout);

        var version = WindowRun.Run(false, "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^shellstep \d+\.\d+\.\d+\s*$", version.Stdout);
    }
}
