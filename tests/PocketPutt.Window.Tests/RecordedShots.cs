using System.Globalization;
using System.Text.Json;

namespace PocketPutt.Window.Tests;

/// <summary>
/// A shipped stage's recorded solution as a mouse script, read from the stage files beside the
/// game under test, so the smoke runs follow a stage when it is redesigned. Pulls are in canvas
/// units; at 540x960 a canvas unit is half a pixel.
/// </summary>
public static class RecordedShots
{
    // Pressed over open course, away from the HUD's buttons, and dragged back over 0.25 s.
    private const float PressX = 400f;
    private const float PressY = 700f;

    /// <summary>The recorded pulls and waits of stage <paramref name="index"/>.</summary>
    public static IReadOnlyList<(float PullX, float PullY, float Delay)> Of(int index)
    {
        var game = Environment.GetEnvironmentVariable(GameProcess.GameBinaryVariable) is { Length: > 0 } binary ? Path.GetFullPath(binary) : GameProcess.GamePath;
        var file = Path.Combine(Path.GetDirectoryName(game)!, "assets", "Stages", string.Create(CultureInfo.InvariantCulture, $"stage{index:00}.solution.json"));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return [.. doc.RootElement.GetProperty("shots").EnumerateArray().Select(s =>
        {
            var pull = s.GetProperty("pull");
            var delay = s.TryGetProperty("delay", out var d) ? d.GetSingle() : 0f;
            return (pull[0].GetSingle(), pull[1].GetSingle(), delay);
        })];
    }

    /// <summary>
    /// The script of stage <paramref name="index"/>'s shots, the first at <paramref name="firstAt"/>
    /// seconds and each later one <paramref name="gap"/> after the last (plus its recorded wait);
    /// returns the time of the last release.
    /// </summary>
    public static float Script(int index, float firstAt, float gap, List<string> script)
    {
        ArgumentNullException.ThrowIfNull(script);
        var at = firstAt;
        var last = firstAt;
        foreach (var (pullX, pullY, delay) in Of(index))
        {
            at += delay;
            script.Add(FormattableString.Invariant($"{at:0.00} down {PressX} {PressY}"));
            for (var i = 1; i <= 5; i++)
            {
                script.Add(FormattableString.Invariant($"{at + (i * 0.05f):0.00} drag {PressX + (pullX * 0.5f * i / 5f)} {PressY + (pullY * 0.5f * i / 5f)}"));
            }

            last = at + 0.3f;
            script.Add(FormattableString.Invariant($"{last:0.00} up {PressX + (pullX * 0.5f)} {PressY + (pullY * 0.5f)}"));
            at += gap;
        }

        return last;
    }
}
