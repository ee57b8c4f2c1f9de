using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Puts breakable pipes along the sides of the tiles that ask for them.</summary>
public sealed class PipePlacer : Singleton<PipePlacer>
{
    public GameObject? PipesBreakableTemplate;
    public Vector3 left, right, bottomL, bottomR, topL, topR;
    public Vector3[] localPipePositions = Array.Empty<Vector3>();
    public GameObject? lastPipe;

    protected override void Awake()
    {
        base.Awake();
        localPipePositions = new[] { left, right, bottomL, bottomR, topL, topR };
    }

    public void PlacePipe(GroundPart groundPart, bool[] pipeData)
    {
        if (PipesBreakableTemplate == null) return;
        if (localPipePositions.Length != 6) localPipePositions = new[] { left, right, bottomL, bottomR, topL, topR };
        var tile = groundPart.Transform;
        for (int i = 0; i < pipeData.Length && i < localPipePositions.Length; i++)
        {
            if (!pipeData[i]) continue;
            var pipe = GameObject.Instantiate(PipesBreakableTemplate, Transform, false);
            pipe.SetActive(true);
            pipe.Transform.Position = tile.TransformPoint(localPipePositions[i]);
            // the template lies along x: the side pipes turn a quarter about the vertical to run along z
            var turn = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) : Quaternion.Identity;
            pipe.Transform.Rotation = tile.Rotation * turn * PipesBreakableTemplate.Transform.LocalRotation;
            lastPipe = pipe;
        }
    }
}
