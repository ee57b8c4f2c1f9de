using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;

namespace RagBrawl.Game.Tests.round;

/// <summary>Places where bodies got stuck for good in autoplay rounds of level 1, set up again.</summary>
public sealed class WedgeTests
{
    [Fact]
    public void Two_opponents_pressed_together_against_the_back_wall_get_out_and_fight()
    {
        using var bed = new LevelBed(2);
        var a = bed.Opponents[0];
        var b = bed.Opponents[1];
        PuppetsManager.MoveCharacter(a.Root, new Vector3(-6.77f, 0f, 15.35f));
        PuppetsManager.MoveCharacter(b.Root, new Vector3(-8.2f, 0f, 15.41f));
        PuppetsManager.MoveCharacter(bed.Player.Root, new Vector3(8f, 0f, -12.8f));
        bed.Frames(1);
        LevelBed.ActionsOf(a).currentTarget = b;
        LevelBed.ActionsOf(b).currentTarget = a;
        bed.Start();

        var startA = a.Transform.Position;
        var watch = a.GetComponent<AiProgressWatch>()!;
        bool steppedAside = false;
        bool unstuck = false;
        for (int i = 0; i < 20 * 60 && !unstuck; i++)
        {
            bed.Frames(1);
            steppedAside |= watch.SteppingAside;
            // a blow landed, or one of them left for someone else
            unstuck = a.Health < 350 || b.Health < 350 || bed.Player.Health < 350 || Vector3.Distance(a.Transform.Position, startA) > 6f;
        }
        Assert.True(unstuck, $"still at {a.Transform.Position} and {b.Transform.Position}");
        Assert.True(steppedAside);
    }

    [Fact]
    public void An_opponent_wedged_behind_a_bed_head_comes_out_to_the_player()
    {
        using var bed = new LevelBed(1);
        var o = bed.Opponents[0];
        // the gap between the middle bed's head and the back wall is narrower than a body
        PuppetsManager.MoveCharacter(o.Root, new Vector3(11.42f, 0f, 15.66f));
        PuppetsManager.MoveCharacter(bed.Player.Root, new Vector3(11.89f, 0f, 13.2f));
        bed.Frames(1);
        bed.Start();
        bool reached = false;
        for (int i = 0; i < 10 * 60 && !reached; i++)
        {
            bed.Frames(1);
            reached = o.Transform.Position.Z < 14.5f && Vector3.Distance(o.Transform.Position, bed.Player.Transform.Position) < 2.5f;
        }
        Assert.True(reached, $"opponent at {o.Transform.Position}");
    }

    [Theory]
    [InlineData(-10f)]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Nobody_can_drop_into_the_gap_behind_a_bed_head(float bedX)
    {
        using var bed = new LevelBed(1);
        // straight down between the head and the back wall, a body's height above the floor
        Assert.True(Physics.Raycast(new Vector3(bedX, 10f, 15.55f), -Vector3.UnitY, out var hit, 20f));
        Assert.True(hit.Point.Y > 3f, $"open down to {hit.Point.Y} on {hit.Collider.GameObject.Name}");
    }

    [Theory]
    [InlineData(-16.75f, 16.5f)]
    [InlineData(-16.95f, 16.95f)]
    [InlineData(-16.55f, 16.05f)]
    public void The_walls_leave_no_shaft_at_their_corner(float x, float z)
    {
        using var bed = new LevelBed(1);
        // a player once hung here, half in the room and half outside, unable to get up or fall
        Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 40f));
        Assert.True(hit.Point.Y > 7f, $"open down to {hit.Point.Y} on {hit.Collider.GameObject.Name}");
    }

    [Fact]
    public void A_chasing_opponent_that_keeps_moving_is_never_taken_for_stuck()
    {
        using var bed = new LevelBed(1);
        bed.Start();
        var o = bed.Opponents[0];
        var watch = o.GetComponent<AiProgressWatch>()!;
        var input = TouchInput.Simulated;
        // the player runs away in a circle, faster than the opponent walks
        int finger = input.Press(new Vector2(300f, 300f));
        for (int i = 0; i < 8 * 60; i++)
        {
            float a = i / 60f * 1.2f;
            input.Stick = new Vector2(MathF.Cos(a), MathF.Sin(a));
            bed.Frames(1);
            Assert.False(watch.SteppingAside, $"stepped aside at frame {i}");
        }
        input.Release(finger);
        input.Stick = Vector2.Zero;
        Assert.Equal(0, watch.Stalls);
    }

    [Fact]
    public void A_player_standing_on_an_opponents_head_slides_off_as_it_walks()
    {
        using var bed = new LevelBed(1);
        var o = bed.Opponents[0];
        PuppetsManager.MoveCharacter(o.Root, new Vector3(4f, 0f, 0f));
        // the mover's height: the player's feet on the opponent's head
        PuppetsManager.MoveCharacter(bed.Player.Root, new Vector3(4f, 2f * CharacterBuilder.MoverHalfHeight, 0f));
        bed.Frames(1);
        bed.Start();
        var input = TouchInput.Simulated;
        int finger = input.Press(new Vector2(300f, 300f));
        bool down = false;
        for (int i = 0; i < 6 * 60 && !down; i++)
        {
            // the player keeps heading for the opponent under its feet
            var to = o.Transform.Position - bed.Player.Transform.Position;
            var flat = new Vector2(to.X, to.Z);
            input.Stick = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitX;
            bed.Frames(1);
            down = bed.Player.Transform.Position.Y < 0.5f;
        }
        input.Release(finger);
        input.Stick = Vector2.Zero;
        Assert.True(down, $"player still up at {bed.Player.Transform.Position}, opponent at {o.Transform.Position}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Steering_diagonally_into_a_trolley_slides_along_it(float x, float z)
    {
        using var bed = new LevelBed(1);
        // the trolley by the ward's middle stands at (6, 2.4), 1.4 by 2.2: start off one of its corners
        var start = new Vector3(6f - 3f * x, 0f, 2.4f - 3f * z);
        PuppetsManager.MoveCharacter(bed.Player.Root, start);
        bed.Frames(1);
        bed.Start();
        var o = bed.Opponents[0];
        LevelBed.ActionsOf(o).Enabled = false;
        o.GetComponent<AiMove>()!.AgentLink!.SetEnabled(false);
        bed.Seconds(1f);
        var input = TouchInput.Simulated;
        input.Stick = Vector2.Normalize(new Vector2(x, z));
        int finger = input.Press(new Vector2(300f, 300f));
        bed.Seconds(1.25f);
        input.Release(finger);
        input.Stick = Vector2.Zero;
        // at 8 units a second the side along the trolley keeps its 5.7: held on the trolley it makes about 4 units
        float moved = Vector3.Distance(bed.Player.Transform.Position, start);
        Assert.True(moved > 6.5f, $"moved {moved} to {bed.Player.Transform.Position}");
    }
}
