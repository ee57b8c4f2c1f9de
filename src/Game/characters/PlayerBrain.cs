using System.Collections;
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>The player's brain: the rag-doll brain plus the controls, the round's death handling and the camera.</summary>
public sealed class PlayerBrain : RagdollBrain
{
    public PlayerMove? PlayerMoveControls;
    /// <summary>A launched player whose fall has stopped this long gets its controls back wherever it lies.</summary>
    public const float RestingSeconds = 1f, RestingSpeed = 0.1f;

    protected override void Awake()
    {
        base.Awake();
        PlayerMoveControls = GetComponent<PlayerMove>();
        // the player cannot move before the round starts
        if (PlayerMoveControls != null) PlayerMoveControls.Enabled = false;
    }

    protected override void Start()
    {
        var events = GameEvents.Instance;
        events.playerBrain ??= this;
        events.LevelIntroEvent += () => SetMovementEnabled(true);
        // in the room there is no round: the player walks as soon as the room has started
        RoomManager.Instance?.WhenStarted(() => SetMovementEnabled(true));
        events.WinEvent += () => PlayerMoveControls?.DisableMovementInput();
        base.Start();
    }

    protected override void BeforeDeath() => GameEvents.Instance.HandlePlayerDeath();

    protected override void OnReleased() => FollowCamera.InstanceOrNull?.ChangeFollowTarget(this);

    protected override void OnHurt() => Vibration.Instance.LightVibrate();

    protected override void SetMovementEnabled(bool enabled)
    {
        if (PlayerMoveControls != null) PlayerMoveControls.Enabled = enabled;
    }

    public override void SplitInHalf()
    {
        // a level with acid but no half body ready for the player: the cut is a death like any other, or the
        // player would vanish and the round never end
        var acid = AcidFunctionallity.InstanceOrNull;
        if (acid == null || acid.PlayerHalfObject == null || acid.PlayerHalfObject.IsDestroyed)
        {
            FallOff();
            return;
        }
        var at = Transform.Position;
        BrainFinder.Instance.RemoveBrainFromGame(this);
        Root.GameObject.SetActive(false);
        acid.ActivatePlayerHalf(at);
    }

    protected override void Launch(Vector3 dir)
    {
        MissionsReportListener.Instance.ReceiveReportOnMission(Mission.DailyPlayerSpring);
        base.Launch(dir);
        SetMovementEnabled(false);
        StartRoutine(LandingCheck());
    }

    private IEnumerator LandingCheck()
    {
        yield return new WaitForSeconds(0.5f);
        float resting = 0f;
        while (PlayerMoveControls != null && !PlayerMoveControls.Enabled)
        {
            // come to rest on something that is not ground below its feet (a roof's very edge, a body): landed too
            resting = rb != null && MathF.Abs(rb.Velocity.Y) < RestingSpeed ? resting + Time.DeltaTime : 0f;
            if (CharacterRules.GroundBelow(Transform.Position, 1f, GravityControl.Instance.groundLayerMask) || resting > RestingSeconds)
            {
                PlayerMoveControls.Enabled = true;
                yield break;
            }
            yield return null;
        }
    }
}
