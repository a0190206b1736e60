/*
 * Checks that AudioClip.LoadWav takes a WAV's format and length from the file, leaves the samples
 * until they are first asked for, and rejects files it cannot play. The files are built in memory
 * by WavBytes and written to a temporary folder that each test instance creates and deletes.
 */
using PocketPutt.Platform.Audio;
using Xunit;

namespace PocketPutt.Platform.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pp-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The frame count is per channel, not per value: 11025 stereo frames at 22050 Hz last 0.5 s,
    /// although the data holds 22050 values.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 22050, false)]
    [InlineData(22050, 2, 16, 11025, true)]
    [InlineData(8000, 1, 8, 2000, true)]
    public void LoadWav_ReadsFormatLengthAndSamples(int rate, int channels, int bits, int frames, bool extraChunk)
    {
        var pcm = WavBytes.Pcm(frames, channels, bits);
        var path = Path.Combine(_dir, "tone.wav");
        File.WriteAllBytes(path, WavBytes.Build(rate, channels, bits, pcm, extraChunk: extraChunk));

        var clip = AudioClip.LoadWav(path);

        Assert.Equal("tone", clip.Name);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(bits, clip.BitsPerSample);
        Assert.Equal(frames, clip.SampleCount);
        Assert.Equal((float)frames / rate, clip.LengthSeconds, 6);
        Assert.Equal(pcm, clip.Pcm.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadWav_ReadsTheSamplesWhenFirstPlayed_SilenceIfTheFileWentBadMeanwhile(bool spoil)
    {
        var pcm = WavBytes.Pcm(500, 1, 16);
        var path = Path.Combine(_dir, "late.wav");
        File.WriteAllBytes(path, WavBytes.Build(22050, 1, 16, pcm));

        var clip = AudioClip.LoadWav(path);
        Assert.False(clip.IsRead);
        // Spoiled after loading but before the first read. The length is already known, so Pcm
        // must give as many zero bytes as the file had promised, and SampleCount stays 500.
        if (spoil)
        {
            File.WriteAllBytes(path, "gone"u8.ToArray());
        }

        Assert.Equal(spoil ? new byte[pcm.Length] : pcm, clip.Pcm.ToArray());
        Assert.True(clip.IsRead);
        Assert.Equal(500, clip.SampleCount);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var pcm = WavBytes.Pcm(100, 1, 16);
        // Each row breaks one thing. For example, mono 16-bit needs 2 bytes per block but one file
        // claims 4, and another declares 800 data bytes while holding 200.
        return new()
        {
            { "empty", [] },
            { "not riff", "this is not a wave file at all"u8.ToArray() },
            { "float samples", WavBytes.Build(44100, 1, 32, WavBytes.Pcm(100, 1, 32), format: 3) },
            { "24-bit", WavBytes.Build(44100, 1, 24, WavBytes.Pcm(100, 1, 24)) },
            { "six channels", WavBytes.Build(44100, 6, 16, WavBytes.Pcm(100, 6, 16)) },
            { "block size lies", WavBytes.Build(44100, 1, 16, pcm, blockAlign: 4) },
            { "data runs past end", WavBytes.Build(44100, 1, 16, pcm, declaredDataSize: pcm.Length * 4) },
            { "header only", WavBytes.Build(44100, 1, 16, pcm)[..36] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void LoadWav_BadFile_ThrowsNamingTheFile(string why, byte[] bytes)
    {
        // The case name becomes part of the file name, so a failing test shows which file was at
        // fault.
        var path = Path.Combine(_dir, $"broken {why}.wav");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
