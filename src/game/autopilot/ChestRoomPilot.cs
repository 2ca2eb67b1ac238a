using System.Numerics;
using Shellstep.Game.UI;
using Shellstep.Platform.Core;

namespace Shellstep.Game.Autopilot;

/// <summary>
/// What the automatic player taps in the chest room: the first closed chest it can, one after
/// another, and the leave control once the keys are spent. It never asks for more keys.
/// </summary>
internal static class ChestRoomPilot
{
    /// <summary>The control to tap now, if the chest room is up; false when it is not showing.</summary>
    public static bool InRoom(out string? button, out Vector2 centre)
    {
        button = null;
        centre = default;
        var go = GameObject.Find("ChestPanel");
        if (go == null || !go.activeInHierarchy) return false;
        var room = go.GetComponent<ChestPanel>();
        if (room == null) return false;
        if (room.keyCount > 0)
        {
            foreach (var chest in room.chests)
            {
                if (!chest.Exists() || chest.IsOpenned) continue;
                if (GameView.ButtonReady(chest.name, out centre)) button = chest.name;
                // Wait for the chests to unlock rather than skip ahead.
                return true;
            }
            return true;
        }
        if (GameView.ButtonReady("NoThanksButton", out centre)) button = "NoThanksButton";
        return true;
    }
}
