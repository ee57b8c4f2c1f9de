using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>
/// One ground area of a split arena: a trigger that keeps who stands in it, in order of arrival, and knows the
/// spring that leaves it. In a danger zone the monster is told of everyone who comes in.
/// </summary>
public sealed class AiAreaEvents : Behaviour, ITriggerEnter, ITriggerExit
{
    public Transform? areaSpring;
    public List<Brain> brainsInArea = new();
    public Brain? lastBrain;
    public bool DangerZone;

    protected override void Start()
    {
        var layers = PhysicsLayer.InstanceOrNull;
        GameObject.Layer = layers != null ? layers.AiAreaData : GameLayers.AiAreaData;
        var box = GetComponent<Collider>();
        if (box != null) box.Enabled = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        var brain = other.GetComponent<Brain>();
        if (brain == null) return;
        lastBrain = brain;
        if (brainsInArea.Contains(brain)) return;
        brainsInArea.Add(brain);
        if (!DangerZone) return;
        TrollMovement.InstanceOrNull?.ReceiveTarget(brain);
        var cyclops = brain.GetComponent<AiSpecialCyclops>();
        if (cyclops != null) cyclops.InDanger = true;
    }

    public void OnTriggerExit(Collider other)
    {
        var brain = other.GetComponent<Brain>();
        if (brain == null) return;
        lastBrain = brain;
        if (!brainsInArea.Remove(brain) || !DangerZone) return;
        TrollMovement.InstanceOrNull?.RemoveTarget(brain);
        var cyclops = brain.GetComponent<AiSpecialCyclops>();
        if (cyclops != null) cyclops.InDanger = false;
    }

    public bool hasBrain(Brain receiver) => brainsInArea.Contains(receiver);

    /// <summary>A uniformly drawn character of the area other than <paramref name="receiver"/>; none with fewer than two in it.</summary>
    public Brain? GetRandomOtherBrain(Brain receiver)
    {
        int n = brainsInArea.Count;
        if (n < 2) return null;
        while (true)
        {
            var drawn = brainsInArea[GameRandom.Range(0, n)];
            if (drawn != receiver) return drawn;
        }
    }

    public Vector3 GetAreaSpringPosition() => areaSpring != null ? areaSpring.Position : Transform.Position;

    /// <summary>True for a point inside the area's volume.</summary>
    public bool Contains(Vector3 point)
    {
        var box = GetComponent<Collider>();
        return box != null && box.Bounds.Contains(point);
    }
}
