using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>Rolls a far background by its texture: the offset runs diagonally with the clock and wraps at 1.</summary>
public sealed class BackgroundRoller : Behaviour, IUpdate
{
    public float scrollSpeed;
    public Renderer? renderer;
    public Vector2 savedOffset;

    protected override void Awake() => renderer ??= GetComponent<Renderer>();

    public void Update()
    {
        var material = renderer?.SharedMaterial;
        if (material == null) return;
        float r = Time.TimeSinceStart * scrollSpeed % 1f;
        material.MainTextureOffset = new Vector2(r, r);
    }
}
