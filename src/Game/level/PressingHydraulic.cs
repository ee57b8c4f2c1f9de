using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Tweening;

namespace RagBrawl.Game.Level;

/// <summary>
/// A press (or, in ball mode, a giant bouncing ball) that comes down every <see cref="interval"/> seconds; whoever
/// enters its trigger becomes a puddle of goo. Each character of the level has its own puddle.
/// </summary>
public sealed class PressingHydraulic : Behaviour, ITriggerEnter
{
    public static readonly Vector3 BallSquashedScale = new(30f, 20f, 30f);
    public static readonly Vector3 BallScale = new(30f, 30f, 30f);
    public const float BallSquashTime = 0.1f;
    public const float GooHeight = -0.55f;

    public bool BallMode;
    public ParticleSystem? playerSplashParticleSystem, aiSplashParticleSystem;
    public ParticleSystem? explosionVfx, dustVfx;
    public Transform? playerGoo, playerRevivedGoo, AiGoo, AiGoo_b, AiGoo_c, AiGoo_d;
    public Brain? playerBrain, AiBrain, AiBrain_b, AiBrain_c, AiBrain_d;
    public float liftUpTime = 1f, pressDownTime = 0.25f, interval = 3f;
    public Ease moveUpType = Ease.InOutSine, moveDownType = Ease.InQuad;
    public Vector3 TopPos, pressedPose;
    public Vector3 DownPos;
    public readonly Dictionary<Brain, Transform?> brainGooDictionary = new();
    public readonly Dictionary<Brain, ParticleSystem?> brainVfxDictionary = new();

    private readonly WaitForSeconds squashWait = new(BallSquashTime + 0.01f);
    private Action? pressDown, liftUp;

    protected override void Awake()
    {
        DownPos = Transform.Position;
        pressDown = PressDown;
        liftUp = IntroLiftUpMachine;
    }

    protected override void Start()
    {
        // slots are filled on start so a level may assign its characters after creating the machine
        Map(playerBrain, playerGoo, playerSplashParticleSystem);
        Map(AiBrain, AiGoo, aiSplashParticleSystem);
        Map(AiBrain_b, AiGoo_b, aiSplashParticleSystem);
        Map(AiBrain_c, AiGoo_c, aiSplashParticleSystem);
        Map(AiBrain_d, AiGoo_d, aiSplashParticleSystem);
        IntroLiftUpMachine();
        if (interval > 0f) InvokeRepeating(pressDown!, interval, interval);
    }

    private void Map(Brain? brain, Transform? goo, ParticleSystem? splash)
    {
        if (brain == null) return;
        brainGooDictionary[brain] = goo;
        brainVfxDictionary[brain] = splash;
    }

    public void IntroLiftUpMachine()
    {
        if (BallMode) StartRoutine(SimulateBall());
        else
        {
            Tweens.Kill(Transform);
            Tweens.Move(Transform, TopPos, liftUpTime).SetEase(moveUpType);
        }
    }

    public IEnumerator SimulateBall()
    {
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, BallSquashedScale, BallSquashTime);
        Tweens.Move(Transform, pressedPose, BallSquashTime).SetEase(moveUpType);
        dustVfx?.Play();
        yield return squashWait;
        Tweens.Scale(Transform, BallScale, liftUpTime).SetEase(moveUpType);
        Tweens.Move(Transform, TopPos, liftUpTime).SetEase(moveUpType);
    }

    /// <summary>Comes down on the beat even when the lift has not finished: the lift gives way.</summary>
    public void PressDown()
    {
        Tweens.Kill(Transform);
        Tweens.Move(Transform, DownPos, pressDownTime).SetEase(moveDownType).OnComplete(liftUp!);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (HazardRules.RoundOver) return;
        var brain = other.GetComponent<Brain>();
        // a character has several colliders on its brain object; the first one in does the crushing
        if (brain == null || brain.Dead || !brain.GameObject.ActiveInHierarchy) return;
        if (brain is not PlayerBrain) HazardRules.ForgetPuppet(brain);

        var splash = brainVfxDictionary.TryGetValue(brain, out var mapped) ? mapped : playerSplashParticleSystem;
        splash?.Play();

        Transform? goo;
        if (!brainGooDictionary.TryGetValue(brain, out goo))
        {
            // the only character missing from the map is the revived player; an unlisted opponent still dies, puddle-less
            goo = brain is PlayerBrain ? playerRevivedGoo : null;
        }
        bool credited = HazardRules.KilledByPlayer(brain);
        ActivateGoo(goo, brain, other.Transform.Position);
        if (credited) HazardRules.Report(Mission.DailyEnemyIntoGiantBall, Mission.WeeklyEnemyIntoGiantBall);
    }

    public void ActivateGoo(Transform? goo, Brain pBrain, Vector3 pressedPos)
    {
        var at = pBrain.Transform.Position;
        if (goo != null)
        {
            goo.Position = new Vector3(at.X, GooHeight, at.Z);
            goo.GameObject.SetActive(true);
            SoundManager.instance?.PlayJuicyDeath(goo.Position);
        }
        else SoundManager.instance?.PlayJuicyDeath(at);
        if (explosionVfx != null)
        {
            explosionVfx.Transform.Position = pressedPos;
            explosionVfx.Play();
        }
        pBrain.TurnIntoGoo();
    }

    /// <summary>Gives the machine its goo splats, one per victim slot, hidden until someone is pressed.</summary>
    public void CreateGoos()
    {
        AiGoo = Goo("AiGoo");
        AiGoo_b = Goo("AiGoo_b");
        AiGoo_c = Goo("AiGoo_c");
        AiGoo_d = Goo("AiGoo_d");
        playerGoo = Goo("PlayerGoo");
        playerRevivedGoo = Goo("PlayerRevivedGoo");
    }

    private static Transform Goo(string name)
    {
        var goo = Primitives.Create(PrimitiveType.Cylinder, name, null, new Material("Goo", ShadingModel.Unlit) { Color = Color4.FromHex("#7BD35A"), Outline = false });
        goo.Transform.LocalScale = new Vector3(2.4f, 0.05f, 2.4f);
        goo.SetActive(false);
        return goo.Transform;
    }
}
