using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.services;

public class VibrationAndGlowTests
{
    private static Vibration CreateVibration() => new GameObject("Vibration").AddComponent<Vibration>();

    [Fact]
    public void Warnings_come_at_most_once_every_five_seconds_of_game_time()
    {
        using var bed = new ServiceBed();
        var vibration = CreateVibration();
        for (int i = 0; i < 10; i++) { vibration.WarningVibrate(); bed.Runtime.StepFrames(6); } // ten in one second
        Assert.Equal(new[] { HapticPattern.Warning }, vibration.Haptics.Recent());

        bed.Runtime.Time.TimeScale = 0f;
        bed.Runtime.StepFrames(600); // a frozen world does not count down
        vibration.WarningVibrate();
        Assert.Single(vibration.Haptics.Recent());

        bed.Runtime.Time.TimeScale = 1f;
        bed.Runtime.StepFrames(4 * 60 + 6);
        vibration.WarningVibrate();
        Assert.Equal(2, vibration.Haptics.PlayedCount);
    }

    [Theory]
    [InlineData(1, new[] { HapticPattern.Heavy, HapticPattern.Medium, HapticPattern.Light, HapticPattern.Plain })]
    [InlineData(0, new HapticPattern[0])]
    public void Impacts_and_the_plain_vibration_follow_the_saved_setting(int saved, HapticPattern[] felt)
    {
        using var bed = new ServiceBed();
        PlayerPrefs.SetInt("VIBRATION", saved);
        var vibration = CreateVibration();
        vibration.HeavyVibrate();
        vibration.MediumVibrate();
        vibration.LightVibrate();
        vibration.HandheldVibrate();
        Assert.Equal(felt, vibration.Haptics.Recent());
    }

    [Fact]
    public void A_long_session_keeps_counting_but_remembers_only_the_last_patterns()
    {
        using var bed = new ServiceBed();
        var vibration = CreateVibration();
        for (int i = 0; i < 1000; i++) vibration.LightVibrate();
        vibration.HeavyVibrate();
        var recent = vibration.Haptics.Recent();
        Assert.Equal(1001, vibration.Haptics.PlayedCount);
        Assert.Equal(Haptics.Remembered, recent.Length);
        Assert.Equal(HapticPattern.Heavy, recent[^1]);
        Assert.Equal(HapticPattern.Light, recent[0]);
    }

    [Fact]
    public void The_vibration_toggle_saves_and_switches_the_haptics()
    {
        using var bed = new ServiceBed();
        var vibration = CreateVibration();
        var toggle = new GameObject("Toggle").AddComponent<VibrationSetting>();
        toggle.vibration = vibration;
        bed.Runtime.StepFrames(1);
        toggle.VibrationButtonClicked();
        vibration.MediumVibrate();
        Assert.Equal((0, false), (PlayerPrefs.GetInt("VIBRATION", 1), vibration.Haptics.Enabled));
        Assert.Empty(vibration.Haptics.Recent());
        toggle.SettingButtonClicked();
        Assert.True(toggle.isDropDown);
    }

    [Theory]
    [InlineData(1048, "Level_1_Hospital", false)]
    [InlineData(1048, "WeaponShopScene", true)]
    [InlineData(1049, "Level_1_Hospital", true)]
    [InlineData(-1, "Level_1_Hospital", false)] // nothing saved: the starting weapon 1033
    public void Bloom_stays_on_only_for_glowing_weapons_or_in_the_weapon_shop(int weapon, string sceneName, bool active)
    {
        using var bed = new ServiceBed();
        if (weapon >= 0) PlayerPrefs.SetInt("CurrentWeaponUniqueId", weapon);
        BloomEffect? bloom = null;
        bed.Load(18, sceneName, _ =>
        {
            new GameObject("Glow").AddComponent<GlowSettings>();
            bloom = new GameObject("PostFx").AddComponent<BloomEffect>();
        });
        Assert.Equal((active, BloomQuality.High, 4f, 3f), (bloom!.active, bloom.quality, bloom.scattering, bloom.intensity));
    }
}
