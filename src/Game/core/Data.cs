/*
 * Holds mutable movement numbers without range checks; RagdollBrain builds a new instance in
 * Awake, so earlier references go stale.
 */
namespace RagBrawl.Game.Core;

/// <summary>The movement tuning each character brain owns.</summary>
public sealed class Data
{
    public float CurrentMoveSpeed;
    /// <summary>
    /// Setting RagdollBrain.Grabbing overwrites this: 1.5 by default while carrying, otherwise 1.
    /// </summary>
    public float MediumMoveDamper;
    public float RotationSpeed;

    public Data(float currentMoveSpeed, float mediumMoveDamper, float rotationSpeed)
    {
        CurrentMoveSpeed = currentMoveSpeed;
        MediumMoveDamper = mediumMoveDamper;
        RotationSpeed = rotationSpeed;
    }
}
