/*
 * Builds the pre-game menu on a ScreenBed and checks its camera and its shop. One test reads the
 * camera size straight after the build for two screen shapes. The other drives the shop through
 * its buttons' OnClick and steps time between presses, because the camera move and the close
 * button need about a second to arrive.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.Storage;
using RagBrawl.Game.Tests.services;

namespace RagBrawl.Game.Tests.ui;

public sealed class PreGameTests
{
    [Theory]
    [InlineData(540, 960, 6f / 0.5625f)]
    [InlineData(768, 1024, 6f / 0.75f + 3f)]
    public void The_menu_camera_frames_the_width_and_a_tablet_gets_more_room(int width, int height, float size)
    {
        // The expected size is 6 divided by the aspect: 540 / 960 = 0.5625 gives about 10.667,
        // while 768 / 1024 = 0.75 gives 8 plus 3, so 11. The size must be set before the menu is
        // built.
        Screen.SetHeadlessSize(width, height);
        try
        {
            using var bed = new ScreenBed(canvas => PreGameUI.Build(canvas));
            var ui = PreGameUI.Instance;
            Assert.Equal(6f, ui.HorizontalSize);
            Assert.Equal(size, ui.MenuVcm!.Lens.OrthographicSize, 3);
        }
        finally
        {
            // The screen size is static, so it is put back even when an assertion throws.
            Screen.SetHeadlessSize(540, 960);
        }
    }

    [Fact]
    public void The_shop_lowers_the_camera_and_two_adverts_add_exactly_500_each()
    {
        var ads = new FakeAdService();
        using var bed = new ScreenBed(canvas => PreGameUI.Build(canvas), ads);
        var ui = PreGameUI.Instance;
        bed.Seconds(0.2f);
        ui.shopBtn!.GetComponent<RagBrawl.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(ui.shopMenu!.ActiveSelf);
        Assert.False(ui.shopCloseBtn!.ActiveSelf);
        bed.Seconds(1.1f);
        Assert.True(ui.shopCloseBtn.ActiveSelf);
        Assert.Equal(ui.camera_shop_height, ui.MenuVcmObj!.Transform.Position.Y, 3);

        PlayerPrefs.SetInt(SaveData.SCORED_COINS, 120);
        for (int i = 0; i < 2; i++)
        {
            ui.adButton!.OnClick.Invoke();
            Assert.Equal(1 + i, ads.Shown);
            ads.Reward();
            // Four seconds pass after a reward before the next press; the stored coins then go
            // 120, 620, 1120.
            bed.Seconds(4f);
        }
        Assert.Equal(1120, PlayerPrefs.GetInt(SaveData.SCORED_COINS));
        Assert.Equal("1120", ui.headerCoinText!.Value);

        ui.shopCloseBtn.GetComponent<RagBrawl.Engine.UI.Button>()!.OnClick.Invoke();
        bed.Seconds(1.1f);
        Assert.Equal(ui.camera_main_height, ui.MenuVcmObj.Transform.Position.Y, 3);
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
