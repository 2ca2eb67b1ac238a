using Shellstep.Game.Core;
using Shellstep.Platform.Core;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// The skins and the selected one, kept in "SkinIndex". Every change raises <see cref="OnChange"/>,
/// which every <see cref="Skin"/> element follows. The stored choice is kept across scene loads
/// (a stored index outside the skins there are reads as the nearest one).
/// </summary>
public class SkinManager : Behaviour
{
    public static SkinManager? instance;
    public List<SkinData> skins = [];

    private static Action _onChange = StaticEvent.Nothing;

    public static SkinManager? Instance => instance.Exists() ? instance : null;

    /// <summary>Raised after each change of the selection. It starts with a handler that does
    /// nothing; adding and removing replace the list as a whole, so raising it while a handler leaves is safe.</summary>
    public static event Action OnChange
    {
        add => StaticEvent.Add(ref _onChange, value);
        remove => StaticEvent.Remove(ref _onChange, value);
    }

    /// <summary>Drops every handler (between engines: the elements of the last one are gone).</summary>
    internal static void ClearOnChange() => _onChange = StaticEvent.Nothing;

    /// <summary>The stored selection, bounded to the skins there are; null without skins.</summary>
    public int SelectedIndex => skins.Count == 0 ? -1 : Math.Clamp(PlayerPrefs.GetInt("SkinIndex", 0), 0, skins.Count - 1);

    public SkinData? SelectedSkin => SelectedIndex >= 0 ? skins[SelectedIndex] : null;

    /// <summary>The selected skin's coin art, for coin images made outside a <see cref="Skin"/> element; null without a manager.</summary>
    public static Sprite? CurrentCoin => Instance?.SelectedSkin?.coin;

    public override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        // Keeps the player's choice: only a stored index outside the skins is put back in range.
        ChangeSkin(Math.Max(0, SelectedIndex));
    }

    public void ChangeSkin(int index)
    {
        PlayerPrefs.SetInt("SkinIndex", index);
        _onChange();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
