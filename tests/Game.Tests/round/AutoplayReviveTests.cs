using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.round;

public sealed class AutoplayReviveTests
{
    /// <summary>
    /// The revived player's controls refuse a throw for their first seconds. A bot that lifted its finger at the
    /// edge during them, and kept it up because it was already there, held its victim until the round's limit.
    /// </summary>
    [Fact]
    public void A_revived_bot_that_grabs_at_an_edge_before_throws_are_allowed_still_throws()
    {
        using var bed = new LevelBed(opponents: 1);
        var bot = AutoplayRunner.Create(1, HospitalLevel.Number, null);
        bot.Output = _ => { };
        bed.Frames(1);
        bed.Start();
        bed.Player.FallOff();
        bed.Seconds(GameEvents.RevivePanelDelay + 0.1f);
        Assert.True(bed.Events.onRevivePanelEvents);
        // answered before the bot's own (random) answer comes
        bed.Events.CanPlayerRevive(true);
        var clone = bed.Events.PlayerClone!;
        Assert.Same(clone, bed.Events.playerBrain);
        Transform? edge = null;
        foreach (var t in GameObject.FindObjectsOfType<Transform>()) if (t.GameObject.Name == AutoplayRunner.ThrowPointName) { edge = t; break; }
        Assert.NotNull(edge);
        // the clone comes in at an edge with a knocked-out opponent at its feet
        var victim = bed.Opponents[0];
        victim.SetUnpin();
        PuppetsManager.MoveCharacter(victim.Root, edge!.Position + new Vector3(-1f, 0f, 0f));
        PuppetsManager.MoveCharacter(clone.Root, edge.Position + Vector3.UnitY);
        for (int i = 0; i < 120 && !(clone.IsStanding && clone.PlayerMoveControls!.Enabled); i++) bed.Frames(1);
        Assert.True(clone.IsStanding);
        clone.SetGrab(Grabbable.Character, victim.GrabHandleRb, victim);
        Assert.True(clone.Grabbing);
        Assert.False(clone.GetComponent<PlayerMove>()!.canThrow);

        bed.Seconds(PlayerMove.ThrowDelay + 1f);
        Assert.False(clone.Grabbing);
        Assert.False(victim.Jointed);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
