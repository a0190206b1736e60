/*
 * Turns a stage element into a list of text fields for a property panel, and writes edited text
 * back into the stage. Of builds the list for an element; Set calls Of again to learn a field's
 * kind, picks the parser from that kind, and hands the typed value to Put, which stores it. Put
 * casts without checking, so it depends on Set having refused unknown names and unreadable text
 * first. Numbers are written and read in the invariant culture, so text from Of can go back
 * through Set whatever the machine's language, rounded to three decimals.
 */
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Editor;

/// <summary>
/// The kind decides which parser Set runs and therefore the boxed type Put receives: string, int,
/// float, bool or Vector2. The optional kinds turn empty text into null instead of an error.
/// </summary>
public enum FieldKind
{
    /// <summary>
    /// Taken as it is after trimming, so empty text is accepted here.
    /// </summary>
    Text,
    /// <summary>
    /// A sign is allowed; "-3" parses, and whether it is in range is left to the loader's checks.
    /// </summary>
    Int,

    /// <summary>A whole number that may be left empty (the stage's default then holds).</summary>
    OptionalInt,
    /// <summary>
    /// Fractions and exponents parse, but infinities and NaN are refused.
    /// </summary>
    Number,

    /// <summary>A number that may be left empty (the object's default then holds).</summary>
    OptionalNumber,
    /// <summary>
    /// Shown as "yes" or "no", though Set also reads true/false, on/off and 1/0 in any letter case.
    /// </summary>
    Bool,

    /// <summary>Two numbers "x, y".</summary>
    Point,
}

/// <summary>One typed field of the property panel: its key, its type and its value as text.</summary>
public sealed record PropertyField(string Name, FieldKind Kind, string Value);

/// <summary>
/// The fields each kind of element shows, and how a field's text goes into the stage. Limits
/// are not kept here: the editor runs the stage loader's own checks on the result.
/// </summary>
public static class PropertyFields
{
    // Per course object type: its own fields, beside its shape's (if it has one).
    private static readonly Dictionary<string, (string Name, FieldKind Kind)[]> ObjectFields = new(StringComparer.Ordinal)
    {
        ["coin"] = [("position", FieldKind.Point)],
        ["plus"] = [("position", FieldKind.Point)],
        ["minus"] = [],
        ["pushPad"] = [("position", FieldKind.Point), ("arrow", FieldKind.Point), ("f_power", FieldKind.Number), ("isRotate", FieldKind.Bool), ("f_rotSpeed", FieldKind.OptionalNumber)],
        ["jumper"] = [("entry", FieldKind.Point), ("entryRadius", FieldKind.OptionalNumber), ("exit", FieldKind.Point), ("line", FieldKind.Bool)],
        ["mover"] = [("from", FieldKind.Point), ("to", FieldKind.Point), ("f_moveSpeed", FieldKind.Number), ("f_moveDelay", FieldKind.OptionalNumber), ("bounciness", FieldKind.OptionalNumber)],
        ["spinner"] = [("center", FieldKind.Point), ("f_rotSpeed", FieldKind.OptionalNumber), ("bounciness", FieldKind.OptionalNumber)],
        ["slope"] = [("fall", FieldKind.Point), ("f_strength", FieldKind.Number)],
        ["water"] = [],
    };

    /// <summary>
    /// What Of shows for a bool that the object does not hold: "line" reads yes and "isRotate"
    /// reads no. A bool field missing from this table falls back to no, so a new one that defaults
    /// to true needs an entry.
    /// </summary>
    private static readonly Dictionary<string, bool> BoolDefaults = new(StringComparer.Ordinal) { ["isRotate"] = false, ["line"] = true };

    /// <summary>
    /// Reads the stage without changing it. For the indexed kinds the element must exist, since its
    /// index goes straight into the stage's lists. The names given here are the ones Set accepts
    /// and Put switches on, so a field added in one place needs its match in the other.
    /// </summary>
    public static IReadOnlyList<PropertyField> Of(StageData d, ElementRef e)
    {
        ArgumentNullException.ThrowIfNull(d);
        var list = new List<PropertyField>();
        switch (e.Kind)
        {
            case ElementKind.Stage:
                list.Add(new("name", FieldKind.Text, d.Name));
                list.Add(new("turnCount", FieldKind.Int, I(d.TurnCount)));
                // An absent par becomes empty text, which OptionalInt reads back as null, so the
                // round trip keeps it absent.
                list.Add(new("par", FieldKind.OptionalInt, d.Par is { } par ? I(par) : ""));
                list.Add(new("small", FieldKind.Bool, B(d.Small)));
                list.Add(new("camera.leftBottom", FieldKind.Point, P(d.Camera.LeftBottom)));
                list.Add(new("camera.rightTop", FieldKind.Point, P(d.Camera.RightTop)));
                // A point that may be empty; Set allows that by this field's name, as the Point
                // kind has no optional form.
                list.Add(new("cameraStart", FieldKind.Point, d.CameraStart is { } cs ? P(cs) : ""));
                break;
            case ElementKind.Start:
                list.Add(new("position", FieldKind.Point, P(d.Start)));
                break;
            case ElementKind.Hole:
                list.Add(new("position", FieldKind.Point, P(d.Hole.Position)));
                list.Add(new("radius", FieldKind.Number, N(d.Hole.Radius)));
                break;
            case ElementKind.Wall:
                list.Add(new("bounciness", FieldKind.Number, N(d.Walls[e.Index].Bounciness)));
                list.Add(new("friction", FieldKind.Number, N(d.Walls[e.Index].Friction)));
                // Walls carry their shape directly, so its field names have no prefix; only course
                // objects use "shape.".
                ShapeFields(d.Walls[e.Index], "", list);
                break;
            case ElementKind.Turf:
            case ElementKind.Bunker:
                ShapeFields(StageGeometry.ShapeOf(d, e)!, "", list);
                break;
            case ElementKind.Object:
                {
                    var o = d.Objects[e.Index];
                    // Listed for display only: Set finds this field and then refuses to change it.
                    list.Add(new("type", FieldKind.Text, o.Type));
                    // A type without an entry still shows its type and any shape, just no fields
                    // of its own.
                    if (ObjectFields.TryGetValue(o.Type, out var fields))
                    {
                        foreach (var (name, kind) in fields)
                        {
                            // The last arm reads every kind other than Point and Bool as a number,
                            // which fits because the table holds only number kinds beside those
                            // two. A missing point or number shows as empty text.
                            list.Add(new(name, kind, kind switch
                            {
                                FieldKind.Point => ObjectProps.Point(o, name) is { } p ? P(p) : "",
                                FieldKind.Bool => B(ObjectProps.Bool(o, name) ?? BoolDefaults.GetValueOrDefault(name)),
                                _ => ObjectProps.Number(o, name) is { } n ? N(n) : "",
                            }));
                        }
                    }

                    // Asked of every object whatever its type, which is why "minus" and "water"
                    // can have empty entries above and still show fields.
                    if (ObjectProps.Shape(o) is { } shape)
                    {
                        ShapeFields(shape, "shape.", list);
                    }

                    break;
                }
        }

        return list;
    }

    /// <summary>
    /// Lists what can be edited as text for the form the shape uses. A polygon adds nothing here,
    /// and a polyline only its loop flag; their corners are not fields.
    /// </summary>
    private static void ShapeFields(ShapeData s, string prefix, List<PropertyField> list)
    {
        if (s.Polyline is not null)
        {
            list.Add(new(prefix + "loop", FieldKind.Bool, B(s.Loop)));
        }

        if (s.Box is { } b)
        {
            list.Add(new(prefix + "box.center", FieldKind.Point, P(b.Center)));
            list.Add(new(prefix + "box.size", FieldKind.Point, P(b.Size)));
            list.Add(new(prefix + "box.angle", FieldKind.Number, N(b.Angle)));
        }

        if (s.Circle is { } c)
        {
            list.Add(new(prefix + "circle.center", FieldKind.Point, P(c.Center)));
            list.Add(new(prefix + "circle.radius", FieldKind.Number, N(c.Radius)));
        }
    }

    /// <summary>Puts a field's text into the stage; returns why it cannot be read, or null.</summary>
    public static string? Set(StageData d, ElementRef e, string name, string text)
    {
        // Everything up to Put only reads the stage, so a returned error means nothing was
        // changed. StageEditor.SetField relies on this pair of steps twice: once on a candidate
        // copy that the loader checks, then on the live stage.
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(name);
        text = (text ?? "").Trim();
        // Looking the name up in the element's own list rejects fields that do not apply, such as
        // "loop" on a polygon, before Put can dereference a part the shape lacks.
        var field = Of(d, e).FirstOrDefault(f => f.Name == name);
        if (field is null)
        {
            return $"there is no field '{name}' here";
        }

        if (field.Name == "type")
        {
            return "the type of an object cannot change; add a new object instead";
        }

        object? value;
        string? error;
        (value, error) = field.Kind switch
        {
            FieldKind.Text => (text, null),
            FieldKind.Int => ParseInt(text, false),
            FieldKind.OptionalInt => ParseInt(text, true),
            FieldKind.Number => ParseNumber(text, false),
            FieldKind.OptionalNumber => ParseNumber(text, true),
            FieldKind.Bool => ParseBool(text),
            FieldKind.Point => ParsePoint(text, name == "cameraStart"),
            _ => (null, "unknown field"),
        };
        // The error decides, not the value: null with no error is a valid result, meaning an
        // optional field was cleared.
        if (error is not null)
        {
            return error;
        }

        Put(d, e, name, value);
        return null;
    }

    /// <summary>
    /// Stores a parsed value. The casts and null-forgiving marks hold only because Set chose the
    /// parser by the field's kind.
    /// </summary>
    private static void Put(StageData d, ElementRef e, string name, object? value)
    {
        // Gives null for a cleared point, which only cameraStart can receive; the other points
        // come from a parser that refuses empty text.
        float[]? Pt() => value is Vector2 v ? StageGeometry.A(v) : null;
        switch (e.Kind)
        {
            case ElementKind.Stage:
                switch (name)
                {
                    case "name": d.Name = (string)value!; break;
                    case "turnCount": d.TurnCount = (int)value!; break;
                    // The cast to int? lets null through, which removes the par; turnCount above
                    // unboxes to a plain int and would throw on null.
                    case "par": d.Par = (int?)value; break;
                    case "small": d.Small = (bool)value!; break;
                    case "camera.leftBottom": d.Camera.LeftBottom = Pt()!; break;
                    case "camera.rightTop": d.Camera.RightTop = Pt()!; break;
                    case "cameraStart": d.CameraStart = Pt(); break;
                }

                return;
            case ElementKind.Start:
                d.Start = Pt()!;
                return;
            case ElementKind.Hole:
                if (name == "radius")
                {
                    d.Hole.Radius = (float)value!;
                }
                else
                {
                    d.Hole.Position = Pt()!;
                }

                return;
            case ElementKind.Object:
                {
                    var o = d.Objects[e.Index];
                    if (name.StartsWith("shape.", StringComparison.Ordinal))
                    {
                        // The shape is read out, changed, then handed back through SetShape; the
                        // prefix is cut off so PutShape sees the same names as for walls and turf.
                        var shape = ObjectProps.Shape(o)!;
                        PutShape(shape, name["shape.".Length..], value);
                        ObjectProps.SetShape(o, shape);
                        return;
                    }

                    // Dispatches on the value's runtime type. There is no case for int or string,
                    // so an object field given the Int or Text kind would be dropped without an
                    // error.
                    switch (value)
                    {
                        case null:
                            // Clearing an optional number removes the property altogether, so the
                            // object's default holds again, rather than storing a zero.
                            o.Properties.Remove(name);
                            break;
                        case Vector2 v:
                            ObjectProps.SetPoint(o, name, v);
                            break;
                        case bool b:
                            ObjectProps.SetBool(o, name, b);
                            break;
                        case float f:
                            ObjectProps.SetNumber(o, name, f);
                            break;
                    }

                    return;
                }

            default:
                {
                    // These two belong to the wall itself, not its shape, so they are taken out
                    // before the rest goes to PutShape.
                    if (e.Kind == ElementKind.Wall && name is "bounciness" or "friction")
                    {
                        var w = d.Walls[e.Index];
                        if (name == "bounciness")
                        {
                            w.Bounciness = (float)value!;
                        }
                        else
                        {
                            w.Friction = (float)value!;
                        }

                        return;
                    }

                    PutShape(StageGeometry.ShapeOf(d, e)!, name, value);
                    return;
                }
        }
    }

    /// <summary>
    /// Expects the part named to be present: "box.size" needs a box, "circle.radius" a circle. Set
    /// ensures it, because ShapeFields lists those names only when the part exists.
    /// </summary>
    private static void PutShape(ShapeData s, string name, object? value)
    {
        switch (name)
        {
            case "loop": s.Loop = (bool)value!; break;
            case "box.center": s.Box!.Center = StageGeometry.A((Vector2)value!); break;
            case "box.size": s.Box!.Size = StageGeometry.A((Vector2)value!); break;
            case "box.angle": s.Box!.Angle = ObjectProps.Round((float)value!); break;
            case "circle.center": s.Circle!.Center = StageGeometry.A((Vector2)value!); break;
            case "circle.radius": s.Circle!.Radius = ObjectProps.Round((float)value!); break;
        }
    }

    private static (object?, string?) ParseInt(string text, bool optional)
    {
        if (optional && text.Length == 0)
        {
            return (null, null);
        }

        // "2.5" and numbers beyond the int range both fail here with the same message.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? (v, null) : (null, $"'{text}' is not a whole number");
    }

    private static (object?, string?) ParseNumber(string text, bool optional)
    {
        if (optional && text.Length == 0)
        {
            return (null, null);
        }

        // The finite test is needed because float parsing accepts "NaN", and text too large for a
        // float, such as "1e99", comes out as infinity.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? (v, null)
            : (null, $"'{text}' is not a number");
    }

    private static (object?, string?) ParseBool(string text) => text.ToLowerInvariant() switch
    {
        "true" or "yes" or "on" or "1" => (true, null),
        "false" or "no" or "off" or "0" => (false, null),
        _ => (null, $"'{text}' is not yes or no"),
    };

    private static (object?, string?) ParsePoint(string text, bool optional)
    {
        if (optional && text.Length == 0)
        {
            return (null, null);
        }

        // Brackets are dropped and commas, semicolons and spaces all separate, so "(1.5, 2)",
        // "1.5;2" and "1.5 2" give the same point. A decimal comma does not work: "1,5; 2" splits
        // into three parts and is refused.
        var parts = text.Trim('[', ']', '(', ')', ' ').Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            return (new Vector2(x, y), null);
        }

        return (null, $"'{text}' is not a point: write two numbers, x, y");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most three decimals, with trailing zeros dropped: 0.55 gives "0.55", 2 gives "2", 1.23456
    /// gives "1.235".
    /// </summary>
    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string B(bool v) => v ? "yes" : "no";

    /// <summary>
    /// A null array or one without exactly two numbers shows as empty rather than throwing.
    /// </summary>
    private static string P(float[] p) => p is { Length: 2 } ? string.Create(CultureInfo.InvariantCulture, $"{p[0]:0.###}, {p[1]:0.###}") : "";

    private static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.###}, {p.Y:0.###}");
}
