using Shellstep.Game.UI;
using Shellstep.Platform.Mathematics;

namespace Shellstep.Game.Content;

/// <summary>
/// The skins: each a play-button face, a text colour for its label and a coin. Painted once per
/// process on first use; every scene's skin manager lists these.
/// </summary>
public static class SkinAssets
{
    private static readonly Lazy<IReadOnlyList<SkinData>> Painted = new(Paint);

    public static IReadOnlyList<SkinData> All => Painted.Value;

    private static IReadOnlyList<SkinData> Paint() =>
    [
        Make("CLASSIC", MenuArt.Orange, Color.FromHex("#C8700E"), 0, Color.white,
            MenuArt.Gold, MenuArt.GoldDark, Color.FromHex("#FFE58A")),
        Make("MINT", Color.FromHex("#5EE0C0"), Color.FromHex("#2E9C84"), 1, MenuArt.Ink,
            Color.FromHex("#DDE6F0"), Color.FromHex("#8A9BB0"), Color.white),
        Make("NIGHT", Color.FromHex("#6A4BC8"), Color.FromHex("#3E2A86"), 2, MenuArt.Gold,
            Color.FromHex("#FF6B8B"), Color.FromHex("#B0284A"), Color.FromHex("#FFD0DA")),
    ];

    private static SkinData Make(string name, Color face, Color rim, int pattern, Color text, Color coinFace, Color coinRim, Color coinMark)
    {
        var key = name.ToLowerInvariant();
        var play = HomeArt.PlayFace("skin-play-" + key, face, rim, pattern);
        return new SkinData
        {
            skinName = name,
            playButton = play,
            replayButton = play,
            coin = HomeArt.Coin("skin-coin-" + key, coinFace, coinRim, coinMark),
            playButtonColor = text,
        };
    }
}
