using Shellstep.Platform.Core;
using Shellstep.Platform.Mathematics;
using Shellstep.Platform.UI;

namespace Shellstep.Game.Content;

/// <summary>
/// Paints the menus' pictures (home and tab icons, skins, chest room) on worker threads while the
/// window is still opening, so building the game scene finds them ready. Each picture set is
/// painted once under its own lock or lazy value: a scene that asks for one still being painted
/// waits for it, and one that asks first simply paints it itself.
/// </summary>
public static class ArtAhead
{
    /// <summary>The library's own shapes the home screen and panels ask for.</summary>
    private static readonly string[] LibraryShapes = ["rounded", "panel", "pill", "circle", "ring", "glow", "coin", "lock", "play", "star"];

    public static Task Start() => Task.WhenAll(
        Task.Run(MenuArt.Register),
        Task.Run(() => _ = SkinAssets.All),
        Task.Run(ChestArt.Register),
        Task.Run(() =>
        {
            foreach (var name in LibraryShapes) SpriteLibrary.Get(name);
        }));

    /// <summary>Paints the world pages' emblems on worker threads as soon as the worlds are read
    /// (their colours come from the worlds' themes), ahead of the home screen that shows them.</summary>
    public static void PaintEmblems(IReadOnlyList<GameObject> worlds)
    {
        for (int i = 0; i < worlds.Count; i++) Paint(WorldPages.EmblemLook(worlds[i], i));
    }

    /// <summary>The same from the level files' worlds, before their templates exist.</summary>
    public static void PaintEmblems(IReadOnlyList<WorldData> worlds)
    {
        for (int i = 0; i < worlds.Count; i++) Paint(WorldPages.EmblemLook(worlds[i].Theme, i));
    }

    // The colours are read on the calling thread; only the painting leaves it.
    private static void Paint((string Name, Color Floor, Color Accent, Color Fog, int Seed) look) => Task.Run(() => WorldPages.Emblem(look));
}
