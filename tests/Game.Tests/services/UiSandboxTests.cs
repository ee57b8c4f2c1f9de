using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Audio;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.services;

/// <summary>The UI sandbox played headless by pointer: the settings list and its toggles, a button's sound.</summary>
public class UiSandboxTests
{
    [Fact]
    public void The_settings_list_drops_down_and_its_sound_toggle_mutes_the_game()
    {
        using var bed = new ServiceBed();
        var ui = UISystem.For(bed.Runtime);
        ui.Pointer.Manual = true;
        bed.Launch(new LaunchOptions { Sandbox = "ui" });
        bed.Runtime.StepFrames(2);
        var canvas = GameObject.Find("Canvas")!.Transform;

        Click(bed, ui, canvas.Find("Buttons/Upgrade")!);
        Assert.Equal("Win", AudioSystem.For(bed.Runtime).Played[^1].Clip);

        var list = canvas.Find("SettingsDrop/List")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(390f, list.AnchoredPosition.Y);
        Click(bed, ui, canvas.Find("Buttons/Settings")!);
        bed.Runtime.StepFrames(30);
        Assert.Equal(0f, list.AnchoredPosition.Y, 1);

        Click(bed, ui, canvas.Find("SettingsDrop/List/Sound")!);
        Assert.Equal(0, PlayerPrefs.GetInt("SOUND", 1));
        SoundManager.instance!.MixerGroups!.MasterMixer.GetFloat("Volume", out float db);
        Assert.Equal(-80f, db);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }

    private static void Click(ServiceBed bed, UISystem ui, Transform target)
    {
        var c = target.GameObject.GetComponent<RectTransform>()!.WorldRect.Center;
        var at = new Vector2(c.X, ui.WindowSize.Y - c.Y);
        ui.Pointer.Press(at);
        bed.Runtime.StepFrames(1);
        ui.Pointer.Release(at);
        bed.Runtime.StepFrames(1);
    }
}
