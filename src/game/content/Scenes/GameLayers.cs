using Shellstep.Platform.Physics;

namespace Shellstep.Game.Content;

/// <summary>The game's named layers beside the engine's own, and which of them ignore each other.</summary>
public static class GameLayers
{
    public const int Ground = 9;
    public const int Player = 10;
    public const int Enemy = 11;
    public const int Obstacle = 12;
    public const int EnemyShot = 13;
    /// <summary>Enemies the turret neither aims at nor can hurt (the laser enemy).</summary>
    public const int Hazard = 14;
    /// <summary>The rolled-up ball: it passes over floors (its hover holds it above them).</summary>
    public const int Ball = 15;

    /// <summary>Names the layers; the machine's walking body and ball never push each other.</summary>
    public static void Define()
    {
        LayerMask.Define(Ground, "ground");
        LayerMask.Define(Player, "player");
        LayerMask.Define(Enemy, "enemy");
        LayerMask.Define(Obstacle, "obstacle");
        Physics.IgnoreLayerCollision(Player, Player);
        // The ball's height is the hover's alone: floors and ramps never push it, so it can neither
        // be stopped by a slope nor be bounced up by an edge.
        LayerMask.Define(Ball, "ball");
        Physics.IgnoreLayerCollision(Ball, Player);
        Physics.IgnoreLayerCollision(Ball, Ball);
        Physics.IgnoreLayerCollision(Ball, Ground);
        // Enemy shots leave from inside their shooter and fly through each other; a dying enemy
        // ("died") no longer blocks the player or the shots.
        LayerMask.Define(EnemyShot, "enemyshot");
        Physics.IgnoreLayerCollision(EnemyShot, Enemy);
        Physics.IgnoreLayerCollision(EnemyShot, EnemyShot);
        LayerMask.Define(Hazard, "hazard");
        Physics.IgnoreLayerCollision(EnemyShot, Hazard);
        int died = LayerMask.NameToLayer("died");
        if (died >= 0)
        {
            Physics.IgnoreLayerCollision(EnemyShot, died);
            Physics.IgnoreLayerCollision(died, Player);
            Physics.IgnoreLayerCollision(died, Ball);
            Physics.IgnoreLayerCollision(died, Enemy);
        }
    }

    /// <summary>What the ball hovers over: level floors on the default or the ground layer.</summary>
    public static int GroundMask => (1 << 0) | (1 << Ground);

    /// <summary>What hides an enemy from the turret.</summary>
    public static int ObstacleMask => (1 << 0) | (1 << Ground) | (1 << Obstacle);

    public static int EnemyMask => 1 << Enemy;

    /// <summary>What the enemies look for: the machine in either form.</summary>
    public static int PlayerMask => (1 << Player) | (1 << Ball);
}
