using Shellstep.Game.Level;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// Stand-in enemy for the code-built worlds until the real enemies exist: it belongs to its bot
/// section like a soldier (or the boss) and dies when told to.
/// </summary>
public class PlaceholderBot : Behaviour, IBotSectionMember
{
    public BotSection? botSection;
    public bool boss;
    public bool isDie;

    BotSectionRole IBotSectionMember.Role => boss ? BotSectionRole.Boss : BotSectionRole.Soldier;

    BotSection? IBotSectionMember.BotSection
    {
        get => botSection;
        set => botSection = value;
    }

    /// <summary>Counts the kill with its bot section once, then removes the bot.</summary>
    public void Kill()
    {
        if (isDie) return;
        isDie = true;
        if (botSection.Exists()) botSection.RemoveBot(transform);
        else BotSection.ForgetPendingBot(transform);
        Destroy(gameObject);
    }
}
