/*
 * Writes the game's share of a state dump into a JSON object that the caller has already opened.
 * Write reads the live singletons and the active scene afresh on each call and keeps nothing
 * between calls. A missing source gives null under its usual key, so the top-level keys are the
 * same in every dump.
 */
using System.Text.Json;
using Shellstep.Game.Core;
using Shellstep.Game.Level;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;

namespace Shellstep.Game;

/// <summary>The game's members of the state dump: state, panels, the run's coins and the world in play.</summary>
public sealed class GameStateDump : IStateDumpContributor
{
    public static readonly GameStateDump Instance = new();

    private static readonly string[] PanelNames = ["HomePanel", "HUDPanel", "LevelCompletePanel", "GameOverPanel", "ChestPanel"];

    public void Write(Utf8JsonWriter writer)
    {
        var gm = GameManager.instance;
        if (gm.Exists()) writer.WriteString("gameState", gm.gameState.ToString());
        else writer.WriteNull("gameState");

        writer.WriteStartObject("panels");
        var scene = Engine.Current?.ActiveScene;
        foreach (var name in PanelNames)
        {
            // Inactive objects are searched too, so false means present but switched off, and null
            // means not found or no active scene.
            var panel = scene?.FindIncludingInactive(name);
            if (panel.Exists()) writer.WriteBoolean(name, panel.activeSelf);
            else writer.WriteNull(name);
        }
        writer.WriteEndObject();

        // The training ground's hub has no wallet or level manager.
        if (gm.Exists() && gm.coinManager != null) writer.WriteNumber("levelCoin", gm.coinManager.levelCoin);
        else writer.WriteNull("levelCoin");

        var world = World.instance;
        if (!world.Exists())
        {
            // Null stands for the whole object, and returning before WriteStartObject leaves no
            // brace open.
            writer.WriteNull("world");
            return;
        }
        writer.WriteStartObject("world");
        writer.WriteString("name", world.worldname);
        writer.WriteString("object", world.gameObject.name);
        if (gm.Exists() && gm.levelManager != null) writer.WriteNumber("index", gm.levelManager.WorldIndex);
        else writer.WriteNull("index");
        writer.WriteNumber("sections", world.sections.Count);
        writer.WriteNumber("bots", world.GetBotsCount());
        writer.WriteEndObject();
    }
}
