using System.Numerics;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Input;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.Navigation;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Training;

/// <summary>
/// Runs the training ground: the segmented control at the top picks one station, which is shown
/// alone with its hint and its row of options while the camera glides to it. The range's surface
/// is baked the first time it is shown (its targets stand on the floor as obstacles). Escape or the
/// back button returns to the game's home screen.
/// </summary>
public class TrainingGround : Behaviour
{
    /// <summary>One station: what is shown, the line that explains it, its options and camera pose.</summary>
    [Serializable]
    public sealed class Station
    {
        public string hint = "";
        public GameObject? root;
        public GameObject? options;
        public Vector3 cameraPosition;
        public Vector3 cameraLookAt;
        public bool usesJoystick;
        public bool bakesSurface;
    }

    public const string SceneName = "Training";
    public const string HomeScene = "Game";

    public SegmentedControl? tabs;
    public List<Station> stations = [];
    public Text? hint;
    public Transform? cameraRig;
    public GameObject? joystickCanvas;
    public NavMeshSurface? surface;
    public float cameraFollowRate = 6f;

    [NonSerialized] private bool _baked;
    [NonSerialized] private readonly List<(Image Face, Func<bool> IsOn)> _highlights = [];

    public int current => tabs?.selectedSegmentIndex ?? -1;

    /// <summary>An option button whose face shows whether the option is in force.</summary>
    public void TrackOption(Image face, Func<bool> isOn) => _highlights.Add((face, isOn));

    public override void Start()
    {
        if (tabs == null) return;
        tabs.onValueChanged.AddListener(this, static (t, i) => t.Show(i));
        if (tabs.selectedSegmentIndex < 0) tabs.selectedSegmentIndex = 0;
        else Show(tabs.selectedSegmentIndex);
        SnapCamera();
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
            return;
        }
        foreach (var (face, isOn) in _highlights)
            face.color = isOn() ? TrainingColors.OptionOn : TrainingColors.OptionOff;
        if (tabs != null)
            foreach (var segment in tabs.segments)
                if (segment.GetComponent<Button>()?.targetGraphic is Image img)
                    img.color = segment.isSelected ? TrainingColors.TabOn : TrainingColors.TabOff;
    }

    public override void LateUpdate()
    {
        if (cameraRig == null || StationAt(current) is not { } s) return;
        float f = Mathx.Clamp01(cameraFollowRate * Time.unscaledDeltaTime);
        cameraRig.position = Mathx.Lerp(cameraRig.position, s.cameraPosition, f);
        var look = Mathx.LookRotation(s.cameraLookAt - s.cameraPosition);
        cameraRig.rotation = Mathx.Slerp(cameraRig.rotation, look, f);
    }

    /// <summary>Shows station <paramref name="index"/> alone; an index outside the list shows none.</summary>
    public void Show(int index)
    {
        for (int i = 0; i < stations.Count; i++)
        {
            bool on = i == index;
            stations[i].root?.SetActive(on);
            stations[i].options?.SetActive(on);
        }
        var s = StationAt(index);
        if (hint != null) hint.text = s?.hint ?? "";
        joystickCanvas?.SetActive(s?.usesJoystick == true);
        if (s?.bakesSurface == true && !_baked && surface != null)
        {
            surface.BuildNavMesh();
            _baked = true;
        }
    }

    /// <summary>Back to the home screen.</summary>
    public void Back() => SceneManager.LoadScene(HomeScene);

    private void SnapCamera()
    {
        if (cameraRig == null || StationAt(current) is not { } s) return;
        cameraRig.position = s.cameraPosition;
        cameraRig.rotation = Mathx.LookRotation(s.cameraLookAt - s.cameraPosition);
    }

    private Station? StationAt(int index) => index >= 0 && index < stations.Count ? stations[index] : null;
}
