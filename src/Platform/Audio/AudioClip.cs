using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Audio;

/// <summary>
/// A decoded sound effect: interleaved PCM samples plus the format needed to play them.
/// Backends upload <see cref="Pcm"/> as-is, so the bytes stay in the file's own format.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<byte[]>? _read;
    private readonly Lock? _reading;
    private byte[]? _pcm;

    public AudioClip(string name, int sampleRate, int channels, int bitsPerSample, byte[] pcm)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pcm);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        }

        if (bitsPerSample is not (8 or 16))
        {
            throw new ArgumentOutOfRangeException(nameof(bitsPerSample), bitsPerSample, "Only 8-bit and 16-bit PCM is supported.");
        }

        var frameBytes = channels * bitsPerSample / 8;
        if (pcm.Length % frameBytes != 0)
        {
            throw new ArgumentException($"PCM length {pcm.Length} is not a whole number of {frameBytes}-byte frames.", nameof(pcm));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
        SampleCount = pcm.Length / frameBytes;
        _pcm = pcm;
    }

    // A clip loaded from a file keeps only its format until it is first played: most effects
    // are not heard in a session's first minutes, and their samples would sit in memory meanwhile.
    private AudioClip(AudioClip parsed, Func<byte[]> read)
    {
        Name = parsed.Name;
        SampleRate = parsed.SampleRate;
        Channels = parsed.Channels;
        BitsPerSample = parsed.BitsPerSample;
        SampleCount = parsed.SampleCount;
        _read = read;
        _reading = new Lock();
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int BitsPerSample { get; }

    /// <summary>Samples per channel (frames), so stereo and mono of the same length match.</summary>
    public int SampleCount { get; }

    public float LengthSeconds => (float)((double)SampleCount / SampleRate);

    /// <summary>Interleaved PCM: signed little-endian for 16-bit, unsigned for 8-bit, as in WAV.</summary>
    public ReadOnlySpan<byte> Pcm => Volatile.Read(ref _pcm) ?? Read();

    /// <summary>Whether the samples are in memory (a clip loaded from a file reads them when first played).</summary>
    public bool IsRead => Volatile.Read(ref _pcm) is not null;

    // Every game built loads the same sound files (a headless replay builds one a few milliseconds
    // long); a clip never changes, so one decoded copy serves them all until its file does.
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written, AudioClip Clip)> Loaded = new(StringComparer.Ordinal);

    /// <summary>Loads a RIFF/WAVE file; the clip is named after the file without its extension.</summary>
    public static AudioClip LoadWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = new FileInfo(path);
        if (file.Exists && Loaded.TryGetValue(file.FullName, out var kept) && kept.Length == file.Length && kept.Written == file.LastWriteTimeUtc)
        {
            return kept.Clip;
        }

        var name = Path.GetFileNameWithoutExtension(path);
        var full = Path.GetFullPath(path);
        var parsed = ParseWav(name, File.ReadAllBytes(path), path);

        // Only the length goes into the reader: the parsed samples are left for the collector.
        var length = parsed.Pcm.Length;
        var clip = new AudioClip(parsed, () => ReadAgain(name, full, length));
        if (file.Exists)
        {
            Loaded[file.FullName] = (file.Length, file.LastWriteTimeUtc, clip);
        }

        return clip;
    }

    /// <summary>Parses WAV bytes already in memory; <paramref name="source"/> names them in errors.</summary>
    public static AudioClip ParseWav(string name, ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
        {
            throw Bad(source, "not a RIFF/WAVE file");
        }

        int? format = null, channels = null, sampleRate = null, bits = null, blockAlign = null;
        byte[]? pcm = null;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            var body = pos + 8;
            if (size > (uint)(data.Length - body))
            {
                throw Bad(source, $"chunk '{TagText(data, pos)}' runs past the end of the file");
            }

            var chunk = data.Slice(body, (int)size);
            if (Tag(data, pos, "fmt "))
            {
                if (chunk.Length < 16)
                {
                    throw Bad(source, "format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);

                // Extensible headers carry the real format code in the first two bytes of the sub-format GUID.
                if (format == 0xFFFE && chunk.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
            }
            else if (Tag(data, pos, "data"))
            {
                pcm = chunk.ToArray();
            }

            // Odd-sized chunks are followed by one pad byte.
            pos = body + (int)size + (int)(size & 1);
        }

        if (format is null)
        {
            throw Bad(source, "no format chunk");
        }

        if (pcm is null)
        {
            throw Bad(source, "no data chunk");
        }

        if (format != 1)
        {
            throw Bad(source, $"format code {format} is not supported (only uncompressed PCM)");
        }

        if (bits is not (8 or 16))
        {
            throw Bad(source, $"{bits}-bit samples are not supported (only 8-bit and 16-bit)");
        }

        if (channels is not (1 or 2))
        {
            throw Bad(source, $"{channels} channels are not supported (only mono and stereo)");
        }

        if (sampleRate is not (>= 1000 and <= 384000))
        {
            throw Bad(source, $"sample rate {sampleRate} Hz is not plausible");
        }

        var frameBytes = channels.Value * bits.Value / 8;
        if (blockAlign != frameBytes)
        {
            throw Bad(source, $"block size {blockAlign} does not match {channels} channel(s) of {bits}-bit samples");
        }

        // A trailing partial frame cannot be played; drop it rather than reject the whole file.
        var whole = pcm.Length - (pcm.Length % frameBytes);
        if (whole != pcm.Length)
        {
            Array.Resize(ref pcm, whole);
        }

        return new AudioClip(name, sampleRate.Value, channels.Value, bits.Value, pcm);
    }

    /// <summary>The samples of a file checked at load, read again when first played: silence of the same length if it has gone bad since.</summary>
    private static byte[] ReadAgain(string name, string path, int length)
    {
        try
        {
            var pcm = ParseWav(name, File.ReadAllBytes(path), path)._pcm!;
            if (pcm.Length == length)
            {
                return pcm;
            }

            Log.Write($"Audio: '{path}' changed since it was loaded; '{name}' plays silence.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Write($"Audio: '{path}' could not be read again ({e.Message}); '{name}' plays silence.");
        }

        return new byte[length];
    }

    private byte[] Read()
    {
        lock (_reading!)
        {
            if (_pcm is null)
            {
                Volatile.Write(ref _pcm, _read!());
            }

            return _pcm;
        }
    }

    private static bool Tag(ReadOnlySpan<byte> data, int offset, string tag) =>
        data.Length >= offset + 4
        && data[offset] == tag[0] && data[offset + 1] == tag[1]
        && data[offset + 2] == tag[2] && data[offset + 3] == tag[3];

    private static string TagText(ReadOnlySpan<byte> data, int offset) => Encoding.ASCII.GetString(data.Slice(offset, 4));

    private static InvalidDataException Bad(string source, string why) => new($"Audio: cannot load '{source}': {why}.");
}
