using Shellstep.Platform.Core;
using Shellstep.Platform.Input;
using Shellstep.Platform.Packages.Paths;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;

namespace Shellstep.Game.Core;

/// <summary>
/// The hub every behaviour asks what is happening now: the current state and the five managers on
/// the same object. Rebuilt with the scene on every replay, so a load always starts in Start.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? instance;
    public GameState gameState = GameState.Start;
    public PanelManager panelManager = null!;
    public LevelManager levelManager = null!;
    public CoinManager coinManager = null!;
    public TapticManager tapticManager = null!;
    public FileManager fileManager = null!;
    /// <summary>A path laid in the scene; nothing depends on it.</summary>
    public PathCreator? path;

    public static GameManager? Instance => instance;

    public override void Awake()
    {
        Input.multiTouchEnabled = false;
        // A manager left over from the previous load is destroyed and so counts as absent.
        if (instance.Exists() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        panelManager = GetComponent<PanelManager>()!;
        levelManager = GetComponent<LevelManager>()!;
        coinManager = GetComponent<CoinManager>()!;
        tapticManager = GetComponent<TapticManager>()!;
        fileManager = GetComponent<FileManager>()!;

        if (levelManager.IsLevelUp())
        {
            panelManager.StartCoroutine(panelManager._ChangeState(panelManager.homePanel, false, 0f));
            levelManager.LevelUp(false);
            gameState = GameState.Start;
            panelManager.StartCoroutine(panelManager._ChangeState(panelManager.hudPanel, true, 0f));
        }
    }

    public override void Start() => Application.targetFrameRate = 60;

    public override void Update() => coinManager.DevelopmentKey();

    public bool CheckState(GameState state) => state == gameState;

    public void SetState(GameState state)
    {
        if (state == GameState.Replay)
        {
            Replay();
            return;
        }
        gameState = state;
    }

    public void Replay() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);
}
