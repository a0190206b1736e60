/*
 * Turns presses, keys and button calls into edits on the open stage, and writes the outcome back
 * to the widgets. Start takes the session and shows the list page or, with a stage open, the edit
 * page. CanvasDown picks what a press will do, CanvasDrag applies it step by step, and CanvasUp
 * finishes it and closes the undo step. OnDesk sends keys to typing, popups or shortcuts, in that
 * order. Update runs while a stage is open: it places the camera, asks for a layout check after an
 * edit, and refreshes the read-outs. Setting _fieldsRevision to -1 makes the property panel
 * redraw.
 */
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Editor;

/// <summary>
/// Drives the editor screen from its session: the stage list, the course view's presses (select,
/// drag, handles, drawing tools, pan, zoom), the keys, the property panel's typed fields, the
/// live-check count, test play and Verify with its progress and verdict table.
/// </summary>
public sealed class EditorScreen : Component, IDeskHandler, IInputHandler
{
    /// <summary>
    /// Rows built in the verdict table. ShowVerdict fills nine at most and blanks the rest; lines
    /// added past this count would not be shown.
    /// </summary>
    public const int VerdictRows = 10;

    public const string HelpText =
        "Ctrl+Z  undo          Ctrl+Shift+Z or Ctrl+Y  redo\n" +
        "Ctrl+C  copy          Ctrl+V  paste\n" +
        "Ctrl+D  duplicate     Delete  delete (a chosen corner first)\n" +
        "Ctrl+S  save          F5  test play\n" +
        "G  grid snap on/off   Tab  next element\n" +
        "R / Shift+R  rotate the selection 15 degrees\n" +
        "Ctrl+Plus / Ctrl+Minus  resize the selection\n" +
        "Plus / Minus or the wheel  zoom\n" +
        "Arrows or drag empty space  pan\n" +
        "Shift+arrows  nudge the selection one grid step\n" +
        "Escape  clear the selection    F1 or ?  this help\n\n" +
        "Select: press an element to choose it, drag to move;\n" +
        "  the round handle turns it, the square one resizes,\n" +
        "  white squares move corners.\n" +
        "Corner: press an outline's edge to add a corner,\n" +
        "  press a corner to choose it (Delete removes it).\n" +
        "Turf, Box, Sand: drag a rectangle. Wall: drag a line.\n" +
        "Start, Hole: press where it goes.\n" +
        "Object: press to place; press the tool again to\n" +
        "  change the type. Edit the fields below to set\n" +
        "  strength, direction, paths and speeds.\n" +
        "Play: test play; a clear records the solution.\n" +
        "Verify: the full checker; a pass marks it verified.";

    /// <summary>
    /// What the held press is doing. CanvasDown decides it once and CanvasUp sets it back to None,
    /// so a press cannot change its meaning midway.
    /// </summary>
    private enum Drag
    {
        None,
        Pan,
        Move,
        Corner,
        Rotate,
        Resize,
        Draw,
    }

    /// <summary>
    /// Where typed text goes: nowhere, into a property of the element in the panel, or into a new
    /// name for a stage in the list.
    /// </summary>
    private enum Typing
    {
        None,
        Field,
        Rename,
    }

    /// <summary>
    /// This and the widgets below are filled in by EditorScene while it builds the scene, before
    /// Start uses them.
    /// </summary>
    public EditorView View { get; set; } = null!;

    public Camera Camera { get; set; } = null!;

    public GameObject EditPage { get; set; } = null!;

    public GameObject ListPage { get; set; } = null!;

    /// <summary>
    /// In the order of the action row: Update reaches Undo and Redo by the indexes 1 and 2.
    /// </summary>
    public List<Button> ActionButtons { get; } = [];

    public List<Button> ToolButtons { get; } = [];

    public Button GridButton { get; set; } = null!;

    public Label Status { get; set; } = null!;

    public GameObject ProgressBar { get; set; } = null!;

    public RectTransform ProgressFill { get; set; } = null!;

    public Label PanelTitle { get; set; } = null!;

    public List<(Label Name, Button Value, Label ValueText)> FieldRowsUi { get; } = [];

    public List<(GameObject Root, Label Name, Label Status, Button Open)> ListRowsUi { get; } = [];

    public Label PageLabel { get; set; } = null!;

    public Label ShippedLabel { get; set; } = null!;

    public Label ListMessage { get; set; } = null!;

    public GameObject ConfirmPopup { get; set; } = null!;

    public Label ConfirmText { get; set; } = null!;

    public GameObject HelpPopup { get; set; } = null!;

    public GameObject VerdictPopup { get; set; } = null!;

    public Label VerdictTitle { get; set; } = null!;

    public List<(Label Key, Label Value)> VerdictRowsUi { get; } = [];

    public Label VerdictFaults { get; set; } = null!;

    private EditorSession _session = null!;
    private List<PlayerStageEntry> _entries = [];
    private IReadOnlyList<string> _shipped = [];
    private int _shippedIndex;
    private int _page;
    /// <summary>
    /// The stage the delete question is about; null when nothing is being asked.
    /// </summary>
    private string? _confirmName;

    private Drag _drag;
    /// <summary>
    /// Where the press began, in screen pixels. CanvasDrag compares with it to tell a click from a
    /// drag.
    /// </summary>
    private Vector2 _downScreen;
    private Vector2 _lastScreen;
    /// <summary>
    /// The world point under the pointer at the press; a move is measured from here.
    /// </summary>
    private Vector2 _grabWorld;
    /// <summary>
    /// Centre of the first selected element when the move began. With _grabWorld it gives the
    /// target from the start of the drag, not from the last step.
    /// </summary>
    private Vector2 _anchorStart;
    private bool _moved;
    private CornerRef? _corner;
    private Vector2 _pivot;
    /// <summary>
    /// The pointer's angle in degrees about the pivot for a rotate, or its distance from the pivot
    /// for a resize, taken at the press.
    /// </summary>
    private float _startValue;
    /// <summary>
    /// The turn or scale already given to the selection in this drag. It starts at 0 for a rotate,
    /// which adds, and at 1 for a resize, which multiplies.
    /// </summary>
    private float _applied;
    /// <summary>
    /// Goes up with each press on the course and is part of the merge key, so the steps of one drag
    /// share a key and two drags do not.
    /// </summary>
    private int _dragCount;

    /// <summary>
    /// The element whose fields the panel shows, which is also the one a typed value is set on.
    /// </summary>
    private ElementRef _fieldsOf = ElementRef.StageItself;
    private IReadOnlyList<PropertyField> _fields = [];
    private int _fieldsRevision = -1;
    private Typing _typing;
    private string _buffer = "";
    /// <summary>
    /// The field's name or the stage's old name, depending on _typing.
    /// </summary>
    private string _typingKey = "";
    /// <summary>
    /// The last revision sent to the live check; it differs from the editor's after an edit, which
    /// triggers the next request.
    /// </summary>
    private int _checkedRevision = -1;
    /// <summary>
    /// Keeps a finished run from opening its verdict again on each frame; GetBtnVerify clears it
    /// for a new run.
    /// </summary>
    private bool _verdictShown;

    // The corner tool is the select tool whose press on an outline's edge adds a corner.
    private bool _cornerTool;

    /// <summary>The session this screen shows (tests read it).</summary>
    public EditorSession Session => _session;

    public bool HelpOpen => HelpPopup.ActiveSelf;

    protected override void Start()
    {
        _session = EditorSession.Get();
        try
        {
            _shipped = StageLoader.StageFiles();
        }
        catch (StageLoadException)
        {
            // Without the shipped files the page still works: the label reads "none" and "Edit a
            // copy" does nothing.
            _shipped = [];
        }

        // Registered by hand with both the desk and the event system, so OnDestroy has to take
        // both back.
        Engine.Current.Desk.Add(this);
        EventSystem.Current?.AddInputHandler(this);
        RefreshList();
        ShowPage();
    }

    protected override void OnDestroy()
    {
        // The null checks let the screen be destroyed when the engine or the event system is
        // already gone.
        Engine.CurrentOrNull?.Desk.Remove(this);
        EventSystem.Current?.RemoveInputHandler(this);
    }

    private StageEditor? Ed => _session?.Editor;

    /// <summary>
    /// Shows the page that fits the session. Call it after opening or closing a stage, since it
    /// reads whether an editor exists at that moment.
    /// </summary>
    private void ShowPage()
    {
        var editing = Ed is not null;
        EditPage.SetActive(editing);
        ListPage.SetActive(!editing);
        View.Session = _session;
        View.Enabled = editing;
        _fieldsRevision = -1;
    }

    // ----- List page -----

    private void RefreshList()
    {
        _entries = _session.Folder.List();
        // Rounds up: 15 stages at 7 a page give (15 + 6) / 7 = 3 pages. An empty list still counts
        // as one page, so the label reads 1 / 1.
        var pages = Math.Max(1, (_entries.Count + EditorSceneRows - 1) / EditorSceneRows);
        // The pager buttons step _page without a check, and a delete can empty the last page; the
        // index is brought back into range here.
        _page = Math.Clamp(_page, 0, pages - 1);
        for (var i = 0; i < ListRowsUi.Count; i++)
        {
            var at = (_page * EditorSceneRows) + i;
            var (root, name, status, open) = ListRowsUi[i];
            root.SetActive(at < _entries.Count);
            if (at >= _entries.Count)
            {
                continue;
            }

            var e = _entries[at];
            // A rename shows in its own row as the typed text with a cursor, found by the stage's
            // old name.
            var typing = _typing == Typing.Rename && _typingKey == e.Name;
            name.Text = typing ? _buffer + "|" : e.Name;
            open.Interactable = !e.Damaged;
            status.Text = e.Data is null ? "Damaged: " + Short(e.Error ?? "", 100) : StatusOf(e);
            status.Color = e.Data is null ? Scenes.GameArt.Coral : Scenes.GameArt.GreyDark;
        }

        PageLabel.Text = $"{_page + 1} / {pages}";
        ShippedLabel.Text = _shipped.Count == 0 ? "none" : $"{Path.GetFileNameWithoutExtension(_shipped[_shippedIndex])}";
    }

    private const int EditorSceneRows = EditorScene.ListRows;

    /// <summary>
    /// Verified mark and best score are looked up by a hash of the stage data and its solution, so
    /// they belong to the content and not to the name. Needs an entry whose data could be read.
    /// </summary>
    private static string StatusOf(PlayerStageEntry e)
    {
        var hash = PlayerStageRecords.Hash(e.Data!, e.Solution);
        var verified = PlayerStageRecords.IsVerified(hash) ? "verified" : e.Solution is null ? "no solution yet" : "not verified";
        var best = PlayerStageRecords.Best(hash);
        return $"{e.Data!.TurnCount} shots, par {e.Data.ParShots} - {verified}" + (best > 0 ? $" - best {best}" : "") + (e.Error is null ? "" : " - " + e.Error);
    }

    /// <summary>
    /// The three dots count towards the limit: at n = 120 a longer text keeps 117 characters and
    /// ends up 120 long.
    /// </summary>
    private static string Short(string s, int n) => s.Length > n ? s[..(n - 3)] + "..." : s;

    public void GetBtnNew() => Guard(() =>
    {
        var name = _session.New();
        ShowPage();
        _session.Message = $"New stage '{name}'";
    });

    /// <summary>
    /// Leaves for the home screen, unless the delete question is open; then it answers the question
    /// with Cancel and stays.
    /// </summary>
    public void GetBtnHome()
    {
        if (ConfirmPopup.ActiveSelf)
        {
            GetBtnConfirmNo();
            return;
        }

        SceneManager.Current.LoadScene("Home");
    }

    public void GetBtnRow(int row, string what)
    {
        // Row on the page to place in the whole list: page index 2, row 3 is 2 * 7 + 3 = 17. A row
        // past the end is ignored.
        var at = (_page * EditorSceneRows) + row;
        if (at >= _entries.Count)
        {
            return;
        }

        var e = _entries[at];
        switch (what)
        {
            case "open":
                Guard(() =>
                {
                    _session.Open(e.Name);
                    ShowPage();
                });
                break;
            case "copy":
                Guard(() => ListMessage.Text = $"Copied as '{_session.Folder.Duplicate(e.Name)}'");
                break;
            case "rename":
                // Nothing is renamed yet. The keys now go to the buffer, and EndTyping does the
                // rename on Enter.
                _typing = Typing.Rename;
                _typingKey = e.Name;
                _buffer = e.Name;
                ListMessage.Text = "Type the new name, Enter to keep it, Escape to cancel";
                break;
            case "delete":
                // Remembers the name, not the row, so a list that changes while the question is
                // open cannot shift the answer to another stage.
                _confirmName = e.Name;
                ConfirmText.Text = $"Delete '{e.Name}'?\nThis cannot be undone.";
                ConfirmPopup.SetActive(true);
                break;
        }

        RefreshList();
    }

    public void GetBtnConfirmYes()
    {
        if (_confirmName is { } name)
        {
            Guard(() =>
            {
                _session.Folder.Delete(name);
                ListMessage.Text = $"Deleted '{name}'";
            });
        }

        // Closes the question and reloads the list whether or not the delete worked; on failure
        // Guard has already put the reason in the message.
        GetBtnConfirmNo();
    }

    public void GetBtnConfirmNo()
    {
        _confirmName = null;
        ConfirmPopup.SetActive(false);
        RefreshList();
    }

    public void GetBtnPrevPage()
    {
        _page--;
        RefreshList();
    }

    public void GetBtnNextPage()
    {
        _page++;
        RefreshList();
    }

    public void GetBtnShipped(int step)
    {
        if (_shipped.Count > 0)
        {
            // Adding the count keeps the left side from going below zero, where % would give a
            // negative index. With 20 stages, index 0 and step -1 this is 19 % 20 = 19.
            _shippedIndex = (_shippedIndex + step + _shipped.Count) % _shipped.Count;
        }

        RefreshList();
    }

    public void GetBtnEditCopy()
    {
        if (_shipped.Count == 0)
        {
            return;
        }

        Guard(() =>
        {
            _session.EditCopyOf(_shipped[_shippedIndex]);
            ShowPage();
        });
    }

    // Folder trouble (a full disk, a name taken) is said on screen and stops nothing.
    private void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StageLoadException)
        {
            // Written to both the list page and the session, whose message the edit page's status
            // line shows, so it is seen whichever page is up.
            ListMessage.Text = Short(e.Message, 120);
            _session.Message = ListMessage.Text;
        }
    }

    // ----- Edit page: buttons -----

    public void GetBtnStages()
    {
        _session.Close();
        // Half-typed text is dropped here, not set, because the editor it was meant for has just
        // been closed.
        _typing = Typing.None;
        RefreshList();
        ShowPage();
    }

    public void GetBtnUndo() => Ed?.Undo();

    public void GetBtnRedo() => Ed?.Redo();

    public void GetBtnSave() => _session.Save();

    public void GetBtnPlay()
    {
        // StartTestPlay answers null when the game scene may load, or else the reason to show, and
        // the editor then stays where it is.
        if (_session.StartTestPlay() is { } refused)
        {
            _session.Message = refused;
            return;
        }

        SceneManager.Current.LoadScene("Game");
    }

    public void GetBtnVerify()
    {
        _verdictShown = false;
        if (_session.StartVerify() is { } refused)
        {
            _session.Message = refused;
        }
    }

    public void GetBtnHelp() => HelpPopup.SetActive(!HelpPopup.ActiveSelf);

    public void GetBtnVerdictClose()
    {
        VerdictPopup.SetActive(false);
        // Also drops the finished verifier from the session, not just the popup from the screen.
        _session.ClearVerify();
    }

    public void GetBtnTool(int tool)
    {
        var names = EditorScene.ToolNames;
        var chosen = names[tool] switch
        {
            "Select" => EditorTool.Select,
            "Corner" => EditorTool.Select,
            "Turf" => EditorTool.Turf,
            "Wall" => EditorTool.WallLine,
            "Box" => EditorTool.WallBox,
            "Sand" => EditorTool.Bunker,
            "Start" => EditorTool.Start,
            "Hole" => EditorTool.Hole,
            _ => EditorTool.Object,
        };
        // Corner and Select both map to the Select tool; this flag is what tells them apart in
        // CanvasDown and in the button colours.
        _cornerTool = names[tool] == "Corner";
        // Compares with the tool in use before it is replaced below, so the first press picks the
        // object tool and further presses step through the types. The last type wraps to the
        // first, and a type not in the list gives -1 + 1 = 0, also the first.
        if (chosen == EditorTool.Object && _session.Tool == EditorTool.Object)
        {
            var types = CourseObjectFactory.Types;
            _session.ObjectType = types[(types.ToList().IndexOf(_session.ObjectType) + 1) % types.Count];
        }

        _session.Tool = chosen;
    }

    public void GetBtnGrid()
    {
        if (Ed is { } ed)
        {
            ed.Snap = !ed.Snap;
        }
    }

    public void GetBtnStageFields()
    {
        // With nothing selected, UpdateFields falls back to the stage's own fields.
        Ed?.Select(null);
        _fieldsOf = ElementRef.StageItself;
        _fieldsRevision = -1;
    }

    public void GetBtnFitCamera()
    {
        if (Ed is { } ed)
        {
            ed.FitCamera();
            _session.Message = ed.Stage.Small ? "The course fits the screen: the camera stays still" : "The camera can now reach all of the course";
        }
    }

    public void GetBtnField(int row)
    {
        if (row >= _fields.Count || Ed is not { } ed)
        {
            return;
        }

        var f = _fields[row];
        // A yes or no field flips at once and needs no typing.
        if (f.Kind == FieldKind.Bool)
        {
            Say(ed.SetField(_fieldsOf, f.Name, f.Value == "yes" ? "no" : "yes"), f.Name);
            return;
        }

        // An object's type is shown in the panel but cannot be typed over.
        if (f.Name == "type")
        {
            return;
        }

        // Opens the field with its present value in the buffer. The stage changes when EndTyping
        // commits it.
        _typing = Typing.Field;
        _typingKey = f.Name;
        _buffer = f.Value;
        _fieldsRevision = -1;
    }

    /// <summary>
    /// SetField answers null when it took the value, or else the reason it was refused.
    /// </summary>
    private void Say(string? error, string field) => _session.Message = error is null ? $"Set {field}" : "Refused: " + Short(error, 110);

    // ----- Course view -----

    private Vector2 World(Vector2 screen)
    {
        var w = Camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// Dividing a pixel length by this gives world units, which keeps hit sizes and pan steps the
    /// same on screen at any zoom. At 40 pixels a unit, 10 pixels are 0.25 units.
    /// </summary>
    private float PixelsPerUnit => Camera.PixelsPerWorldUnit;

    public void CanvasDown(Vector2 screen)
    {
        if (Ed is not { } ed)
        {
            return;
        }

        // Must come before anything below changes the selection, so the typed value goes to the
        // element it was typed for.
        EndTyping(commit: true);
        _downScreen = _lastScreen = screen;
        _moved = false;
        _dragCount++;
        var world = World(screen);
        _grabWorld = world;
        var tolerance = 10f / PixelsPerUnit;
        var handle = 12f / PixelsPerUnit;

        switch (_session.Tool)
        {
            case EditorTool.Select:
                {
                    // The order of these tests decides who wins where things overlap: the handles,
                    // then corners, then adding a corner, then whole elements, and panning last. A
                    // selection of nothing but the start or the hole has no handles to press.
                    if (EditorView.SelectionBox(ed) is { } box && ed.Selection.Any(e => e.Kind is not (ElementKind.Start or ElementKind.Hole)))
                    {
                        var (rotate, resize) = EditorView.HandleSpots(PixelsPerUnit, box);
                        if (Vector2.Distance(world, rotate) <= handle)
                        {
                            _drag = Drag.Rotate;
                            // Fixed for the whole drag. The box changes as the selection turns or
                            // grows, so a centre taken again at each step could drift.
                            _pivot = (box.Min + box.Max) / 2f;
                            _startValue = Angle(world - _pivot);
                            _applied = 0f;
                            return;
                        }

                        if (Vector2.Distance(world, resize) <= handle)
                        {
                            _drag = Drag.Resize;
                            _pivot = (box.Min + box.Max) / 2f;
                            // The floor keeps the division in CanvasDrag from dividing by zero.
                            _startValue = MathF.Max(0.01f, Vector2.Distance(world, _pivot));
                            _applied = 1f;
                            return;
                        }
                    }

                    if (ed.HitCorner(world, handle) is { } corner)
                    {
                        _drag = Drag.Corner;
                        _corner = corner;
                        View.ActiveCorner = corner;
                        return;
                    }

                    if (_cornerTool && ed.Selection.Count > 0 && ed.Selection[0] is var sel && StageGeometry.CornersOf(StageGeometry.ShapeOf(ed.Stage, sel)) is not null
                        && StageGeometry.Distance(ed.Stage, sel, world) <= tolerance * 2f)
                    {
                        ed.AddCornerNear(sel, world);
                        // The new corner is looked up again at the pointer so that Delete can act
                        // on it. This press does not go on to drag it.
                        View.ActiveCorner = ed.HitCorner(world, handle);
                        _drag = Drag.None;
                        return;
                    }

                    var hit = ed.HitTest(world, tolerance);
                    if (hit is { } h)
                    {
                        // Pressing an element that is already selected keeps the selection as it
                        // is, so several selected elements can be moved together.
                        if (!ed.Selection.Contains(h))
                        {
                            ed.Select(h);
                            View.ActiveCorner = null;
                        }

                        _drag = Drag.Move;
                        _anchorStart = StageGeometry.Centre(ed.Stage, ed.Selection[0]);
                        return;
                    }

                    // Empty space pans; if the pointer hardly moves before the release, CanvasUp
                    // takes it as a click that clears the selection.
                    _drag = Drag.Pan;
                    return;
                }

            default:
                _drag = Drag.Draw;
                View.Preview = (ed.SnapPoint(world), ed.SnapPoint(world), _session.Tool);
                return;
        }
    }

    /// <summary>
    /// Degrees from -180 to 180, counted from the positive x axis.
    /// </summary>
    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    public void CanvasDrag(Vector2 screen)
    {
        if (Ed is not { } ed)
        {
            return;
        }

        // Up to 4 pixels of travel still counts as a click. Once passed, the mark stays for the
        // rest of the press, even if the pointer comes back.
        if (Vector2.Distance(screen, _downScreen) > 4f)
        {
            _moved = true;
        }

        var world = World(screen);
        var key = "drag " + _dragCount.ToString(CultureInfo.InvariantCulture);
        switch (_drag)
        {
            case Drag.Pan:
                // The view moves against the pointer, so the course seems to stick to it. Screen
                // distance is used because the camera itself is moving.
                _session.ViewCentre -= (screen - _lastScreen) / PixelsPerUnit;
                break;
            case Drag.Move when _moved && ed.Selection.Count > 0:
                {
                    // The target is worked out from the start of the drag and snapped, then the
                    // selection is moved by what is missing. Small pointer steps add up this way
                    // instead of being rounded away one at a time.
                    var target = ed.SnapPoint(_anchorStart + (world - _grabWorld));
                    var now = StageGeometry.Centre(ed.Stage, ed.Selection[0]);
                    ed.MoveSelection(target - now, key);
                    break;
                }

            case Drag.Corner when _corner is { } c:
                ed.MoveCorner(c, world, drag: true);
                break;
            case Drag.Rotate:
                {
                    // Whole turn since the press, of which just the part not yet applied is added.
                    // With snap on, a pointer turn of 40 degrees becomes 45; if 30 were applied
                    // before, the selection turns 15 more.
                    var total = Angle(world - _pivot) - _startValue;
                    if (ed.Snap)
                    {
                        total = MathF.Round(total / 15f) * 15f;
                    }

                    ed.RotateSelection(total - _applied, key);
                    _applied = total;
                    break;
                }

            case Drag.Resize:
                {
                    // Whole scale since the press, again applied as the missing part. A pointer
                    // that went from 2 to 3 units from the pivot gives 1.5; with 1.2 applied
                    // before, the step is 1.5 / 1.2 = 1.25. The floor of 0.1 keeps the next
                    // division and the shape above zero.
                    var total = MathF.Max(0.1f, Vector2.Distance(world, _pivot) / _startValue);
                    if (ed.Snap)
                    {
                        total = MathF.Max(0.1f, MathF.Round(total * 10f) / 10f);
                    }

                    ed.ScaleSelection(total / _applied, key);
                    _applied = total;
                    break;
                }

            case Drag.Draw when View.Preview is { } pv:
                View.Preview = (pv.From, ed.SnapPoint(world), pv.Tool);
                break;
        }

        _lastScreen = screen;
    }

    public void CanvasUp(Vector2 screen)
    {
        if (Ed is not { } ed)
        {
            return;
        }

        // Runs one last drag step, so the release point counts even when no drag event came for
        // it, and _moved is final before the tests below.
        CanvasDrag(screen);
        var world = ed.SnapPoint(World(screen));
        if (_drag == Drag.Pan && !_moved)
        {
            ed.Select(null);
            View.ActiveCorner = null;
        }

        if (_drag == Drag.Draw && View.Preview is { } pv)
        {
            var size = Vector2.Abs(pv.To - pv.From);
            var centre = (pv.From + pv.To) / 2f;
            // Both sides must reach 0.25 units to count as a drawn rectangle; otherwise a shape of
            // default size goes where the pointer was released. From (1, 1) to (4, 3) gives size
            // (3, 2) centred on (2.5, 2).
            var dragged = size.X >= 0.25f && size.Y >= 0.25f;
            switch (_session.Tool)
            {
                case EditorTool.WallLine:
                    // A wall has no default length, so a plain click adds nothing.
                    if (Vector2.Distance(pv.From, pv.To) >= 0.25f)
                    {
                        ed.AddWallLine(pv.From, pv.To);
                    }

                    break;
                case EditorTool.WallBox:
                    ed.AddWallBox(dragged ? centre : world, dragged ? size : new Vector2(2f, 0.5f));
                    break;
                case EditorTool.Bunker:
                    ed.AddBunker(dragged ? centre : world, dragged ? size : new Vector2(2f, 1.5f));
                    break;
                case EditorTool.Turf:
                    ed.AddTurf(dragged ? centre : world, dragged ? size : new Vector2(6f, 6f));
                    break;
                case EditorTool.Start:
                    ed.SetStart(world);
                    ed.Select(ElementRef.Start);
                    break;
                case EditorTool.Hole:
                    ed.SetHole(world);
                    ed.Select(ElementRef.Hole);
                    break;
                case EditorTool.Object:
                    ed.AddObject(_session.ObjectType, world);
                    break;
            }
        }

        View.Preview = null;
        if (_drag != Drag.Corner || !_moved)
        {
            View.ActiveCorner = _drag == Drag.Corner ? _corner : View.ActiveCorner;
        }

        // Closes the merged undo step, so the next edit starts a command of its own.
        ed.EndMerge();
        _drag = Drag.None;
        _corner = null;
    }

    /// <summary>Zooms about a screen point; notches above zero zoom in.</summary>
    public void Zoom(Vector2 screen, float notches)
    {
        if (Ed is null || notches == 0f)
        {
            return;
        }

        // Keeps the same world point under the pointer: note it, zoom, see where the pointer lands
        // now, and shift the centre by the difference. The camera is set twice because the second
        // reading needs the new zoom and the shift comes after it.
        var before = World(screen);
        // One notch in divides the half height by 1.15, so 10 becomes about 8.7 and less of the
        // course fills the screen. The result is held between 2 and 120.
        var factor = MathF.Pow(1.15f, -notches);
        _session.ViewHalfHeight = Math.Clamp(_session.ViewHalfHeight * factor, 2f, 120f);
        ApplyCamera();
        var after = World(screen);
        _session.ViewCentre += before - after;
        ApplyCamera();
    }

    private void ApplyCamera()
    {
        Camera.Transform.Position = new Vector3(_session.ViewCentre, -10f);
        Camera.OrthographicSize = _session.ViewHalfHeight;
    }

    // ----- Keys -----

    public bool OnInput(in InputEvent e) =>

        // While typing, or over the course, keys are the editor's; the list page's buttons take them otherwise.
        _typing != Typing.None || (Ed is not null && !HelpPopup.ActiveSelf && !VerdictPopup.ActiveSelf);

    /// <summary>
    /// Offers an event to dropped files, typing, help, the verdict and the shortcuts, in that
    /// order. True means the event was used here.
    /// </summary>
    public bool OnDesk(in DeskEvent e)
    {
        if (e.Kind == DeskEventKind.FilesDropped)
        {
            foreach (var file in e.Files ?? [])
            {
                // Guarded file by file, so one that cannot be imported does not stop the rest. The
                // message left standing is that of the last file.
                Guard(() =>
                {
                    var name = _session.Folder.Import(file);
                    ListMessage.Text = $"Imported '{Path.GetFileName(file)}' as '{name}'";
                    _session.Message = ListMessage.Text;
                });
            }

            RefreshList();
            return true;
        }

        // Comes before the shortcuts, or typing a g or an r in a name would also switch the grid
        // or turn the selection.
        if (_typing != Typing.None)
        {
            Type(e);
            return true;
        }

        // F1 arrives as a key and the question mark as text, so each kind of event is tested in
        // its own way.
        var help = e.Kind == DeskEventKind.Key ? e.Key == DeskKey.F1 : e.Char == '?';
        if (help && !ListPage.ActiveSelf)
        {
            GetBtnHelp();
            return true;
        }

        if (HelpPopup.ActiveSelf)
        {
            if (e.Key == DeskKey.Escape)
            {
                GetBtnHelp();
            }

            // Open popups swallow the other keys too, so no shortcut edits the stage behind them.
            return true;
        }

        if (VerdictPopup.ActiveSelf)
        {
            if (e.Key is DeskKey.Escape or DeskKey.Enter)
            {
                GetBtnVerdictClose();
            }

            return true;
        }

        if (Ed is not { } ed || e.Kind != DeskEventKind.Key)
        {
            return false;
        }

        var step = ed.GridStep;
        var pan = 40f / PixelsPerUnit;
        switch (e.Key)
        {
            // Has to stand above the plain Ctrl+Z case, which would also match with Shift held and
            // undo instead.
            case DeskKey.Z when e.Ctrl && e.Shift:
            case DeskKey.Y when e.Ctrl:
                ed.Redo();
                break;
            case DeskKey.Z when e.Ctrl:
                ed.Undo();
                break;
            case DeskKey.C when e.Ctrl:
                _session.Message = ed.Copy() ? "Copied" : "Nothing to copy";
                break;
            case DeskKey.V when e.Ctrl:
                ed.Paste();
                break;
            case DeskKey.D when e.Ctrl:
                ed.Duplicate();
                break;
            case DeskKey.S when e.Ctrl:
                _session.Save();
                break;
            case DeskKey.Delete:
            case DeskKey.Backspace:
                // A chosen corner goes first. If there is none, or the editor will not remove it,
                // the whole selection is deleted.
                if (View.ActiveCorner is { } corner && ed.DeleteCorner(corner))
                {
                    View.ActiveCorner = null;
                }
                else
                {
                    ed.DeleteSelection();
                }

                break;
            case DeskKey.G:
                ed.Snap = !ed.Snap;
                break;
            case DeskKey.R:
                ed.RotateSelection(e.Shift ? -15f : 15f);
                break;
            // The Ctrl cases stand above the plain ones, which would otherwise zoom. The two
            // factors are inverses, so one press of each brings the size back.
            case DeskKey.Plus when e.Ctrl:
                ed.ScaleSelection(1.1f);
                break;
            case DeskKey.Minus when e.Ctrl:
                ed.ScaleSelection(1f / 1.1f);
                break;
            case DeskKey.Plus:
                // A key has no pointer position, so the zoom is about the middle of the screen.
                Zoom(new Vector2(Engine.Current.ScreenWidth / 2f, Engine.Current.ScreenHeight / 2f), 1f);
                break;
            case DeskKey.Minus:
                Zoom(new Vector2(Engine.Current.ScreenWidth / 2f, Engine.Current.ScreenHeight / 2f), -1f);
                break;
            case DeskKey.Left or DeskKey.Right or DeskKey.Up or DeskKey.Down:
                {
                    var dir = e.Key switch
                    {
                        DeskKey.Left => -Vector2.UnitX,
                        DeskKey.Right => Vector2.UnitX,
                        DeskKey.Up => Vector2.UnitY,
                        _ => -Vector2.UnitY,
                    };
                    if (e.Shift)
                    {
                        ed.MoveSelection(dir * step);
                    }
                    else
                    {
                        _session.ViewCentre += dir * pan;
                    }

                    break;
                }

            case DeskKey.Tab:
                {
                    var all = StageGeometry.Elements(ed.Stage).ToList();
                    // Nothing selected gives -1, so Tab starts at element 0; from the last element
                    // the remainder wraps back to 0.
                    var at = ed.Selection.Count == 0 ? -1 : all.IndexOf(ed.Selection[0]);
                    ed.Select(all[(at + 1) % all.Count]);
                    break;
                }

            case DeskKey.Escape:
                ed.Select(null);
                View.ActiveCorner = null;
                break;
            case DeskKey.F5:
                GetBtnPlay();
                break;
            default:
                return false;
        }

        return true;
    }

    private void Type(in DeskEvent e)
    {
        if (e.Kind == DeskEventKind.Text)
        {
            // Text stops at 80 characters, and a tab is not taken as part of it.
            if (_buffer.Length < 80 && e.Char != '\t')
            {
                _buffer += e.Char;
            }
        }
        else if (e.Key == DeskKey.Backspace)
        {
            _buffer = _buffer.Length > 0 ? _buffer[..^1] : _buffer;
        }
        else if (e.Key == DeskKey.Enter)
        {
            EndTyping(commit: true);
        }
        else if (e.Key == DeskKey.Escape)
        {
            EndTyping(commit: false);
        }

        // Makes the panel redraw, so the field shows the changed buffer and its cursor.
        _fieldsRevision = -1;
        if (_typing == Typing.Rename || ListPage.ActiveSelf)
        {
            RefreshList();
        }
    }

    private void EndTyping(bool commit)
    {
        // Typing is switched off before the work below, so the list is redrawn without the cursor.
        // With nothing being typed, a commit changes nothing, which lets CanvasDown call this on
        // each press.
        var was = _typing;
        _typing = Typing.None;
        _fieldsRevision = -1;
        if (!commit)
        {
            RefreshList();
            return;
        }

        if (was == Typing.Field && Ed is { } ed)
        {
            Say(ed.SetField(_fieldsOf, _typingKey, _buffer), _typingKey);
        }
        else if (was == Typing.Rename)
        {
            // The name is taken from the answer of Rename and not from the buffer. If it fails,
            // Guard shows the reason and the list keeps the old name.
            Guard(() => ListMessage.Text = $"Renamed to '{_session.Folder.Rename(_typingKey, _buffer)}'");
            RefreshList();
        }
    }

    // ----- Each frame -----

    protected override void Update()
    {
        if (Ed is not { } ed)
        {
            return;
        }

        ApplyCamera();
        // Asks for a check once per revision, not once per frame.
        if (ed.Revision != _checkedRevision)
        {
            _checkedRevision = ed.Revision;
            _session.Live.Request(ed.Revision, ed.Text);
        }

        _session.Poll();
        var live = _session.Live.Latest;
        // No result yet reads as "checking", which is kept apart from a result with no faults.
        var faults = live is null ? "checking" : live.Faults.Count == 0 ? "no layout faults" : $"{live.Faults.Count} layout fault(s)";
        var mark = _session.Verified ? "VERIFIED" : _session.Solution is null ? "no solution" : "not verified";
        // A chosen element with a fault says it in full; otherwise the last message stands.
        var said = live?.Faults.FirstOrDefault(f => ed.Selection.Count > 0 && f.Element == ed.Selection[0])?.Message ?? _session.Message;
        Status.Text = Short($"{_session.Name}{(_session.Dirty ? "*" : "")} - {faults} - {mark} - {said}", 110);
        Status.Color = live is { Faults.Count: > 0 } ? Scenes.GameArt.Gold : Color.White;

        ActionButtons[1].Interactable = ed.CanUndo;
        ActionButtons[2].Interactable = ed.CanRedo;
        for (var i = 0; i < ToolButtons.Count; i++)
        {
            var name = EditorScene.ToolNames[i];
            // Select and Corner share one tool and are told apart by the flag. For the others the
            // enum's name is turned into the button's text where they differ, such as WallLine to
            // Wall.
            var active = name == "Corner" ? _cornerTool && _session.Tool == EditorTool.Select
                : name == "Select" ? !_cornerTool && _session.Tool == EditorTool.Select
                : _session.Tool.ToString() switch { "WallLine" => "Wall", "WallBox" => "Box", "Bunker" => "Sand", var t => t } == name;
            ToolButtons[i].TargetGraphic!.Color = active ? Scenes.GameArt.Orange : Scenes.GameArt.Grey;
            if (name == "Object")
            {
                // Shows the type the next press will place while the object tool is in use, and
                // the plain name otherwise.
                EditorScene.LabelOf(ToolButtons[i]).Text = _session.Tool == EditorTool.Object ? _session.ObjectType : "Object";
            }
        }

        EditorScene.LabelOf(GridButton).Text = ed.Snap ? "Grid" : "Free";
        GridButton.TargetGraphic!.Color = ed.Snap ? Scenes.GameArt.Turquoise : Scenes.GameArt.Grey;

        UpdateVerify();
        UpdateFields(ed);
    }

    private void UpdateVerify()
    {
        var v = _session.Verifier;
        // The bar shows while a run is working and goes when it ends or is cleared.
        ProgressBar.SetActive(v is not null && !v.Task.IsCompleted);
        if (v is null)
        {
            return;
        }

        ProgressFill.SizeDelta = new Vector2(1000f * v.Progress, 26f);
        // Opens the verdict once, on the first frame that finds the run finished.
        if (v.Task.IsCompleted && !_verdictShown)
        {
            _verdictShown = true;
            ShowVerdict(v);
        }
    }

    private void ShowVerdict(StageVerifier v)
    {
        VerdictPopup.SetActive(true);
        var rows = new List<(string, string)>();
        if (v.Result is { } r)
        {
            // Writes a number with two marks: a missing value is "-", and a capped one gets ">="
            // because the true margin may be larger. A capped 0.5 in format 0.00 reads >=0.50.
            static string F(float? x, string format, bool capped) => x is float f ? (capped ? ">=" : "") + f.ToString(format, CultureInfo.InvariantCulture) : "-";
            // The table shows the tightest shot for each measure, so the smallest margin is
            // sought. Shots without a timing are left out first, since nulls sort ahead of numbers
            // and one would be taken as the smallest.
            var timing = r.Shots.Where(s => s.TimingSeconds is not null).OrderBy(s => s.TimingSeconds).FirstOrDefault();
            var aim = r.Shots.OrderBy(s => s.AimDegrees).FirstOrDefault();
            var power = r.Shots.OrderBy(s => s.PowerPercent).FirstOrDefault();
            var bars = StageVerifier.PlayerOptions();
            rows.Add(("Stage", r.File));
            rows.Add(("Shots / turns", r.ShotsUsed is int used ? $"{used} / {r.TurnCount}" : $"- / {r.TurnCount}"));
            rows.Add(("Solution clears", r.SolutionClears ? "yes" : "no"));
            rows.Add(("Timing (s)", timing is null ? "-" : F(timing.TimingSeconds, "0.00", timing.TimingCapped) + $"  (needs {bars.MinTimingSeconds:0.0})"));
            rows.Add(("Aim (deg)", aim is null ? "-" : F(aim.AimDegrees, "0.00", aim.AimCapped) + $"  (needs {bars.MinAimDegrees:0})"));
            rows.Add(("Power (%)", power is null ? "-" : F(power.PowerPercent, "0", power.PowerCapped)));
            rows.Add(("Random sink", r.RandomSinkShare is float share ? (share * 100f).ToString("0.0", CultureInfo.InvariantCulture) + $" % of {r.RandomShots}" : "-"));
            rows.Add(("Uneven frames", r.JitterRuns > 0 ? $"{r.JitterCleared} / {r.JitterRuns}" : "-"));
            rows.Add(("Verdict", r.Passed ? "pass: verified" : "fail"));
            VerdictTitle.Text = r.Passed ? "Verified" : "Not verified";
            VerdictFaults.Text = string.Join("\n", r.Faults.Take(6).Select(f => Short(f.ToString(), 70)));
        }
        else
        {
            VerdictTitle.Text = "Verify failed";
            // A run that ended without a result shows its failure text, and the empty list makes
            // the loop below blank the table left by an earlier run.
            VerdictFaults.Text = Short(v.Failure ?? "", 200);
        }

        for (var i = 0; i < VerdictRowsUi.Count; i++)
        {
            VerdictRowsUi[i].Key.Text = i < rows.Count ? rows[i].Item1 : "";
            VerdictRowsUi[i].Value.Text = i < rows.Count ? rows[i].Item2 : "";
        }
    }

    private void UpdateFields(StageEditor ed)
    {
        var target = ed.Selection.Count > 0 ? ed.Selection[0] : ElementRef.StageItself;
        // Nothing to redraw while the same element is shown at the same revision. The -1 set
        // elsewhere is there to fail this test.
        if (target == _fieldsOf && _fieldsRevision == ed.Revision)
        {
            return;
        }

        // The typed text belonged to the element shown before, so it is dropped and never reaches
        // the new one.
        if (target != _fieldsOf && _typing == Typing.Field)
        {
            _typing = Typing.None;
        }

        _fieldsOf = target;
        _fieldsRevision = ed.Revision;
        // The selection may name an element that is no longer in the stage; it then has no fields
        // and its rows are hidden.
        _fields = StageGeometry.Exists(ed.Stage, target) ? ed.Fields(target) : [];
        PanelTitle.Text = target.Kind == ElementKind.Object && target.Index < ed.Stage.Objects.Count
            ? $"Object {target.Index}: {ed.Stage.Objects[target.Index].Type}"
            : target.Kind == ElementKind.Stage ? "Stage" : target.ToString();
        for (var i = 0; i < FieldRowsUi.Count; i++)
        {
            var (name, value, text) = FieldRowsUi[i];
            var shown = i < _fields.Count;
            name.GameObject.SetActive(shown);
            value.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var f = _fields[i];
            name.Text = f.Name;
            var typing = _typing == Typing.Field && _typingKey == f.Name;
            // The typed text wins over the stored value, and an empty value reads "(default)" so
            // the row does not look blank.
            text.Text = typing ? _buffer + "|" : f.Value.Length == 0 ? "(default)" : f.Value;
            value.TargetGraphic!.Color = typing ? Scenes.GameArt.Gold : Scenes.GameArt.Mist;
        }
    }
}
