using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// The game's own physics layers. Enemy shots never touch enemies or each other, so a shot leaving
/// a soldier's gun does not hit the soldier; dying enemies ("died") touch nothing but the ground.
/// </summary>
public static class GameLayers
{
    public const int Player = 9;
    public const int Enemy = 10;
    public const int EnemyShot = 11;
    public const int Obstacle = 12;

    public static void Define()
    {
        LayerMask.Define(Player, "player");
        LayerMask.Define(Enemy, "enemy");
        LayerMask.Define(EnemyShot, "enemyshot");
        LayerMask.Define(Obstacle, "obstacle");
        Physics.IgnoreLayerCollision(EnemyShot, Enemy);
        Physics.IgnoreLayerCollision(EnemyShot, EnemyShot);
        int died = LayerMask.NameToLayer("died");
        if (died >= 0)
        {
            Physics.IgnoreLayerCollision(EnemyShot, died);
            Physics.IgnoreLayerCollision(died, Player);
            Physics.IgnoreLayerCollision(died, Enemy);
        }
    }
}
