/*
 * Turns a stage file's object entries into live scene nodes in two steps. Read picks a branch by
 * the type name, has a nested Reader check the raw JSON properties, and returns a small setup
 * record; Build matches that record to a builder that assembles nodes, art, colliders and
 * behaviours under one holder. Validate runs the first step alone, so a stage can be checked with
 * the same rules and messages as a real build. All checking belongs in Read: the builders take
 * their values as good and test nothing again. A new type needs a branch in Read, a record, a case
 * in Build and an entry in Types.
 */
using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Course;

/// <summary>
/// Builds the course objects of a stage file. Points are [x, y] in world units. Types and their
/// properties (optional ones with their default):
/// <list type="bullet">
/// <item>"coin": position.</item>
/// <item>"plus": position.</item>
/// <item>"minus": shape (circle, box or polygon), a solid bumper.</item>
/// <item>"pushPad": position, arrow [dx, dy] (direction and length, not zero), f_power (above 0), isRotate (false), f_rotSpeed (100).</item>
/// <item>"jumper": entry, entryRadius (0.6), exit, line (true).</item>
/// <item>"mover": shape as it stands when the mover is at <c>from</c>, from, to, f_moveSpeed (seconds a leg, above 0), f_moveDelay (0), bounciness (0.8).</item>
/// <item>"spinner": shape, center (the point it turns about), f_rotSpeed (100), bounciness (0.8).</item>
/// <item>"slope": shape (the area), fall [dx, dy] (downhill, not zero), f_strength (units/s², above 0, at most 20).</item>
/// <item>"water": shape (the area).</item>
/// </list>
/// Anything else in an object is refused, so a misspelt property fails at load.
/// </summary>
public static class CourseObjectFactory
{
    /// <summary>
    /// Collider radii in world units, kept apart from the art's size. The coin's face is 72 pixels
    /// wide, a radius of 0.36 at 100 pixels a unit, so its trigger reaches slightly past the
    /// picture.
    /// </summary>
    public const float CoinRadius = 0.4f;
    public const float PlusRadius = 0.5f;
    public const float PadRadius = 0.55f;
    /// <summary>
    /// Tied to the radius the ring is drawn for, so a jumper that gives no radius shows its ring at
    /// scale 1.
    /// </summary>
    public const float DefaultEntryRadius = CourseArt.JumperArtRadius;
    public const float DefaultBounciness = 0.8f;
    public const float BumperBounciness = 0.8f;

    /// <summary>The steepest slope: its pull is a fifth of a full shot's speed each second.</summary>
    public const float MaxSlopeStrength = 20f;

    /// <summary>
    /// Quoted in the message for an unknown type. It does not drive the switch in Read, so the two
    /// must be kept in step by hand.
    /// </summary>
    public static readonly IReadOnlyList<string> Types = ["coin", "plus", "minus", "pushPad", "jumper", "mover", "spinner", "slope", "water"];

    /// <summary>Checks one object of a stage file without building it; throws <see cref="StageLoadException"/>.</summary>
    public static void Validate(CourseObjectData data, string fileName, int index) => _ = Read(data, fileName, index);

    /// <summary>
    /// Builds one object under <paramref name="stageRoot"/> (its points are in the root's frame) and
    /// returns the object's holder. Objects wake when the stage root is active.
    /// </summary>
    public static GameObject Build(CourseObjectData data, Transform stageRoot, string fileName, int index)
    {
        ArgumentNullException.ThrowIfNull(stageRoot);
        // Read comes before any node is made, so an object that fails its checks throws and leaves
        // nothing behind under the stage root.
        var setup = Read(data, fileName, index);
        var holder = CourseArt.Node(stageRoot, $"{data.Type}{index}");

        // Filled while switched off, so nothing wakes half-built.
        holder.GameObject.SetActive(false);
        // There is no default case: a setup record without a case here would give an empty holder
        // and no error.
        switch (setup)
        {
            case CoinSetup s:
                BuildCoin(holder, s);
                break;
            case PlusSetup s:
                BuildPlus(holder, s);
                break;
            case MinusSetup s:
                BuildMinus(holder, s);
                break;
            case PadSetup s:
                BuildPad(holder, s);
                break;
            case JumperSetup s:
                BuildJumper(holder, s);
                break;
            case MoverSetup s:
                BuildMover(holder, s);
                break;
            case SpinnerSetup s:
                BuildSpinner(holder, s);
                break;
            case SlopeSetup s:
                BuildSlope(holder, s);
                break;
            case WaterSetup s:
                BuildWater(holder, s);
                break;
        }

        // Switched on once the builder has added and linked everything, so components find their
        // fields already set when they wake.
        holder.GameObject.SetActive(true);
        return holder.GameObject;
    }

    /// <summary>
    /// Returns one of the setup records below, or throws. Each known type first calls Only with its
    /// full list of properties, so a misspelt name is reported as unknown before its absence is
    /// reported as a missing value.
    /// </summary>
    private static object Read(CourseObjectData data, string fileName, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        var r = new Reader(data, fileName, index);
        switch (data.Type)
        {
            case "coin":
                r.Only("position");
                return new CoinSetup(r.Point("position"));
            case "plus":
                r.Only("position");
                return new PlusSetup(r.Point("position"));
            case "minus":
                r.Only("shape");
                return new MinusSetup(r.Shape("shape"));
            case "pushPad":
                {
                    r.Only("position", "arrow", "f_power", "isRotate", "f_rotSpeed");
                    var position = r.Point("position");
                    var arrow = r.Point("arrow");
                    // Compares the squared length, so the limit is a length of about 0.0001. An
                    // arrow of [0.00005, 0] squares to 2.5e-9 and is refused; without a length
                    // there would be no launch direction to take an angle from.
                    if (arrow.LengthSquared() <= 1e-8f)
                    {
                        r.Fail("arrow", "the arrow must have a length: it gives the launch direction and strength");
                    }

                    // A null fallback makes the property required; the range test then needs no
                    // care for NaN, since Number lets finite values through and nothing else.
                    var power = r.Number("f_power", null);
                    if (power <= 0f)
                    {
                        r.Fail("f_power", $"the launch power must be above 0 (found {power})");
                    }

                    // The turning speed has no range check, so zero and negative values pass. The
                    // arrow keeps its full length here, unlike a slope's fall.
                    return new PadSetup(position, arrow, power, r.Bool("isRotate", false), r.Number("f_rotSpeed", BallForceMover.DefaultRotSpeed));
                }

            case "jumper":
                {
                    r.Only("entry", "entryRadius", "exit", "line");
                    var entry = r.Point("entry");
                    var radius = r.Number("entryRadius", DefaultEntryRadius);
                    if (radius <= 0f)
                    {
                        r.Fail("entryRadius", $"the entry's radius must be above 0 (found {radius})");
                    }

                    return new JumperSetup(entry, radius, r.Point("exit"), r.Bool("line", true));
                }

            case "mover":
                {
                    r.Only("shape", "from", "to", "f_moveSpeed", "f_moveDelay", "bounciness");
                    var shape = r.Shape("shape");
                    var from = r.Point("from");
                    var to = r.Point("to");
                    // End points closer than about 0.0001 units count as the same point.
                    if (Vector2.DistanceSquared(from, to) <= 1e-8f)
                    {
                        r.Fail("to", "a mover's end points must differ (use a wall for an obstacle that stays put)");
                    }

                    // Despite its name this is a time: seconds for one leg, so a larger value
                    // makes a slower mover.
                    var speed = r.Number("f_moveSpeed", null);
                    if (speed <= 0f)
                    {
                        r.Fail("f_moveSpeed", $"a leg must take more than 0 seconds (found {speed})");
                    }

                    var delay = r.Number("f_moveDelay", 0f);
                    if (delay < 0f)
                    {
                        r.Fail("f_moveDelay", $"the pause cannot be negative (found {delay})");
                    }

                    return new MoverSetup(shape, from, to, speed, delay, r.Bounciness());
                }

            case "spinner":
                r.Only("shape", "center", "f_rotSpeed", "bounciness");
                return new SpinnerSetup(r.Shape("shape"), r.Point("center"), r.Number("f_rotSpeed", 100f), r.Bounciness());
            case "slope":
                {
                    r.Only("shape", "fall", "f_strength");
                    var shape = r.Shape("shape");
                    var fall = r.Point("fall");
                    if (fall.LengthSquared() <= 1e-8f)
                    {
                        r.Fail("fall", "the fall line must have a direction: it is the way the ball is pushed");
                    }

                    var strength = r.Number("f_strength", null);
                    // Written as a negated "above 0" test, so a value that cannot be compared
                    // would be refused as well. The limit itself is allowed: 20 passes, 20.5 does
                    // not.
                    if (!(strength > 0f) || strength > MaxSlopeStrength)
                    {
                        r.Fail("f_strength", $"a slope's strength must be above 0 and at most {MaxSlopeStrength} (found {strength})");
                    }

                    // The fall gives direction and nothing more, so it is cut to length 1: [3, -4]
                    // becomes (0.6, -0.8), and the push comes from the strength alone.
                    return new SlopeSetup(shape, Vector2.Normalize(fall), strength);
                }

            case "water":
                r.Only("shape");
                return new WaterSetup(r.Shape("shape"));
            default:
                r.Fail("type", $"unknown course object type '{data.Type}' (known: {string.Join(", ", Types)})");
                // Not reached, since Fail throws; the compiler cannot see that and wants a value
                // here.
                return null!;
        }
    }

    /// <summary>
    /// The collider, the behaviour and the label hang on the coin's own node, while face and shadow
    /// sit under "Spin". CoinSpin squeezes that child's width, so the pick-up area and the "+1"
    /// text keep their size as the coin turns.
    /// </summary>
    private static void BuildCoin(Transform holder, CoinSetup s)
    {
        var coin = CourseArt.Node(holder, "Coin", s.Position);
        var spin = CourseArt.Node(coin, "Spin");
        // The 2.4 must match CoinSpin's default period. With a longer period there, the start
        // points would cover just part of the cycle.
        spin.GameObject.AddComponent(new CoinSpin { f_phase = Phase(s.Position, 2.4f) });
        CourseArt.Draw(spin, "Shadow", CourseArt.CoinShadow, new Vector2(0.03f, -0.06f), 1f, CourseArt.PickupOrder - 1);
        var face = CourseArt.Draw(spin, "Face", CourseArt.CoinFace, Vector2.Zero, 1f, CourseArt.PickupOrder);

        var labelNode = CourseArt.Node(coin, "Label", new Vector2(0f, 0.9f));
        var label = labelNode.GameObject.AddComponent(new WorldText { Text = "+1", FontSize = 0.5f, SortingOrder = CourseArt.LabelOrder });

        // A child of the holder rather than of the coin, so scaling the coin or switching it off
        // does not touch the sparkle.
        var glint = CourseArt.Sparkle(holder, "Glint", s.Position, CourseArt.CoinGold);
        coin.GameObject.AddComponent(new CircleCollider2D { Radius = CoinRadius, IsTrigger = true });
        coin.GameObject.AddComponent(new CoinObj { tr_coin = face.Transform, tmp_coin = label, go_effect = glint });
    }

    /// <summary>
    /// The pictures sit under "Scaller", which is handed to the behaviour; scaling that node leaves
    /// the trigger on its parent at full size.
    /// </summary>
    private static void BuildPlus(Transform holder, PlusSetup s)
    {
        var plus = CourseArt.Node(holder, "Plus", s.Position);
        var scaller = CourseArt.Node(plus, "Scaller");
        CourseArt.Draw(scaller, "Glow", CourseArt.PlusGlow, Vector2.Zero, 1f, CourseArt.PickupOrder - 1);
        CourseArt.Draw(scaller, "Badge", CourseArt.PlusBadge, Vector2.Zero, 1f, CourseArt.PickupOrder);
        plus.GameObject.AddComponent(new CircleCollider2D { Radius = PlusRadius, IsTrigger = true });
        plus.GameObject.AddComponent(new BallPlusObj { tr_scaller = scaller });
    }

    private static void BuildMinus(Transform holder, MinusSetup s)
    {
        // The bumper's node sits at the shape's middle, so the hit pulse swells about it.
        var bumper = CourseArt.Node(holder, "Minus", s.Shape.Centre);
        // Moves the shape so that its middle is at (0, 0), because the node already stands at that
        // middle. Using the shape unshifted would place it twice as far out: centred on (3, 2), it
        // would show at (6, 4).
        var local = s.Shape.Offset(-s.Shape.Centre);
        var visual = CourseArt.Node(bumper, "Visual");
        CourseArt.Minus(visual, local, CourseArt.ObstacleOrder + 1);
        // Fits the "−1" to the shorter side, within limits that keep it readable. A box of 2.2 by
        // 0.66 gives 0.66 / 1.1 = 0.6; a side of 0.3 would give 0.27 and is raised to 0.45; a side
        // of 3 would give 2.73 and is cut to 1.2.
        var markScale = Math.Clamp(Math.Min(local.Size.X, local.Size.Y) / 1.1f, 0.45f, 1.2f);
        CourseArt.Draw(visual, "Mark", CourseArt.MinusMark, Vector2.Zero, markScale, CourseArt.ObstacleOrder + 2);
        // Shadow and collider sit beside "Visual", not in it, so a pulse that scales the visual
        // changes neither the shadow nor the solid outline.
        var shadow = CourseArt.Node(bumper, "ShadowOffset", CourseArt.ShadowOffset);
        CourseArt.Shadow(shadow, local, CourseArt.ObstacleShadowOrder);

        bumper.GameObject.AddComponent(local.MakeCollider(new PhysicsMaterial2D { Bounciness = BumperBounciness, Friction = 0f }));
        bumper.GameObject.AddComponent(new MinusBallObj { tr_child = visual });
    }

    private static void BuildPad(Transform holder, PadSetup s)
    {
        var pad = CourseArt.Node(holder, "PushPad", s.Position);
        var scaller = CourseArt.Node(pad, "Scaller");
        CourseArt.Draw(scaller, "Base", CourseArt.PadBase, Vector2.Zero, 1f, CourseArt.PadOrder);

        // The real arrow: its node is the launch vector's head, its child the tail behind it.
        var angle = MathF.Atan2(s.Arrow.Y, s.Arrow.X) * 180f / MathF.PI;
        var arrow = CourseArt.Node(pad, "Arrow", Vector2.Zero, angle);
        // The tail lies behind the head by the arrow's length in the turned frame, so head minus
        // tail gives the file's arrow back. For an arrow of (0, 2) the angle is 90 degrees, the
        // local (-2, 0) lands at (0, -2) from the pad, and the difference is (0, 2).
        var tail = CourseArt.Node(arrow, "Tail", new Vector2(-s.Arrow.Length(), 0f));

        // What the player sees turns with the real arrow but shrinks with the pad.
        var art = CourseArt.Draw(scaller, "ArrowArt", CourseArt.PadArrow, Vector2.Zero, 0.9f, CourseArt.PadOrder + 1, angle);
        // Following the position is turned off, so the picture takes its turn from the real arrow
        // but its place and scale from "Scaller".
        art.GameObject.AddComponent(new NodeFollower { tr_target = arrow, isFollowPosition = false });

        // A fan rather than a ring: the pad aims it along the launch.
        var burst = CourseArt.Sparkle(holder, "Burst", s.Position, Color.White);
        // Set after Sparkle has applied its preset, so this value is the one that stays. Sparkle
        // adds the ParticleEffect itself, which is why the lookup cannot come back null.
        burst.GetComponent<ParticleEffect>()!.SpreadDegrees = 120f;
        pad.GameObject.AddComponent(new CircleCollider2D { Radius = PadRadius, IsTrigger = true });
        // Added after the collider, because the initializer looks that collider up on the same
        // node.
        pad.GameObject.AddComponent(new BallForceMover
        {
            isRotate = s.Rotate,
            f_power = s.Power,
            tr_scaller = scaller,
            tr_arrow = arrow,
            tr_tail = tail,
            circleCollider = pad.GameObject.GetComponent<CircleCollider2D>(),
            f_rotSpeed = s.RotSpeed,
            go_effect = burst,
        });
    }

    private static void BuildJumper(Transform holder, JumperSetup s)
    {
        // Line and exit stand beside the entry, so their shrinking shows after the entry is gone.
        var line = CourseArt.Node(holder, "Line", s.Exit);
        // The "Line" node exists even when the dashes are turned off, so the jumper's tr_line is
        // set either way.
        if (s.Line)
        {
            var gap = 0.45f;
            var back = s.Entry - s.Exit;
            var length = back.Length();
            // Leaves the entry's radius free at one end and 0.4 at the exit. With the entry at (0,
            // 0), radius 0.6, and the exit at (4, 0), 3 units remain: the dashes run from 0.4 to
            // 3.4 units from the exit, and a gap of 0.45 gives 6 of them.
            var trimmed = length - s.Radius - 0.4f;
            // Skips spans too short for a dash. It also guards the division below: when entry and
            // exit coincide the length is 0, the trimmed length is negative, and no direction is
            // worked out.
            if (trimmed > gap)
            {
                var dir = back / length;
                CourseArt.DashedLine(line, dir * 0.4f, dir * (0.4f + trimmed), gap, CourseArt.JumperFill.WithAlpha(0.8f), CourseArt.PadOrder);
            }
        }

        var exit = CourseArt.Node(holder, "Exit", s.Exit);
        CourseArt.Draw(exit, "Art", CourseArt.JumperExit, Vector2.Zero, 1f, CourseArt.PadOrder);

        var entry = CourseArt.Node(holder, "Entry", s.Entry);
        // The ring is scaled on its own child node, so a radius of 0.9 draws it at 1.5 times its
        // size while the collider on the entry takes 0.9 directly, without being scaled a second
        // time.
        CourseArt.Draw(entry, "Ring", CourseArt.JumperRing, Vector2.Zero, s.Radius / CourseArt.JumperArtRadius, CourseArt.PadOrder);
        var burst = CourseArt.Sparkle(holder, "Burst", s.Exit, CourseArt.JumperLight);
        entry.GameObject.AddComponent(new CircleCollider2D { Radius = s.Radius, IsTrigger = true });
        entry.GameObject.AddComponent(new JumperParent { tr_jumpOut = exit, tr_line = line, go_effect = burst });
    }

    private static void BuildMover(Transform holder, MoverSetup s)
    {
        CourseArt.DashedLine(CourseArt.Node(holder, "Rail"), s.From, s.To, 0.5f, Color.White.WithAlpha(0.3f), CourseArt.PadOrder);
        // The end markers are siblings of the moving body, so they stay put while it travels
        // between them.
        var from = CourseArt.Node(holder, "From", s.From);
        var to = CourseArt.Node(holder, "To", s.To);

        // Makes the shape relative to the starting point, which need not be its middle. A circle
        // centred on (5, 3) with a start of (5, 2) ends up at (0, 1) in the body's frame, and
        // keeps that distance along the whole path.
        var local = s.Shape.Offset(-s.From);
        var body = Obstacle(holder, "Mover", s.From, local, s.Bounciness);
        holder.GameObject.AddComponent(new ObjMover { tr_0 = from, tr_1 = to, tr_moveObj = body, f_moveSpeed = s.Speed, f_moveDelay = s.Delay });
    }

    private static void BuildSpinner(Transform holder, SpinnerSetup s)
    {
        // Puts the body's origin on the turning point, so a plain rotation of the node swings the
        // shape about it. A shape that lies away from the centre sweeps round in an arc.
        var local = s.Shape.Offset(-s.Center);
        var body = Obstacle(holder, "Spinner", s.Center, local, s.Bounciness);
        CourseArt.Draw(body, "Pivot", CourseArt.Pivot, Vector2.Zero, 1f, CourseArt.ObstacleOrder + 1);
        body.GameObject.AddComponent(new Rotater { f_rotSpeed = s.RotSpeed });
    }

    private static void BuildSlope(Transform holder, SlopeSetup s)
    {
        // The node sits at the area's middle, so one drawing serves every slope of that outline.
        var local = s.Shape.Offset(-s.Shape.Centre);
        var slope = CourseArt.Node(holder, "Slope", s.Shape.Centre);
        HazardArt.Slope(slope, local, s.Fall, s.Strength);
        var area = local.MakeCollider(new PhysicsMaterial2D());
        // A trigger reports the ball without stopping it, so it can roll across the slope.
        // SlopeObj is handed this same collider as its area.
        area.IsTrigger = true;
        slope.GameObject.AddComponent(area);
        slope.GameObject.AddComponent(new SlopeObj { v2_fall = s.Fall, f_strength = s.Strength, col_slope = area });
    }

    private static void BuildWater(Transform holder, WaterSetup s)
    {
        var local = s.Shape.Offset(-s.Shape.Centre);
        var water = CourseArt.Node(holder, "Water", s.Shape.Centre);
        // As with the slope, the outline is drawn about its own middle, and the node's position
        // places it on the course.
        HazardArt.Water(water, local);
        var area = local.MakeCollider(new PhysicsMaterial2D());
        area.IsTrigger = true;
        water.GameObject.AddComponent(area);

        // The splash lives beside the water and is moved to where the ball goes in.
        var splash = CourseArt.Sparkle(holder, "Splash", s.Shape.Centre, HazardArt.WaterRim);
        var ripple = CourseArt.Draw(holder, "Ripple", HazardArt.Ripple, s.Shape.Centre, 1f, CourseArt.EffectOrder);
        // Switched off by hand, since it is a plain sprite; the splash above already comes
        // switched off from Sparkle.
        ripple.GameObject.SetActive(false);
        water.GameObject.AddComponent(new WaterObj { col_water = area, go_effect = splash, sr_ripple = ripple });
    }

    /// <summary>A solid that moves: a kinematic body, so it shoves the ball instead of overlapping it.</summary>
    private static Transform Obstacle(Transform holder, string name, Vector2 at, CourseShape local, float bounciness)
    {
        // A sibling of the body, not a child: as a child its offset would swing round when a
        // spinner turns. It starts right under the body, and the follower below supplies the
        // offset.
        var shadow = CourseArt.Node(holder, name + "Shadow", at);
        CourseArt.Shadow(shadow, local, CourseArt.ObstacleShadowOrder);

        var body = CourseArt.Node(holder, name, at);
        CourseArt.MovingWall(body, local, CourseArt.ObstacleOrder);
        body.GameObject.AddComponent(new Rigidbody2D { BodyType = BodyType2D.Kinematic, GravityScale = 0f });
        // No friction, so the bounce is shaped by the bounciness from the file and the contact
        // does not drag on the ball's spin.
        body.GameObject.AddComponent(local.MakeCollider(new PhysicsMaterial2D { Bounciness = bounciness, Friction = 0f }));

        // The shadow falls the same way however the obstacle turns.
        shadow.GameObject.AddComponent(new NodeFollower { tr_target = body, offset = CourseArt.ShadowOffset });
        return body;
    }

    /// <summary>A start point in the cycle from the position, so neighbouring coins don't turn together.</summary>
    private static float Phase(Vector2 p, float period)
    {
        // Keeps the fraction of a weighted sum, so the result runs from 0 up to, but not
        // including, the period. A coin at (2, 3) gives 0.74 + 1.83 = 2.57, the fraction 0.57, and
        // a start at about 1.37 seconds; it rests for roughly another second before its first
        // turn. The same position gives the same start on a retry.
        var v = MathF.Abs((p.X * 0.37f) + (p.Y * 0.61f));
        return (v - MathF.Floor(v)) * period;
    }

    /// <summary>
    /// The setup records carry checked values from Read to the builders, with points and shapes
    /// still in the stage root's frame. Build tells the types apart by record, so two types with
    /// the same contents, such as coin and plus, still need one each.
    /// </summary>
    private sealed record CoinSetup(Vector2 Position);

    private sealed record PlusSetup(Vector2 Position);

    private sealed record MinusSetup(CourseShape Shape);

    private sealed record PadSetup(Vector2 Position, Vector2 Arrow, float Power, bool Rotate, float RotSpeed);

    private sealed record JumperSetup(Vector2 Entry, float Radius, Vector2 Exit, bool Line);

    /// <summary>
    /// Speed is the seconds a leg takes and Delay a pause in seconds, zero or more.
    /// </summary>
    private sealed record MoverSetup(CourseShape Shape, Vector2 From, Vector2 To, float Speed, float Delay, float Bounciness);

    private sealed record SpinnerSetup(CourseShape Shape, Vector2 Center, float RotSpeed, float Bounciness);

    /// <summary>
    /// Fall has length 1 by the time it is stored here.
    /// </summary>
    private sealed record SlopeSetup(CourseShape Shape, Vector2 Fall, float Strength);

    private sealed record WaterSetup(CourseShape Shape);

    /// <summary>Reads one object's properties, failing with the file, the place and the problem.</summary>
    private sealed class Reader(CourseObjectData data, string file, int index)
    {
        /// <summary>
        /// An object without properties becomes an empty set, so it fails with the name of the
        /// missing property instead of a null error.
        /// </summary>
        private readonly Dictionary<string, JsonElement> _props = data.Properties ?? [];

        public void Only(params string[] allowed)
        {
            foreach (var name in _props.Keys)
            {
                if (Array.IndexOf(allowed, name) < 0)
                {
                    Fail(name, $"a {data.Type} has no property '{name}' (it takes {string.Join(", ", allowed)})");
                }
            }
        }

        public Vector2 Point(string name) => Point(Required(name), name);

        /// <summary>
        /// A null fallback means the property is required. The fallback stands in for an absent
        /// property alone; one that is present but not a number, such as null or "5", is refused.
        /// </summary>
        public float Number(string name, float? fallback)
        {
            if (!_props.TryGetValue(name, out var e))
            {
                return fallback ?? throw Error(name, $"a {data.Type} needs {name}");
            }

            // The kind is tested first because TryGetSingle throws on anything but a number. The
            // last test catches numbers too large for a float, which can come out as infinity.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                throw Error(name, "must be a finite number");
            }

            return v;
        }

        /// <summary>
        /// Takes the JSON literals true and false; 1, 0 and "true" are refused.
        /// </summary>
        public bool Bool(string name, bool fallback)
        {
            if (!_props.TryGetValue(name, out var e))
            {
                return fallback;
            }

            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(name, "must be true or false"),
            };
        }

        public float Bounciness()
        {
            var b = Number("bounciness", DefaultBounciness);
            // Both ends are allowed: 0 gives no bounce and 1 the full one.
            if (b is < 0f or > 1f)
            {
                Fail("bounciness", $"bounciness must be from 0 to 1 (found {b})");
            }

            return b;
        }

        /// <summary>
        /// Works from the outside in: the JSON must parse as a shape, name exactly one kind, and
        /// then pass that kind's own checks. Messages carry the path down to the faulty value, such
        /// as "shape.polygon[2]".
        /// </summary>
        public CourseShape Shape(string name)
        {
            var e = Required(name);
            ShapeData? s;
            try
            {
                // A value that is not an object is turned into null here, so it gets the plain
                // message below rather than the parser's.
                s = e.ValueKind == JsonValueKind.Object ? e.Deserialize(StageJson.Default.ShapeData) : null;
            }
            catch (JsonException ex)
            {
                // The parser's path starts at the shape with "$", which is dropped before it is
                // joined on: "$.circle.radius" becomes "shape.circle.radius". A path of just "$"
                // adds nothing.
                throw Error(name + (ex.Path is { Length: > 1 } p ? p[1..] : ""), FirstSentence(ex.Message));
            }

            if (s is null)
            {
                throw Error(name, "a shape is an object with one of circle, box or polygon");
            }

            // Tested on its own, before the count, so a polyline gets a message that says why it
            // won't do instead of "found 0".
            if (s.Polyline is not null)
            {
                Fail(name, "an obstacle needs an inside: use a circle, box or polygon, not a polyline");
            }

            var kinds = (s.Polygon is null ? 0 : 1) + (s.Box is null ? 0 : 1) + (s.Circle is null ? 0 : 1);
            if (kinds != 1)
            {
                Fail(name, $"a shape needs exactly one of circle, box or polygon (found {kinds})");
            }

            if (s.Circle is { } c)
            {
                var centre = Point(c.Center, $"{name}.circle.center");
                // The negated test refuses NaN along with zero and negative radii; infinity is
                // above 0, so it needs the second test.
                if (!(c.Radius > 0f) || !float.IsFinite(c.Radius))
                {
                    Fail($"{name}.circle.radius", "a circle's radius must be above 0");
                }

                return CourseShape.Circle(centre, c.Radius);
            }

            if (s.Box is { } b)
            {
                var centre = Point(b.Center, $"{name}.box.center");
                var size = Point(b.Size, $"{name}.box.size");
                // Point has already refused sizes that are not finite, so the sign is all that is
                // left to check.
                if (size.X <= 0f || size.Y <= 0f)
                {
                    Fail($"{name}.box.size", "a box's width and height must be above 0");
                }

                if (!float.IsFinite(b.Angle))
                {
                    Fail($"{name}.box.angle", "must be a finite number");
                }

                return CourseShape.Box(centre, size, b.Angle);
            }

            // Circle and box have returned by now and the count was exactly one, so the polygon is
            // present.
            var raw = s.Polygon!;
            if (raw.Count < 3)
            {
                Fail($"{name}.polygon", $"a polygon needs at least 3 points (found {raw.Count})");
            }

            var points = new Vector2[raw.Count];
            for (var i = 0; i < raw.Count; i++)
            {
                points[i] = Point(raw[i], $"{name}.polygon[{i}]");
            }

            // Comes before the area test because the two halves of a crossed outline can cancel
            // out. The points (0, 0), (1, 1), (1, 0), (0, 1) have a signed area of 0, and "crosses
            // itself" tells the author more than "encloses no area".
            if (Crosses(points) is { } at)
            {
                Fail($"{name}.polygon", $"the outline crosses itself (edges {at.A} and {at.B})");
            }

            // The absolute value lets the points run either way round. Points on one line give 0
            // and are refused.
            if (MathF.Abs(SignedArea(points)) < 1e-4f)
            {
                Fail($"{name}.polygon", "the polygon encloses no area");
            }

            return CourseShape.Polygon(points);
        }

        /// <summary>
        /// Throws every time, but the compiler does not know that. Where a value must be known to
        /// be set afterwards, the code writes "throw Error(...)" instead.
        /// </summary>
        public void Fail(string property, string problem) => throw Error(property, problem);

        private JsonElement Required(string name) =>
            _props.TryGetValue(name, out var e) ? e : throw Error(name, $"a {data.Type} needs {name}");

        /// <summary>
        /// Reads a point that is a property of the object itself; the overload below takes points
        /// inside a shape, which the deserializer has already turned into float arrays. Both give
        /// the same messages.
        /// </summary>
        private Vector2 Point(JsonElement e, string at)
        {
            // The kind must be checked first, since GetArrayLength throws on anything that is not
            // an array.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            {
                throw Error(at, "a point is two numbers [x, y]");
            }

            var x = e[0];
            var y = e[1];
            if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number ||
                !x.TryGetSingle(out var px) || !y.TryGetSingle(out var py) || !float.IsFinite(px) || !float.IsFinite(py))
            {
                throw Error(at, "a point's numbers must be finite");
            }

            return new Vector2(px, py);
        }

        /// <summary>
        /// A null array counts as a malformed point, which covers a circle or box whose centre is
        /// null.
        /// </summary>
        private Vector2 Point(float[]? p, string at)
        {
            if (p is null || p.Length != 2)
            {
                throw Error(at, "a point is two numbers [x, y]");
            }

            if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                throw Error(at, "a point's numbers must be finite");
            }

            return new Vector2(p[0], p[1]);
        }

        /// <summary>
        /// Builds the exception without throwing it, so it can be used inside expressions. For the
        /// third object's power the path reads "$.objects[2].f_power".
        /// </summary>
        private StageLoadException Error(string property, string problem) =>
            new(file, $"$.objects[{index}].{property}", problem);

        /// <summary>
        /// Shoelace sum: half the total of the cross products of neighbouring corners, with the
        /// last corner joined to the first. The unit square (0, 0), (1, 0), (1, 1), (0, 1) gives (0
        /// + 1 + 1 + 0) / 2 = 1; listed the other way round it gives -1.
        /// </summary>
        private static float SignedArea(Vector2[] pts)
        {
            var a = 0f;
            for (var i = 0; i < pts.Length; i++)
            {
                var p = pts[i];
                var q = pts[(i + 1) % pts.Length];
                a += (p.X * q.Y) - (q.X * p.Y);
            }

            return a / 2f;
        }

        /// <summary>The first two edges that cross, other than neighbours meeting at their corner.</summary>
        private static (int A, int B)? Crosses(Vector2[] pts)
        {
            // Edge i runs from point i to the next, and the last edge closes the outline. Each
            // pair is tried once, so the work grows with the square of the number of points.
            var n = pts.Length;
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    // Neighbours share a corner, and so do the first and last edges. In a triangle
                    // that rules out all the pairs, so a triangle never counts as crossing.
                    if (j == i + 1 || (i == 0 && j == n - 1))
                    {
                        continue;
                    }

                    if (SegmentsCross(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n]))
                    {
                        return (i, j);
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// Two segments cross when the ends of each lie strictly on opposite sides of the other. A
        /// result of 0 means a point lies on the other's line, so segments that just touch or
        /// overlap along one line do not count.
        /// </summary>
        private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            // Positive when q lies to the left of the line from o to p, negative to the right, 0
            // on it. For (0, 0)-(1, 1) against (1, 0)-(0, 1) the four values are 1, -1, -1 and 1,
            // so they cross.
            static float Cross(Vector2 o, Vector2 p, Vector2 q) => ((p.X - o.X) * (q.Y - o.Y)) - ((p.Y - o.Y) * (q.X - o.X));
            var d1 = Cross(c, d, a);
            var d2 = Cross(c, d, b);
            var d3 = Cross(a, b, c);
            var d4 = Cross(a, b, d);
            return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
        }

        /// <summary>
        /// Cuts off the path and position that the JSON parser appends, since the error already
        /// carries its own path. A message without that tail is returned whole.
        /// </summary>
        private static string FirstSentence(string message)
        {
            var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
            return cut > 0 ? message[..cut] : message;
        }
    }
}
