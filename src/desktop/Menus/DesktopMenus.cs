using Raylib_cs;
using Shellstep.Desktop.UI;
using Shellstep.Desktop.Window;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Scenes;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Menus;

/// <summary>
/// The window's own menus: the pause overlay (Resume, Settings, Quit) and the settings screen,
/// drawn over the frozen game. Escape or a gamepad's Start pauses (a person's keys, not a script's),
/// and so do losing the focus and minimising when a person is playing (never a scripted or
/// automatic run, which would then wait for good). While a menu is
/// up the host loop does not step the engine, so nothing of the run moves, fires or counts down;
/// the menus animate on real time. Pausing flushes the store. Quit and reset progress ask first.
/// </summary>
internal sealed class DesktopMenus
{
    public const float FadeSeconds = 0.2f;

    private readonly HostSession _session;
    private readonly MenuInput _input = new();
    private readonly Stack<MenuPage> _stack = new();
    private readonly Func<UiFont?> _font;
    private HostLoop? _loop;
    private double _shownAt;
    private bool _dragging;

    private readonly Func<double> _clock;

    /// <param name="clock">Real time in seconds (the window's; tests give their own).</param>
    public DesktopMenus(HostSession session, Func<UiFont?> font, Func<double>? clock = null)
    {
        _session = session;
        _font = font;
        _clock = clock ?? Raylib.GetTime;
    }

    /// <summary>The page on screen, or null when the game runs.</summary>
    public MenuPage? Page => _stack.Count > 0 ? _stack.Peek() : null;

    public bool IsOpen => _stack.Count > 0;

    public void Attach(HostLoop loop) => _loop = loop;

    /// <summary>Before every host frame: what pauses, the menu's own input, the settings' saving.</summary>
    public void BeforeFrame()
    {
        if (!IsOpen) CheckTriggers();
        else Handle(_input.Read(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_loop != null) _loop.Paused = IsOpen;
        UserSettings.Store.SaveSoon(_clock());
    }

    private void CheckTriggers()
    {
        if (Application.isSettingsRequested)
        {
            Application.isSettingsRequested = false;
            // Nobody could leave the screen in a scripted or automatic run: it would stop there for good.
            if (_session.InputIsDriven) Debug.Log("settings asked for in a scripted or automatic run: not shown");
            else
            {
                Open(SettingsPage(fromGame: true));
                return;
            }
        }
        // A person's keys only: a script's Escape would pause a run nobody can resume.
        bool padStart = Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || padStart)
        {
            Pause(padStart ? "Start" : "Escape");
            return;
        }
        if (!_session.InputIsDriven && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused())) Pause("the window lost the focus");
    }

    /// <summary>Shows the pause overlay and saves progress.</summary>
    public void Pause(string why)
    {
        if (IsOpen) return;
        Debug.Log($"paused ({why}) at frame {Platform.Frame.Time.frameCount}, game time {Platform.Frame.Time.timeAsDouble:0.###} s");
        Open(PausePage());
        _session.Store.Flush();
    }

    private void Open(MenuPage page)
    {
        if (!IsOpen) _shownAt = _clock();
        page.Focus = 0;
        _stack.Push(page);
        if (_loop != null) _loop.Paused = true;
    }

    private void Close()
    {
        _stack.Clear();
        _dragging = false;
        if (_loop != null) _loop.Paused = false;
        Debug.Log($"resumed at frame {Platform.Frame.Time.frameCount}");
    }

    private void Pop()
    {
        _stack.Pop();
        if (!IsOpen) Close();
    }

    private MenuPage PausePage() => new("PAUSED", Close,
        new ActionItem("Resume", Close),
        new ActionItem("Settings", () => Open(SettingsPage(fromGame: false))),
        new ActionItem("Quit", () => Open(Confirm("Quit the game?", Application.Quit))));

    private MenuPage SettingsPage(bool fromGame) => new("SETTINGS", Pop,
        Slider("Master volume", s => s.MasterVolume, (s, v) => s with { MasterVolume = v }),
        Slider("Music volume", s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
        Slider("Effects volume", s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),
        Toggle("Mute", s => s.Mute, (s, v) => s with { Mute = v }),
        Toggle("Haptic cue", s => s.HapticCue, (s, v) => s with { HapticCue = v }),
        Toggle("Fullscreen", s => s.Fullscreen, (s, v) => s with { Fullscreen = v }),
        Toggle("Vsync", s => s.Vsync, (s, v) => s with { Vsync = v }),
        Toggle("Show FPS", s => s.ShowFps, (s, v) => s with { ShowFps = v }),
        new ActionItem("Reset progress", () => Open(Confirm("Erase all progress?", ResetProgress))),
        new ActionItem(fromGame ? "Back" : "Back to pause", Pop));

    private MenuPage Confirm(string question, Action yes) => new(question, Pop,
        new ActionItem("No", Pop),
        new ActionItem("Yes", () => { Pop(); yes(); }));

    private static SliderItem Slider(string label, Func<PlayerSettings, float> get, Func<PlayerSettings, float, PlayerSettings> set)
        => new(label, () => get(UserSettings.Current), v => UserSettings.Update(s => set(s, v)));

    private static ToggleItem Toggle(string label, Func<PlayerSettings, bool> get, Func<PlayerSettings, bool, PlayerSettings> set)
        => new(label, () => get(UserSettings.Current), v => UserSettings.Update(s => set(s, v)));

    /// <summary>Removes the store and the save file (settings stay) and starts the game afresh.</summary>
    private void ResetProgress()
    {
        var store = _session.Store;
        store.DeleteAll();
        store.Flush();
        if (_session.DataDir != null) ProgressReset.Reset(_session.DataDir);
        Debug.Log("progress reset by the player");
        SceneManager.LoadScene(_session.StartScene);
        Close();
    }

    /// <summary>One frame of the menu's input.</summary>
    internal void Handle(MenuCommands c, int width, int height)
    {
        var page = Page!;
        var layout = MenuLayout.For(width, height, page.Items.Count);
        if (c.Resume && page.Title == "PAUSED") { Close(); return; }
        if (c.Back) { page.Back(); return; }
        if (c.Move != 0) page.Focus = (page.Focus + c.Move + page.Items.Count) % page.Items.Count;
        int hover = layout.RowAt(c.Mouse);
        if (c.MouseMoved && hover >= 0) page.Focus = hover;
        var item = page.Items[page.Focus];
        if (c.Adjust != 0)
        {
            if (item is SliderItem s) s.Nudge(c.Adjust);
            else if (item is ToggleItem t) t.Flip();
        }
        if (c.Click && hover >= 0)
        {
            page.Focus = hover;
            item = page.Items[hover];
            if (item is SliderItem) _dragging = true;
            else Activate(item);
        }
        else if (c.Activate) Activate(item);
        if (_dragging && item is SliderItem drag && Page == page)
        {
            if (!c.Held) _dragging = false;
            else
            {
                var bar = MenuView.SliderBar(layout.Rows[page.Focus]);
                drag.Set((c.Mouse.X - bar.X) / bar.Width);
            }
        }
    }

    private static void Activate(MenuItem item)
    {
        switch (item)
        {
            case ActionItem a: a.Run(); break;
            case ToggleItem t: t.Flip(); break;
            case SliderItem s: s.Nudge(s.Value >= 1f ? -10 : 1); break;
        }
    }

    /// <summary>Draws the page on screen over the picture already drawn.</summary>
    public void Draw()
    {
        var page = Page;
        var font = _font();
        if (page == null || font == null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float fade = (float)Math.Clamp((_clock() - _shownAt) / FadeSeconds, 0.0, 1.0);
        MenuView.Draw(page, MenuLayout.For(w, h, page.Items.Count), font, fade, w, h);
    }
}
