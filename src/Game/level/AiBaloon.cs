using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>The trigger over one balloon: who stands on it, in order of arrival, and the spring that leaves it.</summary>
public sealed class AiBaloon : Behaviour, ITriggerEnter, ITriggerExit
{
    public int index;
    public readonly List<Brain> BrainsOnBaloon = new();
    public Brain? lastBrain;
    public bool HasSpring;
    public Transform? Spring;

    public void OnTriggerEnter(Collider other)
    {
        var brain = other.GetComponent<Brain>();
        if (brain == null) return;
        lastBrain = brain;
        var balloon = brain.GetComponent<BalloonIndex>();
        if (balloon != null) balloon.currentBalloon = index;
        if (BrainsOnBaloon.Contains(brain)) return;
        BrainsOnBaloon.Add(brain);
        // the silo opponents fight on whichever top they last stepped onto
        var silo = brain.GetComponent<AiSpecialSilo>();
        if (silo != null) silo.BalloonData = this;
    }

    public void OnTriggerExit(Collider other)
    {
        var brain = other.GetComponent<Brain>();
        if (brain != null) BrainsOnBaloon.Remove(brain);
    }

    /// <summary>With two or three aboard, the first of them that is not <paramref name="reciver"/>; otherwise none.</summary>
    public Brain? GetTarget(Brain reciver)
    {
        int n = BrainsOnBaloon.Count;
        if (n < 2 || n > 3) return null;
        for (int i = 0; i < n; i++)
            if (BrainsOnBaloon[i] != reciver) return BrainsOnBaloon[i];
        return null;
    }

    public Transform? GetSpring() => Spring;
}
