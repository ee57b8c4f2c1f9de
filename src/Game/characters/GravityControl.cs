using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>The ground mask of the landing tests; also notes each brain's pelvis and fall operation.</summary>
public sealed class GravityControl : Singleton<GravityControl>
{
    public LayerMask groundLayerMask = new(1 << GameLayers.Ground);
    public readonly List<Transform> pelvises = new();
    public readonly List<Action> fallOffs = new();

    protected override void Start()
    {
        var brains = BrainFinder.Instance.availableRoundBrains;
        for (int i = 0; i < brains.Count; i++)
        {
            var rig = brains[i].PuppetRig;
            if (rig != null && rig.Transform.ChildCount > 0) pelvises.Add(rig.Transform.GetChild(0));
            fallOffs.Add(brains[i].FallOff);
        }
    }
}
