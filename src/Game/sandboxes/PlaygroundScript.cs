using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// Drives the player through the playground with simulated touches: walk into the first dummy and punch it
/// down, carry it, throw it, pick up the weapon and swing it into the second dummy.
/// </summary>
public sealed class PlaygroundScript : Behaviour, IUpdate
{
    public enum Step { Start, Punch, Carry, AfterThrow, FetchWeapon, Swing, Hover, Done }

    public Step step;
    private float clock, stepClock;
    private int finger = -1;
    private int swingLeg;
    private PlayerBrain? player;
    private Brain? first, second;

    public void Update()
    {
        float dt = Time.DeltaTime;
        clock += dt;
        stepClock += dt;
        if (player == null) Find();
        if (player == null || first == null || second == null) return;
        var input = TouchInput.Simulated;
        var me = player.Transform.Position;
        switch (step)
        {
            case Step.Start:
                if (clock < 0.4f) return;
                Press();
                Go(Step.Punch);
                break;
            case Step.Punch:
                Steer(first.Transform.Position, 0f);
                if (player.Grabbing || stepClock > 15f) Go(Step.Carry);
                break;
            case Step.Carry:
                input.Stick = Vector2.Normalize(new Vector2(-0.6f, 1f));
                if (stepClock > 1.6f && player.PlayerMoveControls is { canThrow: true })
                {
                    Release();
                    Go(Step.AfterThrow);
                }
                break;
            case Step.AfterThrow:
                input.Stick = Vector2.Zero;
                if (stepClock > 1.5f)
                {
                    Press();
                    Go(Step.FetchWeapon);
                }
                break;
            case Step.FetchWeapon:
                var weapon = GameObject.FindObjectOfType<LightObjectPhysics>();
                if (weapon != null) Steer(weapon.Transform.Position, 0.1f);
                if (player.Grab?.lightObject != null || stepClock > 10f) Go(Step.Swing);
                break;
            case Step.Swing:
                // pace back and forth past the second dummy: each turn sweeps the trailing weapon through it
                var side = new Vector3(swingLeg % 2 == 0 ? 3.5f : -3.5f, 0f, swingLeg % 2 == 0 ? 0.8f : -0.8f);
                var waypoint = second.Transform.Position + side;
                var to = waypoint - me;
                to.Y = 0f;
                // a dummy that is down is left to get up again; a stick at rest would count as a lifted finger (a throw)
                if (!second.IsStanding) input.Stick = new Vector2(0f, 0.02f);
                else if (to.Length() < 0.8f) swingLeg++;
                else input.Stick = Vector2.Normalize(new Vector2(to.X, to.Z));
                if (stepClock > 25f || player.Grab?.lightObject == null && stepClock > 1f) Go(Step.Hover);
                break;
            case Step.Hover:
                // ride the lift zone for a while, then walk off it onto the ground
                var lift = CharactersSandbox.HoverSpot + (stepClock < 9f ? Vector3.Zero : new Vector3(-8f, 0f, 0f));
                Steer(lift, 0.5f);
                if (stepClock > 12f) Go(Step.Done);
                break;
            case Step.Done:
                input.Stick = Vector2.Zero;
                Release();
                break;
        }
    }

    private void Find()
    {
        player = GameObject.FindObjectOfType<PlayerBrain>();
        var dummies = GameObject.FindObjectsOfType<DummyBrain>();
        if (dummies.Count < 2) return;
        first = dummies[0].Root.Name == "Dummy 1" ? dummies[0] : dummies[1];
        second = first == dummies[0] ? dummies[1] : dummies[0];
    }

    private void Go(Step next)
    {
        step = next;
        stepClock = 0f;
    }

    private void Steer(Vector3 target, float stopDistance)
    {
        var d = target - player!.Transform.Position;
        d.Y = 0f;
        TouchInput.Simulated.Stick = d.Length() > stopDistance ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero;
    }

    private void Press()
    {
        if (finger < 0) finger = TouchInput.Simulated.Press(new Vector2(640f, 760f));
    }

    private void Release()
    {
        if (finger < 0) return;
        TouchInput.Simulated.Release(finger);
        finger = -1;
    }
}
