using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's rules for the airliner: fight whoever shares your part of the plane; stranded on a wing, take that
/// wing's spring back up; on the fuselage, wait in the middle for those on the wings, who come up by their springs.
/// </summary>
public sealed class AirlinerGuide : Behaviour, IAutoplayGuide
{
    public const float OtherAreaDetour = 200f;

    public Transform? leftSpring, rightSpring;
    public Vector3 deckMiddle;

    private static AirBusArea.airbusArea AreaOf(Brain brain) =>
        brain.GetComponent<AirbusChild>()?.Area ?? AirBusArea.airbusArea.middle;

    public float Detour(Brain player, Brain target) => AreaOf(target) == AreaOf(player) ? 0f : OtherAreaDetour;

    public Vector3 WayTo(Brain player, Brain target)
    {
        var mine = AreaOf(player);
        if (mine == AreaOf(target)) return target.Transform.Position;
        var spring = mine == AirBusArea.airbusArea.left ? leftSpring : mine == AirBusArea.airbusArea.right ? rightSpring : null;
        if (spring != null) return spring.Position;
        return deckMiddle;
    }
}
