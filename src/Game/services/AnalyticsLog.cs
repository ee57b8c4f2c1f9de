using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace RagBrawl.Game.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Where progression events go.</summary>
public interface IAnalyticsService
{
    void Initialize();
    void NewProgressionEvent(ProgressionStatus status, string firstName, string secondName, int value);
}

/// <summary>
/// The analytics service of this build: each progression event is one JSON object on its own line of a log in the
/// data folder. A log past its size limit is moved aside once, so it never grows without end. Writing is best
/// effort: a folder that cannot be written loses the event, never the game.
/// </summary>
public sealed class AnalyticsLog : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time"), StatusName = JsonEncodedText.Encode("status"),
        LevelName = JsonEncodedText.Encode("level"), NameName = JsonEncodedText.Encode("name"), ValueName = JsonEncodedText.Encode("value");
    private readonly Func<DateTime> utcNow;
    private Utf8JsonWriter? writer;

    public AnalyticsLog(string path, Func<DateTime>? utcNow = null)
    {
        Path = path;
        this.utcNow = utcNow ?? ServiceClock.Utc();
    }

    public string Path { get; }
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            Initialized = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.ShowLog("Analytics log unavailable: ", e.Message);
        }
    }

    public void NewProgressionEvent(ProgressionStatus status, string firstName, string secondName, int value)
    {
        if (!Initialized) return;
        try
        {
            // unbuffered, and one writer kept for the log: an event writes its line without a 4 KB buffer each time
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            try
            {
                if (stream.Length >= MaxBytes)
                {
                    stream.Dispose();
                    File.Move(Path, Path + ".1", overwrite: true);
                    stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                }
                var json = writer ??= new Utf8JsonWriter(stream, WriterOptions);
                json.Reset(stream);
                Span<char> time = stackalloc char[40];
                utcNow().TryFormat(time, out int length, "o", CultureInfo.InvariantCulture);
                json.WriteStartObject();
                json.WriteString(TimeName, time[..length]);
                json.WriteString(StatusName, StatusText(status));
                json.WriteString(LevelName, firstName ?? "");
                json.WriteString(NameName, secondName ?? "");
                json.WriteNumber(ValueName, value);
                json.WriteEndObject();
                json.Flush();
                stream.Write("\n"u8);
            }
            finally
            {
                writer?.Reset(Stream.Null);
                stream.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.ShowLog("Analytics event lost: ", e.Message);
        }
    }

    public static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
