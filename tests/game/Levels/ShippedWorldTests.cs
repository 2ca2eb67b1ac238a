/*
 * Holds the embedded level files to WorldLoader's validation and checks what is shared between
 * reading them and building worlds from them. WorldSet.LoadEmbedded hands the parsed files to its
 * callback and returns the built set, so a test can compare both sides of one call.
 */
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

    [Fact]
    public void TheEmblemsPaintedAsTheFilesAreReadAreTheOnesTheBuiltWorldsShow()
    {
        using var f = new EngineFixture();
        IReadOnlyList<WorldData> read = [];
        var set = WorldSet.LoadEmbedded(worlds => read = worlds);
        Assert.Equal(set.Levels.Count, read.Count);
        for (int i = 0; i < read.Count; i++)
        {
            // Position i must hold world i + 1, since the emblem below is looked up by position on
            // both sides.
            Assert.Equal(i + 1, read[i].Worldidx);
            // One picture for both: painted from the file, found again by the built world's page.
            Assert.Same(WorldPages.Emblem(WorldPages.EmblemLook(read[i].Theme, i)), WorldPages.Emblem(WorldPages.EmblemLook(set.Levels[i], i)));
        }
    }

    [Fact]
    public void TheFilesAreReadOncePerProcess_AndEachEngineBuildsItsOwnWorldsFromThem()
    {
        IReadOnlyList<WorldData> firstRead = [], secondRead = [];
        WorldSet first, second;
        // The first engine is disposed before the second starts, so the parsed files must outlive
        // the engine that read them.
        using (new EngineFixture()) first = WorldSet.LoadEmbedded(w => firstRead = w);
        using (new EngineFixture()) second = WorldSet.LoadEmbedded(w => secondRead = w);
        Assert.Same(firstRead, secondRead);
        Assert.Equal(firstRead.Count, WorldSet.CountEmbeddedWorlds());
        Assert.Equal(first.Levels.Select(l => l.name), second.Levels.Select(l => l.name));
        // Equal names but different objects: game objects belong to one engine and may not be
        // shared.
        Assert.All(first.Levels.Zip(second.Levels), p => Assert.NotSame(p.First, p.Second));
        Assert.NotSame(first.Tutorial, second.Tutorial);
    }
}
