using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// The volume over one wagon's roof: a character entering it rides that wagon from now on and counts as standing
/// on roof <see cref="RoofIndex"/>; a weapon at rest on the roof rides along too.
/// </summary>
public sealed class WagonRoof : Behaviour, ITriggerEnter
{
    public int RoofIndex;
    public Transform? parentTarget;

    public void OnTriggerEnter(Collider other)
    {
        if (parentTarget == null) return;
        var layers = PhysicsLayer.InstanceOrNull;
        int prop = layers != null ? layers.Prop : GameLayers.Prop;
        if (other.GameObject.Layer == prop)
        {
            var weapon = other.GetComponentInParent<LightObjectPhysics>();
            if (weapon != null && !weapon.CanHit) weapon.Transform.SetParent(parentTarget);
            return;
        }
        // only the character's own object moves its whole body along; limbs entering alone change nothing
        if (other.GetComponent<Brain>() == null) return;
        var root = other.Transform.Parent;
        if (root == null || root == parentTarget) return;
        root.SetParent(parentTarget);
        var child = other.GetComponent<WagonChild>();
        if (child != null) child.CurrentWagonIndex = RoofIndex;
    }
}
