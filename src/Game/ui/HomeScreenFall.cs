using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The menu's display character: it lies limp when the menu comes up, gets up after three seconds and, once on
/// its feet, turns to face the camera where it stands at the world's middle.
/// </summary>
public sealed class HomeScreenFall : Behaviour
{
    public const float GetUpDelay = 3f;
    public const float TurnSeconds = 1f;

    public Puppet? puppet;
    /// <summary>Sparks circling the dazed head until the character gets up.</summary>
    public GameObject? stunVfx;
    /// <summary>The character's root: turned back to no rotation and brought to the origin.</summary>
    public Transform? p;

    private Action? onGetup;

    protected override void Awake()
    {
        puppet ??= GameObject.GetComponentInChildren<Puppet>(true);
        p ??= Transform;
    }

    protected override void Start()
    {
        if (puppet == null) return;
        // limp from the first frame, once the character's own parts have started; down until told, as a still
        // body would otherwise get up on its own half a second later
        puppet.CanGetUp = false;
        puppet.Unpin();
        onGetup ??= OnGetup;
        puppet.OnRegainBalance += onGetup;
        Invoke(GetUp, GetUpDelay);
    }

    protected override void OnDestroy()
    {
        if (puppet != null && onGetup != null) puppet.OnRegainBalance -= onGetup;
    }

    public void GetUp()
    {
        if (puppet != null) puppet.CanGetUp = true;
        puppet?.SetState(PuppetState.Puppet);
        stunVfx?.SetActive(false);
    }

    public void OnGetup() => StartRoutine(TurnToCamera());

    private IEnumerator TurnToCamera()
    {
        if (p == null) yield break;
        var fromRotation = p.LocalRotation;
        var fromPosition = p.Position;
        float t = 0f;
        while (t < TurnSeconds)
        {
            yield return null;
            t += Time.DeltaTime;
            float k = MathF.Min(1f, t / TurnSeconds);
            p.LocalRotation = Quaternion.Slerp(fromRotation, Quaternion.Identity, k);
            p.Position = Vector3.Lerp(fromPosition, Vector3.Zero, k);
        }
    }
}
