/*
 * Builds a walking character with its ragdoll for physics tests and measures how well the ragdoll
 * holds together. Create wires the hierarchy from the root down: the mover first, since the target
 * skeleton hangs under it, then the rig built against those bones, then the behaviour whose
 * balance events feed the counters. The measuring methods only read the rig's muscles, so a test
 * can step its simulation and call them at any point afterwards. Create places no floor; a test
 * adds one with Ground.
 */
using System.Numerics;

namespace RagBrawl.Engine.Tests.Rigs;

using RagBrawl.Engine.Puppet;

/// <summary>
/// A character laid out as the game does: a root holding the mover (an upright capsule moved by velocity, with
/// the target skeleton under it), the rig of 15 parts and the puppet behaviour.
/// </summary>
internal sealed class TestCharacter
{
    public const float Step = 1f / 60f;
    public const float MoverHalfHeight = 0.9f;

    public GameObject Root = null!;
    public Rigidbody Mover = null!;
    public Transform[] Bones = null!;
    public PuppetRig Rig = null!;
    public Puppet Puppet = null!;
    public int Lost, Started, Regained;

    public static BoxCollider Ground()
    {
        var go = new GameObject("Ground") { Layer = TestLayers.Floor };
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(60f, 1f, 60f);
        return box;
    }

    public static TestCharacter Create(Vector3 position, float yawDegrees = 0f)
    {
        var c = new TestCharacter();
        c.Root = new GameObject("Character Root");
        c.Root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));

        var moverObject = new GameObject("Character", c.Root.Transform) { Layer = TestLayers.Walker };
        // The capsule is 2 x 0.9 = 1.8 high about its centre, so lifting it by 0.9 puts its lowest
        // point at the root: the position passed in is where the character stands.
        moverObject.Transform.LocalPosition = new Vector3(0f, MoverHalfHeight, 0f);
        c.Mover = moverObject.AddComponent<Rigidbody>();
        c.Mover.Mass = 20f;
        c.Mover.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = moverObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 2f * MoverHalfHeight;
        capsule.Material = new PhysicsMaterial(0f);
        var skeleton = new GameObject("Skeleton", moverObject.Transform);
        // the capsule settles into the ground by Jitter's allowed penetration; the feet should not
        skeleton.Transform.LocalPosition = new Vector3(0f, -MoverHalfHeight + 0.01f, 0f);
        c.Bones = HumanoidRigDescription.CreateSkeleton(skeleton.Transform);

        var rigObject = new GameObject("PuppetRig", c.Root.Transform);
        c.Rig = PuppetRigBuilder.Build(rigObject, HumanoidRigDescription.Muscles, c.Bones, TestLayers.Limb);

        var behaviours = new GameObject("Behaviours", c.Root.Transform);
        c.Puppet = new GameObject("Puppet", behaviours.Transform).AddComponent<Puppet>();
        c.Puppet.OnLoseBalance += () => c.Lost++;
        c.Puppet.OnStartGettingUp += () => c.Started++;
        c.Puppet.OnRegainBalance += () => c.Regained++;
        return c;
    }

    public float LowestPartBottom()
    {
        // Stays infinite when the rig has no muscles, so a check for parts below the floor passes
        // on an empty rig.
        float low = float.PositiveInfinity;
        var muscles = Rig.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var collider = muscles[i].GetComponent<Collider>()!;
            low = MathF.Min(low, collider.Bounds.Min.Y);
        }
        return low;
    }

    /// <summary>Largest gap between the two bodies' copies of a joint pivot (the joint stretching).</summary>
    public float MaxJointGap() => JointGap(Rig);

    public static float JointGap(PuppetRig rig)
    {
        float worst = 0f;
        var muscles = rig.Muscles;
        for (int i = 1; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var parent = muscles[m.ParentIndex];
            // the child's pivot is the joint; where the parent thinks it is follows from the rest pose
            var restOffset = Vector3.Transform(m.RestPosition - parent.RestPosition, Quaternion.Inverse(parent.RestRotation));
            // A child resting 0.4 above an unrotated parent is expected 0.4 along the parent's
            // current up axis, so moving or turning the pair as a whole adds no gap.
            var fromParent = parent.Transform.Position + Vector3.Transform(restOffset, parent.Transform.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(fromParent, m.Transform.Position));
        }
        return worst;
    }

    public bool AnyNaN()
    {
        var muscles = Rig.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var p = muscles[i].Transform.Position;
            var v = muscles[i].Rigidbody.Velocity;
            // One sum is enough: a NaN or infinity in any of the six values makes it non-finite,
            // and opposite infinities add to NaN.
            if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z)) return true;
        }
        return false;
    }

    public float MaxPartSpeed()
    {
        float max = 0f;
        var muscles = Rig.Muscles;
        for (int i = 0; i < muscles.Count; i++) max = MathF.Max(max, muscles[i].Rigidbody.Velocity.Length());
        return max;
    }
}
