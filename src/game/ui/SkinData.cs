using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>One skin: the play button's art and text colour and the coin's art.</summary>
public class SkinData
{
    public string skinName = "";
    public Sprite? playButton;
    public Sprite? replayButton;
    public Sprite? coin;
    public Color playButtonColor = Color.white;
}

public enum UIType { Sprite = 0, Text = 1 }

public enum SpriteType { PlayButton = 0, Coin = 1 }

public enum ColorType { PlayButton = 0 }
