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

    /// <summary>The current value: the float stored under <see cref="description"/>, else <see cref="val"/>.</summary>
    public float Read() => PlayerPrefs.GetFloat(description, val);
}
