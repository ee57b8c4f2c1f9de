using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Turns about the world's vertical axis at 100° a second from the angles it started with.</summary>
public sealed class Rotate : Behaviour, IUpdate
{
    public const float DegreesPerSecond = 100f;

    public float angle;
    private Quaternion start;

    protected override void Start() => start = Transform.Rotation;

    public void Update()
    {
        // kept in one turn, so a long round never loses precision in the angle
        angle = (angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f) * start;
    }
}
