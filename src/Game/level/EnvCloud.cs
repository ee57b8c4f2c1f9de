/*
 * Moves a cloud through three phases: hidden, crossing to targetPos, then leaving, when it drifts
 * on along moveDir while fading out. Start builds the pair from the original cloud, and Soar sets
 * either one off. Update moves the cloud and advances its fade; when the fade-out completes,
 * Arrive calls the partner's Soar and sends this one back to wait. Both clouds need control, which
 * supplies speed, distance and fade rate.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// One drifting cloud. An original cloud makes a hidden partner at the start of its path; the two take turns:
/// one fades in and crosses, fades out past the end, and sends the other on its way.
/// </summary>
public sealed class EnvCloud : Behaviour, IUpdate
{
    public const float SideShift = 40f;

    public bool original;
    public Vector3 moveDir = Vector3.UnitX;
    public CloudsControl? control;
    public EnvCloud? samePathCloud;
    public Vector3 startPos, targetPos;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public MaterialPropertyBlock? block;
    public Color4 normalColor = Color4.White;
    public float speedDamper;

    private enum Phase { Hidden, Crossing, Leaving }
    private Phase phase = Phase.Hidden;
    /// <summary>
    /// fade runs up from 0 whichever way the cloud fades; fadeDirection is 1 for in, -1 for out and
    /// 0 when no fade is running.
    /// </summary>
    private float velocity, fade, fadeDirection;

    public bool Hidden => phase == Phase.Hidden;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>();
        block = new MaterialPropertyBlock();
    }

    protected override void Start()
    {
        // The partner has original set to false and stops here; otherwise each copy would make a
        // further copy.
        if (!original || control == null) return;
        float d = control.distanceToTravel;
        // The scene position is the middle of the path when startPosMinus is 0: at x 0 with
        // distance 80 along X, the path runs from -80 to 80. A positive startPosMinus moves the
        // start forward.
        startPos = Transform.Position - moveDir * d + moveDir * control.startPosMinus;
        targetPos = Transform.Position + moveDir * d;
        var copy = GameObject.Instantiate(GameObject, Transform.Parent, false);
        var partner = copy.GetComponent<EnvCloud>()!;
        partner.original = false;
        partner.control = control;
        partner.moveDir = moveDir;
        partner.startPos = startPos;
        partner.targetPos = targetPos;
        partner.samePathCloud = this;
        partner.Transform.Position = startPos;
        partner.Hide();
        samePathCloud = partner;
        // it is already on show where the scene put it
        phase = Phase.Hidden;
        SetAlpha(1f);
        // This first crossing begins at the scene position with the scene's mesh at full alpha, so
        // it covers only the rest of the path.
        Soar(alreadyShown: true);
    }

    public void Soar(bool alreadyShown = false)
    {
        if (control == null) return;
        if (!alreadyShown)
        {
            var meshes = control.CloudsMeshes;
            int n = Math.Min(meshes.Count, CloudsControl.MeshesNeeded);
            if (n > 0 && meshFilter != null) meshFilter.SharedMesh = meshes[GameRandom.Range(0, n)];
            if (meshRenderer != null) meshRenderer.Enabled = true;
            StartFade(1f);
        }
        var to = targetPos - Transform.Position;
        velocity = control.speed * GameRandom.Range(0.7f, 0.9f);
        // A cloud already at its target has no direction to cross in, so it starts leaving at
        // once.
        phase = to.LengthSquared() > 1e-6f ? Phase.Crossing : Phase.Leaving;
        if (phase == Phase.Leaving) BeginLeaving();
    }

    private void BeginLeaving()
    {
        phase = Phase.Leaving;
        // Speed is drawn afresh for the leaving stretch: a control speed of 3 gives 2.1 to 2.7
        // units per second.
        velocity = control!.speed * GameRandom.Range(0.7f, 0.9f);
        StartFade(-1f);
    }

    public void Update()
    {
        if (phase == Phase.Hidden || control == null) return;
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        if (phase == Phase.Crossing)
        {
            var to = targetPos - p;
            float step = velocity * dt;
            // Snapping to the target when the step would reach it prevents overshooting, and also
            // keeps a zero vector out of Normalize.
            if (to.Length() <= step)
            {
                Transform.Position = targetPos;
                BeginLeaving();
            }
            else Transform.Position = p + Vector3.Normalize(to) * step;
        }
        else Transform.Position = p + moveDir * (velocity * dt);
        if (fadeDirection != 0f) AdvanceFade(dt);
    }

    private void StartFade(float direction)
    {
        fadeDirection = direction;
        fade = 0f;
        SetAlpha(direction > 0f ? 0f : 1f);
    }

    private void AdvanceFade(float dt)
    {
        // At a cloudFadeSpeed of 0.5 a fade takes about 2 s. The rate must be above zero, or the
        // fade-out never ends and the partner is never sent off.
        fade += dt * control!.cloudFadeSpeed;
        float t = Math.Min(fade, 1f);
        SetAlpha(fadeDirection > 0f ? t : 1f - t);
        if (fade <= 1f) return;
        bool fadedOut = fadeDirection < 0f;
        fadeDirection = 0f;
        if (fadedOut) Arrive();
    }

    // past the end and faded out: the partner takes over, this one waits at the start of the path
    private void Arrive()
    {
        samePathCloud?.Soar();
        Hide();
        var back = startPos;
        if (control!.randomPos)
        {
            // The shift is added to a copy of startPos, so shifts do not pile up over the rounds.
            // From x -80, a shift of 10 along X gives a start of -70 and a target of either -69 or
            // 10.
            back.X += GameRandom.Range(-SideShift, SideShift);
            targetPos = back + moveDir * (GameRandom.Value < 0.5f ? 1f : control.distanceToTravel);
        }
        Transform.Position = back;
    }

    public void Hide()
    {
        // Update returns early in this phase, so the cloud stays put until Soar is called, which
        // also turns the renderer back on.
        phase = Phase.Hidden;
        fadeDirection = 0f;
        SetAlpha(0f);
        if (meshRenderer != null) meshRenderer.Enabled = false;
    }

    private void SetAlpha(float a)
    {
        if (meshRenderer == null || block == null) return;
        block.SetColor("_Color", new Color4(normalColor.R, normalColor.G, normalColor.B, a));
        meshRenderer.SetPropertyBlock(block);
    }
}
