using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>On every character of the balloon level: the balloon it last stepped onto.</summary>
public sealed class BalloonIndex : Behaviour
{
    public int currentBalloon;
}
