/*
 * Sorts what enters the trigger by its parents: a MassControl marks a character, which is recorded
 * once and parented to this object; failing that, a LightObjectPhysics marks a weapon, which is
 * parented and destroyed; the rest is ignored.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>The bed under the train's track: weapons dropped there break; characters falling there travel with it.</summary>
public sealed class TrailSubgradeDeathTrigger : Behaviour, ITriggerEnter
{
    public readonly List<GameObject> fallenBrains = new();
    public GameObject? lastBrain;

    public void OnTriggerEnter(Collider other)
    {
        var mass = other.GetComponentInParent<MassControl>();
        if (mass == null)
        {
            var weapon = other.GetComponentInParent<LightObjectPhysics>();
            if (weapon == null) return;
            weapon.Transform.SetParent(Transform);
            weapon.DestroyWeapon();
            return;
        }
        var character = mass.GameObject;
        // Other colliders under the same MassControl lead to the same object and stop here.
        if (fallenBrains.Contains(character)) return;
        fallenBrains.Add(character);
        lastBrain = character;
        character.Transform.SetParent(Transform);
    }
}
