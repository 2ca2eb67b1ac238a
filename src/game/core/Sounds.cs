namespace Shellstep.Game.Core;

/// <summary>The names the game asks the audio for; the desktop synthesizes each of them.</summary>
public static class Sounds
{
    public const string TurretShot = "turret shot";
    public const string EnemyShot = "enemy shot";
    public const string BossVolley = "boss volley";
    public const string EnemyHit = "enemy hit";
    public const string MachineHit = "machine hit";
    public const string Roll = "roll";
    public const string Shield = "shield";
    public const string StandUp = "stand up";
    public const string CoinPickup = "coin pickup";
    public const string CoinBurst = "coin burst";
    public const string HealthPickup = "health pickup";
    public const string BarrierBreak = "barrier break";
    public const string LaserHum = "laser hum";
    public const string Explosion = "explosion";
    public const string DeathPieces = "death pieces";
    public const string ButtonTap = "button tap";
    public const string LevelComplete = "level complete";
    public const string GameOver = "game over";
    public const string ChestOpen = "chest open";

    public static readonly string[] Effects =
    [
        TurretShot, EnemyShot, BossVolley, EnemyHit, MachineHit, Roll, Shield, StandUp, CoinPickup, CoinBurst,
        HealthPickup, BarrierBreak, LaserHum, Explosion, DeathPieces, ButtonTap, LevelComplete, GameOver, ChestOpen,
    ];

    /// <summary>The home screen's and the other menus' music.</summary>
    public const string MenuMusic = "music menu";

    /// <summary>How many world themes have their own music; later worlds reuse them in turn.</summary>
    public const int WorldMusicCount = 5;

    /// <summary>The music of a world (its index; the tutorial plays the first world's).</summary>
    public static string WorldMusic(int worldIndex) => WorldMusicNames[((worldIndex % WorldMusicCount) + WorldMusicCount) % WorldMusicCount];

    private static readonly string[] WorldMusicNames = ["music world 1", "music world 2", "music world 3", "music world 4", "music world 5"];

    public static IReadOnlyList<string> Music => [MenuMusic, .. WorldMusicNames];
}
