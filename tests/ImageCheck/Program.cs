using Raylib_cs;

// Fails when a screenshot is blank: too few distinct colours, or nearly every pixel the same.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ImageCheck FILE.png");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(args[0]);
if (image.Width == 0 || image.Height == 0)
{
    Console.Error.WriteLine($"{args[0]}: not a readable image");
    return 1;
}
var counts = new Dictionary<uint, int>();
int total = 0;
for (int y = 0; y < image.Height; y += 2)
{
    for (int x = 0; x < image.Width; x += 2)
    {
        var c = Raylib.GetImageColor(image, x, y);
        // Quantise so that dithering and antialiasing do not count as content.
        uint key = (uint)((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        counts[key] = counts.GetValueOrDefault(key) + 1;
        total++;
    }
}
int top = counts.Values.Max();
double share = (double)top / total;
Console.WriteLine($"{args[0]}: {image.Width}x{image.Height}, {counts.Count} colours, most common covers {share:P1}");
Raylib.UnloadImage(image);
if (counts.Count < 8 || share > 0.97)
{
    Console.Error.WriteLine("the picture is blank");
    return 1;
}
return 0;
