/*
 * Makes WAV test data in memory: Pcm fills sample bytes, and Build wraps such bytes in a RIFF
 * header, a format chunk, an optional extra chunk and a data chunk, each appended by Chunk.
 * Optional arguments replace header fields without touching the samples, which gives a file whose
 * header contradicts its contents.
 */
using System.Buffers.Binary;
using System.Text;

namespace PocketPutt.Platform.Tests.Audio;

/// <summary>Builds WAV files byte by byte so tests can make both good and deliberately broken ones.</summary>
internal static class WavBytes
{
    public static byte[] Pcm(int frames, int channels, int bits)
    {
        var pcm = new byte[frames * channels * bits / 8];
        for (var i = 0; i < pcm.Length; i++)
        {
            // The cast wraps past 255: byte 36 is 252 and byte 37 is 259 - 256 = 3.
            pcm[i] = (byte)(i * 7);
        }

        return pcm;
    }

    public static byte[] Build(int sampleRate, int channels, int bits, byte[] pcm,
        int format = 1, int? blockAlign = null, bool extraChunk = false, int? declaredDataSize = null)
    {
        var body = new List<byte>();
        body.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt, (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), sampleRate);
        // Bytes per second: 8000 Hz, mono, 16 bits gives 16000, with a default block align of 2.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), (short)(blockAlign ?? (channels * bits / 8)));
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), (short)bits);
        Chunk(body, "fmt ", fmt, fmt.Length);
        if (extraChunk)
        {
            // Odd length on purpose: readers must skip the pad byte that follows.
            Chunk(body, "LIST", [1, 2, 3], 3);
        }

        Chunk(body, "data", pcm, declaredDataSize ?? pcm.Length);
        var file = new List<byte>();
        file.AddRange(Encoding.ASCII.GetBytes("RIFF"));
        // Counts "WAVE" and the bytes really written after it, but not the 8 bytes of tag and size
        // in front, so it stays true even when declaredDataSize does not.
        file.AddRange(BitConverter.GetBytes(body.Count));
        file.AddRange(body);
        return [.. file];
    }

    private static void Chunk(List<byte> into, string tag, byte[] data, int declaredSize)
    {
        into.AddRange(Encoding.ASCII.GetBytes(tag));
        into.AddRange(BitConverter.GetBytes(declaredSize));
        into.AddRange(data);
        // The pad follows the real length and is left out of the declared size: 3 data bytes take
        // 8 + 3 + 1 = 12.
        if (data.Length % 2 == 1)
        {
            into.Add(0);
        }
    }
}
