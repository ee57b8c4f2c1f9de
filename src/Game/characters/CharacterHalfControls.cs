/*
 * Runs a half body's countdown and decides when it can be grabbed. Update counts timer up to
 * TimeToDie, refreshes the label and then calls Die. Balance events from the puppet make the body
 * grabbable, while a carrier uses SetUnpin to keep it limp and OnBeingThrown to let it rise again.
 */
using System.Globalization;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Characters;

/// <summary>A half body left by the acid: crawls, can be carried, and dies when its countdown ends.</summary>
public sealed class CharacterHalfControls : Behaviour, IUpdate
{
    private static readonly string[] Numbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    public Puppet? Puppet;
    public PuppetRig? PuppetRig;
    public GrabbableObject? MyGrabbableObject;
    /// <summary>
    /// Filled together with the two lists below, so one index gives a body and its starting local
    /// pose.
    /// </summary>
    public readonly List<Rigidbody> BodyParts = new();
    public readonly List<Vector3> bonesLocalPositions = new();
    public readonly List<Quaternion> bonesLocalRotations = new();
    public bool PlayerCharacter;
    public Brain? myAiBrain;
    public float TimeToDie = 10f;
    public TextLabel3D? DeathTimer;
    /// <summary>
    /// Starts at a value the countdown doesn't begin with, so the first Update writes the label.
    /// </summary>
    public int timerText = -1;
    public float timer;

    /// <summary>
    /// FallOff sets only dead, and the countdown goes on; died marks that Die has run.
    /// </summary>
    private bool dead, died;
    private Action? setGrabbable;

    public bool Dead => dead;

    protected override void Awake()
    {
        setGrabbable = SetCharacterGrabbable;
        var root = Transform.Parent ?? Transform;
        Puppet = root.GetComponentInChildren<Puppet>(true);
        PuppetRig = root.GetComponentInChildren<PuppetRig>(true);
        MyGrabbableObject = GetComponent<GrabbableObject>();
        DeathTimer ??= GetComponentInChildren<TextLabel3D>(true);
        if (PuppetRig == null) return;
        var bodies = PuppetRig.GetComponentsInChildren<Rigidbody>(true);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.GameObject.Layer != GameLayers.BodyPart) continue;
            rb.GameObject.Layer = GameLayers.Player;
            bonesLocalPositions.Add(rb.Transform.LocalPosition);
            bonesLocalRotations.Add(rb.Transform.LocalRotation);
            BodyParts.Add(rb);
        }
    }

    protected override void Start()
    {
        if (Puppet == null) return;
        Puppet.OnLoseBalance += OnBalanceLose;
        Puppet.OnRegainBalance += OnRegainBalance;
    }

    public void Update()
    {
        if (timer < TimeToDie) timer += Time.DeltaTime;
        else Die();
        // Whole seconds left: with TimeToDie 10 and timer 3.4 this gives 10 - 3 = 7. The label
        // changes only when this number does.
        int left = (int)(TimeToDie - MathF.Floor(timer));
        if (left != timerText)
        {
            timerText = left;
            // Ready-made strings cover 0 to 10; a longer countdown, say 15, is formatted instead.
            // After death the label stays blank.
            if (DeathTimer != null && !died) DeathTimer.Text = left >= 0 && left <= 10 ? Numbers[left] : left.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetUnpin()
    {
        if (Puppet == null) return;
        if (Puppet.State != PuppetState.Unpinned) Puppet.SetState(PuppetState.Unpinned);
        Puppet.CanGetUp = false;
    }

    public void OnBeingThrown()
    {
        if (Puppet != null) Puppet.CanGetUp = true;
        // Takes the half body type away until a balance event gives it back.
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.Null;
    }

    public void OnBalanceLose()
    {
        // Restarts the wait, so losses at 0 and 0.5 seconds make the body grabbable at 1.25.
        CancelInvoke(setGrabbable!);
        Invoke(setGrabbable!, 0.75f);
    }

    public void SetCharacterGrabbable()
    {
        if (MyGrabbableObject != null) MyGrabbableObject.Type = Grabbable.HalfChar;
    }

    public void OnRegainBalance()
    {
        CancelInvoke(setGrabbable!);
        SetCharacterGrabbable();
    }

    public void FallOff()
    {
        dead = true;
        SetUnpin();
    }

    public void Die()
    {
        // Update calls this every frame once time is up, so this check keeps PlayerLose from being
        // raised again.
        if (died) return;
        died = true;
        dead = true;
        if (PuppetRig != null) PuppetRig.Mode = RigMode.Dead;
        if (DeathTimer != null) DeathTimer.Text = "";
        if (PlayerCharacter) GameEvents.Instance.PlayerLose();
    }

    /// <summary>
    /// Sets the time already spent, not the time left: 7 out of 10 leaves 3 seconds.
    /// </summary>
    public void SetTimer(float time) => timer = time;
}
