/*
 * Draws one complete window picture and owns the renderers behind it. Draw takes the current shake
 * from the haptic cue, renders the world with it, then draws the UI and focus ring under the same
 * offset and the notice on top. The camera returned by the scene is handed on to the UI, so the
 * scene has to come first. Both renderers share one texture cache.
 */
using Shellstep.Desktop.Rendering;
using Shellstep.Desktop.UI;
using Shellstep.Desktop.Haptics;
using Shellstep.Desktop.Window;
using Shellstep.Platform.Input;
using Shellstep.Platform.Packages.Haptics;
using Shellstep.Platform.Storage;
using Shellstep.Platform.UI;

namespace Shellstep.Desktop;

/// <summary>The window's frame: the 3D world, then the UI over it.</summary>
internal sealed class FrameDrawer : IFrameDrawer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly UiFont _font = new();
    private readonly UiRenderer _ui;
    private readonly NoticeBanner _notice;

    public FrameDrawer(DesktopContext context)
    {
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures, _font);
        _notice = new NoticeBanner(context.Session, _font, Raylib_cs.Raylib.GetTime);
        // --no-haptics outranks the saved setting: with it cue is false, so a later change of the
        // setting cannot turn the cue back on.
        bool cue = !context.Options.NoHaptics;
        Haptics = context.Own(new HapticCue(name => context.Sound.PlaySound(name), cue && UserSettings.Current.HapticCue));
        UserSettings.Store.Changed += s => Haptics.Enabled = cue && s.HapticCue;
        if (!context.Options.NoHaptics)
            Platform.Packages.Haptics.Haptics.Current = new CallbackHaptics(preset => Haptics.Play(Strength(preset)));
    }

    /// <summary>How strongly each preset shakes the picture and ticks.</summary>
    private static float Strength(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => 0.3f,
        HapticPreset.MediumImpact => 0.55f,
        HapticPreset.HeavyImpact => 0.85f,
        HapticPreset.Failure => 1f,
        _ => 0.6f,
    };

    /// <summary>The haptics stand-in whose shake this drawer applies to the whole picture.</summary>
    public HapticCue Haptics { get; }

    public SceneRenderer Scene => _scene;

    /// <summary>The UI's font, shared with the window's own menus.</summary>
    public UiFont Font => _font;

    /// <summary>Stopwatch ticks the last frame spent issuing the 3D world and the UI (benchmarks read them).</summary>
    public long SceneTicks { get; private set; }

    public long UiTicks { get; private set; }

    public void Draw()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Called once per frame, since each call uses up shake time. Unscaled time lets the shake
        // fade at the same pace whatever the time scale.
        var shake = Haptics.Advance(Shellstep.Platform.Frame.Time.unscaledDeltaTime);
        // Has to be set before the scene draws, or the world would lag the UI's offset by a frame.
        _scene.ScreenOffset = shake;
        var camera = _scene.Draw();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        SceneTicks = t1 - t0;
        Raylib_cs.Rlgl.PushMatrix();
        Raylib_cs.Rlgl.Translatef(shake.X, shake.Y, 0f);
        _ui.Draw(camera);
        if (FocusNavigator.current?.TryGetRing(out var ring) == true)
            FocusRing.Draw(FocusRing.FromEngine(ring, Screen.height), Screen.height / 960f);
        // Flushes the queued UI and ring before the shake matrix is popped, so none of it is left
        // to mix with the notice, which stays still.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.PopMatrix();
        _notice.Draw();
        UiTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t1;
        _scene.Stats.UiGraphics = _ui.Drawn;
        _textures.EndFrame();
    }

    public void Dispose()
    {
        // The scene goes before the texture cache it was built on.
        _scene.Dispose();
        _font.Dispose();
        _textures.Dispose();
    }
}
