namespace RagBrawl.Game;

// Stands in for the round flow's revive answer until that lands; the round's own method takes over then.
internal static class RoundFlowShim
{
    public static void CanPlayerRevive(this GameEvents events, bool canRevive)
    {
        if (!canRevive) events.PlayerLose();
    }
}
