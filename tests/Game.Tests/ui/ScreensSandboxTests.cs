using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The screens sandbox played headless along its timeline.</summary>
public class ScreensSandboxTests
{
    [Fact]
    public void The_timeline_shows_each_screen_in_turn()
    {
        using var bed = new ServiceBed();
        BuiltInSandboxes.Register();
        int index = Sandboxes.Install(bed.Runtime, ScreensSandbox.Name);
        bed.Runtime.Scenes.LoadScene(index);
        bed.Runtime.StepFrames(60);
        Assert.True(GameObject.Find("LevelStartPanel")!.ActiveSelf);

        bed.Runtime.StepFrames(140);
        Assert.False(GameObject.FindObjectOfType<LevelStartPanel>(true)!.GameObject.ActiveSelf);
        var icons = GameObject.FindObjectOfType<UIIconManager>(true)!;
        Assert.Equal(4, icons.charactersMaps.Count);
        var crossed = icons.brainIconDictionary[icons.charactersMaps[1].CharBrain!];
        Assert.True(crossed.Transform.GetChild(0).GameObject.ActiveSelf);

        bed.Runtime.StepFrames(60);
        Assert.True(GameObject.FindObjectOfType<MessageContainer>()!.IsShown);
        bed.Runtime.StepFrames(100);
        var revive = GameObject.FindObjectOfType<RevivePanel>()!;
        Assert.True(revive.GameObject.ActiveSelf);
        bed.Runtime.StepFrames(200);
        Assert.True(revive.noThanksButton!.GameObject.ActiveSelf);
        bed.Runtime.StepFrames(20);
        Assert.NotNull(AdManager.instance!.GetComponent<HouseAdService>()!.Card);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
