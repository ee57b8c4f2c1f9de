using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>Swings about its z axis between -limit and +limit degrees with the clock, each from its own phase.</summary>
public sealed class Pendulum : Behaviour, IUpdate
{
    public float speed = 1.5f;
    public float limit = 75f;
    public bool randomStart;
    public float random;

    protected override void Awake()
    {
        if (randomStart) random = GameRandom.Range(0f, 1f);
    }

    public static float AngleAt(float t, float limit, float phase, float speed) => limit * MathF.Sin(t + phase * speed);

    public void Update()
    {
        float degrees = AngleAt(Time.TimeSinceStart, limit, random, speed);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
