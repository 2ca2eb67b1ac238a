using System.Runtime.CompilerServices;
using Shellstep.Game.Content;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Tests;

/// <summary>A boss pack template for tests that place a boss on its own, one per enemy kit.</summary>
internal static class TestBossPack
{
    private static readonly ConditionalWeakTable<EnemyPrefabs, GameObject> Packs = new();

    public static GameObject BossPackForTests(this EnemyPrefabs kit) => Packs.GetValue(kit, static k => k.BossPack("BossPack"));
}
