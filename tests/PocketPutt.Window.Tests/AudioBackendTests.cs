using PocketPutt.Platform.Audio;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>The real audio device, where there is one; it needs no window.</summary>
public sealed class AudioBackendTests
{
    // Half a second at 8 kHz: short enough to finish inside the wait below.
    private static readonly AudioClip HalfSecond = new("half", 8000, 1, 16, new byte[4000 * 2]);

    [Fact]
    public void Create_NeverThrowsAndLogsOnceWhenFallingBackToSilence()
    {
        var lines = new List<string>();
        IAudioBackend backend;
        using (PocketPutt.Platform.Core.Log.Listen(lines.Add))
        {
            backend = AudioBackends.Create();
        }

        using (backend)
        {
            if (backend.HasDevice)
            {
                // A real device: no complaint, and a clip really plays and then ends.
                Assert.Empty(lines);
                using var channel = new AudioChannel(backend) { Clip = HalfSecond };
                channel.Play();
                Assert.True(channel.IsPlaying);
                Thread.Sleep(1000);
                Assert.False(channel.IsPlaying);
            }
            else
            {
                Assert.IsType<SilentAudioBackend>(backend);
                var line = Assert.Single(lines);
                Assert.StartsWith("Audio:", line, StringComparison.Ordinal);
            }
        }
    }
}
