using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Testing;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

/// <summary>One engine after another in the same process: nothing of the first reaches the second.</summary>
public sealed class EngineIsolationTests
{
    /// <summary>A game in play, ended: its player and the player's object, as the first engine left them.</summary>
    private static (GameObject Player, SpiderController Spider) PlayAndEnd()
    {
        GameObject player;
        SpiderController spider;
        using (var f = StartGame(("tutorialLevel", 1)))
        {
            PressPlay(f);
            f.StepSeconds(1);
            player = Obj("Player");
            spider = SpiderController.instance!;
            Assert.True(player.Exists() && spider.Exists());
        }
        return (player, spider);
    }

    [Fact]
    public void ABareSceneAfterAGameFindsNothingOfTheFirstEngine()
    {
        var (player, spider) = PlayAndEnd();
        // Disposing the engine retired everything it owned, even what statics still point at.
        Assert.False(player.Exists());
        Assert.False(spider.Exists());
        Assert.All(player.GetComponentsInChildren<Component>(true), c => Assert.False(c.Exists()));

        // A second engine, its statics not reset yet: the dump still has no player of the first.
        using (var f = new EngineFixture())
        {
            GameSetup.RegisterDump();
            f.Load(() => new GameObject("Lone"));
            using var doc = JsonDocument.Parse(f.Dump());
            Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("player").ValueKind);
            Assert.Equal(["Lone"], doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()));
        }

        // The way tests and benchmarks start: statics reset, then a bare scene.
        using (var f = Bare(() => new GameObject("Lone")))
        {
            GameSetup.RegisterDump();
            using var doc = JsonDocument.Parse(f.Dump());
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Null, root.GetProperty("player").ValueKind);
            Assert.Equal(JsonValueKind.Null, root.GetProperty("world").ValueKind);
            Assert.Equal(["Lone"], root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()));
            Assert.Null(SpiderController.instance);
        }
    }

    [Fact]
    public void ResettingTheGameStaticsLeavesNoStaticPointingIntoAnEngine()
    {
        using (var f = StartGame(("tutorialLevel", 1)))
        {
            PressPlay(f);
            f.StepSeconds(1);
            // The scan sees what a game in play keeps in statics, so an empty scan later means something.
            var live = StaticsHoldingObjects();
            Assert.Contains("SpiderController.instance", live);
            Assert.Contains("ObjectPoolerBullet.instance", live);
            Assert.Contains(live, l => l.StartsWith("CoinManager._updateCoinText", StringComparison.Ordinal));
        }
        GameStatics.Reset();
        Assert.Empty(StaticsHoldingObjects());
    }

    /// <summary>Every static field of the game and the engine (pools' generic bases included) that
    /// holds a game object or component, directly, in a collection, or as the target of a handler.</summary>
    private static List<string> StaticsHoldingObjects()
    {
        var found = new List<string>();
        var types = typeof(GameStatics).Assembly.GetTypes().Concat(typeof(Platform.Frame.Engine).Assembly.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .ToList();
        var closedBases = types.Select(t => t.BaseType).Where(b => b is { IsGenericType: true, ContainsGenericParameters: false }).Distinct();
        foreach (var t in types.Concat(closedBases!).Distinct())
        {
            foreach (var field in t!.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (HoldsObject(field.GetValue(null))) found.Add($"{Name(t)}.{field.Name}");
            }
        }
        return found;
    }

    private static string Name(Type t) => t.IsGenericType ? t.GenericTypeArguments[0].Name : t.Name;

    private static bool HoldsObject(object? value) => value switch
    {
        null => false,
        GameObject or Component => true,
        Delegate d => d.GetInvocationList().Any(h => h.Target is EngineObject),
        string => false,
        IEnumerable items => items.Cast<object?>().Any(i => i is GameObject or Component),
        _ => false,
    };
}
