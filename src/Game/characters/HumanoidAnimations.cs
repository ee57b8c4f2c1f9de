using RagBrawl.Engine;
using RagBrawl.Engine.Animation;

namespace RagBrawl.Game.Characters;

/// <summary>Tuning of the humanoid controller.</summary>
public sealed class HumanoidAnimationSettings
{
    /// <summary>"MoveSpeed" at which the walk is fully in (the idle blends out below it).</summary>
    public float WalkSpeed { get; set; } = 1f;

    /// <summary>"MoveSpeed" at which the run is fully in.</summary>
    public float RunSpeed { get; set; } = 8f;

    /// <summary>Jabs per second on the punching layer (two jabs, left then right, make one cycle).</summary>
    public float JabsPerSecond { get; set; } = 2.5f;

    /// <summary>Swings per second on the air punching layer.</summary>
    public float AirJabsPerSecond { get; set; } = 2f;

    /// <summary>Start lying down in the crawl rest pose (a half body) instead of standing.</summary>
    public bool HalfBody { get; set; }
}

/// <summary>
/// The controller every humanoid plays, built from the procedural clips.
/// Layer 0: locomotion (idle, walk, run by "MoveSpeed"), hover and descend (triggers), climb (bool, rate
/// "ClimbSpeed"), crawl (bool, half bodies) and limp (bool). Layer 1: ground punching over the upper body.
/// Layer 2: air punching over the upper body. Layers 1 and 2 start at weight 0 and restart with a wind-up
/// whenever they are weighted in again.
/// </summary>
public static class HumanoidAnimations
{
    public const string MoveSpeed = "MoveSpeed";
    public const string Climb = "Climb";
    public const string ClimbSpeed = "ClimbSpeed";
    public const string Hover = "Hover";
    public const string Descend = "Descend";
    public const string Crawl = "Crawl";
    public const string Limp = "Limp";

    public const string LeftPunchEvent = "LeftPunch";
    public const string RightPunchEvent = "RightPunch";

    public const int BaseLayer = 0;
    public const int PunchLayer = 1;
    public const int AirPunchLayer = 2;

    public const string LocomotionState = "Locomotion";
    public const string HoverState = "Hover";
    public const string DescendState = "Descend";
    public const string ClimbState = "Climb";
    public const string CrawlState = "Crawl";
    public const string CrawlIdleState = "CrawlIdle";
    public const string LimpState = "Limp";
    public const string PunchState = "Punch";
    public const string AirPunchState = "AirPunch";

    public static AnimatorController CreateController(HumanoidAnimationSettings? settings = null)
    {
        settings ??= new HumanoidAnimationSettings();
        if (settings.RunSpeed <= settings.WalkSpeed || settings.WalkSpeed <= 0f)
            throw new ArgumentException("Walk speed must be above 0 and below run speed.", nameof(settings));
        if (settings.JabsPerSecond <= 0f || settings.AirJabsPerSecond <= 0f)
            throw new ArgumentException("Punch rates must be above 0.", nameof(settings));

        var c = new AnimatorController("Humanoid");
        c.AddFloat(MoveSpeed);
        c.AddBool(Climb);
        c.AddFloat(ClimbSpeed, 1f);
        c.AddTrigger(Hover);
        c.AddTrigger(Descend);
        c.AddBool(Crawl);
        c.AddBool(Limp);

        var baseLayer = c.AddLayer("Base", BoneMask.All);
        var locomotion = baseLayer.AddState(LocomotionState, new BlendTree1D(MoveSpeed,
            (0f, new IdleClip()), (settings.WalkSpeed, GaitClip.Walk()), (settings.RunSpeed, GaitClip.Run())));
        var hover = baseLayer.AddState(HoverState, new HoverClip());
        var descend = baseLayer.AddState(DescendState, new DescendClip());
        var climb = baseLayer.AddState(ClimbState, new ClimbClip());
        climb.SpeedParameter = ClimbSpeed;
        var crawl = baseLayer.AddState(CrawlState, new CrawlClip(moving: true));
        var crawlIdle = baseLayer.AddState(CrawlIdleState, new CrawlClip(moving: false));
        var limp = baseLayer.AddState(LimpState, new LimpClip());
        baseLayer.DefaultState = settings.HalfBody ? crawlIdle : locomotion;

        // Earlier any-state transitions win; the bools exclude each other so two set at once cannot ping-pong.
        baseLayer.AddAnyStateTransition(limp, 0.2f).When(Limp);
        baseLayer.AddAnyStateTransition(crawl, 0.2f).When(Crawl).WhenNot(Limp);
        baseLayer.AddAnyStateTransition(climb, 0.25f).When(Climb).WhenNot(Limp).WhenNot(Crawl);
        baseLayer.AddAnyStateTransition(hover, 0.3f).When(Hover);
        limp.AddTransition(settings.HalfBody ? crawlIdle : locomotion, 0.4f).WhenNot(Limp);
        crawl.AddTransition(crawlIdle, 0.3f).WhenNot(Crawl);
        climb.AddTransition(locomotion, 0.3f).WhenNot(Climb);
        hover.AddTransition(descend, 0.2f).When(Descend);
        descend.AddTransition(locomotion, 0.3f).AfterExitTime(1f);

        var punch = c.AddLayer("Punching", BoneMask.UpperBody, defaultWeight: 0f);
        punch.RestartWhenWeighted = true;
        punch.AddState(PunchState, new JabClip("Jabs", 1f / settings.JabsPerSecond, overhand: false, LeftPunchEvent, RightPunchEvent));

        var air = c.AddLayer("AirPunching", BoneMask.UpperBody, defaultWeight: 0f);
        air.RestartWhenWeighted = true;
        air.AddState(AirPunchState, new JabClip("AirJabs", 1f / settings.AirJabsPerSecond, overhand: true, LeftPunchEvent, RightPunchEvent));
        return c;
    }

    /// <summary>Builds a skeleton under <paramref name="character"/> and an animator playing the humanoid controller.</summary>
    public static Animator AddTo(GameObject character, HumanoidAnimationSettings? settings = null) =>
        AddTo(character, CreateController(settings));

    /// <summary>As above with a controller many characters share (it is read-only once in use).</summary>
    public static Animator AddTo(GameObject character, AnimatorController controller)
    {
        var skeleton = HumanoidSkeleton.Build(character.Transform);
        var animator = character.AddComponent<Animator>();
        animator.Skeleton = skeleton;
        animator.Controller = controller;
        return animator;
    }
}
