using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>Marks an opponent of the area level; set while it stands in the monster's zone.</summary>
public sealed class AiSpecialCyclops : Behaviour
{
    public bool InDanger;
}
