using System.Numerics;
using Shellstep.Game.Content;
using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Physics;
using Shellstep.Platform.Testing;

namespace Shellstep.Game.Tests.Levels;

/// <summary>Game scenes that play the shipped level files, and what tests ask of their geometry.</summary>
internal static class LevelKit
{
    public static EngineFixture StartWithContent(params (string Key, int Value)[] ints)
    {
        GameKit.ResetStatics();
        GameTemplates.WorldsOverride = null;
        var f = EngineFixture.WithTempData();
        foreach (var (k, v) in ints) f.Store.SetInt(k, v);
        GameSetup.RegisterScenes(f.Engine);
        f.Engine.Scenes.LoadNow(GameScene.Name);
        return f;
    }

    /// <summary>
    /// The navigation mesh of the world with every road in place and every barrier gone: the solid
    /// boxes of the world's colliders, baked with the default agent.
    /// </summary>
    public static NavMeshData BakeOpened(GameObject world)
    {
        var geometry = new NavGeometry();
        foreach (var box in world.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.isTrigger || box.GetComponentInParent<Level.BoxController>() != null) continue;
            var t = box.transform;
            var road = box.GetComponent<Level.MovePlatform>();
            var position = road != null ? t.parent!.TransformPoint(road.toPos) : t.position;
            geometry.AddBox(position + Vector3.Transform(box.center * t.lossyScale, t.rotation), Vector3.Abs(box.size * t.lossyScale) * 0.5f, t.rotation);
        }
        return NavMeshBuilder.Build(geometry, new NavMeshBuildSettings());
    }
}
