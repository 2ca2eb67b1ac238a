using Shellstep.Platform.Core;

namespace Shellstep.Game.Level;

/// <summary>
/// The tutorial's hints; while it is in the scene the progress bar stays hidden. It runs first so
/// the bar is hidden before the world or the bar itself can look at it in a frame.
/// </summary>
[ExecutionOrder(-200)]
public class Tutorialist : Behaviour
{
    public static Tutorialist? instance;
    public GameObject? RollTip;
    public GameObject? ShieldTip;
    public GameObject? moveDrag;

    // The tutorial is copied in during a frame that is drawn before its first Update: the hints
    // and the bar are put away at once, so none shows for that frame.
    public override void Awake()
    {
        instance = this;
        HideHints();
        HideBar();
    }

    public override void Start() => HideHints();

    public override void Update() => HideBar();

    private void HideHints()
    {
        if (ShieldTip.Exists()) ShieldTip.SetActive(false);
        if (RollTip.Exists()) RollTip.SetActive(false);
    }

    private static void HideBar()
    {
        if (LevelSlider.instance.Exists()) LevelSlider.instance.gameObject.SetActive(false);
    }

    public void startRoller()
    {
        if (moveDrag.Exists()) moveDrag.SetActive(false);
        if (RollTip.Exists()) RollTip.SetActive(true);
    }

    public void startShield()
    {
        if (ShieldTip.Exists()) ShieldTip.SetActive(true);
    }
}
