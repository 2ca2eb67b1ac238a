using Shellstep.Platform.Core;

namespace Shellstep.Game.UI;

/// <summary>The player's forms as the home screen reaches them (roll into the ball).</summary>
public interface IPlayerForms
{
    void SitDown();
}

/// <summary>The player's health as a health pickup reaches it.</summary>
public interface IPlayerHeal
{
    void RestoreHealth(float healup);
}

/// <summary>
/// Where the menus and pickups reach the player's machine. The player's behaviours put themselves
/// here when they are created; a destroyed one counts as absent, so a reload never calls into the
/// previous scene, and with no player in the scene the calls do nothing.
/// </summary>
public static class PlayerLink
{
    public static IPlayerForms? forms;
    public static IPlayerHeal? health;

    public static void SitDown()
    {
        if (forms is EngineObject o && o.Exists()) forms.SitDown();
    }

    public static void RestoreHealth(float healup)
    {
        if (health is EngineObject o && o.Exists()) health.RestoreHealth(healup);
    }

    public static void Clear()
    {
        forms = null;
        health = null;
    }
}
