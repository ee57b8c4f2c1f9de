/*
 * Turns a health number into a bar that hangs in the world and turns to face the camera.
 * UpdateHealthBar scales health by the level's maximum, then pushes an amount and a colour into
 * WorldFillBar, whose setters resize and tint the fill at once. Facing is separate, redone in each
 * LateUpdate.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Characters;

/// <summary>A filled bar drawn in the world: a background quad and a fill quad that shrinks from the right.</summary>
public sealed class WorldFillBar : Behaviour, ILateUpdate
{
    public Transform? fill;
    public MeshRenderer? fillRenderer;
    public float width = 0.9f;
    private float fillAmount = 1f;
    private Color4 color = Color4.White;
    private readonly MaterialPropertyBlock block = new();

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Math.Clamp(value, 0f, 1f);
            // The amount is kept even with no fill, but a fill assigned later keeps its size until
            // the next set.
            if (fill == null) return;
            var s = fill.LocalScale;
            fill.LocalScale = new Vector3(width * fillAmount, s.Y, s.Z);
            // Moves the centre left by half the lost width, pinning the left edge: at width 0.9
            // and amount 0.5, x is -0.225.
            fill.LocalPosition = new Vector3(-width * (1f - fillAmount) * 0.5f, 0f, -0.01f);
        }
    }

    public Color4 Color
    {
        get => color;
        set
        {
            color = value;
            if (fillRenderer == null) return;
            block.SetColor(ShaderProperty.Color, value);
            fillRenderer.SetPropertyBlock(block);
        }
    }

    // faces the camera, level with the screen
    public void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var toCamera = camera.Transform.Position - Transform.Position;
        // Dropping height keeps the bar upright; a camera straight above leaves no direction to
        // normalize, so the old rotation stays.
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathUtil.LookRotation(-Vector3.Normalize(toCamera), Vector3.UnitY);
    }
}

/// <summary>An opponent's health over its head: the fill follows health and turns red when low.</summary>
public sealed class HealthBar : Behaviour
{
    public static readonly Color4 LowColor = Color4.FromHex("#F2413A");
    public const float RedThreshold = 0.3f;

    public WorldFillBar? healthBar;
    public float damageIntensity = 0f;
    public float normalIntensity = 1f;
    public float currentIntensity = 1f;
    public float lerpValue;

    public void UpdateHealthBar(int health)
    {
        lerpValue = Math.Clamp(health / (float)LevelManager.Instance.Data.CharPuppetHealth, 0f, 1f);
        // Red is judged on this blend, not on raw health: with damageIntensity 0.2, 10% health
        // gives 0.28.
        currentIntensity = damageIntensity + (normalIntensity - damageIntensity) * lerpValue;
        if (healthBar == null) return;
        healthBar.FillAmount = currentIntensity;
        healthBar.Color = currentIntensity <= RedThreshold ? LowColor : Color4.White;
    }

    public bool IsRed => currentIntensity <= RedThreshold;
}
