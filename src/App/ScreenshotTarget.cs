namespace RagBrawl.App;

/// <summary>Whether the screenshot file can be written, found out before a whole run is played for it.</summary>
public static class ScreenshotTarget
{
    /// <summary>Null when a file can be made at <paramref name="path"/>; otherwise why not.</summary>
    public static string? CannotWrite(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "that is a folder";
        var dir = Path.GetDirectoryName(full);
        bool existed = File.Exists(full);
        try
        {
            // the run would make the folder for the picture anyway
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // open for writing without truncating, so an existing picture is only replaced by the run's own
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }
}
