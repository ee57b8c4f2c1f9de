using Raylib_cs;

namespace RagBrawl.Engine.Hosting;

/// <summary>Saves what has been drawn this frame. Call between BeginDrawing and EndDrawing.</summary>
public static class Screenshot
{
    public static bool SaveWindow(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        // Read the back buffer before the swap; raylib's own screenshot call drops the directory.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, full);
            if (!ok) Log.Error("Screenshot could not be written to " + full);
            else Log.Info("Screenshot saved to " + full);
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
