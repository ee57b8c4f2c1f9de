/*
 * Draws a canvas in a real window, saves a screenshot and checks single pixels of it. The canvas
 * is filled first, then WindowedHost runs three frames and writes the picture, and only after the
 * runtime is disposed is the file read back. The layout is in units of a 1080 by 1920 area, so
 * positions and sizes halve in the 540 by 960 window. Image rows count from the top, whereas
 * anchors count from the bottom.
 */
using System.Numerics;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.UI;
using Raylib_cs;

namespace RagBrawl.Engine.Tests.UI;

public class CanvasDrawingTests
{
    [WindowedFact]
    public void A_canvas_draws_its_shapes_fills_and_chinese_text_into_the_window()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ragbrawl-canvas-{Environment.ProcessId}.png");
        using (var runtime = new Runtime(1))
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            UIFactory.AddImage(UIFactory.CreateStretched("Back", canvas.Transform), Color4.Black);
            // a red square in the top-left quarter, a half-filled green bar, a white label
            UIFactory.AddImage(UIFactory.CreateElement("Red", canvas.Transform, new(0.25f, 0.75f), Vector2.Zero, new(200, 200)), Color4.Red, ImageShape.RoundedRectangle, 30f);
            var bar = UIFactory.AddImage(UIFactory.CreateElement("Bar", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(800, 100)), Color4.Green);
            bar.Type = ImageType.Filled;
            bar.FillAmount = 0.5f;
            // The version is read afterwards and compared as a difference, since UIFont.Default is
            // shared and may have been built before.
            var label = UIFactory.AddText(UIFactory.CreateElement("Label", canvas.Transform, new(0.5f, 0.25f), Vector2.Zero, new(600, 200)), "升级 解锁", 120, Color4.White);
            // after the first frame a character the atlas has not seen yet appears: the atlas is rebuilt
            int versionBefore = UIFont.Default.AtlasVersion;
            // The delay must run out within the three frames, or the new character is never drawn.
            RagBrawl.Engine.Tweening.Tweens.Delay(0.02f, () => label.Value = "升级 解锁 玩", realTime: true);

            var host = new WindowedHost(new HostOptions { Frames = 3, ScreenshotPath = shot, WindowWidth = 540, WindowHeight = 960 });
            Assert.Equal(0, host.Run(runtime));
            Assert.Equal(0, runtime.ExceptionCount);
            Assert.True(UIFont.Default.AtlasVersion >= versionBefore + 2, "the atlas was built, then rebuilt for the new character");
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // Anchor (0.25, 0.75) lies at x = 0.25 * 540 = 135 and, from the top, y = 0.25 * 960 =
            // 240.
            var red = Raylib.GetImageColor(image, 135, 240);
            Assert.True(red.R > 200 && red.G < 50, $"red square: {red.R},{red.G},{red.B}");
            // The bar spans x 70 to 470 and is filled up to 270, so 200 and 340 lie on either side
            // of the edge.
            var filled = Raylib.GetImageColor(image, 200, 480);
            var empty = Raylib.GetImageColor(image, 340, 480);
            Assert.True(filled.G > 200 && filled.R < 50, "left half of the bar is filled");
            Assert.True(empty.G < 30, "right half of the bar is empty");
            int bright = 0;
            // The label is centred on row 720 and covers columns 120 to 420.
            for (int y = 680; y < 760; y++)
                for (int x = 120; x < 420; x++)
                    if (Raylib.GetImageColor(image, x, y).R > 180) bright++;
            Assert.True(bright > 800, $"the label drew {bright} bright pixels");
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when a check fails.
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
