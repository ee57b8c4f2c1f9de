using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Which wagon roof a character of the train level stands on; the roof triggers keep it current.</summary>
public sealed class WagonChild : Behaviour
{
    public int CurrentWagonIndex;
}
