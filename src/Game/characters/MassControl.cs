/*
 * Gathers the rigid bodies under a character and switches them between a light and a heavy set of
 * masses. SetUp, run from Start, has to come first: it fills myRigidbodies and bodyPartsRb, works
 * out both mass tables, finds the hands and pelvis and ends in the light state. SetLight and
 * SetHeavy then read those tables, while the hand methods change one hand at a time. The body
 * named by MoverName stays out of bodyPartsRb, so mass changes and pushes miss it, but
 * StopVelocity and the speed cap in FixedUpdate reach it.
 */
using System.Collections;
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>Owns a character's rigid bodies: light and heavy masses, stopping, pushing and the speed cap.</summary>
public sealed class MassControl : Behaviour, IFixedUpdate
{
    /// <summary>The animated character object's name; its body is not a body part.</summary>
    public const string MoverName = "Player---";
    public const float LightHandMass = 3.5f, HeavyHandMass = 30.5f, CarryHandMass = 70f;
    public const float LightPelvisMass = 24f, HeavyPelvisMass = 200f;

    public Rigidbody[] myRigidbodies = Array.Empty<Rigidbody>();
    public readonly List<Rigidbody> bodyPartsRb = new();
    public readonly Dictionary<Rigidbody, float> rbLightWeight = new();
    public readonly Dictionary<Rigidbody, float> rbHeavyWeight = new();
    public Rigidbody? LeftHand, RightHand, Pelvis;
    public bool heavy;
    public float maxVelocityMagnitude = 30f;
    public FixedJoint[] handleJoints = Array.Empty<FixedJoint>();
    public int extraForce;
    public WaitForSeconds forceTimerDelay = new(1f);
    public GameObject? offScreenIndicator;
    public GameObject? uiCanvas;

    protected override void Start() => SetUp();

    /// <summary>Collects the bodies and records their masses; safe to call again after the body changed.</summary>
    public void SetUp()
    {
        myRigidbodies = GetComponentsInChildren<Rigidbody>(true).ToArray();
        bodyPartsRb.Clear();
        rbLightWeight.Clear();
        rbHeavyWeight.Clear();
        for (int i = 0; i < myRigidbodies.Length; i++)
        {
            var rb = myRigidbodies[i];
            // Set for the whole character first; the joint loop below then raises the spin limit
            // to 15 for bodies with a handle joint, so the order matters.
            rb.MaxAngularVelocity = 4f;
            rb.MaxDepenetrationVelocity = 20f;
            if (rb.Name != MoverName) bodyPartsRb.Add(rb);
        }

        handleJoints = GetComponentsInChildren<FixedJoint>(true).ToArray();
        for (int i = 0; i < handleJoints.Length; i++)
        {
            var joint = handleJoints[i];
            var rb = joint.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.SolverIterations = 20;
                rb.MaxAngularVelocity = 15f;
            }
            joint.EnablePreprocessing = false;
            var carry = joint.GetComponentInChildren<ConfigurableJoint>(true);
            if (carry != null) PrepareCarryJoint(carry);
        }

        for (int i = 0; i < bodyPartsRb.Count; i++)
        {
            var rb = bodyPartsRb[i];
            // Both figures come from the mass the body has now, so they are taken before SetLight
            // overwrites it: a body of mass 8 gets 2 and 80.
            rbLightWeight[rb] = rb.Mass * 0.25f;
            rbHeavyWeight[rb] = rb.Mass * 10f;
        }
        LeftHand = GetComponentInChildren<LeftHandFinder>(true)?.GetComponent<Rigidbody>();
        RightHand = GetComponentInChildren<RightHandFinder>(true)?.GetComponent<Rigidbody>();
        Pelvis = GetComponentInChildren<PelvisFinder>(true)?.GetComponent<Rigidbody>();
        SetLight();
        CreateOffScreenIndicator();
    }

    /// <summary>What a carrying joint under the handle's mount needs: no preprocessing, projection, a steady body.</summary>
    public static void PrepareCarryJoint(ConfigurableJoint joint)
    {
        joint.EnablePreprocessing = false;
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        var rb = joint.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.MaxAngularVelocity = 15f;
        rb.SolverIterations = 20;
    }

    private void CreateOffScreenIndicator()
    {
        // GetChild(2) below needs at least three children.
        if (offScreenIndicator == null || uiCanvas == null || Transform.ChildCount <= 2) return;
        var brain = GetComponentInChildren<Brain>(true);
        // Only a character with a brain other than the player's gets an arrow.
        if (brain == null || brain is PlayerBrain) return;
        var arrow = GameObject.Instantiate(offScreenIndicator, uiCanvas.Transform);
        arrow.GetComponent<IOffScreenPointer>()?.SetTarget(Transform.GetChild(2));
    }

    public void SetLight()
    {
        for (int i = 0; i < bodyPartsRb.Count; i++)
            if (rbLightWeight.TryGetValue(bodyPartsRb[i], out var m)) bodyPartsRb[i].Mass = m;
        // The fixed figures come after the loop because hands and pelvis can be in bodyPartsRb
        // too, and the scaled masses would otherwise win.
        if (LeftHand != null) LeftHand.Mass = LightHandMass;
        if (RightHand != null) RightHand.Mass = LightHandMass;
        if (Pelvis != null) Pelvis.Mass = LightPelvisMass;
        heavy = false;
    }

    public void SetHeavy()
    {
        for (int i = 0; i < bodyPartsRb.Count; i++)
            if (rbHeavyWeight.TryGetValue(bodyPartsRb[i], out var m)) bodyPartsRb[i].Mass = m;
        if (LeftHand != null) LeftHand.Mass = HeavyHandMass;
        if (RightHand != null) RightHand.Mass = HeavyHandMass;
        if (Pelvis != null) Pelvis.Mass = HeavyPelvisMass;
        heavy = true;
    }

    /// <summary>
    /// These four change one hand's mass and leave heavy as it is; a later SetLight or SetHeavy
    /// overwrites the hand again.
    /// </summary>
    public void SetHeavyRightHand() { if (RightHand != null) RightHand.Mass = CarryHandMass; }
    public void SetNormalRightHand() { if (RightHand != null) RightHand.Mass = LightHandMass; }
    public void SetHeavyLeftHand() { if (LeftHand != null) LeftHand.Mass = CarryHandMass; }
    public void SetNormalLeftHand() { if (LeftHand != null) LeftHand.Mass = LightHandMass; }

    public void RemoveExtraForces()
    {
        for (int i = 0; i < bodyPartsRb.Count; i++) Stop(bodyPartsRb[i]);
    }

    public void StopVelocity()
    {
        for (int i = 0; i < myRigidbodies.Length; i++) Stop(myRigidbodies[i]);
    }

    private static void Stop(Rigidbody rb)
    {
        // The collected arrays still hold bodies destroyed since SetUp, and a kinematic body is
        // not driven by its velocity, so both are passed over.
        if (rb.IsDestroyed || rb.IsKinematic) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    public void AddUnpinForceToBody(Vector3 dir)
    {
        // Velocity is replaced, not added to, so light and heavy parts leave at the same speed.
        for (int i = 0; i < bodyPartsRb.Count; i++)
            if (!bodyPartsRb[i].IsKinematic) bodyPartsRb[i].Velocity = dir;
    }

    public void AddLightObjectForceToBody(Vector3 dir)
    {
        // An impulse is divided by mass: one of length 7 changes the speed of a 3.5 hand by 2, but
        // of a 70 hand by only 0.1.
        for (int i = 0; i < bodyPartsRb.Count; i++) bodyPartsRb[i].AddForce(dir, ForceMode.Impulse);
    }

    public IEnumerator ForceTimer()
    {
        // Has to be started as a routine; extraForce then stays 1 until the delay, one second by
        // default, has passed.
        extraForce = 1;
        yield return forceTimerDelay;
        extraForce = 0;
    }

    public void FixedUpdate()
    {
        float max = maxVelocityMagnitude, maxSq = max * max;
        for (int i = 0; i < myRigidbodies.Length; i++)
        {
            var rb = myRigidbodies[i];
            if (rb.IsDestroyed || rb.IsKinematic) continue;
            var v = rb.Velocity;
            float sq = v.LengthSquared();
            // Scaling keeps the direction and brings the length down to max: at a cap of 30, a
            // speed of 60 is multiplied by 0.5. Comparing squares spares the root for slower
            // bodies.
            if (sq > maxSq) rb.Velocity = v * (max / MathF.Sqrt(sq));
        }
    }
}
