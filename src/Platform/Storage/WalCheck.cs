using System.Buffers.Binary;

namespace PocketPutt.Platform.Storage;

/// <summary>
/// Looks at a database's write-ahead log before SQLite does. SQLite stops reading the log at the
/// first frame whose checksum fails and quietly forgets everything after it; a torn last write is
/// normal after a crash, but committed transactions after a bad frame mean the log was damaged and
/// saved values will silently go back. That case is worth telling the player about.
/// </summary>
internal static class WalCheck
{
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const int HeaderLength = 32;
    private const int FrameHeaderLength = 24;

    /// <summary>True when SQLite would lose committed transactions of the log at <paramref name="walPath"/>.</summary>
    public static bool LosesCommits(string walPath)
    {
        byte[] wal;
        try
        {
            if (!File.Exists(walPath))
            {
                return false;
            }

            wal = File.ReadAllBytes(walPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        if (wal.Length < HeaderLength)
        {
            return false;
        }

        var magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        var pageSize = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        var sizeIsValid = pageSize is >= 512 and <= 65536 && (pageSize & (pageSize - 1)) == 0;
        var frameLength = FrameHeaderLength + (sizeIsValid ? (int)pageSize : 512);
        var holdsFrames = wal.Length >= HeaderLength + frameLength;
        if (magic is not (MagicLittleEndian or MagicBigEndian))
        {
            // Not a log at all: nothing to judge (the database's own checks decide about it).
            return false;
        }

        if (!sizeIsValid)
        {
            // A log's header SQLite cannot read drops the whole log.
            return holdsFrames;
        }

        var bigEndian = magic == MagicBigEndian;
        var (s0, s1) = Checksum(wal.AsSpan(0, 24), 0, 0, bigEndian);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(28)))
        {
            return holdsFrames;
        }

        var salts = wal.AsSpan(16, 8);
        var frames = (wal.Length - HeaderLength) / frameLength;
        for (var i = 0; i < frames; i++)
        {
            var frame = wal.AsSpan(HeaderLength + (i * frameLength), frameLength);
            if (!frame.Slice(8, 8).SequenceEqual(salts))
            {
                // Frames of an earlier generation of the log: SQLite ends here, and rightly.
                return false;
            }

            (s0, s1) = Checksum(frame[..8], s0, s1, bigEndian);
            (s0, s1) = Checksum(frame[FrameHeaderLength..], s0, s1, bigEndian);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
            {
                return CommitFollows(wal, i + 1, frames, frameLength, salts);
            }
        }

        return false;
    }

    private static bool CommitFollows(byte[] wal, int from, int frames, int frameLength, ReadOnlySpan<byte> salts)
    {
        for (var i = from; i < frames; i++)
        {
            var frame = wal.AsSpan(HeaderLength + (i * frameLength), FrameHeaderLength);
            if (frame.Slice(8, 8).SequenceEqual(salts) && BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>SQLite's log checksum: two running sums over pairs of 32-bit words.</summary>
    private static (uint S0, uint S1) Checksum(ReadOnlySpan<byte> data, uint s0, uint s1, bool bigEndian)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }

        return (s0, s1);
    }
}
