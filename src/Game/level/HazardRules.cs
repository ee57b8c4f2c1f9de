using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>What every machine asks before it acts on a character, and how it credits the player.</summary>
public static class HazardRules
{
    /// <summary>True once the round is won or lost; machines then leave characters alone.</summary>
    public static bool RoundOver => GameEvents.InstanceOrNull?.RoundIsOver == true;

    /// <summary>The current player's brain (the revived clone after a revive).</summary>
    public static Brain? Player => AiManager.InstanceOrNull?._playerBrain ?? (Brain?)GameEvents.InstanceOrNull?.playerBrain;

    /// <summary>True when the player last handled <paramref name="victim"/> and the victim is someone else.</summary>
    public static bool KilledByPlayer(Brain victim)
    {
        var player = Player;
        return player != null && victim != player && victim.myKiller == player;
    }

    public static void Report(Mission daily, Mission weekly)
    {
        var listener = MissionsReportListener.Instance;
        listener.ReceiveReportOnMission(daily);
        listener.ReceiveReportOnMission(weekly);
    }

    public static void ForgetPuppet(Brain victim)
    {
        var player = Player;
        if (player == null || player == victim || victim.Puppet == null) return;
        player.CharacterTriggers?.ManualPuppetRemove(victim.Puppet);
    }
}
