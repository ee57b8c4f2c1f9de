/*
 * Runs the player to each side of the level and checks that the main camera keeps the body in
 * view. Simulated touch input steers, the bed steps one frame at a time, and the most extreme
 * viewport position is kept for the final range check. The opponent's actions and agent link are
 * switched off before the run.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Input;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.ui;

public sealed class CameraFramingTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_player_stays_in_the_portrait_view_while_running_to_a_side_of_the_ward(float side)
    {
        using var bed = new LevelBed(1);
        bed.Start();
        var o = bed.Opponents[0];
        LevelBed.ActionsOf(o).Enabled = false;
        o.GetComponent<AiMove>()!.AgentLink!.SetEnabled(false);
        var camera = Camera.Main!;
        var input = TouchInput.Simulated;
        input.Stick = new Vector2(side, 0f);
        int finger = input.Press(new Vector2(300f, 300f));
        float worst = 0.5f;
        for (int i = 0; i < 4 * 60; i++)
        {
            // stop short of the open edge and stand there
            if (MathF.Abs(bed.Player.Transform.Position.X) > 13f) input.Stick = Vector2.Zero;
            bed.Frames(1);
            var seen = camera.WorldToViewportPoint(bed.Player.Transform.Position + new Vector3(0f, 1.8f, 0f));
            // Viewport X is 0.5 in the middle; keeping the largest value on a right run and the
            // smallest on a left one lets one bad frame fail the test.
            worst = side > 0f ? MathF.Max(worst, seen.X) : MathF.Min(worst, seen.X);
        }
        input.Release(finger);
        input.Stick = Vector2.Zero;
        Assert.True(MathF.Abs(bed.Player.Transform.Position.X) > 12f, $"player at {bed.Player.Transform.Position}");
        // the body, half a metre either side of its middle, is in the view all along
        Assert.InRange(worst, 0.12f, 0.88f);
    }
}
