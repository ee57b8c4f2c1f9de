using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>
/// The blinking lamp on an engine: its glow swells from 1.5 to 4 and back, each half taking <see cref="time"/>
/// seconds, for ever. The lamp is an emissive bulb; its brightness is the bulb's glow colour times the intensity.
/// </summary>
public sealed class AirbusEngineLight : Behaviour
{
    public const float LowIntensity = 1.5f, HighIntensity = 4f;

    public float time = 0.6f;
    public MeshRenderer? pointLight;
    public Color4 glow = Color4.FromHex("#FF3B2F");
    public float currentIntensity = LowIntensity;
    // kept as the scene gave them; the pulse runs between the two constants at the tweens' own ease
    public Ease type = Ease.InOutSine;
    public float maxValue = HighIntensity, minValue = LowIntensity, dsr;

    private MaterialPropertyBlock? block;
    private Func<float>? read;
    private Action<float>? write;
    private Action? up, down;

    protected override void Awake()
    {
        currentIntensity = LowIntensity;
        block = new MaterialPropertyBlock();
        read = () => currentIntensity;
        write = v => { currentIntensity = v; Apply(); };
        up = Brighten;
        down = Dim;
    }

    protected override void Start()
    {
        Apply();
        Brighten();
    }

    private void Brighten() =>
        Tweens.Float(read!, write!, HighIntensity, time, this).OnComplete(down!);

    private void Dim() =>
        Tweens.Float(read!, write!, LowIntensity, time, this).OnComplete(up!);

    private void Apply()
    {
        if (pointLight == null || block == null) return;
        float k = currentIntensity / HighIntensity;
        block.SetColor(ShaderProperty.EmissionColor, new Color4(glow.R * k, glow.G * k, glow.B * k));
        pointLight.SetPropertyBlock(block);
    }
}
