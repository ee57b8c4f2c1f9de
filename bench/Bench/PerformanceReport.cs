/*
 * Locates the Markdown report by walking up from the program's folder and replaces one
 * second-level section in it, so a benchmark can be rerun without touching the rest.
 */
using System.Text;

namespace RagBrawl.Bench;

/// <summary>Keeps docs/PERFORMANCE.md: each benchmark replaces its own section and leaves the others alone.</summary>
public static class PerformanceReport
{
    public static string FilePath
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "RagBrawl.slnx"))) return Path.Combine(dir.FullName, "docs", "PERFORMANCE.md");
            // Reached when no parent folder holds the solution file, for example in a copied
            // build; the report then lands in the working directory.
            return Path.Combine(Environment.CurrentDirectory, "PERFORMANCE.md");
        }
    }

    public static string MachineLine() =>
        $"{Environment.ProcessorCount} logical cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}";

    public static void WriteSection(string heading, string body)
    {
        var path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = File.Exists(path) ? File.ReadAllText(path) : "# Performance\n\nMeasured results of the benchmarks in bench/. Each section is rewritten by its benchmark.\n";
        string marker = "## " + heading;
        // The newline in the search keeps "## Render" from matching a longer heading such as "##
        // Rendering".
        int start = text.IndexOf(marker + "\n", StringComparison.Ordinal);
        var section = new StringBuilder().Append(marker).Append("\n\n").Append(body.TrimEnd()).Append("\n").ToString();
        if (start < 0) text = text.TrimEnd() + "\n\n" + section;
        else
        {
            int next = text.IndexOf("\n## ", start + marker.Length, StringComparison.Ordinal);
            // The next heading is put back after one blank line, so repeated runs don't pile up or
            // lose spacing.
            text = text[..start] + section + (next < 0 ? "" : text[(next + 1)..].Insert(0, "\n"));
        }
        File.WriteAllText(path, text);
    }
}
