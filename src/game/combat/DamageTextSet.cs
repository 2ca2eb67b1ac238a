using Shellstep.Platform.Core;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Combat;

/// <summary>The floating number over a hit enemy.</summary>
public class DamageTextSet : Behaviour
{
    public Text? ugui;

    public void SetData(float val)
    {
        if (ugui != null) ugui.text = Player.IntText.Minus(val);
    }
}
