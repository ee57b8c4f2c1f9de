using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.round;

public sealed class AutoplayHighGroundTests
{
    /// <summary>
    /// A bot thrown up onto tall scenery saw no floor past its edges and turned back at every one, so with the
    /// opponents below it walked up there until the round's limit. A player jumps down to where they stand.
    /// </summary>
    [Fact]
    public void A_bot_on_tall_scenery_above_its_opponent_jumps_down_to_it()
    {
        using var bed = new LevelBed(opponents: 1);
        var bot = AutoplayRunner.Create(1, HospitalLevel.Number, null);
        bot.Output = _ => { };
        bed.Frames(1);
        bed.Start();
        var player = bed.Player;
        var opponent = bed.Opponents[0];
        LevelBed.ActionsOf(opponent).Enabled = false;

        var foot = player.Transform.Position;
        const float height = 6f;
        LevelKit.Solid("TallCabinet", new Vector3(foot.X, foot.Y + height * 0.5f, foot.Z), new Vector3(3f, height, 3f),
            new Material("Cabinet"), GameLayers.Ground);
        PuppetsManager.MoveCharacter(player.Root, foot + new Vector3(0f, height + 0.5f, 0f));
        PuppetsManager.MoveCharacter(opponent.Root, foot + new Vector3(6f, 0f, 0f));
        bed.Seconds(1f);
        Assert.True(player.Transform.Position.Y > foot.Y + height - 1f, "the player stands on the cabinet");

        float lowest = float.MaxValue;
        for (int i = 0; i < 15 * 60 && !bed.Events.RoundIsOver; i++)
        {
            bed.Frames(1);
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }
        Assert.True(lowest < foot.Y + 1f, $"the bot stayed up on the cabinet (lowest {lowest:0.0})");
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
