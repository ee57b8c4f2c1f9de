/*
 * Drops three coin particles from a height of 2 and checks that the background system gains one
 * particle per ground collision. ResultMenuVFX, on the same object as the falling system, links
 * the two.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Tests.core;

namespace RagBrawl.Game.Tests.effects;

public sealed class ResultMenuVfxTests
{
    [Fact]
    public void Every_coin_that_lands_puffs_one_background_particle()
    {
        using var progress = new ProgressFixture();
        var coins = new GameObject("Coins");
        // The object stays inactive until coinBackgroundVFX is set, so the effect does not come
        // alive without its target.
        coins.SetActive(false);
        coins.Transform.Position = new Vector3(0f, 2f, 0f);
        var fall = coins.AddComponent<ParticleSystem>();
        fall.Loop = false;
        fall.RateOverTime = 0f;
        fall.StartSpeedMin = fall.StartSpeedMax = 0f;
        fall.StartLifetimeMin = fall.StartLifetimeMax = 10f;
        fall.GravityModifier = 1f;
        fall.CollideWithGround = true;
        fall.Bounce = 0f;
        var puff = new GameObject("CoinBackground").AddComponent<ParticleSystem>();
        puff.Loop = false;
        puff.RateOverTime = 0f;
        puff.StartLifetimeMin = puff.StartLifetimeMax = 10f;
        puff.MaxParticles = 10_000;
        var vfx = coins.AddComponent<ResultMenuVFX>();
        vfx.coinBackgroundVFX = puff;
        coins.SetActive(true);
        int landed = 0;
        fall.ParticleCollided += (_, _) => landed++;
        fall.Emit(3);
        // Half a second is too short: under standard gravity a fall of 2 takes about 0.64 s, or 38
        // frames, so the second batch holds the landings.
        progress.Rt.StepFrames(30, 1f / 60f);
        Assert.Equal(0, puff.ParticleCount);
        progress.Rt.StepFrames(30, 1f / 60f);
        Assert.True(landed >= 3);
        Assert.Equal(landed, puff.ParticleCount);
    }
}
