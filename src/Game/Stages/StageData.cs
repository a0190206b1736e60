using System.Text.Json.Serialization;

namespace PocketPutt.Game.Stages;

// The stage file format: one JSON file a stage, in world units (1 unit = 100 art pixels).
// Points are [x, y] arrays. Unknown properties are refused so a typo fails at load.

/// <summary>A whole stage as written in its file.</summary>
public sealed class StageData
{
    /// <summary>A short title shown to developers (the player sees the stage number).</summary>
    public string Name { get; set; } = "";

    /// <summary>Shots the stage grants before the ball's bonus.</summary>
    public int TurnCount { get; set; }

    /// <summary>The shots a good clear takes (three stars at or under it); the turn count when not given.</summary>
    public int? Par { get; set; }

    /// <summary>The stage's par: <see cref="Par"/>, or the turn count.</summary>
    public int ParShots => Par ?? TurnCount;

    /// <summary>
    /// The share of replays with a player's unsteady hand that the recorded solution must clear,
    /// as [lowest, highest] from 0 to 1; optional, held by the stage checker to keep the curve.
    /// </summary>
    public float[]? NoiseClear { get; set; }

    /// <summary>The stage fits the screen: the camera stays still and the target pointer stays hidden.</summary>
    public bool Small { get; set; }

    /// <summary>Where the ball starts.</summary>
    public float[] Start { get; set; } = [];

    /// <summary>Where the camera rests on a small stage and starts on others; defaults to the middle of the bounds.</summary>
    public float[]? CameraStart { get; set; }

    public CameraBoundsData Camera { get; set; } = new();

    public HoleData Hole { get; set; } = new();

    /// <summary>Shows the press-and-pull hint (the first stage only).</summary>
    public bool Tutorial { get; set; }

    /// <summary>The green the course is played on, drawn under everything; optional.</summary>
    public List<ShapeData> Turf { get; set; } = [];

    public List<WallData> Walls { get; set; } = [];

    public List<ShapeData> Bunkers { get; set; } = [];

    /// <summary>Course objects (coins, pickups, pads, jumpers, movers, slopes, water); built by the course code.</summary>
    public List<CourseObjectData> Objects { get; set; } = [];
}

/// <summary>The rectangle the camera centre is kept inside.</summary>
public sealed class CameraBoundsData
{
    public float[] LeftBottom { get; set; } = [];

    public float[] RightTop { get; set; } = [];
}

public sealed class HoleData
{
    public float[] Position { get; set; } = [];

    /// <summary>Radius of the hole's trigger area, where the ball starts to brake.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Seconds from the ball's entry to the sink test.</summary>
    [JsonPropertyName("f_ballAroundDuration")]
    public float? BallAroundDuration { get; set; }
}

/// <summary>
/// One shape: exactly one of polygon (closed, convex or not), polyline (open unless loop),
/// box (centre, size, angle in degrees) or circle (centre, radius).
/// </summary>
public class ShapeData
{
    public List<float[]>? Polygon { get; set; }

    public List<float[]>? Polyline { get; set; }

    public bool Loop { get; set; }

    public BoxData? Box { get; set; }

    public CircleData? Circle { get; set; }
}

public sealed class WallData : ShapeData
{
    /// <summary>0 is dead, 1 bounces back at full speed.</summary>
    public float Bounciness { get; set; } = 0.8f;

    public float Friction { get; set; }
}

public sealed class BoxData
{
    public float[] Center { get; set; } = [];

    public float[] Size { get; set; } = [];

    public float Angle { get; set; }
}

public sealed class CircleData
{
    public float[] Center { get; set; } = [];

    public float Radius { get; set; }
}

/// <summary>
/// A course object. <see cref="Type"/> names what it is; the other properties are read by
/// the builder of that type and checked there.
/// </summary>
public sealed class CourseObjectData
{
    public string Type { get; set; } = "";

    [JsonExtensionData]
    public Dictionary<string, System.Text.Json.JsonElement> Properties { get; set; } = [];
}

/// <summary>A recorded way to clear a stage: its shots in order.</summary>
public sealed class StageSolution
{
    public List<SolutionShot> Shots { get; set; } = [];
}

/// <summary>
/// One shot: the pull offset in interface units (the ball goes the other way), taken when
/// the shooting gate opens, or <see cref="Delay"/> seconds after it when timing matters.
/// </summary>
public sealed class SolutionShot
{
    public float[] Pull { get; set; } = [];

    public float Delay { get; set; }
}
