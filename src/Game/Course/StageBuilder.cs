/*
 * Turns stage data into a tree of nodes carrying sprites, colliders and game components. Build
 * runs the part builders against an inactive root, passes the marker transforms to the stage info
 * and camera locker, and attaches those two last, with their references already filled. Turf,
 * bunkers and round or polygonal walls are baked into images through caches keyed by list index,
 * while box walls and wall bands use shared sliced sprites. Shapes are given in course coordinates
 * and their holder nodes sit at the root's origin, so baked art is placed by those coordinates
 * directly.
 */
using System.Numerics;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>
/// Builds one stage's object tree from its file: the stage info, start and camera markers, the
/// hole with its flag, bunkers, walls with colliders, the turf and, on the first stage, the hint.
/// Stage-sized images are drawn when the stage is built and reused on its retries while it is shown.
/// </summary>
public sealed class StageBuilder
{
    /// <summary>
    /// Build reads this same object on every call, and the caches below identify art by position in
    /// its lists. Reordering or editing shapes between builds could pair an old image with a new
    /// collider.
    /// </summary>
    private readonly StageData _data;
    // Kept only while the stage is shown, for its retries: the next stage's build lets them go.
    private readonly WeakArtCache<int, (Vector2 Centre, float Scale)> _turfArt = new();
    /// <summary>
    /// Kept apart from the turf and wall caches because the key is a plain list index: bunker 0 and
    /// wall 0 would otherwise claim the same entry.
    /// </summary>
    private readonly WeakArtCache<int, (Vector2 Centre, float Scale)> _bunkerArt = new();
    /// <summary>
    /// Filled by circle and polygon walls only; box and polyline walls draw with shared sliced
    /// sprites and skip it.
    /// </summary>
    private readonly WeakArtCache<int, (Vector2 Centre, float Scale)> _wallArt = new();

    private readonly string _fileName;

    /// <param name="fileName">Names the stage file in course-object errors.</param>
    public StageBuilder(StageData data, string fileName = "stage")
    {
        _data = data;
        _fileName = fileName;
    }

    /// <summary>
    /// Hands out the builder's own object, not a copy, so a change made through it reaches the next
    /// Build.
    /// </summary>
    public StageData Data => _data;

    /// <summary>Fills <paramref name="root"/> (inactive, as a template hands it over) with the stage.</summary>
    public void Build(GameObject root)
    {
        var d = _data;
        var info = new StageInfo { i_TurnCount = d.TurnCount, i_par = d.ParShots, isSmallStageCameraNotMove = d.Small };
        var locker = new CameraLocker();

        BuildTurf(root.Transform);
        BuildBunkers(root.Transform);
        BuildWalls(root.Transform);
        BuildHole(root.Transform);
        // The stage info keeps the marker's transform rather than the bare point, so the node has
        // to stay in the tree for as long as the info is used.
        info.tr_ballStarTPos = Marker(root.Transform, "StartPos", StageLoader.ToVector(d.Start), Color.White);
        locker.tr_leftBtm = Marker(root.Transform, "CameraLeftBottom", StageLoader.ToVector(d.Camera.LeftBottom), Color.FromBytes(80, 160, 255));
        locker.tr_rightTop = Marker(root.Transform, "CameraRightTop", StageLoader.ToVector(d.Camera.RightTop), Color.FromBytes(80, 160, 255));
        info.cameraLocker = locker;
        (info.CourseMin, info.CourseMax) = CourseBounds();

        // The index travels with the file name so that an error can be traced to one entry of the
        // stage's object list.
        for (var i = 0; i < d.Objects.Count; i++)
        {
            CourseObjectFactory.Build(d.Objects[i], root.Transform, _fileName, i);
        }

        if (d.Tutorial)
        {
            // The hint is placed relative to the ball's start. On other stages info.tutorial stays
            // as it was created.
            info.tutorial = BuildHint(root.Transform, StageLoader.ToVector(d.Start));
        }

        // The camera starts where the stage says; the intro moves it on from there on large stages.
        var camStart = d.CameraStart is { } cs
            ? StageLoader.ToVector(cs)
            : (StageLoader.ToVector(d.Camera.LeftBottom) + StageLoader.ToVector(d.Camera.RightTop)) / 2f;
        // Without a CameraStart in the data, Point is the middle of the camera limits: corners
        // (-4, -6) and (4, 10) give (0, 2).
        root.AddComponent(new StageCameraStart { Point = camStart });

        // Stage info first, so it is published before anything under it wakes.
        root.AddComponent(info);
        root.AddComponent(locker);
    }

    /// <summary>
    /// Makes an empty node under the parent; the position is local to that parent, on the z = 0
    /// plane.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector2 at = default)
    {
        var go = new GameObject(name);
        // Joins the parent with local values kept, so the position set next is read in the
        // parent's space.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.Transform;
    }

    /// <summary>
    /// Adds a sprite on its own node, scaled evenly. Baked art passes the scale that came with its
    /// image so it covers the right area of the course.
    /// </summary>
    private static SpriteRenderer Draw(Transform parent, string name, Sprite sprite, Vector2 at, float scale, int order, float rotation = 0f)
    {
        var t = Child(parent, name, at);
        t.LocalScale = new Vector3(scale, scale, 1f);
        t.LocalRotation = rotation;
        return t.GameObject.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }

    /// <summary>
    /// Sets the dimensions through the renderer's Size and leaves the node's scale alone, so the
    /// sprite's borders keep their thickness whatever the length of the wall.
    /// </summary>
    private static SpriteRenderer Sliced(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, float rotation, int order)
    {
        var t = Child(parent, name, at);
        t.LocalRotation = rotation;
        return t.GameObject.AddComponent(new SpriteRenderer { Sprite = sprite, DrawMode = SpriteDrawMode.Sliced, Size = size, SortingOrder = order });
    }

    /// <summary>
    /// The tint goes on the renderer, not the image, so markers of different colours can share one
    /// sprite.
    /// </summary>
    private static Transform Marker(Transform parent, string name, Vector2 at, Color tint)
    {
        var r = Draw(parent, name, StageArt.Marker, at, 1f, StageArt.MarkerOrder);
        r.Color = tint;
        return r.Transform;
    }

    private static List<Vector2> Points(List<float[]> pts) => [.. pts.Select(StageLoader.ToVector)];

    /// <summary>
    /// Gives the corners counter-clockwise, starting at the lower left of the unrotated box. The
    /// angle is in degrees; ax and ay are the box's own axes after turning. Size (4, 2) at the
    /// origin turned by 90 gives (1, -2), (1, 2), (-1, 2), (-1, -2).
    /// </summary>
    private static Vector2[] BoxCorners(BoxData b)
    {
        var c = StageLoader.ToVector(b.Center);
        var h = StageLoader.ToVector(b.Size) / 2f;
        var r = b.Angle * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var ay = new Vector2(-ax.Y, ax.X);
        return [c - (ax * h.X) - (ay * h.Y), c + (ax * h.X) - (ay * h.Y), c + (ax * h.X) + (ay * h.Y), c - (ax * h.X) + (ay * h.Y)];
    }

    /// <summary>The box around every piece of turf and wall: a ball outside it has left the course.</summary>
    private (Vector2 Min, Vector2 Max) CourseBounds()
    {
        var pts = new List<Vector2>();
        // Bunkers, the hole and course objects do not widen the box. The four checks below are
        // independent, so a shape with more than one form set counts with all of them.
        foreach (var shape in _data.Turf.Concat(_data.Walls))
        {
            if (shape.Polygon is { } poly)
            {
                pts.AddRange(Points(poly));
            }

            if (shape.Polyline is { } line)
            {
                pts.AddRange(Points(line));
            }

            if (shape.Box is { } box)
            {
                pts.AddRange(BoxCorners(box));
            }

            if (shape.Circle is { } circle)
            {
                var c = StageLoader.ToVector(circle.Center);
                // Two opposite corners of the circle's bounding square are enough, since only the
                // extremes matter to Bounds.
                pts.Add(c - new Vector2(circle.Radius));
                pts.Add(c + new Vector2(circle.Radius));
            }
        }

        // With no points at all the limits are the widest a float allows, so no ordinary position
        // counts as outside. Bounds alone would return an inverted box here.
        return pts.Count == 0 ? (new Vector2(float.MinValue), new Vector2(float.MaxValue)) : Bounds(pts);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<Vector2> pts)
    {
        // Starting from the opposite extremes lets the first point replace both values. An empty
        // sequence leaves min above max, so callers must pass at least one point.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    private void BuildTurf(Transform root)
    {
        var turf = Child(root, "Turf");
        for (var i = 0; i < _data.Turf.Count; i++)
        {
            var shape = _data.Turf[i];
            // The sprite is stored together with its centre and scale, so a retry can place the
            // cached image without measuring the shape again.
            var (sprite, (centre, scale)) = _turfArt.GetOrBake(i, () => Placed(TurfArea(shape)));
            Draw(turf, $"Turf{i}", sprite, centre, scale, StageArt.TurfOrder);
        }
    }

    /// <summary>
    /// Takes the first form that is set, in the order circle, polygon, box, polyline. A shape with
    /// none of them fails on the missing polyline.
    /// </summary>
    private static (Sprite, Vector2, float) TurfArea(ShapeData shape)
    {
        if (shape.Circle is { } circle)
        {
            var c = StageLoader.ToVector(circle.Center);
            var r = new Vector2(circle.Radius);
            return StageArt.AreaImage("turf", c - r, c + r, 0.1f, StageArt.AreaPixelsPerUnit, (img, px, ppu) =>
                Art.DrawCircle(img, px(c), circle.Radius * ppu, StageArt.Turf));
        }

        var outline = shape.Polygon is { } poly ? Points(poly)
            : shape.Box is { } box ? [.. BoxCorners(box)]
            : Points(shape.Polyline!);
        var (min, max) = Bounds(outline);
        // The edge colour fills the whole outline first, then the turf is laid over it 0.25 world
        // units further in, which leaves a rim. Multiplying by ppu keeps that rim the same width
        // on the course at any image resolution.
        return StageArt.AreaImage("turf", min, max, 0.1f, StageArt.AreaPixelsPerUnit, (img, px, ppu) =>
        {
            StageArt.FillPolygon(img, outline, px, StageArt.TurfEdge);
            StageArt.FillPolygon(img, outline, px, StageArt.Turf, insetPx: 0.25f * ppu, feather: 6f);
            StageArt.MowStripes(img, min, max, px, 1.5f);
        });
    }

    /// <summary>
    /// Regroups the drawing helpers' flat result into the sprite and placement pair that the caches
    /// store.
    /// </summary>
    private static (Sprite Sprite, (Vector2 Centre, float Scale) Placement) Placed((Sprite Sprite, Vector2 Centre, float Scale) art) =>
        (art.Sprite, (art.Centre, art.Scale));

    private void BuildBunkers(Transform root)
    {
        var holder = Child(root, "Bunkers");
        for (var i = 0; i < _data.Bunkers.Count; i++)
        {
            var shape = _data.Bunkers[i];
            // This node carries the collider and behaviour only. The sand image hangs on the
            // holder, because its outline is already in course coordinates and this node's
            // position and rotation would be applied a second time.
            var t = Child(holder, $"Bunker{i}");
            Collider2D collider;
            IReadOnlyList<Vector2>? outline = null;
            if (shape.Circle is { } circle)
            {
                t.LocalPosition = new Vector3(StageLoader.ToVector(circle.Center), 0f);
                collider = new CircleCollider2D { Radius = circle.Radius };
            }
            else if (shape.Box is { } box)
            {
                t.LocalPosition = new Vector3(StageLoader.ToVector(box.Center), 0f);
                t.LocalRotation = box.Angle;
                collider = new BoxCollider2D { Size = StageLoader.ToVector(box.Size) };
                // The collider is turned by its node, but the image is baked upright, so drawing
                // needs the corners already rotated.
                outline = BoxCorners(box);
            }
            else
            {
                // These points are course coordinates, so the node stays at the holder's origin
                // instead of moving to a centre.
                outline = Points(shape.Polygon!);
                collider = new PolygonCollider2D { Points = [.. outline] };
            }

            // As a trigger it reports the ball without blocking it, so the ball can roll across
            // the sand.
            collider.IsTrigger = true;
            t.GameObject.AddComponent(collider);
            t.GameObject.AddComponent(new BunkerObj());

            var (sprite, (centre, scale)) = _bunkerArt.GetOrBake(i, () => Placed(shape.Circle is { } c2
                ? CircleArea("sand", StageLoader.ToVector(c2.Center), c2.Radius, StageArt.SandRim, StageArt.Sand)
                : PolygonArea("sand", outline!, StageArt.SandRim, StageArt.Sand, null)));
            Draw(holder, $"Sand{i}", sprite, centre, scale, StageArt.BunkerOrder);
        }
    }

    /// <summary>
    /// Draws a disc in the rim colour and a softer one 7 pixels smaller over it; the uncovered ring
    /// is the bunker's lip.
    /// </summary>
    private static (Sprite, Vector2, float) CircleArea(string name, Vector2 c, float radius, Color rim, Color fill)
    {
        var r = new Vector2(radius);
        return StageArt.AreaImage(name, c - r, c + r, 0.05f, Units.PixelsPerUnit, (img, px, ppu) =>
        {
            Art.DrawCircle(img, px(c), radius * ppu, rim);
            Art.DrawCircle(img, px(c), (radius * ppu) - 7f, fill, ArtBlend.Over, 8f);
            StageArt.Speckle(img);
        });
    }

    /// <summary>
    /// Serves bunkers and polygon walls, told apart by the shadow: without one the image gets a
    /// thin margin and sand speckles, with one it gets a wider margin and no speckles.
    /// </summary>
    private static (Sprite, Vector2, float) PolygonArea(string name, IReadOnlyList<Vector2> outline, Color rim, Color fill, Color? shadow)
    {
        var (min, max) = Bounds(outline);
        // The larger margin makes room for the shadow, which is shifted and feathered past the
        // outline and would be cut off at the image's border.
        var pad = shadow is null ? 0.05f : 0.25f;
        return StageArt.AreaImage(name, min, max, pad, Units.PixelsPerUnit, (img, px, ppu) =>
        {
            if (shadow is { } s)
            {
                // Drawn first so that the block covers it. Image rows run downward, so the offset
                // points right and down, the same way as the (0.05, -0.09) shift of the sliced
                // shadows.
                StageArt.FillPolygon(img, outline, px, s, feather: 14f, offsetPx: new Vector2(5f, 9f));
            }

            StageArt.FillPolygon(img, outline, px, rim);
            StageArt.FillPolygon(img, outline, px, fill, insetPx: 7f, feather: 8f);
            if (shadow is null)
            {
                StageArt.Speckle(img);
            }
        });
    }

    /// <summary>
    /// Picks one form per wall, in the order polyline, box, circle, polygon, and builds the
    /// collider and the art from the same data so that they line up.
    /// </summary>
    private void BuildWalls(Transform root)
    {
        var holder = Child(root, "Walls");
        for (var i = 0; i < _data.Walls.Count; i++)
        {
            var wall = _data.Walls[i];
            var t = Child(holder, $"Wall{i}");
            // Made per wall, since bounciness and friction are set for each wall in the stage
            // data.
            var material = new PhysicsMaterial2D { Bounciness = wall.Bounciness, Friction = wall.Friction };
            if (wall.Polyline is { } line)
            {
                var pts = Points(line);
                t.GameObject.AddComponent(new EdgeCollider2D { Points = [.. pts], Loop = wall.Loop, Material = material });
                WallBands(t, pts, wall.Loop);
            }
            else if (wall.Box is { } box)
            {
                var c = StageLoader.ToVector(box.Center);
                var size = StageLoader.ToVector(box.Size);
                t.LocalPosition = new Vector3(c, 0f);
                t.LocalRotation = box.Angle;
                t.GameObject.AddComponent(new BoxCollider2D { Size = size, Material = material });
                var pad = new Vector2(2f * StageArt.WallShadowPad);
                // Parented to the unrotated holder so the shadow falls the same way for boxes at
                // any angle. The padding is added on both sides, hence twice WallShadowPad.
                Sliced(holder, $"WallShadow{i}", StageArt.WallShadowSprite, c + new Vector2(0.05f, -0.09f), size + pad, box.Angle, StageArt.WallShadowOrder);
                Sliced(holder, $"WallArt{i}", StageArt.WallBoxSprite, c, size, box.Angle, StageArt.WallOrder);
            }
            else if (wall.Circle is { } circle)
            {
                var c = StageLoader.ToVector(circle.Center);
                t.LocalPosition = new Vector3(c, 0f);
                t.GameObject.AddComponent(new CircleCollider2D { Radius = circle.Radius, Material = material });
                var r = new Vector2(circle.Radius);
                var (sprite, (centre, scale)) = _wallArt.GetOrBake(i, () => Placed(StageArt.AreaImage("post", c - r, c + r, 0.25f, Units.PixelsPerUnit, (img, px, ppu) =>
                {
                    // Shadow, edge and face are painted in that order, each covering the last; the
                    // face is 4 pixels smaller in radius, which leaves the edge visible as a ring.
                    Art.DrawCircle(img, px(c) + new Vector2(5f, 9f), circle.Radius * ppu, Color.Black.WithAlpha(0.3f), ArtBlend.Over, 14f);
                    Art.DrawCircle(img, px(c), circle.Radius * ppu, StageArt.WallEdge);
                    Art.DrawCircle(img, px(c), (circle.Radius * ppu) - 4f, StageArt.Wall);
                })));
                Draw(holder, $"WallArt{i}", sprite, centre, scale, StageArt.WallOrder);
            }
            else
            {
                var pts = Points(wall.Polygon!);
                t.GameObject.AddComponent(new PolygonCollider2D { Points = [.. pts], Material = material });
                var (sprite, (centre, scale)) = _wallArt.GetOrBake(i, () => Placed(PolygonArea("block", pts, StageArt.WallEdge, StageArt.Wall, Color.Black.WithAlpha(0.3f))));
                Draw(holder, $"WallArt{i}", sprite, centre, scale, StageArt.WallOrder);
            }
        }
    }

    /// <summary>
    /// One band per segment. A closed outline's bands sit outside the line, so the ball meets the
    /// wall where the wall is drawn; an open one's bands sit on it.
    /// </summary>
    private static void WallBands(Transform parent, List<Vector2> pts, bool loop)
    {
        var thick = StageArt.WallThickness;
        // Zero keeps the bands centred on the line. It stays so for open lines and for loops of
        // fewer than three points, which enclose nothing.
        var outward = 0f;
        if (loop && pts.Count >= 3)
        {
            var area = 0f;
            for (var i = 0; i < pts.Count; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                // Sums twice the signed area. The square (0,0), (2,0), (2,2), (0,2) adds 0 + 4 + 4
                // + 0 = 8, positive because it runs counter-clockwise; the reverse order gives -8.
                area += (a.X * b.Y) - (b.X * a.Y);
            }

            // Counter-clockwise outlines have their outside on the right of each segment.
            outward = area > 0f ? 1f : -1f;
        }

        // A loop has one more segment, from the last point back to the first, which the modulo
        // below picks up. An open line of four points has three.
        var count = loop ? pts.Count : pts.Count - 1;
        var pad = new Vector2(2f * StageArt.WallShadowPad);
        for (var i = 0; i < count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var dir = b - a;
            var len = dir.Length();
            // Repeated points, such as a loop that lists its first point again at the end, give a
            // segment with no direction; dividing by its length would produce NaN positions.
            if (len <= 0f)
            {
                continue;
            }

            // The direction turned a quarter clockwise, so it points to the segment's right. From
            // (0,0) to (2,0) it is (0, -1), and on a counter-clockwise loop the band's centre
            // lands at (1, -thick / 2), its inner edge exactly on the line.
            var n = new Vector2(dir.Y, -dir.X) / len;
            var centre = ((a + b) / 2f) + (n * outward * thick / 2f);
            var angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            // The extra thickness carries the band half a thickness past both points, so
            // neighbouring bands overlap at corners instead of leaving a notch.
            var size = new Vector2(len + thick, thick);
            Sliced(parent, $"Shadow{i}", StageArt.WallShadowSprite, centre + new Vector2(0.05f, -0.09f), size + pad, angle, StageArt.WallShadowOrder);
            Sliced(parent, $"Band{i}", StageArt.WallBandSprite, centre, size, angle, StageArt.WallOrder);
        }
    }

    private void BuildHole(Transform root)
    {
        var h = _data.Hole;
        var at = StageLoader.ToVector(h.Position);
        var t = Child(root, "Hole", at);
        // A trigger, so the ball can pass over the cup instead of bouncing off it.
        t.GameObject.AddComponent(new CircleCollider2D { Radius = h.Radius, IsTrigger = true });
        var judge = new GoalJudge { color_glint = CourseArt.PlusFill, color_gold = CourseArt.CoinGold };
        // Replaces the judge's own default only when the stage file gives a value, and does so
        // before the component is attached.
        if (h.BallAroundDuration is float wait)
        {
            judge.f_ballAroundDuration = wait;
        }

        t.GameObject.AddComponent(judge);
        Draw(t, "Cup", StageArt.Hole, Vector2.Zero, 1f, StageArt.HoleOrder);
        // Shares the hole's centre with the cup and pole, so the turn of 128 degrees clockwise
        // swings the shadow around the foot of the pole. One order higher than the cup, it lies
        // over it.
        Draw(t, "PoleShadow", StageArt.PoleShadow, Vector2.Zero, 0.8f, StageArt.HoleOrder + 1, -128f);
        Draw(t, "Pole", StageArt.Pole, Vector2.Zero, 1f, StageArt.FlagOrder);
        Draw(t, "Flag", StageArt.FlagCloth, new Vector2(0.03f, 2.36f), 1f, StageArt.FlagOrder + 1);
    }

    private static TutorialStage BuildHint(Transform root, Vector2 start)
    {
        var hint = Child(root, "TutorialHint", start + new Vector2(1.4f, -0.6f));
        // The animation curves below find their targets by the names Hand and Trail, so a renamed
        // node needs its curves renamed too.
        var hand = Draw(hint, "Hand", TutorialArt.Hand, Vector2.Zero, 1f, StageArt.HintOrder);
        // Starts fully transparent, as does the trail, so nothing shows until a clip raises the
        // alpha.
        hand.Color = Color.White.WithAlpha(0f);
        var trail = Sliced(hint, "Trail", TutorialArt.Trail, new Vector2(0f, 0.1f), new Vector2(0.3f, 2.2f), 0f, StageArt.HintOrder - 1);
        trail.Color = Color.White.WithAlpha(0f);

        // Press, pull down, let go, again: the whole shot in a second and a half.
        var pull = new AnimationClip(TutorialStage.HintState, 1.6f, loop: true)
            .AddCurve("Hand", AnimatedProperty.PositionY, new(0f, 0f), new(0.25f, 0f, Ease.InOutQuad), new(1.05f, -2f), new(1.6f, -2f))
            .AddCurve("Hand", AnimatedProperty.Alpha, new(0f, 0f), new(0.2f, 0.95f), new(1.05f, 0.95f), new(1.3f, 0f), new(1.6f, 0f))
            .AddCurve("Hand", AnimatedProperty.Scale, new(0f, 1.15f), new(0.25f, 1f), new(1.05f, 1f), new(1.2f, 1.15f))
            .AddCurve("Trail", AnimatedProperty.Alpha, new(0f, 0f), new(0.3f, 0f), new(1.05f, 0.5f), new(1.3f, 0f), new(1.6f, 0f));
        // Single keys hold the hand at its starting height and both images invisible, which clears
        // whatever point of the pull the looping clip had reached.
        var rest = new AnimationClip(TutorialStage.RestState, 0.1f)
            .AddCurve("Hand", AnimatedProperty.PositionY, new Keyframe(0f, 0f))
            .AddCurve("Hand", AnimatedProperty.Alpha, new Keyframe(0f, 0f))
            .AddCurve("Trail", AnimatedProperty.Alpha, new Keyframe(0f, 0f));
        var animator = new Animator();
        // The state names come from TutorialStage's constants, so the component and the animator
        // cannot drift apart.
        animator.AddState(TutorialStage.HintState, pull).AddState(TutorialStage.RestState, rest);
        hint.GameObject.AddComponent(animator);
        return hint.GameObject.AddComponent(new TutorialStage { animator = animator });
    }
}

/// <summary>Puts the main camera where the stage wants it to start.</summary>
public sealed class StageCameraStart : Component
{
    /// <summary>
    /// Must be set before the component is enabled. Build sets it while the root is still inactive.
    /// </summary>
    public Vector2 Point { get; set; }

    /// <summary>
    /// Moves the camera when the stage is switched on, not while it is being built. Without a main
    /// camera it does nothing.
    /// </summary>
    protected override void OnEnable()
    {
        if (Camera.Main is { } cam)
        {
            cam.Transform.Position = new Vector3(Point, CameraMover.CameraDepth);
        }
    }
}

/// <summary>The hint's hand and the pull trail behind it.</summary>
internal static class TutorialArt
{
    /// <summary>
    /// Drawn on first use and then kept for the life of the program, so a stage without a hint does
    /// not pay for it.
    /// </summary>
    private static readonly Lazy<Sprite> HandSprite = new(DrawHand);
    private static readonly Lazy<Sprite> TrailSprite = new(() => Art.SlicedRoundedRect("trail", 14f, Color.White));

    public static Sprite Hand => HandSprite.Value;

    public static Sprite Trail => TrailSprite.Value;

    private static Sprite DrawHand()
    {
        // A fingertip on top of a palm, with a ring where it touches.
        var img = new PixelImage(120, 170);
        Art.DrawRing(img, new Vector2(40f, 30f), 24f, 5f, Color.White.WithAlpha(0.8f));
        Art.DrawCapsule(img, new Vector2(40f, 32f), new Vector2(40f, 100f), 14f, Color.FromBytes(255, 224, 196));
        Art.DrawRoundedRect(img, 24f, 80f, 76f, 80f, 26f, Color.FromBytes(255, 224, 196));
        // Paints the finger's shape again in a darker tone, since the palm has just covered its
        // lower end. The Atop blend limits it to pixels that are already painted, so the soft edge
        // does not spill outside the hand.
        Art.DrawCapsule(img, new Vector2(40f, 32f), new Vector2(40f, 100f), 14f, Color.FromBytes(250, 210, 178), ArtBlend.Atop, 8f);
        // Puts the pivot at the centre of the ring, pixel (40, 30), so the node's position is the
        // point of touch. The pivot's y counts from the bottom while rows count from the top,
        // hence 1 - 30/170, about 0.82.
        return new Sprite("hand", img, pivot: new Vector2(40f / 120f, 1f - (30f / 170f)));
    }
}
