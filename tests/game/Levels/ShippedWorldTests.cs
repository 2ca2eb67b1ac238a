using Shellstep.Game.Content;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Levels;

public class ShippedWorldTests
{
    [Theory]
    [InlineData("tutorial.json")]
    [InlineData("world1.json")]
    [InlineData("world2.json")]
    [InlineData("world3.json")]
    [InlineData("world4.json")]
    [InlineData("world5.json")]
    public void ShippedFile_HasNoProblems(string file)
    {
        using var f = new EngineFixture();
        var problems = WorldLoader.Validate(WorldLoader.ReadEmbedded(file), file);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
