/*
 * Computes the tile pitch and the first tile's position from the template's scale, then walks the
 * children in order, filling each row along X before moving on in Z. Tiles with a GroundPart are
 * passed to PipePlacer once they are in place.
 */
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// Lays its child tiles out in rows centred on itself, sizes the ground collider under them and has the pipe
/// placer fence the tiles that ask for it.
/// </summary>
public sealed class GroundGenerator : Behaviour
{
    public Transform? GroundCollider;
    public int SizeX = 1, SizeZ = 1;
    public float space;
    public GameObject? CubeTemplate;
    public Vector3 StartPos;
    public Transform? lastCube;
    public float xProjection, zProjection;
    public int counter;

    protected override void Start()
    {
        var tileScale = CubeTemplate != null ? CubeTemplate.Transform.LocalScale : Vector3.One;
        float x = tileScale.X, z = tileScale.Z;
        xProjection = x + space;
        zProjection = z + space;
        // Half a tile minus half the row: 3 tiles of width 2 with no space start at -2, giving
        // centres at -2, 0 and 2.
        StartPos = new Vector3(x / 2f - x * SizeX / 2f - space * SizeX / 2f, 0f, z / 2f - z * SizeZ / 2f - space * SizeZ / 2f);
        if (GroundCollider != null) GroundCollider.LocalScale = new Vector3(0.1f * SizeX * xProjection, 1f, 0.1f * SizeZ * zProjection);
        // On level 3 the tiles stay where the scene put them, but the collider is still sized and
        // the pipes still placed.
        bool keep = LevelManager.InstanceOrNull?.Level == 3;
        counter = 0;
        for (int i = 0; i < SizeZ; i++)
            for (int j = 0; j < SizeX; j++)
            {
                // Running out of children ends the whole layout; children beyond SizeX times SizeZ
                // are left untouched.
                if (counter >= Transform.ChildCount) return;
                var tile = Transform.GetChild(counter++);
                if (!keep) tile.LocalPosition = new Vector3(StartPos.X + j * xProjection, 0f, StartPos.Z + i * zProjection);
                lastCube = tile;
                var part = tile.GetComponent<GroundPart>();
                if (part != null) PipePlacer.Instance.PlacePipe(part, part.GetPipeData());
            }
    }
}
