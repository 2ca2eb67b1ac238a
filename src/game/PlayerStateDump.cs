using System.Text.Json;
using Shellstep.Game.Player;
using Shellstep.Platform.Core;
using Shellstep.Platform.Hosting;

namespace Shellstep.Game;

/// <summary>The player's member of the state dump: where the machine is, which form it has, its health.</summary>
public sealed class PlayerStateDump : IStateDumpContributor
{
    public static readonly PlayerStateDump Instance = new();

    public void Write(Utf8JsonWriter writer)
    {
        var spider = SpiderController.instance;
        if (!spider.Exists())
        {
            writer.WriteNull("player");
            return;
        }
        writer.WriteStartObject("player");
        // The form that leads: the ball while the walking body trails it, else the walking body.
        var lead = spider.followbody ? spider.fakebody : spider.body;
        StateDump.WriteVector(writer, "position", lead.Exists() ? lead.transform.position : spider.transform.position);
        writer.WriteString("form", spider.followbody ? "ball" : "walking");
        var health = PlayerHealth.instance;
        if (health.Exists())
        {
            writer.WriteNumber("health", health.currentHealth);
            writer.WriteNumber("maxHealth", health.maxHealth);
        }
        else
        {
            writer.WriteNull("health");
            writer.WriteNull("maxHealth");
        }
        writer.WriteEndObject();
    }
}
