using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// A fact that opens game windows: they go to a private X server (<see cref="PrivateDisplay"/>),
/// and where none can start the test is skipped, saying why.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (PrivateDisplay.Unavailable is string why)
        {
            Skip = why;
        }
    }

    /// <summary>A program on the system path the test also needs; without it the test is skipped.</summary>
    public string? Tool
    {
        get => _tool;
        set
        {
            _tool = value;
            if (Skip is null && value is not null && FindTool(value) is null)
            {
                Skip = $"{value} is not installed (.ci/run installs it)";
            }
        }
    }

    public static string? FindTool(string name) => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Where(Path.IsPathRooted).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private string? _tool;
}
