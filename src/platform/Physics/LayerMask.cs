using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Physics;

/// <summary>
/// A set of layers as a 32-bit mask, and the table of layer names. The engine names layers 0
/// "Default", 1 "TransparentFX", 2 "IgnoreRaycast", 4 "Water", 5 "UI" and 8 "died"; the game adds
/// its own with <see cref="Define"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] Names = new string[32];

    public int value;

    static LayerMask() => ResetNames();

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when <paramref name="layer"/> is in this mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>Names a layer; a name belongs to one layer only, so it is taken from any other layer.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) { Debug.LogError($"layer {layer} is outside 0..31; '{name}' not defined"); return; }
        if (string.IsNullOrEmpty(name)) { Names[layer] = ""; return; }
        // The layer that already has the name keeps it throughout: content built on worker threads
        // defines the game's layers again while other threads read them.
        for (int i = 0; i < 32; i++)
            if (i != layer && Names[i] == name) Names[i] = "";
        Names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Back to the engine's own names (tests and hosts starting afresh).</summary>
    public static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "IgnoreRaycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "died";
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
