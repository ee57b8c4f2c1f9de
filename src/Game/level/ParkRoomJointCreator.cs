using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// A carousel room hung from a turning arm: it leaves the arm and follows an anchor left in its place, so it
/// goes round with the arm but keeps its own heading.
/// </summary>
public sealed class ParkRoomJointCreator : Behaviour, IUpdate
{
    public Transform? _joint;

    protected override void Awake()
    {
        var anchor = new GameObject(GameObject.Name + "_Joint");
        var parent = Transform.Parent;
        // the first child marks where on the arm the room hangs
        anchor.Transform.SetParent(parent, false);
        anchor.Transform.LocalPosition = Transform.ChildCount > 0 ? Transform.GetChild(0).LocalPosition : Transform.LocalPosition;
        _joint = anchor.Transform;
        Transform.SetParent(null, true);
    }

    public void Update()
    {
        if (_joint != null) Transform.Position = _joint.Position;
    }
}
