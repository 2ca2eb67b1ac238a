using Shellstep.Game.Level;
using Shellstep.Platform;

namespace Shellstep.Game.Content;

/// <summary>
/// Stand-in enemy for the code-built worlds until the real enemies exist: it belongs to its bot
/// section like a soldier (or the boss), dies when told to and leaves its coins behind.
/// </summary>
public class PlaceholderBot : Behaviour, IBotSectionMember
{
    public BotSection? botSection;
    public bool boss;
    public bool isDie;
    /// <summary>Coin dropped on death, <see cref="giveCoin"/> times, like the real soldiers.</summary>
    public GameObject? coin;
    public int giveCoin = 5;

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
        if (coin.Exists())
            for (int i = 0; i < giveCoin; i++) Instantiate(coin, transform.position, System.Numerics.Quaternion.Identity);
        if (botSection.Exists()) botSection.RemoveBot(transform);
        else BotSection.ForgetPendingBot(transform);
        Destroy(gameObject);
    }
}
