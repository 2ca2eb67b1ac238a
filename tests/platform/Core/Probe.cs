/*
 * Records lifecycle hooks as "label.hook" strings in one static list, so entries from different
 * objects keep their order relative to each other. The list outlives a test, so Reset has to come
 * before assertions on its whole content.
 */
using Shellstep.Platform.Core;

namespace Shellstep.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = [];
    /// <summary>
    /// Read as each hook fires, so a new label changes only later entries.
    /// </summary>
    public string label = "p";

    public static void Reset() => Journal.Clear();

    private void Note(string hook) => Journal.Add($"{label}.{hook}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-10)]
public sealed class EarlyProbe : Probe
{
}
