/*
 * Checks the panel manager's delayed switches: ChangeState records a change, and a later frame
 * applies it once its delay has passed. The tests therefore step the engine between the call and
 * the check. Pending changes belong to the scene's manager and end with it on a reload.
 */
using Shellstep.Game.Core;
using static Shellstep.Game.Tests.GameKit;

namespace Shellstep.Game.Tests.Flow;

public class PanelTests
{
    [Fact]
    public void ChangeAfterZeroSeconds_AppliesOnTheNextFrame()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        Gm.panelManager.ChangeState(Panels.HUDPanel, true, 0f);
        // Even a zero delay doesn't act inside the call.
        Assert.False(Obj("HUDPanel").activeSelf);
        f.Step();
        Assert.True(Obj("HUDPanel").activeSelf);
    }

    [Fact]
    public void TwoChangesOfOneSecond_SwitchTogether_AndSurviveThePanelBeingHidden()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        var pm = Gm.panelManager;
        pm.ChangeState(Panels.HUDPanel, true, 0f);
        f.Step();
        pm.ChangeState(Panels.HUDPanel, false, 1f);
        pm.ChangeState(Panels.LevelCompletePanel, true, 1f);
        pm.ChangeState(Panels.HomePanel, true, 1.5f);
        // Hiding a panel must not cancel the change waiting for it.
        Obj("HomePanel").SetActive(false);

        f.StepUntil(() => !Obj("HUDPanel").activeSelf, 2);
        Assert.True(Obj("LevelCompletePanel").activeSelf);
        Assert.False(Obj("HomePanel").activeSelf);
        // About 1 + 0.6 = 1.6 seconds have passed, beyond the 1.5 asked for.
        f.StepSeconds(0.6);
        Assert.True(Obj("HomePanel").activeSelf);
    }

    [Fact]
    public void Reload_DropsPendingChanges()
    {
        using var f = StartGame(("tutorialLevel", 1));
        f.Step();
        Gm.panelManager.ChangeState(Panels.GameOverPanel, true, 0.5f);
        Gm.Replay();
        // Waits past the 0.5 second delay, so a surviving change would show.
        f.StepSeconds(1);
        Assert.False(Obj("GameOverPanel").activeSelf);
    }

    [Fact]
    public void FindPanel_GivesTheFieldOfEachValue_AndNothingOutside()
    {
        using var f = StartGame(("tutorialLevel", 1));
        var pm = Gm.panelManager;
        foreach (var p in Enum.GetValues<Panels>()) Assert.Same(Obj(p.ToString()), pm.FindPanel(p));
        Assert.Null(pm.FindPanel((Panels)9));
        // A value without a panel must pass through both the call and the following frames without
        // throwing.
        pm.ChangeState((Panels)9, true, 0f);
        f.Step(2);
    }
}
