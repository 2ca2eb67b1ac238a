namespace Shellstep.Game.Level;

/// <summary>Which link a bot gets when it joins a bot section.</summary>
public enum BotSectionRole
{
    /// <summary>Linked only by a boss bot section (the boss).</summary>
    Boss,
    /// <summary>Linked by a boss and by a soldier bot section (foot soldiers).</summary>
    Soldier,
}

/// <summary>
/// An enemy behaviour that belongs to a bot section: the section sets the link when the bot joins,
/// and the bot calls <see cref="BotSection.RemoveBot"/> on it once when it starts dying.
/// </summary>
public interface IBotSectionMember
{
    BotSectionRole Role { get; }

    BotSection? BotSection { get; set; }
}
