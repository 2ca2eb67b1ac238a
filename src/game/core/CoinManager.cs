using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Core;

/// <summary>
/// The wallet: coins of this run in memory, the banked total in "Coin". Every movement raises
/// <see cref="UpdateCoinText"/> so coin displays refresh.
/// </summary>
public class CoinManager : Behaviour
{
    private static Action _updateCoinText = StaticEvent.Nothing;

    /// <summary>Raised after every <see cref="UpdateCoin"/>; the list is replaced as a whole on add and remove,
    /// so raising it while a handler leaves is safe. It starts with a handler that does nothing.</summary>
    public static event Action UpdateCoinText
    {
        add => StaticEvent.Add(ref _updateCoinText, value);
        remove => StaticEvent.Remove(ref _updateCoinText, value);
    }

    public int levelCoin;
    public RectTransform? coinTarget;
    public RectTransform? GUI;
    public RectTransform? canvas;
    public int multiplier = 1;

    public int LevelCoin => levelCoin;

    public int Multiplier
    {
        get => multiplier;
        set => multiplier = value;
    }

    public int GetTotalCoin() => PlayerPrefs.GetInt("Coin", 0);

    public void UpdateCoin(int coin, bool increase, bool save)
    {
        // Saturating: a huge bank plus a pickup must not wrap round to a debt.
        if (increase) levelCoin = Mathx.AddSaturating(levelCoin, coin);
        if (save) PlayerPrefs.SetInt("Coin", Mathx.AddSaturating(GetTotalCoin(), coin));
        RaiseUpdateCoinText();
    }

    public static void RaiseUpdateCoinText() => _updateCoinText();

    /// <summary>Drops every handler (a finished engine's coin labels); see <see cref="GameStatics"/>.</summary>
    internal static void ClearUpdateCoinText() => _updateCoinText = StaticEvent.Nothing;

    /// <summary>Development key M: 100 test coins, in every state.</summary>
    internal void DevelopmentKey()
    {
        if (Input.GetKeyDown(KeyCode.M)) UpdateCoin(100, true, true);
    }
}
