/*
 * Gathers the distinct meshes and the clouds beneath it once, in Awake, and hands each cloud its
 * direction, its role and a reference back here. After that EnvCloud does the moving and fading,
 * reading speed, fade rate and mesh list from this object as it goes.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>Drifts its child clouds along <see cref="MoveDir"/>, each handing over to a partner as it fades out.</summary>
public sealed class CloudsControl : Behaviour
{
    public const int MeshesNeeded = 3;

    public readonly List<Mesh> CloudsMeshes = new();
    public float speed = 3f;
    public readonly List<EnvCloud> clouds = new();
    public Vector3 MoveDir = Vector3.UnitX;
    public float distanceToTravel = 80f;
    public float startPosMinus;
    public float cloudFadeSpeed = 0.5f;
    public bool randomPos;

    protected override void Awake()
    {
        var filters = GameObject.GetComponentsInChildren<MeshFilter>(true);
        for (int i = 0; i < filters.Count; i++)
        {
            var mesh = filters[i].SharedMesh;
            if (mesh != null && !CloudsMeshes.Contains(mesh)) CloudsMeshes.Add(mesh);
        }
        var found = GameObject.GetComponentsInChildren<EnvCloud>(true);
        for (int i = 0; i < found.Count; i++)
        {
            var cloud = found[i];
            clouds.Add(cloud);
            cloud.moveDir = MoveDir;
            // EnvCloud.Start makes no partner and begins no crossing unless original and control
            // are both set by then.
            cloud.original = true;
            cloud.control = this;
            cloud.Enabled = true;
        }
    }
}
