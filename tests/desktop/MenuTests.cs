/*
 * Tests the layout of the menu pages as plain geometry, and the pause menu by feeding it commands
 * as a player would. The navigation tests get a session, a loop and menus from Open, pause, then
 * send one command at a time through Press and read the page title, the loop or the stored
 * settings. Focus carries over from one press to the next, so the order of presses matters: one
 * more or one less lands on another row. Each test has its own data folder, removed in Dispose.
 */
using Shellstep.Desktop.Menus;
using Shellstep.Platform.Diagnostics;
using Shellstep.Platform.Frame;
using Shellstep.Platform.Hosting;
using Shellstep.Platform.Storage;

namespace Shellstep.Desktop.Tests;

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random suffix gives each case its own
    /// folder and no saved settings or progress leak between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shellstep-menu-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Debug is static and outlives the test, so its sinks are set to the console before the
        // folder is deleted.
        Debug.SetSinks(new ConsoleLogSink());
        // The layout cases never create the folder; the exception for a missing directory is an
        // IOException and is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(400, 400)]
    public void EveryPageFitsTheWindowWithRowsThatDoNotOverlapAndReadableText(int w, int h)
    {
        foreach (int rows in new[] { 2, 3, 10 })
        {
            // The tightest case is ten rows in 400x400: the text must keep 12 px while the title
            // and all rows still fit the panel.
            var l = MenuLayout.For(w, h, rows);
            Assert.True(l.Panel.X >= 0 && l.Panel.Y >= 0 && l.Panel.X + l.Panel.Width <= w && l.Panel.Y + l.Panel.Height <= h, $"{rows} rows leave the {w}x{h} window");
            Assert.True(l.FontSize >= 12f, $"text of {l.FontSize} px at {w}x{h}");
            // The 0.01 allows for float rounding where the title ends just at the first row.
            Assert.True(l.Title.Y >= l.Panel.Y && l.Title.Y + l.Title.Height <= l.Rows[0].Y + 0.01f);
            for (int i = 0; i < rows; i++)
            {
                var r = l.Rows[i];
                Assert.True(r.X >= l.Panel.X && r.X + r.Width <= l.Panel.X + l.Panel.Width && r.Y + r.Height <= l.Panel.Y + l.Panel.Height + 0.01f);
                if (i > 0) Assert.True(r.Y >= l.Rows[i - 1].Y + l.Rows[i - 1].Height, "rows overlap");
                // A slider's bar must start past the middle of its row and end short of the row's
                // right edge.
                var bar = MenuView.SliderBar(r);
                Assert.True(bar.X > r.X + r.Width * 0.5f && bar.X + bar.Width < r.X + r.Width && bar.Width > 0f);
            }
        }
    }

    /// <summary>
    /// Builds a headless session over the test's folder and ties the menus to a loop that is never
    /// run, so its Paused flag changes only through the menus. The caller must dispose the session,
    /// which happens before Dispose deletes the folder.
    /// </summary>
    private (DesktopMenus Menus, HostLoop Loop, HostSession Session) Open()
    {
        var o = new HostOptions { Headless = true, DataDir = _dir, Frames = 1 };
        var session = HostSession.Create(o, new SteppedClock(), Program.RegisterScenes);
        var loop = new HostLoop(session, new HeadlessView());
        var menus = new DesktopMenus(session, () => null, () => 0.0);
        menus.Attach(loop);
        return (menus, loop, session);
    }

    private static void Press(DesktopMenus m, MenuCommands c) => m.Handle(c, 540, 960);

    private static readonly MenuCommands Down = new() { Move = 1 };
    private static readonly MenuCommands Enter = new() { Activate = true };
    private static readonly MenuCommands Escape = new() { Back = true };

    [Fact]
    public void ThePauseMenuLeadsToTheSettingsAndBackAndQuitAsksFirst()
    {
        var (m, loop, session) = Open();
        using (session)
        {
            m.Pause("test");
            Assert.True(loop.Paused);
            Assert.Equal("PAUSED", m.Page!.Title);

            Press(m, Down);
            Press(m, Enter);
            Assert.Equal("SETTINGS", m.Page!.Title);
            // The volume starts at 1 in a fresh folder, so one step gives 0.9. This also shows
            // that the first row has the focus when the page opens.
            Press(m, new MenuCommands { Adjust = -1 }); // master volume, a tenth down
            Assert.Equal(0.9f, UserSettings.Current.MasterVolume, 3);
            Press(m, Down);
            Press(m, Down);
            Press(m, Down); // mute
            Press(m, Enter);
            Assert.True(UserSettings.Current.Mute);
            Press(m, Escape);
            Assert.Equal("PAUSED", m.Page!.Title);

            Press(m, Down); // the focus was on Settings: down to Quit
            Press(m, Enter);
            Assert.Equal("Quit the game?", m.Page!.Title);
            Press(m, Enter); // "No" comes first
            // Going back keeps the focus on Quit, so the next Enter opens the question again
            // without moving.
            Assert.Equal("PAUSED", m.Page!.Title);
            Assert.False(Application.isQuitRequested);
            Press(m, Enter);
            Press(m, Down);
            Press(m, Enter); // "Yes"
            Assert.True(Application.isQuitRequested);
        }
    }

    [Fact]
    public void ResumeAndTheGamepadsStartLeaveThePause()
    {
        var (m, loop, session) = Open();
        using (session)
        {
            m.Pause("test");
            Press(m, Enter); // Resume has the focus
            Assert.False(m.IsOpen);
            Assert.False(loop.Paused);
            m.Pause("test");
            // Resume closes the menu wherever the focus is; Escape does the same on the top page,
            // while on a deeper page it goes up one level.
            Press(m, new MenuCommands { Resume = true });
            Assert.False(loop.Paused);
            m.Pause("test");
            Press(m, Escape);
            Assert.False(loop.Paused);
        }
    }

    [Fact]
    public void ResetProgressAsksFirstThenRemovesTheStoreAndTheSaveFileButKeepsTheSettings()
    {
        var (m, _, session) = Open();
        using (session)
        {
            session.Store.SetInt("Coin", 250);
            session.Store.Flush();
            var save = Path.Combine(_dir, DataFolder.SaveFileName);
            // Only the file's existence is checked later, so its content does not matter.
            File.WriteAllText(save, "");
            UserSettings.Update(s => s with { MusicVolume = 0.3f });

            m.Pause("test");
            Press(m, Down);
            Press(m, Enter); // Settings
            for (int i = 0; i < 8; i++) Press(m, Down);
            // Eight moves from the first row reach the ninth. The label check stops the test here
            // if rows are added or reordered, before Enter acts on the wrong one.
            Assert.Equal("Reset progress", m.Page!.Items[m.Page.Focus].Label);
            Press(m, Enter);
            Assert.Equal("Erase all progress?", m.Page!.Title);
            Press(m, Enter); // No
            // Answering No must leave the coins alone and return to the same row, which the next
            // Enter relies on.
            Assert.Equal(250, session.Store.GetInt("Coin"));
            Press(m, Enter); // Reset progress again
            Press(m, Down);
            Press(m, Enter); // Yes
            Assert.False(m.IsOpen);
            // The reset must reach both memory and disk: the open store reads 0 and neither file
            // is left in the folder.
            Assert.Equal(0, session.Store.GetInt("Coin"));
            Assert.False(File.Exists(save));
            Assert.False(File.Exists(Path.Combine(_dir, DataFolder.PrefsFileName)));
            Assert.Equal(0.3f, UserSettings.Current.MusicVolume);
        }
    }
}
