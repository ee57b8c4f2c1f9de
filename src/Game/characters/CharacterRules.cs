using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Characters;

/// <summary>Rules every brain shares: muscle numbers, arm pinning, facing and ground tests.</summary>
public static class CharacterRules
{
    public const int CarryMuscle = 7;
    public const int LeftUpperArm = 8, LeftForearm = 9, LeftHand = 10;
    public const int RightUpperArm = 12, RightForearm = 13, RightHand = 14;

    public static void SetPin(PuppetRig? rig, int muscle, float weight)
    {
        if (rig == null || muscle >= rig.Muscles.Count) return;
        rig.Muscles[muscle].PinWeight = weight;
    }

    /// <summary>Attack: both hands pinned to the punching pose. Rest: both arms hang free.</summary>
    public static void RestrictUpperBody(PuppetRig? rig, bool active)
    {
        if (active)
        {
            SetPin(rig, RightHand, 1f);
            SetPin(rig, LeftHand, 1f);
            return;
        }
        SetPin(rig, RightHand, 0f);
        SetPin(rig, RightForearm, 0f);
        SetPin(rig, RightUpperArm, 0f);
        SetPin(rig, LeftHand, 0f);
        SetPin(rig, LeftForearm, 0f);
        SetPin(rig, LeftUpperArm, 0f);
    }

    /// <summary>One arm follows the pose, the other hangs free.</summary>
    public static void SinglePunch(PuppetRig? rig, bool left)
    {
        float l = left ? 1f : 0f, r = 1f - l;
        SetPin(rig, RightHand, r);
        SetPin(rig, RightForearm, r);
        SetPin(rig, RightUpperArm, r);
        SetPin(rig, LeftHand, l);
        SetPin(rig, LeftForearm, l);
        SetPin(rig, LeftUpperArm, l);
    }

    /// <summary>Flat direction towards the punch target: normalised first, y dropped afterwards.</summary>
    public static Vector3 HitDirection(Transform self, Transform? target)
    {
        if (target == null) return Vector3.Zero;
        var d = target.Position - self.Position;
        if (d.LengthSquared() < 1e-12f) return Vector3.Zero;
        d = Vector3.Normalize(d);
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return Vector3.Zero;
        return d;
    }

    /// <summary>
    /// Ground within <paramref name="length"/> below <paramref name="feet"/>. The ray starts half a unit higher so a
    /// body resting on the surface (its feet a hair inside the ground) still finds it.
    /// </summary>
    public static bool GroundBelow(Vector3 feet, float length, LayerMask mask)
    {
        const float lift = 0.5f;
        return Physics.Raycast(feet + new Vector3(0f, lift, 0f), -Vector3.UnitY, out _, length + lift, mask.Value, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// True when a wall, floor or other fixed scenery (a collider without a moving body) lies on the straight line
    /// from <paramref name="from"/> to <paramref name="to"/>. Loose things on the way (props, carried weapons) do
    /// not count. <paramref name="hits"/> is the caller's buffer.
    /// </summary>
    public static bool SceneryBetween(Vector3 from, Vector3 to, RaycastHit[] hits, int sceneryMask)
    {
        var line = to - from;
        float length = line.Length();
        if (length < 1e-4f) return false;
        int count = Physics.RaycastNonAlloc(from, line / length, hits, length, sceneryMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            var body = hits[i].Rigidbody;
            if (body == null || body.IsKinematic) return true;
        }
        return false;
    }
}
