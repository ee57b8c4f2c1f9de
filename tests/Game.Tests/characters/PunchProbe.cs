/*
 * Logs how fast the player's hands move and strike during 300 scripted frames, and asserts
 * nothing. A Probe on each hand gathers collision figures in static fields, which the loop prints
 * every 30 frames beside its own peaks for the right hand's rigidbody and animated bone.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Demos;
using Xunit.Abstractions;

namespace RagBrawl.Game.Tests.characters;

public sealed class PunchProbe(ITestOutputHelper output)
{
    private sealed class Probe : Component, ICollisionEnter
    {
        /// <summary>
        /// Static, so both hands feed one set of totals that the loop can read without holding
        /// either component.
        /// </summary>
        public static float Max; public static int Count, Over;
        public void OnCollisionEnter(Collision c)
        {
            // Hits on colliders without a MuscleCollision are left out of the figures.
            if (c.Collider.GetComponent<MuscleCollision>() == null) return;
            Count++;
            if (c.RelativeVelocity.Length() > 20f) Over++;
            Max = MathF.Max(Max, c.RelativeVelocity.Length());
        }
    }

    [Fact]
    public void HandSpeeds()
    {
        using var bed = new CharacterBed(playground: true, build: _ => new GameObject("Script").AddComponent<PlaygroundScript>());
        var player = GameObject.FindObjectOfType<PlayerBrain>()!;
        player.Root.GetComponentInChildren<RightHandFinder>()!.GameObject.AddComponent<Probe>();
        player.Root.GetComponentInChildren<LeftHandFinder>()!.GameObject.AddComponent<Probe>();
        var hand = player.Root.GetComponentInChildren<RightHandFinder>()!.GetComponent<Rigidbody>()!;
        float maxHand = 0f, maxBone = 0f;
        var bone = player.GetComponent<RagBrawl.Engine.Animation.Animator>()!.Skeleton![RagBrawl.Engine.Animation.HumanBone.RightHand]!;
        var last = bone.Position;
        for (int i = 0; i < 300; i++)
        {
            bed.Frames(1);
            maxHand = MathF.Max(maxHand, hand.Velocity.Length());
            // Speed is derived from the distance moved in one frame: 0.1 units at 60 frames a
            // second is 6 units a second.
            maxBone = MathF.Max(maxBone, (bone.Position - last).Length() * 60f);
            last = bone.Position;
            if (i % 30 == 0) output.WriteLine($"{i} hits {Probe.Count} over {Probe.Over} dummyHp {GameObject.FindObjectOfType<DummyBrain>()!.Health} maxRel {Probe.Max} maxHand {maxHand} maxBone {maxBone} pin {player.PuppetRig![14].PinWeight} layer1 {player.GetComponent<RagBrawl.Engine.Animation.Animator>()!.GetLayerWeight(1)}");
        }
    }
}
