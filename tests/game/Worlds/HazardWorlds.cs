namespace Shellstep.Game.Tests;

/// <summary>
/// Small level files, one per hazard, that the automatic player must win: lasers (a sweep across
/// the way and a gun at the far end), a laser enemy beside the way, and a ride over a gap. Each has
/// a soldier section, its hazard, and the boss. Tests only: the game ships none of them.
/// </summary>
internal static class HazardWorlds
{
    private const string Theme = """
        "theme": { "floor": "#A8E6CF", "accent": "#FFFFFF", "wall": "#DDEFE6", "hazard": "#8E2F1F", "fog": "#E3F7EE" }
        """;

    private const string Walls = """
        "walls": [
          { "pos": [-6.25, 0.3, 7], "size": [0.5, 0.6, 22] }, { "pos": [6.25, 0.3, 7], "size": [0.5, 0.6, 22] },
          { "pos": [-4, 0.6, 17.75], "size": [4, 1.2, 0.5] }, { "pos": [4, 0.6, 17.75], "size": [4, 1.2, 0.5] }
        ]
        """;

    private const string Road = """
        "road": { "size": [4, 0.5, 7], "from": [0, -0.6, 14.3], "to": [0, -0.25, 21], "moveSpeed": 1,
                  "barrier": { "pos": [0, 0.6, 17.75], "size": [4, 1.2, 0.5] } }
        """;

    private static string Boss(float z) => $$"""
        {
          "name": "Boss", "origin": [0, 0, {{z}}], "boss": true,
          "floors": [ { "pos": [0, -0.25, 7], "size": [12, 0.5, 14] } ],
          "botPacks": [ { "spawn": [0, 0, 9], "bots": [ { "prefab": "boss" } ] } ]
        }
        """;

    /// <summary>Soldiers first, then a beam sweeping across the way on and a gun firing across it before the road.</summary>
    public static readonly string Lasers = $$"""
        {
          "worldname": "lasers", "worldidx": 1, {{Theme}},
          "sections": [
            {
              "name": "Beams",
              "floors": [ { "pos": [0, -0.25, 7], "size": [12, 0.5, 22] } ],
              {{Walls}},
              "lasers": [ { "from": [-5.6, 0.8, 9.5], "to": [-5.6, 0.8, 13.5], "yaw": 90, "length": 11.4, "damage": 20, "movementDuration": 2.5 } ],
              "laserGuns": [ { "muzzle": [5.5, 0.8, 16], "yaw": -90, "attackDelay": 2, "maxLength": 11.2, "damage": 20 } ],
              "botPacks": [ { "spawn": [0, 0, 5], "bots": [ { "prefab": "soldier", "count": 2, "spacing": 3 } ] } ],
              {{Road}}
            },
            {{Boss(24)}}
          ]
        }
        """;

    /// <summary>A laser enemy standing off the way the soldiers come from.</summary>
    public static readonly string LaserEnemy = $$"""
        {
          "worldname": "laserenemy", "worldidx": 1, {{Theme}},
          "sections": [
            {
              "name": "Drone",
              "floors": [ { "pos": [0, -0.25, 7], "size": [12, 0.5, 22] } ],
              {{Walls}},
              "laserEnemies": [ { "pos": [-4.5, 0, 7], "yaw": 90, "attackRange": 5, "sightRange": 7, "speed": 1 } ],
              "botPacks": [ { "spawn": [2, 0, 13], "bots": [ { "prefab": "soldier", "count": 2, "spacing": 2.5 } ] } ],
              {{Road}}
            },
            {{Boss(24)}}
          ]
        }
        """;

    /// <summary>The road ends on a landing; only a ride crosses the gap to the soldiers beyond.</summary>
    public static readonly string Ride = $$"""
        {
          "worldname": "ride", "worldidx": 1, {{Theme}},
          "sections": [
            {
              "name": "Start",
              "floors": [ { "pos": [0, -0.25, 7], "size": [12, 0.5, 22] } ],
              {{Walls}},
              "botPacks": [ { "spawn": [0, 0, 12], "bots": [ { "prefab": "soldier", "count": 2, "spacing": 3 } ] } ],
              {{Road}}
            },
            {
              "name": "Across",
              "origin": [0, 0, 24],
              "floors": [ { "pos": [0, -0.25, 2], "size": [6, 0.5, 4] }, { "pos": [0, -0.25, 24], "size": [12, 0.5, 16] } ],
              "rides": [ {
                "door": { "pos": [0, 1, 2.5], "size": [4, 2, 1] },
                "path": [[0, 1.5, 2.5], [0, 4, 9.5], [0, 1.5, 19]],
                "speed": 8,
                "exit": { "pos": [0, 1, 19], "size": [4, 2, 1] },
                "standUp": { "pos": [0, 1, 20.5], "size": [4, 2, 1] }
              } ],
              "walls": [ { "pos": [-4, 0.6, 31.75], "size": [4, 1.2, 0.5] }, { "pos": [4, 0.6, 31.75], "size": [4, 1.2, 0.5] } ],
              "botPacks": [ { "spawn": [0, 0, 26], "bots": [ { "prefab": "soldier", "count": 2, "spacing": 3 } ] } ],
              "road": { "size": [4, 0.5, 7], "from": [0, -0.6, 28.3], "to": [0, -0.25, 35], "moveSpeed": 1,
                        "barrier": { "pos": [0, 0.6, 31.75], "size": [4, 1.2, 0.5] } }
            },
            {{Boss(62)}}
          ]
        }
        """;
}
