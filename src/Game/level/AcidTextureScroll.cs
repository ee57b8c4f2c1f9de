/*
 * Moves a material's texture by setting its offset from the total elapsed time on each update, so
 * the scroll does not depend on the frame rate.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>Scrolls the acid's texture with the game's clock.</summary>
public sealed class AcidTextureScroll : Behaviour, IUpdate
{
    public Material? AcidMaterial;
    public float xSpeed, ySpeed;
    public float xOffset, yOffset;

    protected override void Awake()
    {
        if (AcidMaterial != null) AcidMaterial.MainTextureOffset = Vector2.Zero;
    }

    public void Update()
    {
        float t = Time.TimeSinceStart;
        // At speed 0.1 the offset is 3 after 30 seconds.
        xOffset = t * xSpeed;
        yOffset = t * ySpeed;
        if (AcidMaterial != null) AcidMaterial.MainTextureOffset = new Vector2(xOffset, yOffset);
    }
}
