using System.Numerics;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>A stand-in first scene so the hosts have something to run until the real scenes exist.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, 0, Build);

    private static void Build()
    {
        var root = new GameObject("Placeholder");
        var spinner = new GameObject("Spinner", root.transform);
        spinner.transform.localPosition = new Vector3(0, 0.5f, 6);
        spinner.AddComponent<Spin>();
    }

    /// <summary>Turns its object slowly so a run shows time passing.</summary>
    public sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45f;

        public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }
}
