/*
 * Launches the game with the "missions" sandbox option and checks that the screen lists seven
 * missions with the secret one already completed, shown and claimable. The mission manager and the
 * time tracker sit in static fields, so they are cleared before the launch and again in the
 * finally block, which keeps state from passing between tests even when an assertion fails.
 */
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.missions;

public sealed class MissionsSandboxTests
{
    [Fact]
    public void The_missions_sandbox_lists_the_drawn_missions_with_the_secret_one_done()
    {
        using var bed = new ServiceBed();
        MissionManager.instance = null;
        TimeTracker.instance = null;
        try
        {
            bed.Launch(new LaunchOptions { Sandbox = "missions" });
            bed.Runtime.StepFrames(3);

            var screen = MissionUIManager.InstanceOrNull!;
            Assert.Equal(7, screen.Rows.Count);
            var secret = screen.Rows.Find(r => r.RepresentedMission!.missionType == MissionType.Secret)!;
            Assert.True(secret.RepresentedMission!.Completed);
            Assert.True(secret.CheckedDoneImage!.ActiveSelf);
            Assert.True(secret.ClaimBtn!.Interactable);
            Assert.NotEqual(MissionUI.SecretHiddenText, secret.missionText!.Value);
            Assert.Equal(0, bed.Runtime.ExceptionCount);
        }
        finally
        {
            MissionManager.instance = null;
            TimeTracker.instance = null;
        }
    }
}
