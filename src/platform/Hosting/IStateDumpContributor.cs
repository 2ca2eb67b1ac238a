using System.Text.Json;

namespace Shellstep.Platform.Hosting;

/// <summary>Adds its own members to the state dump (the game: state, panels, player, world).</summary>
public interface IStateDumpContributor
{
    void Write(Utf8JsonWriter writer);
}
