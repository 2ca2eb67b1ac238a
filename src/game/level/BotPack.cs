using Shellstep.Platform.Core;

namespace Shellstep.Game.Level;

/// <summary>One enemy group: every direct child is one bot.</summary>
public class BotPack : Behaviour
{
    public List<Transform> bots = [];

    // Runs when the pack is copied, before the section hands the list to its bot section.
    public override void Awake()
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) bots.Add(children[i]);
    }
}
