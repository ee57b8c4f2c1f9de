using System.Numerics;
using BrixUtility;
using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>The acid level's halves: the player's half body waits inactive in the scene until the acid cuts the player.</summary>
public sealed class AcidFunctionallity : Singleton<AcidFunctionallity>
{
    /// <summary>Root of the player's half body (inactive until used).</summary>
    public GameObject? playerHalf;

    public void ActivatePlayerHalf(Vector3 position)
    {
        if (playerHalf == null || playerHalf.IsDestroyed) return;
        playerHalf.Transform.Position = position;
        playerHalf.SetActive(true);
        var follow = FollowCamera.InstanceOrNull;
        if (follow != null) follow.target = playerHalf.GetComponentInChildren<PlayerHalfMove>()?.Transform ?? playerHalf.Transform;
    }
}
