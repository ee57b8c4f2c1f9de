using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game;

/// <summary>Rolls its renderer's texture diagonally with the game's clock: water, sky, a road going by.</summary>
public sealed class BackgroundRoller : Behaviour, IUpdate
{
    public float scrollSpeed = 0.02f;
    public Vector2 savedOffset;

    private Renderer? target;

    protected override void Awake() => target = GetComponent<Renderer>();

    public void Update()
    {
        if (target == null) return;
        float r = (Time.TimeSinceStart * scrollSpeed) % 1f;
        target.SharedMaterial.MainTextureOffset = new Vector2(r, r);
    }
}
