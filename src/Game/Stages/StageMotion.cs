using System.Text.Json;

namespace PocketPutt.Game.Stages;

/// <summary>How a stage's moving parts repeat, read from its file alone.</summary>
public static class StageMotion
{
    /// <summary>The longest cycle among the stage's moving parts (at most 8 s); zero when nothing moves.</summary>
    public static float Period(StageData data) => LongestCycle(data, 8f);

    /// <summary>The longest cycle among the stage's moving parts, capped at <paramref name="cap"/> seconds; zero when nothing moves.</summary>
    public static float LongestCycle(StageData data, float cap)
    {
        ArgumentNullException.ThrowIfNull(data);
        var period = 0f;
        foreach (var o in data.Objects)
        {
            float Num(string key, float fallback) => o.Properties.TryGetValue(key, out var e) ? e.GetSingle() : fallback;
            var p = o.Type switch
            {
                "mover" => 2f * (Num("f_moveSpeed", 1f) + Num("f_moveDelay", 0f)),
                "spinner" => 360f / MathF.Max(1f, MathF.Abs(Num("f_rotSpeed", 100f))),
                "pushPad" when o.Properties.TryGetValue("isRotate", out var r) && r.ValueKind == JsonValueKind.True =>
                    360f / MathF.Max(1f, MathF.Abs(Num("f_rotSpeed", 100f))),
                _ => 0f,
            };
            period = MathF.Max(period, p);
        }

        return MathF.Min(period, cap);
    }
}
