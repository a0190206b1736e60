/*
 * Tests the folder that holds a player's own stages, working on real files in a temporary folder.
 * Shipped stages go in through Import, are opened in a StageEditor and saved, and must come back
 * as the same stage. The other tests cover copying, renaming and deleting together with the
 * solution file, listing damaged files beside a good one, cleaning names, and a save that stops
 * halfway. Stages are compared through the text StageWriter makes of them, so a difference in
 * anything it writes shows up.
 */
using PocketPutt.Game.Course;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using Xunit;
using static PocketPutt.Game.Tests.Editor.EditorFixtures;

namespace PocketPutt.Game.Tests.Editor;

public sealed class PlayerStagesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes it after the case.
    /// </summary>
    private readonly string _root = TempFolder();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The stages folder sits one level below the root, which leaves room beside it for files that
    /// count as outside, such as outside.json in the link case.
    /// </summary>
    private PlayerStages Folder() => new(Path.Combine(_root, PlayerStages.FolderName));

    /// <summary>
    /// Gives bare file names rather than full paths, so a test case is named alike on any machine;
    /// the test joins the folder on again.
    /// </summary>
    public static TheoryData<string> ShippedFiles => [.. StageLoader.StageFiles(ShippedStagesFolder).Select(f => Path.GetFileName(f))];

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void AShippedStageOpensInTheEditorAndSavesBackAsTheSameStage(string file)
    {
        var path = Path.Combine(ShippedStagesFolder, file);
        var folder = Folder();
        // Import returns the name the stage is listed under, not a path, so PathOf has to turn it
        // into one before Read.
        var name = folder.Import(path);
        var ed = new StageEditor(folder.Read(folder.PathOf(name)).Data!);
        var saved = folder.Save(name, ed.Stage, null);

        // The loader, and the checker tool's own way in, read it as the stage that shipped.
        var original = StageLoader.LoadFile(path);
        // Both sides go through the same writer, so differences in spacing or property order
        // between the shipped file and the saved one do not count.
        Assert.Equal(StageWriter.Write(original), StageWriter.Write(StageLoader.LoadFile(saved)));
        var entry = StageEntry.Load(saved);
        Assert.Null(entry.Error);
        Assert.Equal(StageWriter.Write(original), StageWriter.Write(entry.Data!));
    }

    [Fact]
    public void ImportKeepsTheSolutionAndTheListShowsTheStages()
    {
        var folder = Folder();
        var shipped = Path.Combine(ShippedStagesFolder, "stage12.json");
        // Takes the expected shot count from the shipped solution, so the test holds no number
        // that must follow the stage file.
        var shots = StageLoader.LoadSolution(shipped)!.Shots.Count;
        var name = folder.Import(shipped);
        var copy = folder.Duplicate(name);
        var renamed = folder.Rename(copy, "Island two");
        var list = folder.List();
        // The order matters here: the imported name, which is "Island", comes before "Island two".
        Assert.Equal([name, "Island two"], list.Select(e => e.Name));
        Assert.All(list, e => Assert.False(e.Damaged, e.Error));
        Assert.All(list, e => Assert.Equal(shots, e.Solution!.Shots.Count));

        folder.Delete(renamed);
        // Deleting a stage must take its solution file along, or a later stage of the same name
        // would find a solution that is not its own.
        Assert.False(File.Exists(PlayerStages.SolutionPathOf(folder.PathOf(renamed))));
        Assert.Equal([name], folder.List().Select(e => e.Name));
        // Rename refuses a name that is taken, while Create picks a free one by adding a number.
        Assert.Throws<IOException>(() => folder.Rename(folder.Create("Other", StageEditor.NewStage("o")), name));
        // The slashes and dots are dropped instead of being followed: "Island/../x" becomes
        // "Islandx" and stays in the folder.
        Assert.Equal("Islandx", folder.Rename(name, name + "/../x"));
        Assert.True(File.Exists(Path.Combine(folder.Folder, "Islandx.json")));
    }

    // Anything in the folder is outside input: each of these is listed as damaged, and the good stage beside them still lists.
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "bad json", "line 1" },
        { "huge", "at most 1048576" },
        { "out of range", "beyond 1000" },
        { "link out", "leads out of the stages folder" },
        { "link to nothing", "link to nothing" },
        { "folder", "a folder, not a stage file" },
        { "not utf8", "not UTF-8 text" },
        { "null", "holds no stage object" },
        { "bad object", "unknown course object type" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ABrokenOrHostileFileIsListedAsDamagedAndStopsNothing(string kind, string error)
    {
        // Each kind puts something different at the path of "Bad" beside a good stage, then one
        // set of checks covers them all.
        var folder = Folder();
        folder.Create("Good", StageEditor.NewStage("Good"));
        var path = folder.PathOf("Bad");
        var good = File.ReadAllText(folder.PathOf("Good"));
        switch (kind)
        {
            case "bad json":
                File.WriteAllText(path, "{ \"turnCount\": ");
                break;
            case "huge":
                // The padding alone is as long as the limit, so together with the stage text the
                // file is over it. Trailing spaces are valid JSON, so only the size can be the
                // reason for refusal.
                File.WriteAllText(path, good + new string(' ', PlayerStages.MaxFileBytes));
                break;
            case "out of range":
                // Depends on the new stage's text holding a "-6", which becomes "-6000" and so
                // passes the limit of 1000. Without such a number the file would stay good and the
                // case would fail.
                File.WriteAllText(path, good.Replace("-6", "-6000", StringComparison.Ordinal));
                break;
            case "link out":
                var outside = Path.Combine(_root, "outside.json");
                File.WriteAllText(outside, good);
                // The link leads to a perfectly good stage, so only the place it leads to can make
                // the entry damaged.
                File.CreateSymbolicLink(path, outside);
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, Path.Combine(_root, "gone.json"));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "not utf8":
                // The bytes 0xff and 0xfe occur nowhere in valid UTF-8, so a strict reader must
                // stop here rather than put replacement characters in.
                File.WriteAllBytes(path, [0x7b, 0xff, 0xfe, 0x7d]);
                break;
            case "null":
                // This is valid JSON that parses to no object at all, so it gets past the parser
                // and needs a check of its own.
                File.WriteAllText(path, "null");
                break;
            case "bad object":
                // The search text must match the writer's output to the space. If that format
                // changes, nothing is replaced and the file stays good.
                File.WriteAllText(path, good.Replace("\"objects\": []", "\"objects\": [{ \"type\": \"cannon\" }]", StringComparison.Ordinal));
                break;
        }

        var list = folder.List();
        // "Bad" sorts before "Good", which is why the checks below take index 0 as the damaged
        // entry.
        Assert.Equal(["Bad", "Good"], list.Select(e => e.Name));
        Assert.True(list[0].Damaged);
        Assert.Null(list[0].Data);
        Assert.Contains(error, list[0].Error, StringComparison.Ordinal);
        Assert.False(list[1].Damaged);

        // A damaged entry can still be deleted, without following a link.
        folder.Delete("Bad");
        Assert.Equal(["Good"], folder.List().Select(e => e.Name));
        if (kind == "link out")
        {
            Assert.True(File.Exists(Path.Combine(_root, "outside.json")));
        }
    }

    [Fact]
    public void NamesAreCleanedAndKeptFree()
    {
        var folder = Folder();
        // Path characters are removed, not replaced, so the words on either side of a slash run
        // together.
        Assert.Equal("etcpasswd", PlayerStages.CleanName("../../etc/passwd"));
        // Nothing is left of this name after cleaning, so the fallback name is used.
        Assert.Equal("My stage", PlayerStages.CleanName("///"));
        Assert.Equal("A", folder.Create("A", StageEditor.NewStage("A")));
        Assert.Equal("A 2", folder.Create("A", StageEditor.NewStage("A")));
        Assert.All(Directory.GetFiles(folder.Folder), f => Assert.StartsWith(folder.Folder, f, StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveStoppedBeforeItsRenameLeavesThePreviousFileWhole()
    {
        var folder = Folder();
        var name = folder.Create("Keep", StageEditor.NewStage("Keep"));
        var path = folder.PathOf(name);
        var before = File.ReadAllText(path);

        // As a crash or a full disk would: the new text is (partly) out, the old file not yet replaced.
        var text = StageWriter.Write(StageEditor.NewStage("Changed"));
        // The callback runs between writing the new text and replacing the old file, so throwing
        // there stops the save at its weakest moment. The exception must also reach the caller.
        Assert.Throws<IOException>(() => StageWriter.WriteFileAtomically(path, text, _ => throw new IOException("No space left on device")));
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal([name], folder.List().Select(e => e.Name));
        // Only the stage itself remains, so the file with the unfinished text was removed as well.
        Assert.Single(Directory.GetFiles(folder.Folder));
    }
}
