using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Autoplay;

/// <summary>
/// The bot's rules for the train roofs, the player's own: fight whoever stands on your roof, take the roof's
/// spring to reach one further on, and wait in the middle for those behind to catch up; never chase into a gap.
/// </summary>
public sealed class TrainRoofGuide : Behaviour, IAutoplayGuide
{
    public const float OtherRoofDetour = 200f;
    /// <summary>How far from a roof's ends the bot keeps while it chases.</summary>
    public const float EndMargin = 2.5f;

    /// <summary>Per roof: its centre, half its length along z and the spring pad leaving it (none on the last).</summary>
    public Vector3[] roofCentres = Array.Empty<Vector3>();
    public float roofHalfLength;
    public Transform?[] springs = Array.Empty<Transform?>();

    private static int RoofOf(Brain brain) => brain.GetComponent<WagonChild>()?.CurrentWagonIndex ?? 0;

    public float Detour(Brain player, Brain target) => RoofOf(target) == RoofOf(player) ? 0f : OtherRoofDetour;

    public Vector3 WayTo(Brain player, Brain target)
    {
        int mine = RoofOf(player), theirs = RoofOf(target);
        if ((uint)mine >= (uint)roofCentres.Length) return target.Transform.Position;
        var centre = roofCentres[mine];
        if (theirs > mine && mine < springs.Length && springs[mine] != null) return springs[mine]!.Position;
        if (theirs != mine) return centre;
        var at = target.Transform.Position;
        float reach = MathF.Max(0f, roofHalfLength - EndMargin);
        at.Z = Math.Clamp(at.Z, centre.Z - reach, centre.Z + reach);
        return at;
    }
}
