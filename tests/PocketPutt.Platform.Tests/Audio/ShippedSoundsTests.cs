/*
 * Checks each sound effect in the repository's assets folder for its presence, format, length and
 * loudness. SfxFolder finds the folder, then one theory case per name loads the file and measures
 * its peak.
 */
using PocketPutt.Platform.Audio;
using Xunit;

namespace PocketPutt.Platform.Tests.Audio;

public sealed class ShippedSoundsTests
{
    // The keys the game asks for (the fourteen effects and the water's splash); file names are case-sensitive on Linux.
    public static TheoryData<string> Names { get; } = new(
        "btn", "hit", "coincollect", "ballopen", "success", "start", "loadopen",
        "fail", "itemcoin", "itemonemore", "error", "push", "gettBall", "baditem", "splash");

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file or .git.
    /// Path.Exists is used for .git because it can be a folder or, in a worktree, a file.
    /// </summary>
    private static string SfxFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PocketPutt.slnx")) || Path.Exists(Path.Combine(dir.FullName, ".git")))
            {
                return Path.Combine(dir.FullName, "assets", "Resources", "Sounds", "SFX");
            }
        }

        throw new DirectoryNotFoundException($"No repo root above {AppContext.BaseDirectory}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ShippedEffect_IsShortCdQualityMonoAtSensibleLevel(string name)
    {
        var path = Path.Combine(SfxFolder(), name + ".wav");
        Assert.True(File.Exists(path), $"missing {path}");

        var clip = AudioClip.LoadWav(path);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(16, clip.BitsPerSample);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.LengthSeconds, 0.05f, 1.5f);

        // Normalised to about -3 dBFS: loud enough to hear, never clipping.
        var peak = 0;
        var pcm = clip.Pcm;
        // Two bytes make one sample. Widening to int before Abs matters: the absolute value of
        // -32768 does not fit a short and would throw.
        for (var i = 0; i + 1 < pcm.Length; i += 2)
        {
            peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(pcm[i..])));
        }

        // -3 dB is about 0.71 of full scale, which lies inside the accepted range of 0.6 to 0.8.
        Assert.InRange(peak / 32768.0, 0.6, 0.8);
    }
}
