/*
 * Checks that writes survive a process that dies without closing its store. A child writes the
 * values and prints "written", the test kills it, confirms that the data is still in the
 * write-ahead log, then opens the same folder itself and reads the values back.
 */
using System.Diagnostics;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

public sealed class SaveStoreCrashTests
{
    [Fact]
    public async Task AValueWrittenBeforeTheProcessIsKilledReadsBack()
    {
        using var dir = new StorageTempDirectory();
        // Coins is written twice, so reading 300 shows that the later write won.
        using var probe = StoreProbeProcess.Start(dir.Path, "coins=250", "unlocked.world2=true", "coins=300", "tutorial=false");
        var errors = new System.Text.StringBuilder();
        probe.ErrorDataReceived += (_, e) =>
        {
            // Error lines arrive on another thread while the test may be reading the text.
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        probe.BeginErrorReadLine();

        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var line = await probe.StandardOutput.ReadLineAsync(timeout.Token);
            Assert.True(line == "written", $"StoreProbe said '{line}'; stderr: {errors}");
            Assert.False(probe.HasExited);

            // Process.Kill sends SIGKILL on Unix: no finalizers, no Dispose, no WAL checkpoint.
            probe.Kill();
            await probe.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!probe.HasExited)
            {
                probe.Kill();
            }
        }

        // A code other than zero confirms that the child was killed and did not end normally.
        Assert.NotEqual(0, probe.ExitCode);

        // The committed writes are still only in the WAL, since the store never closed cleanly.
        var wal = new FileInfo(dir.DatabasePath + "-wal");
        Assert.True(wal.Exists && wal.Length > 0, "expected an un-checkpointed WAL after the kill");

        using var log = new StorageLogCapture();
        using var store = SaveStore.Open(dir.Path);
        Assert.Equal(300, store.GetInt("coins"));
        Assert.True(store.GetBool("unlocked.world2"));
        // The default is true, so false can only come from the stored value.
        Assert.False(store.GetBool("tutorial", true));
        Assert.Empty(log.Lines);
    }
}
