/*
 * Plays three launches of one installation and checks that the launch counter and the logged
 * events both run 1, 2, 3. Each pass brings up new services and managers over the same directory,
 * then destroys them and reopens the store, so the count can only carry over through what was
 * saved. The event file is read once at the end.
 */
using System.Text.Json;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using Xunit;

namespace PocketPutt.Game.Tests.Services;

public sealed class AnalyticsEventMgrTests
{
    [Fact]
    public void TheLaunchEventCarriesOneOnAFreshInstallAndCountsLaunchesFromThen()
    {
        using var world = new TestWorld();
        for (var launch = 1; launch <= 3; launch++)
        {
            var analytics = new JsonLinesAnalytics(world.TempDirectory);
            using (var services = PlatformServices.Install(new PlatformServices(world.Engine, ServiceSettings.Offline, new ManualWorker(), world.TempDirectory, analytics: analytics)))
            {
                var managers = GameManagers.BringUp(() => [new Template("Stage0", _ => { })]);
                Assert.Equal(launch, managers.Analytics.i_count);
                // The event must be in the file before the analytics are disposed, as the file is
                // read after the last launch.
                Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
                analytics.Dispose();
                // The managers live in the persistent scene and would still be there at the next
                // launch. ToArray takes a copy, because destroying roots changes the list being
                // walked.
                foreach (var root in world.Engine.Scenes.PersistentScene.RootObjects.ToArray())
                {
                    GameObject.Destroy(root);
                }
            }

            world.ReopenStore();
        }

        var events = File.ReadAllLines(Path.Combine(world.TempDirectory, JsonLinesAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString(), e.GetProperty("params").GetProperty("log").GetInt32()))
            .ToList();
        Assert.Equal([("logcount", 1), ("logcount", 2), ("logcount", 3)], events);
    }
}
