/*
 * Gives typed access to the loose JSON properties of a course object, for drawing and editing
 * alike. Readers return null when a key is missing or holds the wrong kind of value, so callers
 * can skip or default what they can't use. Setters replace the whole value under a key, rounding
 * points and single numbers to a thousandth. New builds a complete object by running those setters
 * for the chosen type.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Editor;

/// <summary>Reads and writes the properties of a course object as the file holds them.</summary>
public static class ObjectProps
{
    /// <summary>
    /// Shared by Shape and SetShape so that what one writes the other reads back. Leaving out nulls
    /// means a shape with only its box filled is stored with only a "box" entry.
    /// </summary>
    private static readonly JsonSerializerOptions ShapeOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = StageJson.Default,
    };

    /// <summary>Keys that hold a position in the world (moved with the object).</summary>
    public static readonly IReadOnlyList<string> PositionKeys = ["position", "entry", "exit", "from", "to", "center"];

    /// <summary>Keys that hold a direction (turned with the object, never moved).</summary>
    public static readonly IReadOnlyList<string> DirectionKeys = ["arrow", "fall"];

    /// <summary>
    /// Accepts only an array of exactly two numbers: [1, 2] gives (1, 2), while [1] and [1, "2"]
    /// give null.
    /// </summary>
    public static Vector2? Point(CourseObjectData o, string key)
    {
        ArgumentNullException.ThrowIfNull(o);
        // The kind is tested before the length, because asking a JSON value that isn't an array
        // for its length throws.
        if (!o.Properties.TryGetValue(key, out var e) || e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
        {
            return null;
        }

        return e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number ? new Vector2(e[0].GetSingle(), e[1].GetSingle()) : null;
    }

    public static void SetPoint(CourseObjectData o, string key, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Rounding also turns negative zero into plain zero, so (1.23456, -0.0001) is stored as
        // [1.235, 0].
        o.Properties[key] = JsonSerializer.SerializeToElement(new[] { Round(p.X), Round(p.Y) }, StageJson.Default.SingleArray);
    }

    /// <summary>
    /// Null means absent or not a number, which keeps a stored 0 distinct; callers supply their own
    /// default with ??.
    /// </summary>
    public static float? Number(CourseObjectData o, string key)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.Properties.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : null;
    }

    public static void SetNumber(CourseObjectData o, string key, float value)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Properties[key] = JsonSerializer.SerializeToElement(Round(value), StageJson.Default.Single);
    }

    /// <summary>
    /// Has three outcomes: true, false, and null for absent or not a boolean. Comparing the result
    /// with true treats null as false.
    /// </summary>
    public static bool? Bool(CourseObjectData o, string key)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.Properties.TryGetValue(key, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;
    }

    public static void SetBool(CourseObjectData o, string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Properties[key] = JsonSerializer.SerializeToElement(value, StageJson.Default.Boolean);
    }

    /// <summary>
    /// Builds a new ShapeData on each call, so changing the returned shape has no effect on the
    /// object until it is passed to SetShape.
    /// </summary>
    public static ShapeData? Shape(CourseObjectData o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (!o.Properties.TryGetValue("shape", out var e) || e.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        try
        {
            // An object whose contents don't fit a shape throws here and is reported as null, the
            // same as no shape at all.
            return e.Deserialize(StageJson.TypeInfo<ShapeData>(ShapeOptions));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static void SetShape(CourseObjectData o, ShapeData shape)
    {
        ArgumentNullException.ThrowIfNull(o);
        // The shape is turned into JSON at once, so later changes to the passed instance don't
        // reach the object.
        o.Properties["shape"] = JsonSerializer.SerializeToElement(shape, StageJson.TypeInfo<ShapeData>(ShapeOptions));
    }

    /// <summary>Rounds to a thousandth of a unit, so edited files hold tidy numbers.</summary>
    public static float Round(float v) => MathF.Round(v, 3) + 0f;

    /// <summary>A new object of a type, with every required property set to a sensible value around <paramref name="at"/>.</summary>
    public static CourseObjectData New(string type, Vector2 at)
    {
        var o = new CourseObjectData { Type = type };
        // Centres the box on the rounded point, matching what SetPoint stores for the same spot;
        // the sizes are written as given.
        ShapeData Box(float w, float h) => new() { Box = new BoxData { Center = [Round(at.X), Round(at.Y)], Size = [w, h] } };
        switch (type)
        {
            case "coin":
            case "plus":
                SetPoint(o, "position", at);
                break;
            case "minus":
                SetShape(o, new ShapeData { Circle = new CircleData { Center = [Round(at.X), Round(at.Y)], Radius = 0.6f } });
                break;
            case "pushPad":
                SetPoint(o, "position", at);
                SetPoint(o, "arrow", new Vector2(0f, 3f));
                SetNumber(o, "f_power", 5f);
                break;
            case "jumper":
                SetPoint(o, "entry", at);
                SetNumber(o, "entryRadius", 0.6f);
                // The exit starts 4 units above the entry, so the two ends don't overlap and can
                // be picked apart.
                SetPoint(o, "exit", at + new Vector2(0f, 4f));
                SetBool(o, "line", true);
                break;
            case "mover":
                SetShape(o, Box(2.5f, 0.5f));
                // Travel starts at the box's own centre, so the ghost outline in the course view
                // is centred on "to", 3 units to the right.
                SetPoint(o, "from", at);
                SetPoint(o, "to", at + new Vector2(3f, 0f));
                SetNumber(o, "f_moveSpeed", 1f);
                SetNumber(o, "f_moveDelay", 0.5f);
                break;
            case "spinner":
                SetShape(o, Box(3f, 0.45f));
                // The pivot is the box's centre, so a new spinner turns about its middle.
                SetPoint(o, "center", at);
                SetNumber(o, "f_rotSpeed", 90f);
                break;
            case "slope":
                SetShape(o, Box(4f, 3f));
                SetPoint(o, "fall", new Vector2(0f, -1f));
                SetNumber(o, "f_strength", 2f);
                break;
            case "water":
                SetShape(o, Box(3f, 2f));
                break;
            default:
                // An unknown type is refused here, before any object is returned.
                throw new ArgumentException($"unknown course object type '{type}'", nameof(type));
        }

        return o;
    }
}
