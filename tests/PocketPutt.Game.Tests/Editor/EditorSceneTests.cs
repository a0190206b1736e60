using System.Numerics;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Editor;

/// <summary>The "Editor" scene in the headless host, driven by pointer and desk events as the window sends them.</summary>
public sealed class EditorSceneTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly EditorScreen _screen;

    public EditorSceneTests()
    {
        EventSystem.Install(_world.Engine);
        _world.Engine.Scenes.Register(EditorSession.SceneName, EditorScene.Build);
        _world.Engine.Scenes.LoadSceneNow(EditorSession.SceneName);
        _world.Host.Step(2);
        _screen = _world.Engine.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<EditorScreen>()).First(s => s is not null)!;
    }

    public void Dispose() => _world.Dispose();

    private EditorSession Session => _screen.Session;

    private Vector2 ScreenOf(Vector2 world) => _screen.Camera.WorldToScreenPoint(new Vector3(world, 0f));

    // Brings a point into the middle of the view first: the panels cover the window's top and bottom.
    private void Look(Vector2 world)
    {
        Session.ViewCentre = world;
        _world.Host.Step();
    }

    private void Click(Vector2 world)
    {
        Look(world);
        var p = ScreenOf(world);
        _world.Host.PointerDown(p);
        _world.Host.Step();
        _world.Host.PointerUp(p);
        _world.Host.Step();
    }

    private void Key(DeskKey key, bool ctrl = false, bool shift = false)
    {
        _world.Engine.Desk.Enqueue(DeskEvent.Press(key, ctrl, shift));
        _world.Host.Step();
    }

    private LiveResult Checked()
    {
        // The frame after an edit asks for the check; the worker's time is the wall clock's, not the game's.
        _world.Host.Step();
        Session.Live.WaitIdle(TimeSpan.FromSeconds(20));
        _world.Host.Step();
        Assert.Equal(Session.Editor!.Revision, Session.Live.Latest?.Revision);
        return Session.Live.Latest!;
    }

    [Fact]
    public void ANewStageIsBuiltByPointerAndKeysWithUndoRedoAndLiveChecks()
    {
        Assert.True(_screen.ListPage.ActiveSelf);
        _screen.GetBtnNew();
        _world.Host.Step(2);
        Assert.True(_screen.EditPage.ActiveSelf);
        Assert.Empty(Checked().Faults);

        // A coin placed by the object tool, then undone and redone by keys.
        _screen.GetBtnTool(Array.IndexOf(EditorScene.ToolNames, "Object"));
        Click(new Vector2(1f, 0f));
        Assert.Single(Session.Editor!.Stage.Objects);
        Key(DeskKey.Z, ctrl: true);
        Assert.Empty(Session.Editor.Stage.Objects);
        Key(DeskKey.Y, ctrl: true);
        Assert.Single(Session.Editor.Stage.Objects);

        // The start dropped on the wall: the live check finds it within a few frames, at the start.
        _screen.GetBtnTool(Array.IndexOf(EditorScene.ToolNames, "Start"));
        Click(new Vector2(4.5f, -6f));
        var fault = Assert.Single(Checked().Faults, f => f.Kind == StageFaultKind.StartInWall);
        Assert.Equal(new Vector2(4.5f, -6f), fault.At);

        // Dragging the start back with the select tool is one command.
        _screen.GetBtnTool(Array.IndexOf(EditorScene.ToolNames, "Select"));
        Look(new Vector2(2f, -6f));
        _world.Host.PointerDown(ScreenOf(new Vector2(4.5f, -6f)));
        _world.Host.Step();
        for (var x = 4.5f; x >= 0f; x -= 0.5f)
        {
            _world.Host.PointerDrag(ScreenOf(new Vector2(x, -6f)));
            _world.Host.Step();
        }

        _world.Host.PointerUp(ScreenOf(new Vector2(0f, -6f)));
        _world.Host.Step();
        Assert.Equal([0f, -6f], Session.Editor.Stage.Start);
        Assert.Empty(Checked().Faults);
        Key(DeskKey.Z, ctrl: true);
        Assert.Equal([4.5f, -6f], Session.Editor.Stage.Start);

        // Help by F1, shut by Escape; Delete removes the selection.
        Key(DeskKey.F1);
        Assert.True(_screen.HelpOpen);
        Key(DeskKey.Escape);
        Assert.False(_screen.HelpOpen);
        Session.Editor.Select(new ElementRef(ElementKind.Object, 0));
        Key(DeskKey.Delete);
        Assert.Empty(Session.Editor.Stage.Objects);

        // Back to the list: the stage was saved and lists as not verified.
        _screen.GetBtnStages();
        _world.Host.Step();
        var entry = Assert.Single(Session.Folder.List());
        Assert.False(entry.Damaged);
        Assert.Equal([4.5f, -6f], entry.Data!.Start);
    }

    [Fact]
    public void TypedFieldsTakeTheirValueOrSayWhyNot()
    {
        _screen.GetBtnNew();
        _world.Host.Step(2);
        var row = _screen.FieldRowsUi.FindIndex(r => r.Name.Text == "turnCount");
        Assert.True(row >= 0);
        _screen.GetBtnField(row);
        Key(DeskKey.Backspace);
        foreach (var c in "7")
        {
            _world.Engine.Desk.Enqueue(DeskEvent.Typed(c));
        }

        Key(DeskKey.Enter);
        Assert.Equal(7, Session.Editor!.Stage.TurnCount);

        _screen.GetBtnField(row);
        Key(DeskKey.Backspace);
        _world.Engine.Desk.Enqueue(DeskEvent.Typed('0'));
        Key(DeskKey.Enter);
        Assert.Equal(7, Session.Editor.Stage.TurnCount);
        Assert.Contains("turn count must be from 1", Session.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileDroppedOnTheWindowIsImportedAsACopy()
    {
        var shipped = Path.Combine(EditorFixtures.ShippedStagesFolder, "stage12.json");
        _world.Engine.Desk.Enqueue(DeskEvent.Dropped([shipped, Path.Combine(_world.TempDirectory, "missing.json")]));
        _world.Host.Step();
        var entry = Assert.Single(Session.Folder.List());
        Assert.Equal("Island", entry.Name);
        Assert.NotNull(entry.Solution);
        Assert.Contains("missing.json", _screen.ListMessage.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(shipped));
    }
}
