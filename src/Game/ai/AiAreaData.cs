/*
 * Finds the ground area a character stands in by scanning the areas collected once in Awake, and
 * answers target, spring and same-area queries from that lookup.
 */
using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Ai;

/// <summary>The level's ground areas: a character's area is the first one (in scene order) that lists it.</summary>
public sealed class AiAreaData : Singleton<AiAreaData>
{
    public AiAreaEvents[] areaEvents = Array.Empty<AiAreaEvents>();

    protected override void Awake()
    {
        base.Awake();
        areaEvents = GameObject.FindObjectsOfType<AiAreaEvents>().ToArray();
    }

    public AiAreaEvents? AreaOf(Brain brain)
    {
        for (int i = 0; i < areaEvents.Length; i++)
            if (areaEvents[i].hasBrain(brain)) return areaEvents[i];
        return null;
    }

    public Brain? GetTargetInArea(Brain receiver) => AreaOf(receiver)?.GetRandomOtherBrain(receiver);

    /// <summary>
    /// A receiver outside every area gets its own position back, so the result is usable without a
    /// null check.
    /// </summary>
    public Vector3 GetAreaSpring(Brain receiver)
    {
        var area = AreaOf(receiver);
        return area != null ? area.GetAreaSpringPosition() : receiver.Transform.Position;
    }

    /// <summary>
    /// A receiver in no area gives true, wherever the target stands.
    /// </summary>
    public bool TargetNotInSameArea(Brain receiver, Brain target)
    {
        var area = AreaOf(receiver);
        return area == null || !area.hasBrain(target);
    }
}
