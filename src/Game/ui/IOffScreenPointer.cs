using RagBrawl.Engine;

namespace RagBrawl.Game.Ui;

/// <summary>The off-screen arrow of an opponent: told which point of the character to aim at.</summary>
public interface IOffScreenPointer
{
    void SetTarget(Transform target);
}
