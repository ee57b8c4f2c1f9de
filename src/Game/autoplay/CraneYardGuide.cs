using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's rules for the two crane containers: fight whoever shares your container, step across only while
/// both containers hold together with time to spare, otherwise wait in the middle of your own; keep off every
/// drop, and carry a body to the nearest one, the gap first while the containers are apart.
/// </summary>
public sealed class CraneYardGuide : Behaviour, IAutoplayGuide
{
    public const float OtherRoofDetour = 200f;
    /// <summary>What a walk across the touching containers costs next to a fight on your own.</summary>
    public const float CrossingDetour = 6f;
    /// <summary>How long both containers must still hold together for the bot to start across.</summary>
    public const float CrossingTime = 0.5f;
    /// <summary>How far from a drop the bot keeps while it fights or waits.</summary>
    public const float EdgeMargin = 1.3f;
    /// <summary>How far past the edge the bot aims a carried body, so it lets go right at the edge.</summary>
    public const float ThrowPastEdge = 0.6f;
    /// <summary>How much nearer the gap counts than the other drops: a body thrown into it never comes back up.</summary>
    public const float GapPreference = 1.5f;

    /// <summary>How far from its target the bot stops: inside the reach of its punches.</summary>
    public const float StrikeDistance = 1.4f;
    public const float StrikeSlack = 0.3f;

    /// <summary>How often the bot goes over to the other container when the two meet.</summary>
    public const float CrossChance = 0.3f;
    /// <summary>How many meetings in a row it lets pass before it goes over anyway.</summary>
    public const int MostWaits = 2;

    /// <summary>Per roof index: the trolley that moves that container.</summary>
    public CraneTrolley?[] trolleys = Array.Empty<CraneTrolley?>();

    private bool wasTogether, crossing;
    private int waited;

    public bool KeepsToFloor => true;

    private static int RoofOf(Brain brain) => brain.GetComponent<ContainerRider>()?.CurrentWagonIndex ?? -1;

    private CraneTrolley? TrolleyOf(int roof) => (uint)roof < (uint)trolleys.Length ? trolleys[roof] : null;

    /// <summary>True while both containers hold together and will for a while yet.</summary>
    public bool CanCross()
    {
        if (trolleys.Length == 0) return false;
        for (int i = 0; i < trolleys.Length; i++)
        {
            var t = trolleys[i];
            if (t == null || t.IsDestroyed || t.clock > t.closeHold - CrossingTime) return false;
        }
        return true;
    }

    // Each time the containers come together the bot makes up its mind once: go over, or let them come to it;
    // after a few waits it goes anyway (two opponents busy with each other never come)
    private bool GoesAcross()
    {
        bool together = CanCross();
        if (together && !wasTogether)
        {
            crossing = waited >= MostWaits || GameRandom.Value < CrossChance;
            waited = crossing ? 0 : waited + 1;
        }
        wasTogether = together;
        return together && crossing;
    }

    public float Detour(Brain player, Brain target)
    {
        int mine = RoofOf(player);
        if (mine >= 0 && RoofOf(target) == mine) return 0f;
        return GoesAcross() ? CrossingDetour : OtherRoofDetour;
    }

    public Vector3 WayTo(Brain player, Brain target)
    {
        int mine = RoofOf(player), theirs = RoofOf(target);
        var own = TrolleyOf(mine);
        if (own == null) return target.Transform.Position;
        bool together = GoesAcross();
        if (theirs == mine) return Inside(own, StrikingSpot(player, target), together);
        var other = TrolleyOf(theirs);
        if (together && other != null) return Inside(other, StrikingSpot(player, target), together);
        // apart: wait in the middle of your own container, level with the one you will go for
        var centre = own.Transform.Position;
        float reach = MathF.Max(0f, CraneHalfZ(own) - 2f * EdgeMargin);
        return new Vector3(centre.X, player.Transform.Position.Y, Math.Clamp(target.Transform.Position.Z, centre.Z - reach, centre.Z + reach));
    }

    public bool TryThrowSpot(Brain player, out Vector3 spot)
    {
        spot = default;
        var own = TrolleyOf(RoofOf(player));
        if (own?.roof == null) return false;
        var p = player.Transform.Position;
        var centre = own.Transform.Position;
        var half = own.roof.roofArea;
        float side = Side(own);
        bool apart = !AiDataCrane.InstanceOrNull?.CranesAreClose ?? true;

        float outerX = centre.X + side * half.X;
        float best = MathF.Abs(outerX - p.X);
        spot = new Vector3(outerX + side * ThrowPastEdge, p.Y, p.Z);
        for (int end = -1; end <= 1; end += 2)
        {
            float endZ = centre.Z + end * half.Z;
            float d = MathF.Abs(endZ - p.Z);
            if (d >= best) continue;
            best = d;
            spot = new Vector3(p.X, p.Y, endZ + end * ThrowPastEdge);
        }
        if (apart)
        {
            float innerX = centre.X - side * half.X;
            float d = MathF.Abs(innerX - p.X) - GapPreference;
            if (d < best) spot = new Vector3(innerX - side * ThrowPastEdge, p.Y, p.Z);
        }
        return true;
    }

    // close enough for the punches to start, short of walking into the target: a body shoved at full tilt goes
    // over an edge with no fight at all
    private static Vector3 StrikingSpot(Brain player, Brain target)
    {
        var p = player.Transform.Position;
        var at = target.Transform.Position;
        var back = new Vector3(p.X - at.X, 0f, p.Z - at.Z);
        float d = back.Length();
        if (d <= StrikeDistance + StrikeSlack) return p;
        return at + back * (StrikeDistance / d);
    }

    // a point kept inside a container's roof, off its drops; while the two touch, the facing edge is no drop
    private static Vector3 Inside(CraneTrolley trolley, Vector3 at, bool together)
    {
        var centre = trolley.Transform.Position;
        var half = trolley.roof?.roofArea ?? Vector3.Zero;
        float side = Side(trolley);
        float inner = together ? 0.2f : EdgeMargin;
        float outerLimit = half.X - EdgeMargin, innerLimit = half.X - inner;
        float lo = side > 0f ? -innerLimit : -outerLimit;
        float hi = side > 0f ? outerLimit : innerLimit;
        float reach = MathF.Max(0f, half.Z - EdgeMargin);
        at.X = Math.Clamp(at.X, centre.X + lo, centre.X + hi);
        at.Z = Math.Clamp(at.Z, centre.Z - reach, centre.Z + reach);
        return at;
    }

    private static float CraneHalfZ(CraneTrolley t) => t.roof?.roofArea.Z ?? 0f;

    // which way the container's outer side faces: away from where it meets the other one
    private static float Side(CraneTrolley t) => t.farPosition.X >= t.closePosition.X ? 1f : -1f;
}
