using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Effects;

/// <summary>Coins bursting from a world or screen point and flying into the coin counter; pays through its callback.</summary>
public sealed class GlobalCoinVfx : FlyInVfx
{
    public float collectUpSpeed = 1500f;
    public Camera? mainCamera;

    private Action<int>? pending;
    private int pendingCount;

    /// <summary>
    /// Spreads coins from <paramref name="coinPos"/> (window pixels when <paramref name="onUi"/>, else a world
    /// point). The callback gets <paramref name="count"/> when the coins land; a fly-in still under way pays its
    /// own reward at once, so every reward is paid exactly once.
    /// </summary>
    public void SpreadCoins(bool onUi, Action<int>? callback, int count, Vector3 coinPos)
    {
        if (vfxImageParent == null) { callback?.Invoke(count); return; }
        if (!onUi)
        {
            var cam = mainCamera ?? Camera.Main;
            if (cam != null) coinPos = cam.WorldToScreenPoint(coinPos);
        }
        vfxImageParent.Transform.Position = new Vector3(coinPos.X, coinPos.Y, 0f);

        // the new reward must not be cut short by its own restart
        float speed = collectUpSpeed > 0f ? collectUpSpeed : 1f;
        float time = DistanceToTarget() / speed;
        Fly(time);
        pending = callback;
        pendingCount = count;
    }

    protected override void OnCutShort() => Pay();

    protected override void OnLanded() => Pay();

    private void Pay()
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(pendingCount);
    }
}
