using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// The acid level's halves: each character that acid can cut has a half body waiting inactive in the scene, and
/// takes it over when cut.
/// </summary>
public sealed class AcidFunctionallity : Singleton<AcidFunctionallity>
{
    public FollowCamera? PlayerFollowCamera;
    public GameObject? PlayerHalfObject;
    public Brain? AiBrain1, AiBrain2;
    public GameObject? Ai1HalfObject, Ai2HalfObject;
    public readonly Dictionary<Brain, GameObject> BrainToHalfDictionary = new();

    /// <summary>The player's half body under its older name.</summary>
    public GameObject? playerHalf { get => PlayerHalfObject; set => PlayerHalfObject = value; }

    protected override void Start()
    {
        if (AiBrain1 != null && Ai1HalfObject != null) BrainToHalfDictionary[AiBrain1] = Ai1HalfObject;
        if (AiBrain2 != null && Ai2HalfObject != null) BrainToHalfDictionary[AiBrain2] = Ai2HalfObject;
    }

    /// <summary>A half body for an opponent beyond the first two: a level with more opponents in reach of its acid maps them all.</summary>
    public void AddHalf(Brain brain, GameObject half) => BrainToHalfDictionary[brain] = half;

    public void ActivatePlayerHalf(Vector3 position)
    {
        var half = PlayerHalfObject;
        if (half == null || half.IsDestroyed) return;
        // the player's body is hidden by now but still wears its skin: the half shows up in it
        var player = AiManager.InstanceOrNull?._playerBrain;
        if (player != null) Dress(half, player);
        var follow = PlayerFollowCamera ?? FollowCamera.InstanceOrNull;
        if (follow != null)
        {
            var controls = (Component?)half.GetComponentInChildren<CharacterHalfControls>(true) ?? half.GetComponentInChildren<PlayerHalfMove>(true);
            follow.target = controls?.Transform ?? half.Transform;
        }
        half.Transform.Position = position;
        half.SetActive(true);
    }

    /// <summary>
    /// Swaps a cut opponent for its half body. The opponent counts as dead from here, so the round can be won
    /// without waiting on a half body nobody controls.
    /// </summary>
    public void ActivateAiHalf(Brain AiBrain)
    {
        if (!BrainToHalfDictionary.TryGetValue(AiBrain, out var half) || half.IsDestroyed) return;
        half.Transform.Position = AiBrain.Transform.Position;
        // dressed while still hidden, so it never shows up bare
        Dress(half, AiBrain);
        half.SetActive(true);
        var controls = half.GetComponentInChildren<CharacterHalfControls>(true);
        if (controls != null) controls.myAiBrain = AiBrain;
        AiBrain.Root.GameObject.SetActive(false);
        BrainToHalfDictionary.Remove(AiBrain);
        if (!AiBrain.Dead) AiBrain.Dead = true;
    }

    private static void Dress(GameObject half, Brain from)
    {
        var halfHead = half.GetComponentInChildren<HeadFinder>(true)?.Transform;
        var oldHead = from.Root.GetComponentInChildren<HeadFinder>(true)?.Transform;
        SkinPicker.InstanceOrNull?.ApplySkinOnHalfChar(half.Transform, from, halfHead, oldHead);
    }
}
