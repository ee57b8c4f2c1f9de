using System.Diagnostics;

namespace RagBrawl.Engine.Tests.Storage;

/// <summary>
/// Real file-system faults for the store's tests. Root ignores permission bits, so as root a read-only file is made
/// immutable, a read-only folder is bound read-only over itself and a small disk is a tmpfs mounted on the folder;
/// otherwise permission bits serve and a full disk cannot be made (<see cref="CanMount"/> is false).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class DiskFaults
{
    public static bool IsRoot => Environment.UserName == "root" || Run("id", "-u").Trim() == "0";

    private static bool? canMount;

    public static bool CanMount
    {
        get
        {
            if (canMount is bool known) return known;
            if (!OperatingSystem.IsLinux() || !IsRoot) return (canMount = false).Value;
            var probe = Path.Combine(Path.GetTempPath(), "rb-mount-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(probe);
            bool ok = TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            if (ok) TryRun("umount", probe);
            Directory.Delete(probe);
            return (canMount = ok).Value;
        }
    }

    /// <summary>Makes <paramref name="file"/> unwritable until disposed.</summary>
    public static IDisposable ReadOnlyFile(string file)
    {
        if (IsRoot)
        {
            Check("chattr", "+i", file);
            return new Undo(() => Check("chattr", "-i", file));
        }
        var mode = File.GetUnixFileMode(file);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        return new Undo(() => File.SetUnixFileMode(file, mode));
    }

    /// <summary>Makes the folder unwritable until disposed (as root: the folder bound read-only over itself).</summary>
    public static IDisposable ReadOnlyFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        if (IsRoot)
        {
            Check("mount", "--bind", dir, dir);
            if (!TryRun("mount", "-o", "remount,ro,bind", dir))
            {
                Check("umount", dir);
                throw new InvalidOperationException("could not make " + dir + " read-only");
            }
            return new Undo(() => Check("umount", dir));
        }
        var mode = File.GetUnixFileMode(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => File.SetUnixFileMode(dir, mode));
    }

    /// <summary>A small disk mounted at <paramref name="dir"/> (root only); unmounted when disposed.</summary>
    public static IDisposable SmallDisk(string dir, int kilobytes)
    {
        Directory.CreateDirectory(dir);
        Check("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir);
        return new Undo(() => Check("umount", dir));
    }

    /// <summary>Fills the disk holding <paramref name="dir"/> with one file; deleting it frees the space.</summary>
    public static string Fill(string dir)
    {
        var path = Path.Combine(dir, "filler");
        var block = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            while (true) stream.Write(block, 0, block.Length);
        }
        catch (IOException) { }
        return path;
    }

    private static void Check(string tool, params string[] args)
    {
        if (!TryRun(tool, args)) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed");
    }

    private static bool TryRun(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(Start(tool, args))!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static string Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(Start(tool, args))!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        catch (System.ComponentModel.Win32Exception) { return ""; }
    }

    private static ProcessStartInfo Start(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            undo();
        }
    }
}
