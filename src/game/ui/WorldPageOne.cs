using System.Globalization;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Game.UI;

/// <summary>
/// One world's page on the home screen: its picture, a lock while the world is closed, and the
/// stage the latest run of that world reached as "Top Stage : n/m".
/// </summary>
public class WorldPageOne : Behaviour
{
    public GameObject? worldObject;
    public Text? textm;
    public int maxworld = 5;
    public World? world;
    public bool isWorldOpened;
    public GameObject? Icon;
    public Color activeCol = Color.white;
    public Color NonActiveCol = Color.white;
    public Image? WorldImg;

    public override void Start()
    {
        Debug.Log($"{PlayerPrefs.GetInt("world1", 0)}sss cur");
        int n = PlayerPrefs.GetInt("currentlvl" + (world != null ? world.worldname : ""), 0);
        if (textm.Exists()) textm.text = "Top Stage : " + n.ToString(CultureInfo.InvariantCulture) + "/" + maxworld.ToString(CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        if (!isWorldOpened || !Icon.Exists()) return;
        Icon.SetActive(false);
        if (WorldImg.Exists()) WorldImg.color = activeCol;
    }

    public void ActivateWorld() => isWorldOpened = true;

    public void ButtonClick() => Debug.Log("Button Clicked!");
}
