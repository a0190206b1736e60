using System.Text.Json;
using System.Threading.Channels;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Networks;

/// <summary>The analytics service: logs an event by name with one named integer parameter.</summary>
public interface IAnalyticsService
{
    void LogEvent(string eventName, string parameterName, int value);
}

/// <summary>
/// Appends each event as one JSON line to a file in the data folder. The caller only queues the
/// line; a background task does the writing, so logging never blocks a frame. A failure to write
/// is logged once and the events are dropped from then on; it is never fatal.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private int _failed;

    /// <param name="folder">Where the file goes; null keeps nothing (an engine with no data folder).</param>
    public JsonLinesAnalytics(string? folder)
    {
        Path = folder is null ? null : System.IO.Path.Combine(folder, FileName);
        _writer = Task.Run(WriteAll);
    }

    public string? Path { get; }

    /// <summary>Events queued or written so far.</summary>
    public int Count => Volatile.Read(ref _count);

    private int _count;

    public void LogEvent(string eventName, string parameterName, int value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(eventName);
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterName);
        var line = JsonSerializer.Serialize(
            new AnalyticsLine(
                DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                eventName,
                new Dictionary<string, int> { [parameterName] = value }),
            ServiceJson.Default.AnalyticsLine);
        Interlocked.Increment(ref _count);
        _lines.Writer.TryWrite(line);
    }

    /// <summary>Waits until every queued line has been written (or dropped); for tests and shutdown.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _done) < Volatile.Read(ref _count))
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(5);
        }

        return true;
    }

    private int _done;

    public void Dispose()
    {
        _lines.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(2));
    }

    private async Task WriteAll()
    {
        while (await _lines.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var batch = new List<string>();
            while (_lines.Reader.TryRead(out var line))
            {
                batch.Add(line);
            }

            Append(batch);
            Interlocked.Add(ref _done, batch.Count);
        }
    }

    private void Append(List<string> batch)
    {
        if (Path is null || Volatile.Read(ref _failed) != 0)
        {
            return;
        }

        try
        {
            using var stream = Storage.OwnerOnlyFile.Append(Path);
            using var writer = new StreamWriter(stream);
            foreach (var line in batch)
            {
                writer.Write(line);
                writer.Write('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _failed, 1) == 0)
            {
                Log.Write($"Analytics: could not write {Path} ({e.Message}); events are not kept this run");
            }
        }
    }
}
