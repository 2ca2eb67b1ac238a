using Shellstep.Game.UI;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Content;

/// <summary>
/// The three upgrade assets. Starting values are tuned for the first worlds: a soldier of about 30
/// health falls to three shots, the ring reaches a little beyond the camera's half width, and a
/// ball phase of 3 s crosses about 60 m of floor at the launch speed.
/// </summary>
public static class UpgradeAssets
{
    public static readonly UpgradeData Damage = new()
    {
        description = "damage", level = 1, val = 10f, increaseVal = 5f, price = 50,
        color = new Color(1f, 0.45f, 0.25f, 1f), isUpgradeCard = true,
    };

    public static readonly UpgradeData Range = new()
    {
        description = "range", level = 1, val = 0f, increaseVal = 1f, price = 50,
        color = new Color(0.25f, 0.75f, 1f, 1f), isUpgradeCard = true,
    };

    public static readonly UpgradeData Shield = new()
    {
        description = "shield", level = 1, val = 3f, increaseVal = 0.5f, price = 50,
        color = new Color(0.55f, 0.9f, 0.35f, 1f), isUpgradeCard = true,
    };
}
