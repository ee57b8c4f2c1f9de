using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Swings about its own z axis between -<see cref="limit"/> and <see cref="limit"/> degrees, on the game clock.</summary>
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

    public void Update() => Transform.LocalRotation = SwingAt(Time.TimeSinceStart);

    public Quaternion SwingAt(float seconds) =>
        MathUtil.FromEulerDegrees(0f, 0f, limit * MathF.Sin(seconds + random * speed));

    public static float AngleAt(float t, float limit, float phase, float speed) => limit * MathF.Sin(t + phase * speed);
}
