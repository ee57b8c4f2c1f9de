using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's rules for the truck roofs: fight whoever stands on your roof, and to reach one on another roof go
/// one roof at a time (the middle one lies between the side ones), stepping across only while the two roofs all
/// but touch; until then wait by the edge that faces it. While chasing it keeps clear of the roof's edges.
/// </summary>
public sealed class TruckRoofGuide : Behaviour, IAutoplayGuide
{
    public const float OtherRoofDetour = 200f;
    /// <summary>How far inside a roof's edges the bot keeps while it chases or waits.</summary>
    public const float EdgeMargin = 1.2f;
    /// <summary>The widest gap between two roofs the bot steps over.</summary>
    public const float StepOverGap = 1f;

    public VehicleRoof? middle;
    /// <summary>Half a roof's width (x) and length (z).</summary>
    public Vector2 roofHalfSize;

    private VehicleRoof? crossingTo;

    // the level's fight area is the middle roof: on a side roof it would send the bot back over the gap
    public bool KeepsOffEdges => true;

    private static VehicleRoof? RoofOf(Brain brain) => AiDataTruck.InstanceOrNull?.GetTargetRoof(brain);

    public float Detour(Brain player, Brain target) => RoofOf(target) == RoofOf(player) ? 0f : OtherRoofDetour;

    public Vector3 WayTo(Brain player, Brain target)
    {
        crossingTo = null;
        var mine = RoofOf(player);
        var theirs = RoofOf(target);
        if (mine == null || theirs == null || middle == null) return target.Transform.Position;
        if (mine == theirs) return Inside(mine, target.Transform.Position);
        var next = mine == middle || theirs == middle ? theirs : middle;
        var p = player.Transform.Position;
        float side = MathF.Sign(next.Transform.Position.X - mine.Transform.Position.X);
        if (Gap(mine, next) > StepOverGap)
            return Inside(mine, new Vector3(mine.Transform.Position.X + side * roofHalfSize.X, p.Y, p.Z));
        crossingTo = next;
        return Inside(next, new Vector3(next.Transform.Position.X - side * roofHalfSize.X, p.Y, p.Z));
    }

    public bool StepsOver(Brain player, Vector2 dir)
    {
        var mine = RoofOf(player);
        if (crossingTo == null || mine == null) return false;
        float side = crossingTo.Transform.Position.X - mine.Transform.Position.X;
        return dir.X * side > 0f && Gap(mine, crossingTo) <= StepOverGap;
    }

    // the gap between two roofs side by side; a truck still catching up is no neighbour
    private float Gap(VehicleRoof a, VehicleRoof b)
    {
        var d = b.Transform.Position - a.Transform.Position;
        return MathF.Abs(d.Z) > 1f ? float.PositiveInfinity : MathF.Abs(d.X) - 2f * roofHalfSize.X;
    }

    // the point of the roof nearest to the given one, kept the margin inside its edges
    private Vector3 Inside(VehicleRoof roof, Vector3 point)
    {
        var c = roof.Transform.Position;
        float x = MathF.Max(0f, roofHalfSize.X - EdgeMargin), z = MathF.Max(0f, roofHalfSize.Y - EdgeMargin);
        return new Vector3(Math.Clamp(point.X, c.X - x, c.X + x), c.Y, Math.Clamp(point.Z, c.Z - z, c.Z + z));
    }
}
