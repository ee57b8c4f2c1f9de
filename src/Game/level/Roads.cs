using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// The road under moving vehicles: a loose weapon that lands on it is left behind and destroyed, a character
/// that lands on it is taken off whatever carried it (the kill zone along the road does the killing).
/// </summary>
public sealed class Roads : Behaviour, ICollisionEnter
{
    public readonly List<Brain> fallenBrains = new();
    public Brain? lastBrain;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other == null) return;
        var brain = BrainFinder.FindBrain(other);
        if (brain == null)
        {
            var prop = other.GameObject.GetComponentInParent<LightObjectPhysics>();
            if (prop == null) return;
            prop.Transform.SetParent(Transform.Parent, true);
            prop.DestroyWeapon();
            return;
        }
        if (fallenBrains.Contains(brain)) return;
        fallenBrains.Add(brain);
        lastBrain = brain;
        brain.Root.SetParent(Transform.Parent, true);
    }
}
