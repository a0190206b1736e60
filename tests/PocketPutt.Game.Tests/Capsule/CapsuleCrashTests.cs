using System.Diagnostics;
using System.Reflection;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Game.Tests.Capsule;

/// <summary>
/// A game killed while a paid capsule is still opening: the store holds the payment and the ball
/// together, never one without the other.
/// </summary>
public sealed class CapsuleCrashTests
{
    private const int StartCoins = 500;

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    [InlineData(1200)]
    public void KilledMidOpeningTheDrawIsEitherPaidAndOwnedOrNeither(int killAfterMs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pocketputt-capsule-crash", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            int ball;
            using (var probe = Start(dir))
            {
                var line = probe.StandardOutput.ReadLine();
                if (line is null || !line.StartsWith("paid ", StringComparison.Ordinal))
                {
                    // Only now: reading stderr waits for the probe to end.
                    probe.Kill();
                    Assert.Fail($"CapsuleProbe said '{line}'; stderr: {probe.StandardError.ReadToEnd()}");
                }

                ball = int.Parse(line["paid ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Thread.Sleep(killAfterMs);
                probe.Kill();
                probe.WaitForExit();

                // The opening lasts over two seconds: the kill came before its result showed.
                var rest = probe.StandardOutput.ReadToEnd();
                Assert.DoesNotContain("shown", rest, StringComparison.Ordinal);
            }

            using var store = SaveStore.Open(dir);
            var coins = store.GetInt("i_coin", -1);
            var owned = Enumerable.Range(1, 39).Where(i => store.GetBool(GameDataManager.BallKey(i), false)).ToArray();
            var paid = coins == StartCoins - 100;
            Assert.True(paid || coins == StartCoins, $"coins {coins}");
            Assert.Equal(paid ? [ball] : [], owned);

            // The probe printed "paid" after the draw was committed, so this run must be the paid one.
            Assert.True(paid);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private static Process Start(string dir)
    {
        var path = typeof(CapsuleCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "CapsuleProbePath")?.Value;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new FileNotFoundException($"CapsuleProbe.dll not found (baked-in path: '{path}'); the test project builds it through its ProjectReference");
        }

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add(StartCoins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("could not start CapsuleProbe");
    }
}
