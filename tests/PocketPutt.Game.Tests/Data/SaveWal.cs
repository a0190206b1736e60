using System.Buffers.Binary;

namespace PocketPutt.Game.Tests.Data;

/// <summary>
/// Counts the transactions committed to a save while it is open, from its write-ahead log: each
/// commit ends with one frame that records the database size. Good for small tests, before the
/// log is checkpointed.
/// </summary>
internal static class SaveWal
{
    public static int Commits(string databasePath)
    {
        var wal = databasePath + "-wal";
        if (!File.Exists(wal))
        {
            return 0;
        }

        byte[] bytes;
        using (var stream = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        if (bytes.Length < 32)
        {
            return 0;
        }

        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        var salts = bytes.AsSpan(16, 8).ToArray();
        var commits = 0;
        for (var at = 32; at + 24 + pageSize <= bytes.Length; at += 24 + pageSize)
        {
            var frame = bytes.AsSpan(at, 24);
            if (!frame.Slice(8, 8).SequenceEqual(salts))
            {
                break;
            }

            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
            {
                commits++;
            }
        }

        return commits;
    }
}
