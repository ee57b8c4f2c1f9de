/*
 * Shows damage as the strength of a shader overlay. LerpColor turns health into an intensity and
 * Apply writes it to the renderer through a property block; Start applies zero first.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Characters;

/// <summary>Tints a character's skin by its damage through a property block.</summary>
public sealed class CharactersColorDamage : Behaviour
{
    public const string DAMAGE_OVERLAY = "_ShnIntense";
    private static readonly int OverlayId = ShaderProperty.ToId(DAMAGE_OVERLAY);

    public Renderer? mySkin;
    public MaterialPropertyBlock myBlock = new();
    public Transform? myHead;
    public float damageIntensity = 1f;
    public float normalIntensity = 0f;
    public float currentIntensity;
    public float lerpValue;
    public WaitForSeconds flashSeconds = new(0.05f);

    protected override void Start()
    {
        mySkin ??= GetComponent<Renderer>();
        currentIntensity = 0f;
        Apply();
    }

    public void LerpColor(int health)
    {
        // Health 350 gives 1 and no overlay, health 1 gives 0 and the full overlay; 176 gives
        // about 0.5. Values outside that range are clamped.
        lerpValue = Math.Clamp((health - 1) / 349f, 0f, 1f);
        currentIntensity = damageIntensity + (normalIntensity - damageIntensity) * lerpValue;
        Apply();
    }

    private void Apply()
    {
        if (mySkin == null) return;
        // Reading the current block first keeps other properties already set on the renderer.
        mySkin.GetPropertyBlock(myBlock);
        myBlock.SetFloat(OverlayId, currentIntensity);
        mySkin.SetPropertyBlock(myBlock);
    }
}
