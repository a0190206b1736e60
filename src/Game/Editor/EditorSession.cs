using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Editor;

/// <summary>The editor's tools: what a press on the course does.</summary>
public enum EditorTool
{
    Select,
    Turf,
    WallLine,
    WallBox,
    Bunker,
    Start,
    Hole,
    Object,
}

/// <summary>
/// Everything the editor keeps while the player is away in a test play: the folder, the stage
/// being edited with its undo stack, its recorded solution, the view and the checks. It lives on
/// the engine, so the "Editor" scene comes back exactly where it was.
/// </summary>
public sealed class EditorSession
{
    public const string SceneName = "Editor";

    private string? _savedText;
    private string? _savedSolution;
    private bool _verifyNoted;

    public EditorSession(PlayerStages folder)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    public static EditorSession? Current { get => EngineLocal<EditorSession>.Value; set => EngineLocal<EditorSession>.Value = value; }

    /// <summary>The session of the running engine, made on first use over the data folder's stages.</summary>
    public static EditorSession Get() => Current ??= new EditorSession(PlayerStages.ForCurrentEngine());

    public PlayerStages Folder { get; }

    /// <summary>The open stage's file name (without .json); null on the list page.</summary>
    public string? Name { get; private set; }

    public StageEditor? Editor { get; private set; }

    /// <summary>The author's clearing run, recorded by test play (or kept from the file).</summary>
    public StageSolution? Solution { get; set; }

    public LiveChecker Live { get; } = new();

    public StageVerifier? Verifier { get; private set; }

    public EditorTool Tool { get; set; } = EditorTool.Select;

    public string ObjectType { get; set; } = "coin";

    /// <summary>The view: the world point at the middle of the window and the half height shown, in units.</summary>
    public Vector2 ViewCentre { get; set; }

    public float ViewHalfHeight { get; set; } = 12f;

    /// <summary>The last thing said to the author (saved, refused, found ...).</summary>
    public string Message { get; set; } = "";

    public bool Dirty => Editor is not null && (Editor.Text != _savedText || SolutionText() != _savedSolution);

    /// <summary>The content hash of the stage and solution as they stand.</summary>
    public string? Hash => Editor is null ? null : PlayerStageRecords.Hash(Editor.Stage, Solution);

    /// <summary>The stage as it stands passed Verify with this solution; any edit clears it (the content hash changes).</summary>
    public bool Verified => Hash is { } h && PlayerStageRecords.IsVerified(h);

    public void Open(string name)
    {
        var entry = Folder.Read(Folder.PathOf(name));
        if (entry.Data is null)
        {
            throw new IOException($"'{name}' cannot be opened: {entry.Error}");
        }

        Begin(name, entry.Data, entry.Solution);
    }

    public string New()
    {
        var name = Folder.Create("My stage", StageEditor.NewStage("My stage"));
        Open(name);
        return name;
    }

    /// <summary>A copy of a shipped stage (or any stage file) in the folder, opened.</summary>
    public string EditCopyOf(string path)
    {
        var name = Folder.Import(path);
        Open(name);
        return name;
    }

    private void Begin(string name, StageData data, StageSolution? solution)
    {
        Name = name;
        Editor = new StageEditor(data);
        Solution = solution;
        Verifier = null;
        _savedText = Editor.Text;
        _savedSolution = SolutionText();
        FitView(data);
        Tool = EditorTool.Select;
        Message = $"Editing '{name}'";
        Live.Request(Editor.Revision, Editor.Text);
    }

    // The bars cover the window's top sixth and bottom quarter: the course is fitted into the band
    // between them, with a little room round it.
    private const float BandShare = 0.56f;
    private const float BandRaise = 0.11f;

    /// <summary>Shows the whole course in the part of the window the bars leave free.</summary>
    public void FitView(StageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (min, max) = StageGeometry.Bounds(StageGeometry.Elements(data).SelectMany(e => StageGeometry.Reach(data, e)));
        var engine = Engine.CurrentOrNull;
        var aspect = engine is null ? 540f / 960f : engine.ScreenWidth / (float)Math.Max(1, engine.ScreenHeight);
        var size = max - min + new Vector2(2f);
        ViewHalfHeight = Math.Clamp(MathF.Max(size.Y / 2f / BandShare, size.X / 2f / aspect), 4f, 120f);
        ViewCentre = ((min + max) / 2f) - new Vector2(0f, BandRaise * ViewHalfHeight);
    }

    private string? SolutionText() => Solution is { Shots.Count: > 0 } s ? StageWriter.Write(s) : null;

    /// <summary>Writes the stage and its solution (new files renamed over the old).</summary>
    public bool Save()
    {
        if (Editor is null || Name is null)
        {
            return false;
        }

        try
        {
            Folder.Save(Name, Editor.Stage, Solution);
            _savedText = Editor.Text;
            _savedSolution = SolutionText();
            Message = $"Saved '{Name}'";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Message = "Not saved: " + e.Message;
            return false;
        }
    }

    /// <summary>Saves and leaves the stage for the list.</summary>
    public void Close()
    {
        if (Dirty)
        {
            Save();
        }

        Name = null;
        Editor = null;
        Solution = null;
        Verifier = null;
    }

    /// <summary>
    /// Plays the stage as it stands in the real game scene. A clear records the run as the
    /// stage's solution; either way the game comes back to the editor.
    /// </summary>
    public string? StartTestPlay()
    {
        if (Editor is null)
        {
            return "no stage is open";
        }

        if (StageEditor.LoadProblem(Editor.Stage) is { } problem)
        {
            return "The stage does not load yet: " + problem;
        }

        Save();
        var stage = StageWriter.Clone(Editor.Stage);
        var text = Editor.Text;
        StagePlayRequest? request = null;
        request = new StagePlayRequest(stage, "editor:" + Name, "Test: " + Name, 0, _ =>
        {
            // The run counts for the stage as it was played; an edit since would not match it.
            if (Editor?.Text == text && request is not null)
            {
                Solution = new StageSolution { Shots = [.. request.RecordedShots] };
                Message = $"Cleared in {request.RecordedShots.Count}: recorded as the solution";
                Save();
            }
        })
        { ReturnScene = SceneName };
        StagePlayRequest.Current = request;
        return null;
    }

    /// <summary>Starts the full checker on a worker thread over the stage and its solution as they stand.</summary>
    public string? StartVerify()
    {
        if (Editor is null || Name is null)
        {
            return "no stage is open";
        }

        if (Solution is not { Shots.Count: > 0 })
        {
            return "Test play the stage to a clear first: its run is what Verify measures";
        }

        _verifyNoted = false;
        Verifier = new StageVerifier(Name + ".json", Editor.Text, SolutionText());
        Message = "Verifying...";
        return null;
    }

    /// <summary>Called each frame: a finished verify that meets every bar marks the content it checked.</summary>
    public void Poll()
    {
        if (Verifier is { Result: { } result } v && Editor is not null && !_verifyNoted)
        {
            _verifyNoted = true;
            if (result.Passed && v.StageText == Editor.Text)
            {
                PlayerStageRecords.MarkVerified(PlayerStageRecords.Hash(Editor.Stage, Solution));
                Message = "Verified: the solution meets every bar";
            }
            else
            {
                Message = result.Passed ? "Passed, but the stage changed since: verify again" : $"Not verified: {result.Faults.Count} fault(s)";
            }

            Log.Write($"Editor: verify of '{Name}': {(result.Passed ? "pass" : "fail " + string.Join(", ", result.Faults.Select(f => f.Kind).Distinct()))}");
        }
    }

    /// <summary>Forgets a finished verify (its table was closed, or an edit made it stale).</summary>
    public void ClearVerify()
    {
        Verifier = null;
        _verifyNoted = false;
    }
}
