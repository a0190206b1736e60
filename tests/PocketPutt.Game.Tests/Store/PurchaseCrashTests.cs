/*
 * Drives a separate probe program through payment, credit and restart, with both tests keeping the
 * save in a data folder that outlives each process. RunUntilLineThenKill waits for a progress line
 * and kills the probe at that point; RunToEnd lets it finish and returns its output. The order of
 * runs matters, since each one picks up what the previous one left on disk.
 */
using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace PocketPutt.Game.Tests.Store;

/// <summary>
/// The game killed (SIGKILL) between payment and credit, and between credit and acknowledgement:
/// the next start credits the purchase exactly once. Runs the real home scene in a child process.
/// </summary>
public sealed class PurchaseCrashTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the two tests never share a save.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-purchase-").FullName;

    [Fact]
    public void APurchasePaidJustBeforeAKillIsCreditedOnceAtTheNextStartAndNeverAgain()
    {
        var data = Path.Combine(_dir, "data");
        var paid = RunUntilLineThenKill(["pay", data], "PAID ");
        Assert.StartsWith("PAID ", paid, StringComparison.Ordinal);
        // The purchase id is kept to prove that the next run credits this same purchase.
        var id = paid["PAID ".Length..].Trim();

        // Killed again after the credit is on disk but before the service heard of it.
        var credited = RunUntilLineThenKill(["ack-hang", data], "CREDITED ");
        Assert.Equal("CREDITED " + id, credited.Trim());

        Assert.Equal("COINS 2500 PENDING 0", RunToEnd(["start", data]));
        // The second start would show a higher balance if the credit were applied again.
        Assert.Equal("COINS 2500 PENDING 0", RunToEnd(["start", data]));
    }

    [Fact]
    public void APurchaseWhileSavingIsDownSurvivesAKillAndArrivesOnceSavingWorks()
    {
        var data = Path.Combine(_dir, "data");
        // The coins are already counted in the running game, yet the purchase stays pending
        // because they are not saved. The probe leaves a folder named save.db-wal, which blocks
        // the database's log until it is deleted below.
        Assert.Equal("HELD 2500 PENDING 1", RunUntilLineThenKill(["pay-down", data], "HELD ").Trim());

        // Mended: the next start credits it, once, and the store hears of it.
        Directory.Delete(Path.Combine(data, "save.db-wal"));
        Assert.Equal("COINS 2500 PENDING 0", RunToEnd(["start", data]));
        Assert.Equal("COINS 2500 PENDING 0", RunToEnd(["start", data]));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// The build writes this path into the assembly's metadata. Single throws if the key is missing
    /// or appears twice.
    /// </summary>
    private static string ProbePath =>
        typeof(PurchaseCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PurchaseProbePath").Value
        ?? throw new InvalidOperationException("PurchaseProbe's path was not built into the tests.");

    private static Process Start(string[] arguments)
    {
        // Prefers the dotnet host named by the environment, if that file exists, and otherwise
        // looks for dotnet on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start PurchaseProbe");
    }

    /// <summary>Reads lines until one starts with <paramref name="prefix"/>, then SIGKILLs the probe.</summary>
    private static string RunUntilLineThenKill(string[] arguments, string prefix)
    {
        using var p = Start(arguments);
        // Drained in the background, because a full error pipe would block the probe before it
        // printed its line.
        var stderr = p.StandardError.ReadToEndAsync();
        string? line;
        var seen = new List<string>();
        // ReadLine can block for good, so it runs on a task that the caller can stop waiting for.
        var read = Task.Run(() =>
        {
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                seen.Add(line);
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line;
                }
            }

            return null;
        });
        var found = read.Wait(TimeSpan.FromSeconds(60)) ? read.Result : null;
        p.Kill();
        // ExitCode can be read only once the process has ended.
        p.WaitForExit();
        Assert.True(found is not null, $"the probe never printed '{prefix}': {string.Join(" | ", seen)} {stderr.Result}");
        // 137 is 128 plus signal 9. It shows that the probe was still running when killed and had
        // not exited by itself.
        Assert.Equal(137, p.ExitCode);
        return found!;
    }

    private static string RunToEnd(string[] arguments)
    {
        using var p = Start(arguments);
        // Both streams are read while waiting, or a probe that filled one pipe would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            Assert.Fail("the probe did not finish");
        }

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
        // The callers compare the whole output, so a start run may print nothing but its result
        // line.
        return stdout.Result.Trim();
    }
}
