using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Spins about its own z axis: <see cref="speed"/> hundredths of a degree per second of frame time.</summary>
public sealed class Rotator : Behaviour, IUpdate
{
    public float speed = 3f;

    public void Update() => Transform.Rotate(Vector3.UnitZ, speed * Time.DeltaTime / 0.01f);
}
