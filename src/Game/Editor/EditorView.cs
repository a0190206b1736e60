/*
 * Draws the stage being edited as a flat picture, straight from the editor's current data, with no
 * picture kept between draws. Collect lays it down in order: grid, ground, walls, objects, hole
 * and start, camera bounds, selection, drag preview and lastly the faults from the background
 * check. A Sketch built on each call from the draw list and the view takes world positions, while
 * handle and text offsets are given in screen pixels. Nothing shows until Session is set and has
 * an editor; ActiveCorner and Preview only add highlights. The static helpers expose the same
 * selection box and handle spots that the drawing uses.
 */
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Editor;

/// <summary>
/// The editor's course view: the grid, the stage drawn flat (green, sand, water, slopes, walls,
/// objects, start and hole), what the camera can reach, the selection with its handles, and each
/// live check's marker and message at its spot.
/// </summary>
public sealed class EditorView : WorldDrawable
{
    public static readonly Color Background = Color.FromBytes(34, 48, 58);
    private static readonly Color GridMinor = Color.White.WithAlpha(0.06f);
    private static readonly Color GridMajor = Color.White.WithAlpha(0.16f);
    private static readonly Color Green = Color.FromBytes(92, 178, 96);
    private static readonly Color Sand = Color.FromBytes(232, 206, 140);
    /// <summary>
    /// Water and slopes are translucent, so the grid and the turf drawn before them still show
    /// through.
    /// </summary>
    private static readonly Color Water = Color.FromBytes(60, 140, 220).WithAlpha(0.85f);
    private static readonly Color Slope = Color.FromBytes(255, 170, 60).WithAlpha(0.35f);
    private static readonly Color WallColor = Color.FromBytes(250, 250, 245);
    private static readonly Color MoverColor = Color.FromBytes(80, 170, 255);
    private static readonly Color Fault = Color.FromBytes(255, 70, 80);
    private static readonly Color SelectColor = GameArt.Gold;

    /// <summary>
    /// Handle size in screen pixels, so handles stay the same size at any zoom; the active corner
    /// and the rotate handle add 4 to it.
    /// </summary>
    public const float HandlePx = 14f;

    /// <summary>Screen pixels from the selection's box to the rotate handle above it.</summary>
    public const float RotateHandleLiftPx = 36f;

    /// <summary>
    /// Supplies both the editor, whose stage and selection are drawn, and the live check, whose
    /// latest result gives the fault markers.
    /// </summary>
    public EditorSession? Session { get; set; }

    /// <summary>The corner handle held or chosen, drawn larger.</summary>
    public CornerRef? ActiveCorner { get; set; }

    /// <summary>What a drag with a drawing tool would add: a line or a box, in world units.</summary>
    public (Vector2 From, Vector2 To, EditorTool Tool)? Preview { get; set; }

    /// <summary>
    /// Reads the stage afresh on each call, so an edit shows on the next one without any
    /// invalidation. Later calls on the sketch are meant to cover earlier ones, so moving a block
    /// here changes what hides what.
    /// </summary>
    public override void Collect(DrawList list, in WorldView view)
    {
        // A missing session and a session without an editor end the same way: nothing is drawn,
        // not even the grid.
        if (Session?.Editor is not { } ed)
        {
            return;
        }

        var sk = new Sketch(list, view);
        var d = ed.Stage;
        Grid(sk, view, ed.GridStep);

        foreach (var t in d.Turf)
        {
            sk.Fill(StageGeometry.Outline(t), Green);
        }

        foreach (var b in d.Bunkers)
        {
            sk.Fill(StageGeometry.Outline(b), Sand);
        }

        // Water and slopes are ground, so they get a pass of their own before the walls; in a
        // single pass they would tint walls and objects lying over them.
        for (var i = 0; i < d.Objects.Count; i++)
        {
            if (d.Objects[i].Type is "water" or "slope")
            {
                DrawObject(sk, d.Objects[i]);
            }
        }

        foreach (var w in d.Walls)
        {
            var pts = StageGeometry.Outline(w);
            if (w.Polyline is not null)
            {
                // Open walls are 0.2 world units wide but at least 3 pixels, so they don't vanish
                // when zoomed out. At 40 pixels per unit the line is 8 pixels wide; at 10 it would
                // be 2, so 3 is used.
                sk.Polyline(pts, w.Loop, MathF.Max(3f, 0.2f * sk.PixelsPerUnit), WallColor);
            }
            else
            {
                sk.Fill(pts, WallColor);
            }
        }

        for (var i = 0; i < d.Objects.Count; i++)
        {
            // The brackets matter: without them the pattern would read as "not water, or slope",
            // which also matches a slope and would draw it a second time over the walls.
            if (d.Objects[i].Type is not ("water" or "slope"))
            {
                DrawObject(sk, d.Objects[i]);
            }
        }

        var hole = StageGeometry.V(d.Hole.Position);
        sk.Disc(hole, StageCheckGeometry.CupRadius, Color.FromBytes(20, 30, 24), 8f);
        sk.Disc(hole, d.Hole.Radius, Color.White.WithAlpha(0.15f));
        var start = StageGeometry.V(d.Start);
        sk.Disc(start, PlayfieldBuilder.BallRadius, Color.White, 8f);
        sk.Text(start, new Vector2(10f, 0f), "start", 14f, Color.White.WithAlpha(0.8f));

        try
        {
            // The bounds come from data the user may be halfway through typing, so this step has
            // its own try block; the selection, preview and faults below are still drawn when it
            // fails.
            var (min, max) = StageCheckGeometry.CameraReach(d);
            var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
            for (var i = 0; i < 4; i++)
            {
                // The remainder closes the rectangle: after corner 3 comes corner 0.
                sk.Dashed(corners[i], corners[(i + 1) % 4], 2f, 0.5f, Color.FromBytes(120, 200, 255).WithAlpha(0.7f));
            }
        }
        catch (IndexOutOfRangeException)
        {
            // Camera bounds being typed in: nothing to show yet.
        }

        // Selection marks come after the whole course so that no wall or object hides a handle.
        DrawSelection(sk, ed);
        if (Preview is { } pv)
        {
            if (pv.Tool == EditorTool.WallLine)
            {
                sk.Line(pv.From, pv.To, 4f, SelectColor);
            }
            else
            {
                // A drag can run in any direction, so the corners are sorted first. Dragging from
                // (3, 1) to (1, 4) gives a = (1, 1) and b = (3, 4).
                var a = Vector2.Min(pv.From, pv.To);
                var b = Vector2.Max(pv.From, pv.To);
                sk.Polyline([a, new Vector2(b.X, a.Y), b, new Vector2(a.X, b.Y)], true, 2f, SelectColor);
            }
        }

        // Faults go last, so their messages stay readable over the selection and the preview.
        DrawFaults(sk, ed, view);
    }

    private static void Grid(Sketch sk, in WorldView view, float step)
    {
        // World y grows upwards while screen y grows downwards, so the top left of the screen
        // holds the smallest x but the largest y. The loops below rely on this for their limits.
        var topLeft = ScreenToWorld(view, Vector2.Zero);
        var bottomRight = ScreenToWorld(view, view.ScreenSize);
        var minor = step;
        // Doubles the spacing until lines are at least 10 pixels apart, which also bounds how many
        // are drawn when zoomed far out. A step of 0.5 at 8 pixels per unit is 4 pixels, so it
        // grows to 1 (8 pixels) and then 2 (16 pixels). The step must be above zero for the
        // doubling to get anywhere.
        while (minor * sk.PixelsPerUnit < 10f)
        {
            minor *= 2f;
        }

        // Starts on a multiple of the spacing at or before the left edge, so lines stay fixed to
        // the world while the view pans. With an edge at -3.3 and a spacing of 2, the first line
        // is at -4.
        for (var x = MathF.Floor(topLeft.X / minor) * minor; x <= bottomRight.X; x += minor)
        {
            // Lines on multiples of 5 are stronger. IEEERemainder measures to the nearest
            // multiple, so a coordinate that has drifted to 4.9999 gives about -0.0001 and still
            // counts, where the % operator would give 4.9999.
            var major = MathF.Abs(MathF.IEEERemainder(x, 5f)) < 1e-3f;
            sk.Line(new Vector2(x, bottomRight.Y), new Vector2(x, topLeft.Y), major ? 1.5f : 1f, major ? GridMajor : GridMinor);
        }

        for (var y = MathF.Floor(bottomRight.Y / minor) * minor; y <= topLeft.Y; y += minor)
        {
            var major = MathF.Abs(MathF.IEEERemainder(y, 5f)) < 1e-3f;
            sk.Line(new Vector2(topLeft.X, y), new Vector2(bottomRight.X, y), major ? 1.5f : 1f, major ? GridMajor : GridMinor);
        }

        // A small cross marks the world origin, 0.6 units across, so it shrinks and grows with the
        // zoom.
        sk.Line(new Vector2(-0.3f, 0f), new Vector2(0.3f, 0f), 2f, GridMajor);
        sk.Line(new Vector2(0f, -0.3f), new Vector2(0f, 0.3f), 2f, GridMajor);
    }

    /// <summary>Screen pixels (top-left origin, y down) to world units.</summary>
    public static Vector2 ScreenToWorld(in WorldView view, Vector2 screen)
    {
        // The view only carries the world-to-screen matrix, so the way back is its inverse.
        Matrix3x2.Invert(view.WorldToScreen, out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>
    /// Draws whatever parts of the object can be read. A property that is missing or malformed
    /// comes back as null and its part is skipped, so a half-edited object doesn't stop the frame;
    /// a type not listed here draws nothing.
    /// </summary>
    private static void DrawObject(Sketch sk, CourseObjectData o)
    {
        Vector2? P(string key) => ObjectProps.Point(o, key);
        var shape = ObjectProps.Shape(o);
        switch (o.Type)
        {
            case "coin":
                if (P("position") is { } coin)
                {
                    sk.Disc(coin, Course.CourseObjectFactory.CoinRadius, GameArt.Gold, 6f);
                }

                break;
            case "plus":
                if (P("position") is { } plus)
                {
                    sk.Disc(plus, Course.CourseObjectFactory.PlusRadius, GameArt.Turquoise, 6f);
                    sk.Text(plus, new Vector2(-5f, 0f), "+", 18f, Color.White);
                }

                break;
            case "minus":
                if (shape is not null)
                {
                    sk.Fill(StageGeometry.Outline(shape), GameArt.Coral);
                }

                break;
            case "pushPad":
                if (P("position") is { } pad)
                {
                    sk.Disc(pad, Course.CourseObjectFactory.PadRadius, Color.FromBytes(150, 90, 230), 6f);
                    if (P("arrow") is { } arrow)
                    {
                        sk.Line(pad, pad + arrow, 3f, Color.White);
                        sk.Disc(pad + arrow, 0.12f, Color.White, 6f);
                    }

                    if (ObjectProps.Bool(o, "isRotate") == true)
                    {
                        sk.Text(pad, new Vector2(12f, -12f), "turns", 12f, Color.White);
                    }
                }

                break;
            case "jumper":
                // Both ends are needed, since the dashed link joins them; with only one readable,
                // the jumper is not drawn.
                if (P("entry") is { } entry && P("exit") is { } exit)
                {
                    sk.Dashed(entry, exit, 2f, 0.4f, Color.FromBytes(255, 120, 200));
                    sk.Disc(entry, ObjectProps.Number(o, "entryRadius") ?? Course.CourseObjectFactory.DefaultEntryRadius, Color.FromBytes(255, 120, 200), 6f);
                    sk.Disc(exit, PlayfieldBuilder.BallRadius, Color.FromBytes(255, 120, 200).WithAlpha(0.5f), 6f);
                }

                break;
            case "mover":
                if (shape is not null)
                {
                    var pts = StageGeometry.Outline(shape);
                    sk.Fill(pts, MoverColor);
                    if (P("from") is { } from && P("to") is { } to)
                    {
                        sk.Dashed(from, to, 2f, 0.3f, MoverColor);
                        // The ghost outline is the shape shifted by the travel from "from" to
                        // "to", not centred on "to", so it is right even when the shape isn't
                        // centred on "from". With a travel of (3, 0) each point moves 3 to the
                        // right.
                        sk.Polyline([.. pts.Select(p => p + (to - from))], true, 1.5f, MoverColor.WithAlpha(0.6f));
                    }
                }

                break;
            case "spinner":
                if (shape is not null)
                {
                    sk.Fill(StageGeometry.Outline(shape), MoverColor);
                    if (P("center") is { } pivot)
                    {
                        // The outline point farthest from the pivot sets the circle that the shape
                        // sweeps. A 3 by 0.45 box turning about its middle reaches about 1.52
                        // units.
                        var reach = StageGeometry.Outline(shape).Max(p => Vector2.Distance(p, pivot));
                        var ring = Enumerable.Range(0, 32).Select(k => pivot + (reach * new Vector2(MathF.Cos(k * MathF.Tau / 32f), MathF.Sin(k * MathF.Tau / 32f)))).ToList();
                        sk.Polyline(ring, true, 1f, MoverColor.WithAlpha(0.5f));
                        sk.Disc(pivot, 0.1f, Color.White, 5f);
                    }
                }

                break;
            case "slope":
                if (shape is not null)
                {
                    var pts = StageGeometry.Outline(shape);
                    sk.Fill(pts, Slope);
                    // A zero vector has no direction, and normalizing it would give NaN
                    // coordinates, so such a slope shows only its area.
                    if (P("fall") is { } fall && fall != Vector2.Zero)
                    {
                        var (min, max) = StageGeometry.Bounds(pts);
                        var c = (min + max) / 2f;
                        var dir = Vector2.Normalize(fall);
                        // The arrow is 2 units long whatever the length of the fall: it shows
                        // direction, not strength. It runs through the middle of the outline's
                        // bounding box.
                        sk.Line(c - dir, c + dir, 3f, Color.FromBytes(255, 170, 60));
                        // Each barb runs back from the tip for 0.4 units, turned 30 to either side
                        // of the shaft.
                        sk.Line(c + dir, c + dir - StageGeometry.Turn(dir, 30f) * 0.4f, 3f, Color.FromBytes(255, 170, 60));
                        sk.Line(c + dir, c + dir - StageGeometry.Turn(dir, -30f) * 0.4f, 3f, Color.FromBytes(255, 170, 60));
                    }
                }

                break;
            case "water":
                if (shape is not null)
                {
                    sk.Fill(StageGeometry.Outline(shape), Water);
                }

                break;
        }
    }

    private void DrawSelection(Sketch sk, StageEditor ed)
    {
        foreach (var e in ed.Selection)
        {
            // A selection can name an element that is no longer in the stage, so existence is
            // checked before any geometry is read. The stage itself has no outline to draw.
            if (!StageGeometry.Exists(ed.Stage, e) || e.Kind == ElementKind.Stage)
            {
                continue;
            }

            var shape = StageGeometry.ShapeOf(ed.Stage, e);
            if (shape is not null)
            {
                // Only a polyline without its loop flag is left open; other shapes are closed back
                // to their first point.
                sk.Polyline(StageGeometry.Outline(shape), shape.Polyline is null || shape.Loop, 2f, SelectColor);
            }

            if (StageGeometry.CornersOf(shape) is { } corners)
            {
                for (var i = 0; i < corners.Count; i++)
                {
                    // Element references compare by kind and index, so just the one matching
                    // corner gets the larger gold handle.
                    var active = ActiveCorner is { } ac && ac.Element == e && ac.Corner == i;
                    sk.Handle(StageGeometry.V(corners[i]), active ? HandlePx + 4f : HandlePx, active ? SelectColor : Color.White, Color.Black);
                }
            }
        }

        if (SelectionBox(ed) is { } box)
        {
            var (min, max) = box;
            var outline = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
            for (var i = 0; i < 4; i++)
            {
                sk.Dashed(outline[i], outline[(i + 1) % 4], 1.5f, 0.25f, SelectColor.WithAlpha(0.8f));
            }

            // The start and the hole get no rotate or resize handles on their own, but one other
            // element in the selection is enough to bring them up for the whole box.
            if (ed.Selection.Any(e => e.Kind is not (ElementKind.Start or ElementKind.Hole)))
            {
                // The lift is fixed in pixels and so is divided by the zoom. For a box from (0, 0)
                // to (4, 2) at 20 pixels per unit it is 1.8 units: rotate sits at (2, 3.8) and
                // resize at (4, 0).
                var (rotate, resize) = HandleSpots(sk.PixelsPerUnit, box);
                sk.Line(new Vector2((min.X + max.X) / 2f, max.Y), rotate, 1.5f, SelectColor);
                sk.Disc(rotate, 0f, SelectColor, HandlePx + 4f);
                sk.Handle(resize, HandlePx, SelectColor, Color.Black);
            }
        }
    }

    /// <summary>The box round the selection, in world units; null when nothing is selected.</summary>
    public static (Vector2 Min, Vector2 Max)? SelectionBox(StageEditor ed)
    {
        ArgumentNullException.ThrowIfNull(ed);
        // References to elements that are gone are dropped first; the rest add all their points to
        // one list, so the box spans the whole selection.
        var points = ed.Selection.Where(e => StageGeometry.Exists(ed.Stage, e)).SelectMany(e => StageGeometry.Reach(ed.Stage, e)).ToList();
        return points.Count == 0 ? null : StageGeometry.Bounds(points);
    }

    /// <summary>Where the rotate handle (above the box) and the resize handle (its right-bottom corner) sit.</summary>
    public static (Vector2 Rotate, Vector2 Resize) HandleSpots(float pixelsPerUnit, (Vector2 Min, Vector2 Max) box) =>
        (new Vector2((box.Min.X + box.Max.X) / 2f, box.Max.Y + (RotateHandleLiftPx / pixelsPerUnit)), new Vector2(box.Max.X, box.Min.Y));

    private void DrawFaults(Sketch sk, StageEditor ed, in WorldView view)
    {
        // Takes the result once into a local, because the worker thread may publish a newer one
        // during the draw.
        var live = Session?.Live.Latest;
        if (live is null)
        {
            return;
        }

        // The check runs behind the edits, so its result may describe an earlier revision. Its
        // markers are then drawn at half strength until a result for the current revision arrives.
        var stale = live.Revision != ed.Revision;
        var color = stale ? Fault.WithAlpha(0.5f) : Fault;
        var placed = new Dictionary<(int, int), int>();
        foreach (var f in live.Faults)
        {
            var p = sk.ToScreen(f.At);
            // Groups markers by 8-pixel screen cells so that messages at one spot stack instead of
            // overprinting. Faults at (97, 50) and (103, 50) share cell (12, 6): the first gets
            // row 0, the second row 1 and a message offset of 22 pixels.
            var key = ((int)(p.X / 8f), (int)(p.Y / 8f));
            placed[key] = placed.GetValueOrDefault(key) + 1;
            var row = placed[key] - 1;
            sk.Disc(f.At, 0f, color.WithAlpha(0.35f), 34f);
            sk.Disc(f.At, 0f, color, 14f);

            // Past the middle of the window the message goes to the marker's left, so it stays in sight.
            var left = p.X > view.ScreenSize.X / 2f;
            var align = left ? TextAlign.MiddleRight : TextAlign.MiddleLeft;
            var offset = new Vector2(left ? -20f : 20f, row * 22f);
            var text = FaultText(f);
            // The dark copy, one pixel off, must come before the white text to act as its shadow.
            sk.Text(f.At, offset + new Vector2(1f, 1f), text, 16f, Color.Black.WithAlpha(0.8f), align);
            sk.Text(f.At, offset, text, 16f, Color.White, align);
        }
    }

    /// <summary>A fault's message as the marker shows it: its kind in words, then what the checker said.</summary>
    public static string FaultText(LiveFault f)
    {
        ArgumentNullException.ThrowIfNull(f);
        var kind = f.Kind switch
        {
            StageFaultKind.StartInWall => "Start in a wall",
            StageFaultKind.HoleInWall => "Hole in a wall",
            StageFaultKind.ObjectInWall => "In a wall",
            StageFaultKind.OutsideCourse => "Off the green",
            StageFaultKind.InWater => "In water",
            StageFaultKind.HoleOutOfView => "Hole out of view",
            StageFaultKind.TurfCrossesItself => "Green crosses itself",
            _ => "Will not load",
        };
        // The marker stands at the spot, so the message names what is there, not where.
        var what = f.Element is { } e && e.Kind != ElementKind.Stage ? e.ToString().ToLowerInvariant() : "";
        // Only a load error shows the checker's own message. Other kinds name the element, as in
        // "In a wall (object 0)", or show the kind alone when there is no element or it is the
        // stage itself.
        var detail = f.Kind == StageFaultKind.LoadError ? f.Message : what;
        // Keeps the detail to 44 characters: 44 pass unchanged, while 45 or more become the first
        // 41 and three dots.
        detail = detail.Length > 44 ? detail[..41] + "..." : detail;
        return detail.Length == 0 ? kind : kind + " (" + detail + ")";
    }
}
