using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Takes the collider off whatever on the player layer (a half body's parts) runs into it, so it drops through.</summary>
public sealed class ColliderRemover : Behaviour, ICollisionEnter
{
    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != GameLayers.Player) return;
        GameObject.Destroy(collision.Collider);
    }
}
