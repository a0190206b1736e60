using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Editor;

/// <summary>
/// The editor's model: one stage, changed only by commands on an undo stack, with a selection,
/// a clipboard and grid snapping. The editor scene is a view over it, and tests drive it directly.
/// </summary>
public sealed class StageEditor
{
    /// <summary>The most edits kept for undo.</summary>
    public const int HistoryLimit = 500;

    private readonly List<EditCommand> _undo = [];
    private readonly List<EditCommand> _redo = [];
    private List<(ElementKind Kind, string Json)> _clipboard = [];
    private bool _mergeOpen;

    public StageEditor(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Text = StageWriter.Write(stage);
        Stage = StageWriter.ReadUnchecked(Text);
    }

    /// <summary>The stage as it stands. Change it only through the editor's commands.</summary>
    public StageData Stage { get; private set; }

    /// <summary>The stage as its file would read now.</summary>
    public string Text { get; private set; }

    /// <summary>Counts every change of the stage (edit, undo or redo); a check made at one revision is stale at the next.</summary>
    public int Revision { get; private set; }

    public event Action? Changed;

    public bool Snap { get; set; } = true;

    public float GridStep { get; set; } = 0.5f;

    public List<ElementRef> Selection { get; } = [];

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    public bool HasClipboard => _clipboard.Count > 0;

    /// <summary>A point on the grid when snapping is on.</summary>
    public Vector2 SnapPoint(Vector2 p) => Snap && GridStep > 0f
        ? new Vector2(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep)
        : new Vector2(ObjectProps.Round(p.X), ObjectProps.Round(p.Y));

    /// <summary>
    /// Runs one edit as a command. Nothing is pushed when the file comes out the same. With a
    /// <paramref name="mergeKey"/> equal to the last command's, the two fold into one.
    /// </summary>
    public bool Apply(string label, Action<StageData> change, string? mergeKey = null)
    {
        ArgumentNullException.ThrowIfNull(change);
        var before = Text;
        change(Stage);
        Clamp(Stage);
        var after = StageWriter.Write(Stage);
        if (after == before)
        {
            return false;
        }

        if (mergeKey is not null && _mergeOpen && _undo.Count > 0 && _undo[^1].MergeKey == mergeKey)
        {
            _undo[^1].After = after;
        }
        else
        {
            _undo.Add(new EditCommand(label, before, after, mergeKey));
            if (_undo.Count > HistoryLimit)
            {
                _undo.RemoveAt(0);
            }
        }

        _mergeOpen = mergeKey is not null;
        _redo.Clear();
        Text = after;
        Touched();
        return true;
    }

    /// <summary>Ends a run of merging edits (a drag let go): the next edit is a command of its own.</summary>
    public void EndMerge() => _mergeOpen = false;

    public bool Undo()
    {
        if (_undo.Count == 0)
        {
            return false;
        }

        var c = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(c);
        Restore(c.Before);
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0)
        {
            return false;
        }

        var c = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(c);
        Restore(c.After);
        return true;
    }

    private void Restore(string text)
    {
        _mergeOpen = false;
        Text = text;
        Stage = StageWriter.ReadUnchecked(text);
        Selection.RemoveAll(e => !StageGeometry.Exists(Stage, e));
        Touched();
    }

    private void Touched()
    {
        Revision++;
        Changed?.Invoke();
    }

    // Nothing an edit does may carry a point past what the loader allows.
    private static void Clamp(StageData d)
    {
        const float M = StageLoader.MaxCoordinate;
        static float[] C(float[] p) => p is { Length: 2 } ? [Math.Clamp(p[0], -M, M), Math.Clamp(p[1], -M, M)] : p;
        d.Start = C(d.Start);
        d.Hole.Position = C(d.Hole.Position);
        foreach (var s in d.Turf.Concat(d.Bunkers).Concat(d.Walls))
        {
            if (StageGeometry.CornersOf(s) is { } corners)
            {
                for (var i = 0; i < corners.Count; i++)
                {
                    corners[i] = C(corners[i]);
                }
            }
        }
    }

    // ----- Selection (not an edit: it is not undone) -----

    public void Select(ElementRef? e, bool add = false)
    {
        if (!add)
        {
            Selection.Clear();
        }

        if (e is { } el && StageGeometry.Exists(Stage, el) && !Selection.Contains(el))
        {
            Selection.Add(el);
        }
    }

    /// <summary>The element under a point, topmost first (start, hole, objects, walls, bunkers, turf).</summary>
    public ElementRef? HitTest(Vector2 world, float tolerance)
    {
        ElementRef? best = null;
        foreach (var e in StageGeometry.Elements(Stage).Reverse())
        {
            if (StageGeometry.Distance(Stage, e, world) <= tolerance)
            {
                best = e;
                break;
            }
        }

        return best;
    }

    /// <summary>The corner of a selected outline nearest a point, within the tolerance.</summary>
    public CornerRef? HitCorner(Vector2 world, float tolerance)
    {
        foreach (var e in Selection)
        {
            if (StageGeometry.CornersOf(StageGeometry.ShapeOf(Stage, e)) is { } corners)
            {
                for (var i = 0; i < corners.Count; i++)
                {
                    if (Vector2.Distance(StageGeometry.V(corners[i]), world) <= tolerance)
                    {
                        return new CornerRef(e, i);
                    }
                }
            }
        }

        return null;
    }

    // ----- Outline corners -----

    /// <summary>Adds a corner after <paramref name="after"/> (the edge from it to the next one is split).</summary>
    public bool AddCorner(ElementRef e, int after, Vector2 at) => EditShape(e, "Add corner", null, corners =>
    {
        corners.Insert(Math.Clamp(after + 1, 0, corners.Count), StageGeometry.A(SnapPoint(at)));
        return true;
    });

    /// <summary>Adds a corner on the outline's edge nearest <paramref name="at"/>.</summary>
    public bool AddCornerNear(ElementRef e, Vector2 at)
    {
        if (StageGeometry.ShapeOf(Stage, e) is not { } s || StageGeometry.CornersOf(s) is not { Count: > 1 } corners)
        {
            return false;
        }

        var closed = s.Polyline is null || s.Loop;
        var edges = closed ? corners.Count : corners.Count - 1;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < edges; i++)
        {
            var d = StageGeometry.SegmentDistance(at, StageGeometry.V(corners[i]), StageGeometry.V(corners[(i + 1) % corners.Count]));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return AddCorner(e, best, at);
    }

    public bool MoveCorner(CornerRef c, Vector2 to, bool drag = false) => EditShape(c.Element, "Move corner", drag ? $"corner {c}" : null, corners =>
    {
        if (c.Corner < 0 || c.Corner >= corners.Count)
        {
            return false;
        }

        corners[c.Corner] = StageGeometry.A(SnapPoint(to));
        return true;
    });

    public bool DeleteCorner(CornerRef c)
    {
        if (StageGeometry.ShapeOf(Stage, c.Element) is not { } s || StageGeometry.CornersOf(s) is not { } corners || corners.Count <= StageGeometry.MinCorners(s))
        {
            return false;
        }

        return EditShape(c.Element, "Delete corner", null, list =>
        {
            if (c.Corner < 0 || c.Corner >= list.Count)
            {
                return false;
            }

            list.RemoveAt(c.Corner);
            return true;
        });
    }

    private bool EditShape(ElementRef e, string label, string? mergeKey, Func<List<float[]>, bool> change)
    {
        if (!StageGeometry.Exists(Stage, e))
        {
            return false;
        }

        return Apply(label, d =>
        {
            if (StageGeometry.ShapeOf(d, e) is { } s && StageGeometry.CornersOf(s) is { } corners && change(corners))
            {
                StageGeometry.StoreShape(d, e, s);
            }
        }, mergeKey);
    }

    // ----- Adding elements -----

    public ElementRef AddTurf(Vector2 centre, Vector2 size)
    {
        var c = SnapPoint(centre);
        var h = size / 2f;
        Apply("Add turf", d => d.Turf.Add(new ShapeData { Polygon = [StageGeometry.A(c + new Vector2(-h.X, -h.Y)), StageGeometry.A(c + new Vector2(h.X, -h.Y)), StageGeometry.A(c + h), StageGeometry.A(c + new Vector2(-h.X, h.Y))] }));
        return Added(ElementKind.Turf, Stage.Turf.Count - 1);
    }

    public ElementRef AddWallLine(Vector2 from, Vector2 to)
    {
        Apply("Add wall", d => d.Walls.Add(new WallData { Polyline = [StageGeometry.A(SnapPoint(from)), StageGeometry.A(SnapPoint(to))] }));
        return Added(ElementKind.Wall, Stage.Walls.Count - 1);
    }

    public ElementRef AddWallBox(Vector2 centre, Vector2 size, float angle = 0f)
    {
        Apply("Add wall box", d => d.Walls.Add(new WallData { Box = new BoxData { Center = StageGeometry.A(SnapPoint(centre)), Size = StageGeometry.A(size), Angle = ObjectProps.Round(angle) } }));
        return Added(ElementKind.Wall, Stage.Walls.Count - 1);
    }

    public ElementRef AddBunker(Vector2 centre, Vector2 size)
    {
        Apply("Add bunker", d => d.Bunkers.Add(new ShapeData { Box = new BoxData { Center = StageGeometry.A(SnapPoint(centre)), Size = StageGeometry.A(size) } }));
        return Added(ElementKind.Bunker, Stage.Bunkers.Count - 1);
    }

    /// <summary>Adds a course object of one of <see cref="CourseObjectFactory.Types"/>.</summary>
    public ElementRef AddObject(string type, Vector2 at)
    {
        var o = ObjectProps.New(type, SnapPoint(at));
        Apply("Add " + type, d => d.Objects.Add(o));
        return Added(ElementKind.Object, Stage.Objects.Count - 1);
    }

    private ElementRef Added(ElementKind kind, int index)
    {
        var e = new ElementRef(kind, index);
        Select(e);
        return e;
    }

    public bool SetStart(Vector2 at) => Apply("Move start", d => d.Start = StageGeometry.A(SnapPoint(at)));

    public bool SetHole(Vector2 at) => Apply("Move hole", d => d.Hole.Position = StageGeometry.A(SnapPoint(at)));

    // ----- Move, rotate, resize -----

    /// <summary>Moves the selection by <paramref name="delta"/>; a drag passes its own key so it stays one command.</summary>
    public bool MoveSelection(Vector2 delta, string? dragKey = null)
    {
        if (Selection.Count == 0 || delta == Vector2.Zero)
        {
            return false;
        }

        var chosen = Selection.ToList();
        return Apply("Move", d =>
        {
            foreach (var e in chosen)
            {
                StageGeometry.Map(d, e, p => p + delta, 0f, 1f);
            }
        }, dragKey);
    }

    /// <summary>Moves the selection so that its first element's anchor lands on <paramref name="to"/> (snapped).</summary>
    public bool MoveSelectionTo(Vector2 anchorNow, Vector2 to, string? dragKey = null) => MoveSelection(SnapPoint(to) - anchorNow, dragKey);

    /// <summary>Turns each selected element about its own centre.</summary>
    public bool RotateSelection(float degrees, string? dragKey = null)
    {
        var chosen = Selection.Where(e => e.Kind is not (ElementKind.Start or ElementKind.Hole or ElementKind.Stage)).ToList();
        if (chosen.Count == 0 || degrees == 0f)
        {
            return false;
        }

        return Apply("Rotate", d =>
        {
            foreach (var e in chosen)
            {
                var pivot = StageGeometry.Centre(d, e);
                StageGeometry.Map(d, e, p => pivot + StageGeometry.Turn(p - pivot, degrees), degrees, 1f);
            }
        }, dragKey);
    }

    /// <summary>Grows (above 1) or shrinks each selected element about its own centre.</summary>
    public bool ScaleSelection(float factor, string? dragKey = null)
    {
        var chosen = Selection.Where(e => e.Kind is not (ElementKind.Start or ElementKind.Hole or ElementKind.Stage)).ToList();
        if (chosen.Count == 0 || !(factor > 0f) || factor == 1f)
        {
            return false;
        }

        return Apply("Resize", d =>
        {
            foreach (var e in chosen)
            {
                var pivot = StageGeometry.Centre(d, e);
                StageGeometry.Map(d, e, p => pivot + ((p - pivot) * factor), 0f, factor);
            }
        }, dragKey);
    }

    // ----- Clipboard -----

    public bool Copy()
    {
        var items = Selection.Where(e => !e.IsSingle).Select(e => (e.Kind, Json: ElementJson(Stage, e))).ToList();
        if (items.Count == 0)
        {
            return false;
        }

        _clipboard = items;
        return true;
    }

    /// <summary>Adds copies of the clipboard's elements, a grid step down and right of the originals, and selects them.</summary>
    public bool Paste() => AddCopies(_clipboard, "Paste");

    public bool Duplicate() => AddCopies([.. Selection.Where(e => !e.IsSingle).Select(e => (e.Kind, ElementJson(Stage, e)))], "Duplicate");

    private bool AddCopies(List<(ElementKind Kind, string Json)> items, string label)
    {
        if (items.Count == 0)
        {
            return false;
        }

        var offset = new Vector2(1f, -1f) * MathF.Max(GridStep, 0.5f);
        var added = new List<ElementRef>();
        var done = Apply(label, d =>
        {
            foreach (var (kind, json) in items)
            {
                var e = AddElementJson(d, kind, json);
                StageGeometry.Map(d, e, p => p + offset, 0f, 1f);
                added.Add(e);
            }
        });
        if (done)
        {
            Selection.Clear();
            Selection.AddRange(added);
        }

        return done;
    }

    public bool DeleteSelection()
    {
        var chosen = Selection.Where(e => !e.IsSingle && StageGeometry.Exists(Stage, e)).OrderByDescending(e => e.Index).ToList();
        if (chosen.Count == 0)
        {
            return false;
        }

        var done = Apply("Delete", d =>
        {
            foreach (var e in chosen)
            {
                switch (e.Kind)
                {
                    case ElementKind.Turf:
                        d.Turf.RemoveAt(e.Index);
                        break;
                    case ElementKind.Wall:
                        d.Walls.RemoveAt(e.Index);
                        break;
                    case ElementKind.Bunker:
                        d.Bunkers.RemoveAt(e.Index);
                        break;
                    case ElementKind.Object:
                        d.Objects.RemoveAt(e.Index);
                        break;
                }
            }
        });
        Selection.Clear();
        return done;
    }

    // An element alone, as JSON, through a one-element stage so the file format does the work.
    private static string ElementJson(StageData d, ElementRef e)
    {
        var one = new StageData();
        switch (e.Kind)
        {
            case ElementKind.Turf:
                one.Turf.Add(d.Turf[e.Index]);
                break;
            case ElementKind.Wall:
                one.Walls.Add(d.Walls[e.Index]);
                break;
            case ElementKind.Bunker:
                one.Bunkers.Add(d.Bunkers[e.Index]);
                break;
            case ElementKind.Object:
                one.Objects.Add(d.Objects[e.Index]);
                break;
        }

        return StageWriter.Write(one);
    }

    private static ElementRef AddElementJson(StageData d, ElementKind kind, string json)
    {
        var one = StageWriter.ReadUnchecked(json);
        switch (kind)
        {
            case ElementKind.Turf:
                d.Turf.Add(one.Turf[0]);
                return new ElementRef(kind, d.Turf.Count - 1);
            case ElementKind.Wall:
                d.Walls.Add(one.Walls[0]);
                return new ElementRef(kind, d.Walls.Count - 1);
            case ElementKind.Bunker:
                d.Bunkers.Add(one.Bunkers[0]);
                return new ElementRef(kind, d.Bunkers.Count - 1);
            default:
                d.Objects.Add(one.Objects[0]);
                return new ElementRef(ElementKind.Object, d.Objects.Count - 1);
        }
    }

    // ----- Properties -----

    /// <summary>The typed fields of an element, as the property panel shows them.</summary>
    public IReadOnlyList<PropertyField> Fields(ElementRef e) => PropertyFields.Of(Stage, e);

    /// <summary>
    /// Sets one field from its text. The value must parse as the field's type, and the stage must
    /// pass the stage loader's checks afterwards as well as it did before; else nothing changes and
    /// the loader's (or the parser's) complaint comes back.
    /// </summary>
    public string? SetField(ElementRef e, string field, string text)
    {
        if (!StageGeometry.Exists(Stage, e))
        {
            return "that element is gone";
        }

        var candidate = StageWriter.ReadUnchecked(Text);
        if (PropertyFields.Set(candidate, e, field, text) is { } parseError)
        {
            return parseError;
        }

        var before = LoadProblem(Stage);
        var after = LoadProblem(candidate);
        if (after is not null && after != before)
        {
            return after;
        }

        Apply("Set " + field, d => PropertyFields.Set(d, e, field, text));
        return null;
    }

    /// <summary>What the game's loader says of the stage: null when it loads, else the problem and its place.</summary>
    public static string? LoadProblem(StageData d)
    {
        try
        {
            var text = StageWriter.Write(d);
            var loaded = StageLoader.Parse(text, "stage");
            StageRegistry.CheckCourseObjects(loaded, "stage");
            return null;
        }
        catch (StageLoadException e)
        {
            return $"{e.Place}: {e.Problem}";
        }
    }

    /// <summary>Sets the camera so that it can show all of the green (or the walls, when there is no green).</summary>
    public bool FitCamera() => Apply("Fit camera", d =>
    {
        var points = d.Turf.Concat(d.Walls).SelectMany(StageGeometry.Outline).Append(StageGeometry.V(d.Start)).Append(StageGeometry.V(d.Hole.Position)).ToList();
        var (min, max) = StageGeometry.Bounds(points);
        var half = Headless.StageCheckGeometry.HalfView;
        var lb = min + half;
        var rt = max - half;

        // A course smaller than the view keeps the camera still at its middle.
        var mid = (min + max) / 2f;
        if (lb.X > rt.X)
        {
            lb.X = rt.X = mid.X;
        }

        if (lb.Y > rt.Y)
        {
            lb.Y = rt.Y = mid.Y;
        }

        d.Small = lb == rt;
        d.Camera.LeftBottom = StageGeometry.A(lb);
        d.Camera.RightTop = StageGeometry.A(rt);
        d.CameraStart = d.Small ? StageGeometry.A(mid) : StageGeometry.A(Vector2.Clamp(StageGeometry.V(d.Start), lb, rt));
    });

    /// <summary>A small, playable new stage: a green with a wall round it, the start low and the hole high.</summary>
    public static StageData NewStage(string name)
    {
        List<float[]> Rect() => [[-4.5f, -9f], [4.5f, -9f], [4.5f, 9f], [-4.5f, 9f]];
        return new StageData
        {
            Name = name,
            TurnCount = 3,
            Par = 2,
            Small = true,
            Start = [0f, -6f],
            CameraStart = [0f, 0f],
            Camera = new CameraBoundsData { LeftBottom = [0f, 0f], RightTop = [0f, 0f] },
            Hole = new HoleData { Position = [0f, 6f], Radius = 0.55f },
            Turf = [new ShapeData { Polygon = Rect() }],
            Walls = [new WallData { Polyline = Rect(), Loop = true, Bounciness = 0.75f }],
        };
    }
}
