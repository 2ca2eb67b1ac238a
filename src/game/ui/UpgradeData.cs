using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// One upgrade's data asset. Its <see cref="description"/> is the store key of the upgrade's current
/// value; readers fall back to <see cref="val"/> while nothing is stored, so a never-bought upgrade
/// reads its starting value.
/// </summary>
public class UpgradeData
{
    public Sprite? icon;
    public string description = "";
    public float level;
    public float val;
    public float increaseVal = 1f;
    public int price;
    public Color color;
    public bool isUpgradeCard;

    /// <summary>
    /// Purchases a stored value may be ahead of <see cref="val"/>. Prices rise by 10 a level, so
    /// this is far past what coins buy in any play time, yet it keeps a hand-edited 1e30 (or a
    /// NaN) from reaching the turret, where it would make the run unwinnable.
    /// </summary>
    public const int MaxPurchases = 10_000;

    /// <summary>The current value: the float stored under <see cref="description"/>, else <see cref="val"/>.</summary>
    public float Read() => ReadStored(this, description);

    /// <summary>
    /// The value stored under <paramref name="key"/>, checked against what purchases of
    /// <paramref name="data"/> can reach (finite, from its starting value to
    /// <see cref="MaxPurchases"/> steps on); anything else reads as the starting value, with one
    /// warning. Without data the starting value is 0 and a step is 1.
    /// </summary>
    public static float ReadStored(UpgradeData? data, string key)
    {
        float start = data?.val ?? 0f, step = data?.increaseVal ?? 1f;
        float reach = start + step * MaxPurchases;
        return PlayerPrefs.GetFloatWithin(key, start, MathF.Min(start, reach), MathF.Max(start, reach));
    }
}
