using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Game.Home;

/// <summary>Where one day's stage stands.</summary>
public enum DailyState
{
    Waiting,
    Making,
    Ready,
    Failed,
}

/// <summary>One day's stage: its band, and once made, the stage and whether it came from the cache.</summary>
public sealed class DailyDay(DateOnly date)
{
    private volatile DailyState _state = DailyState.Waiting;

    public DateOnly Date { get; } = date;

    public long Seed => DailyStages.SeedOf(Date);

    public int Band => DailyStages.BandOf(Date);

    public DailyState State { get => _state; internal set => _state = value; }

    /// <summary>Set before <see cref="State"/> turns <see cref="DailyState.Ready"/>.</summary>
    public StageData? Stage { get; internal set; }

    public bool FromCache { get; internal set; }

    /// <summary>Why it failed, for the developer log.</summary>
    public string? Trouble { get; internal set; }

    /// <summary>"daily:2026-12-25": the request key, and the stem of the saved keys.</summary>
    public string Key => "daily:" + Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"25 Dec", as the button shows it.</summary>
    public string Label => Date.ToString("d MMM", CultureInfo.InvariantCulture);
}

/// <summary>
/// The daily stage: one a calendar day, its date the seed and its band rising through the week,
/// so every copy of the same version makes the same stage on the same day. Days are made one at a
/// time on a worker thread of their own (the generator's replays run engines of their own, never
/// the game's), today first, then the six before it; each is kept in the data folder once made and
/// read back from there next time. A day the generator cannot make within the budget is marked
/// failed and nothing else waits on it. Held on the engine's registry for the whole run.
/// </summary>
public sealed class DailyStages : IDisposable
{
    /// <summary>Days that stay playable, today included.</summary>
    public const int Days = 7;

    /// <summary>Coins the first clear of a day pays.</summary>
    public const int ClearCoins = 30;

    public const string BestKeyPrefix = "i_dailyBest";
    public const string StreakKey = "i_dailyStreak";
    public const string LastClearKey = "i_dailyLastClear";

    /// <summary>Cached files larger than this are refused as damaged.</summary>
    private const long MaxCacheBytes = 1 << 20;

    private readonly ConcurrentQueue<DailyDay> _queue = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private Thread? _worker;

    /// <param name="today">The local date the days count back from.</param>
    /// <param name="folder">The data folder (the cache goes in its stages/daily); null keeps nothing on disk.</param>
    /// <param name="days">How many days back from today are offered.</param>
    /// <param name="maker">Makes a day's stage in this process (the generator); null leaves that to a child process or to nothing.</param>
    public DailyStages(DateOnly today, string? folder, TimeSpan budget, int threads, int days = Days, DailyMaker? maker = null)
    {
        Maker = maker;
        Today = today;
        Folder = folder is null ? null : Path.Combine(folder, "stages", "daily");
        Budget = budget;
        Threads = Math.Max(1, threads);
        Week = [.. Enumerable.Range(0, Math.Clamp(days, 1, Days)).Select(i => new DailyDay(today.AddDays(-i)))];
    }

    /// <summary>
    /// Makes the stage of a seed and band with some threads within a cancellation, or says why it
    /// could not. The generator provides it; it sits above Home, so it is handed in.
    /// </summary>
    public delegate ((StageData Stage, StageSolution Solution)? Made, string? Trouble) DailyMaker(long seed, int band, int threads, CancellationToken cancel);

    /// <summary>The generator's version: cached stages carry it in their names, so a new version makes them again.</summary>
    public int GeneratorVersion { get; init; } = 1;

    public DailyMaker? Maker { get; }

    /// <summary>The run's daily stages; null until Home first asks.</summary>
    public static DailyStages? Instance { get => EngineLocal<DailyStages>.Value; set => EngineLocal<DailyStages>.Value = value; }

    public DateOnly Today { get; }

    public string? Folder { get; }

    public TimeSpan Budget { get; }

    public int Threads { get; }

    /// <summary>
    /// Whether each day is made by a child copy of the game at the lowest priority (nice 19) rather
    /// than in this process: its replays then never take a core from the game loop, however busy
    /// the machine. The child writes the cache file, which this side reads back.
    /// </summary>
    public bool InChildProcess { get; init; }

    /// <summary>Today first, then each day before it.</summary>
    public IReadOnlyList<DailyDay> Week { get; }

    /// <summary>Cores a day's stage is made on, in a child copy of the game or in this process alike.</summary>
    public static int MakerCores => Environment.ProcessorCount;

    /// <summary>Seconds the generator may take over one day before the day counts as failed.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts the run's daily stages, as the game does once its saved data is open: today's local
    /// date, the cache beside the saved data, the default budget, each day made by a child copy of
    /// the game at the lowest priority with every core.
    /// </summary>
    public static DailyStages StartForRun(DailyMaker maker, int generatorVersion)
    {
        if (Instance is { } running)
        {
            return running;
        }

        var store = Engine.CurrentOrNull?.Store;
        var folder = store is null ? null : Path.GetDirectoryName(store.DatabasePath);
        var daily = new DailyStages(DateOnly.FromDateTime(DateTime.Now), folder, DefaultBudget, MakerCores, maker: maker) { InChildProcess = folder is not null, GeneratorVersion = generatorVersion };
        daily.Start();
        Instance = daily;
        return daily;
    }

    /// <summary>The run's daily stages, or, where the run started none (a test of another screen), days that stay unmade.</summary>
    public static DailyStages Current => Instance ??= new DailyStages(DateOnly.FromDateTime(DateTime.Now), null, DefaultBudget, 1);

    /// <summary>The seed of a day: its date as the number yyyyMMdd.</summary>
    public static long SeedOf(DateOnly date) => (date.Year * 10000L) + (date.Month * 100L) + date.Day;

    /// <summary>Monday plays band 2, each day one higher, Sunday band 8.</summary>
    public static int BandOf(DateOnly date) => 2 + (((int)date.DayOfWeek + 6) % 7);

    public static string BestKey(DateOnly date) => BestKeyPrefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The cached stage's file for a day, named by date and generator version.</summary>
    public string? CachePath(DateOnly date) => Folder is null ? null
        : Path.Combine(Folder, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".v" + GeneratorVersion.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>Starts the worker on today, then the days before it.</summary>
    public void Start()
    {
        if (_worker is not null)
        {
            return;
        }

        foreach (var day in Week)
        {
            _queue.Enqueue(day);
        }

        // The worker must not see the game's engine: the generator's replays bring their own.
        using (ExecutionContext.SuppressFlow())
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "Daily stages", Priority = ThreadPriority.BelowNormal };
            _worker.Start();
        }
    }

    /// <summary>The fewest shots the day was cleared in; 0 when it has not been.</summary>
    public static int Best(DateOnly date) => Math.Max(0, Prefs.GetInt(BestKey(date), 0));

    /// <summary>Days cleared in a row up to today (or up to yesterday, while today is still open).</summary>
    public int Streak()
    {
        var last = Prefs.GetInt(LastClearKey, 0);
        var today = (int)SeedOf(Today);
        var yesterday = (int)SeedOf(Today.AddDays(-1));
        return last == today || last == yesterday ? Math.Max(0, Prefs.GetInt(StreakKey, 0)) : 0;
    }

    /// <summary>
    /// Records a clear of <paramref name="day"/>: its best when it is better, and for today the
    /// streak, one longer when yesterday was cleared too. All in one write.
    /// </summary>
    public void RecordClear(DailyDay day, int shots)
    {
        ArgumentNullException.ThrowIfNull(day);
        var best = Best(day.Date);
        var newBest = best == 0 || shots < best ? shots : best;
        var values = new List<SaveValue> { SaveValue.Int(BestKey(day.Date), newBest) };
        if (day.Date == Today)
        {
            var today = (int)SeedOf(Today);
            var last = Prefs.GetInt(LastClearKey, 0);
            if (last != today)
            {
                var streak = last == (int)SeedOf(Today.AddDays(-1)) ? Math.Max(0, Prefs.GetInt(StreakKey, 0)) + 1 : 1;
                values.Add(SaveValue.Int(StreakKey, streak));
                values.Add(SaveValue.Int(LastClearKey, today));
            }
        }

        Prefs.SetAll([.. values]);
    }

    /// <summary>A request that plays a ready day in the game scene; its clear is recorded here.</summary>
    public StagePlayRequest Request(DailyDay day)
    {
        ArgumentNullException.ThrowIfNull(day);
        var stage = day.Stage ?? throw new InvalidOperationException($"the daily stage of {day.Label} is not ready");
        return new StagePlayRequest(stage, day.Key, "Daily " + day.Label, Best(day.Date) == 0 ? ClearCoins : 0, clear => RecordClear(day, clear.Shots));
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Release();
        _worker?.Join(TimeSpan.FromSeconds(30));
        _stop.Dispose();
        _wake.Dispose();
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested && _queue.TryDequeue(out var day))
        {
            day.State = DailyState.Making;
            try
            {
                if (Load(day) is { } cached)
                {
                    day.Stage = cached;
                    day.FromCache = true;
                    day.State = DailyState.Ready;
                    continue;
                }

                using var budget = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                if (Budget > TimeSpan.Zero)
                {
                    budget.CancelAfter(Budget);
                }
                else
                {
                    budget.Cancel();
                }
                if (InChildProcess && CachePath(day.Date) is { } path)
                {
                    var trouble = MakeInChild(day.Date, path);
                    day.Stage = trouble is null ? Load(day) : null;
                    day.Trouble = trouble ?? (day.Stage is null ? "the stage made could not be read back" : null);
                    day.State = day.Stage is null ? DailyState.Failed : DailyState.Ready;
                    continue;
                }

                var (made, trouble2) = Maker is null ? (null, "nothing makes daily stages here") : Maker(day.Seed, day.Band, Threads, budget.Token);
                if (made is null)
                {
                    day.Trouble = budget.IsCancellationRequested ? $"not made within {Budget.TotalSeconds:0} s" : trouble2;
                    day.State = DailyState.Failed;
                    continue;
                }

                Save(day, made.Value.Stage, made.Value.Solution);
                day.Stage = made.Value.Stage;
                day.State = DailyState.Ready;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                day.Trouble = e.Message;
                day.State = DailyState.Failed;
            }
        }
    }

    /// <summary>The argument that makes the game a child that makes one day's stage.</summary>
    public const string ChildArgument = "--make-daily";

    /// <summary>
    /// The child's last argument when its standard input is a pipe from the game: the pipe closes
    /// when the game ends, however it ends, and the child then stops instead of working on alone.
    /// </summary>
    public const string LifelineArgument = "--until-input-closes";

    /// <summary>How a child stopped by its closed lifeline exits.</summary>
    public const int LifelineClosedExitCode = 3;

    /// <summary>Runs the child for one day within the budget; null when it wrote the stage, else why not.</summary>
    private string? MakeInChild(DateOnly date, string path)
    {
        if (Environment.ProcessPath is not { } self)
        {
            return "the game's own path is unknown";
        }

        // Started as "dotnet PocketPutt.dll" the host needs the game's assembly; as its own program, not.
        List<string> command = Path.GetFileNameWithoutExtension(self) == "dotnet" && Environment.GetCommandLineArgs() is [var entry, ..]
            ? [self, Path.GetFullPath(entry)]
            : [self];
        command.AddRange([ChildArgument, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), path, LifelineArgument]);
        if (FindProgram("nice") is { } nice)
        {
            command.InsertRange(0, [nice, "-n", "19"]);
        }

        // The game holds the child's input open for as long as it runs; see LifelineArgument.
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardInput = true };
        foreach (var a in command.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start);
        if (child is null)
        {
            return "the child did not start";
        }

        var until = DateTime.UtcNow + Budget;
        while (!child.WaitForExit(100))
        {
            if (DateTime.UtcNow >= until || _stop.IsCancellationRequested)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                return $"not made within {Budget.TotalSeconds:0} s";
            }
        }

        return child.ExitCode == 0 ? null : "no stage kept";
    }

    /// <summary>A program by absolute path on PATH, never from the current folder.</summary>
    private static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(Path.IsPathRooted)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// The day's cached stage, or null. The folder is outside input: anything there that is not a
    /// small regular file inside it, or does not load as a stage, is passed over and made again.
    /// </summary>
    private StageData? Load(DailyDay day)
    {
        if (CachePath(day.Date) is not { } path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || info.Length > MaxCacheBytes)
            {
                return null;
            }

            var stage = StageLoader.LoadFile(path);
            StageRegistry.CheckCourseObjects(stage, Path.GetFileName(path));
            return stage;
        }
        catch (StageLoadException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void Save(DailyDay day, StageData stage, StageSolution solution)
    {
        if (CachePath(day.Date) is not { } path)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            StageWriter.WriteFileAtomically(path, StageWriter.Write(stage));
            StageWriter.WriteFileAtomically(Path.ChangeExtension(path, null) + StageLoader.SolutionSuffix, StageWriter.Write(solution));
        }
        catch (IOException e)
        {
            // The stage still plays this run; it is made again next time.
            Log.Write($"DailyStages: could not keep {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Write($"DailyStages: could not keep {path}: {e.Message}");
        }
    }
}
