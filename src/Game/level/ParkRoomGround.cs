using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// The floor of a carousel room: a character that touches it rides with the room (its root goes under the
/// floor's parent) until no part of it touches any more.
/// </summary>
public sealed class ParkRoomGround : Behaviour, ICollisionEnter, ICollisionExit
{
    public readonly List<Brain> children = new();
    public Brain? lastBrain;

    // a character touches with several body parts at once: it leaves when the last one does
    private readonly Dictionary<Brain, int> touching = new();

    public void OnCollisionEnter(Collision collision)
    {
        var brain = BrainFinder.FindBrain(collision.Collider.Transform);
        if (brain == null) return;
        touching[brain] = touching.TryGetValue(brain, out int n) ? n + 1 : 1;
        if (children.Contains(brain)) return;
        children.Add(brain);
        lastBrain = brain;
        brain.Root.SetParent(Transform.Parent, true);
    }

    public void OnCollisionExit(Collision collision)
    {
        var brain = BrainFinder.FindBrain(collision.Collider.Transform);
        if (brain == null || !touching.TryGetValue(brain, out int n)) return;
        if (n > 1)
        {
            touching[brain] = n - 1;
            return;
        }
        touching.Remove(brain);
        if (!children.Remove(brain)) return;
        lastBrain = brain;
        var root = brain.Root;
        if (root.Parent == Transform.Parent) root.SetParent(null, true);
    }
}
