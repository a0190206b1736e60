/*
 * Checks how the sound manager loads effects, picks a channel for each one, and keeps the effects
 * switch through pauses and restarts. Each test has its own world and log list, calls Spawn for a
 * manager with a given number of channels, and reads the channels and the log afterwards. No test
 * steps frames, so a started clip keeps its channel busy until the test updates the audio itself
 * or turns effects off.
 */
using PocketPutt.Game.Services;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Services;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;

    public SoundManagerTests() => _listening = Log.Listen(_log.Add);

    public void Dispose()
    {
        // Listening ends first, so nothing logged while the world closes reaches the list.
        _listening.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void EveryShippedEffectIsLoadedUnderItsFileName()
    {
        var sounds = Spawn(1);
        var files = Directory.GetFiles(Path.Combine(TestWorld.ShippedAssetsRoot, "Resources", "Sounds", "SFX"), "*.wav")
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal);

        // Two empty lists would be equal, so a wrong or empty folder has to fail here.
        Assert.NotEmpty(files);
        // Both sides are sorted the same way, since neither the directory listing nor the
        // dictionary promises an order.
        Assert.Equal(files, sounds.effectDic.Keys.Order(StringComparer.Ordinal));
        Assert.All(sounds.effectDic, e => Assert.Equal(e.Key, e.Value.Name));
        Assert.Same(sounds, SoundManager.Instance);
        Assert.Same(Engine.Current.Scenes.PersistentScene, sounds.GameObject.Scene);
        Assert.True(sounds.isEffectOn);
    }

    [Fact]
    public void WithEffectsOffNothingPlaysAndNothingIsLogged()
    {
        var sounds = Spawn(2);
        sounds.isEffectOn = false;

        Assert.False(sounds.PlayEffect("btn"));
        // An unknown name normally logs a line. With effects off it does not, so the switch takes
        // effect before a missing name is reported.
        Assert.False(sounds.PlayEffect("no such sound"));

        Assert.All(sounds.effectChannel, c => Assert.Null(c.Clip));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Names must match exactly: a change of case, an added extension or a leading space each makes
    /// the key unknown.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("BTN")]
    [InlineData("btn.wav")]
    [InlineData(" btn")]
    public void AnUnknownNameIsLoggedAndNotPlayed(string key)
    {
        var sounds = Spawn(2);

        Assert.False(sounds.PlayEffect(key));

        Assert.Equal(["Sound Manager can not find : " + key], _log);
        Assert.All(sounds.effectChannel, c => Assert.Null(c.Clip));
    }

    [Fact]
    public void OneEffectCanPlayOnTwoChannelsAtOnce()
    {
        var sounds = Spawn(3);

        Assert.True(sounds.PlayEffect("btn"));
        Assert.True(sounds.PlayEffect("btn"));

        Assert.Equal(["btn", "btn", null], sounds.effectChannel.Select(c => c.Clip?.Name));
        Assert.Equal([true, true, false], sounds.effectChannel.Select(c => c.IsPlaying));
    }

    [Fact]
    public void WhenEveryChannelIsBusyTheNewEffectIsDropped()
    {
        var sounds = Spawn(2);
        sounds.PlayEffect("fail");
        sounds.PlayEffect("coincollect");

        // True although nothing new plays: the result says that the effect is known and effects
        // are on, not that a channel was free. The manager without channels at the end answers the
        // same.
        Assert.True(sounds.PlayEffect("btn"));

        Assert.Equal(["fail", "coincollect"], sounds.effectChannel.Select(c => c.Clip?.Name));
        Assert.All(sounds.effectChannel, c => Assert.True(c.IsPlaying));
        Assert.True(Spawn(0).PlayEffect("btn"));
    }

    [Fact]
    public void TheFirstIdleChannelInListOrderIsUsed()
    {
        var sounds = Spawn(3);
        sounds.PlayEffect("btn");
        sounds.PlayEffect("fail");
        var btn = sounds.effectDic["btn"];
        // The test rests on btn being the shorter clip: moving the audio 0.01 s past its end frees
        // channel 0 while fail still plays on channel 1. The next effect then takes channel 0,
        // ahead of channel 2, which has been idle all along.
        Assert.True(btn.LengthSeconds < sounds.effectDic["fail"].LengthSeconds);

        _world.Audio.Update(btn.LengthSeconds + 0.01f);
        sounds.PlayEffect("hit");

        Assert.Equal(["hit", "fail", null], sounds.effectChannel.Select(c => c.Clip?.Name));
        Assert.All(sounds.effectChannel.Take(2), c => Assert.True(c.IsPlaying));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PausingKeepsThePlayersChoiceForResumeAndForTheNextRun(bool choice)
    {
        var sounds = Spawn(1);
        sounds.isEffectOn = choice;

        sounds.PauseSound();
        Assert.False(sounds.isEffectOn);
        Assert.False(sounds.PlayEffect("btn"));
        sounds.ResumeSound();
        Assert.Equal(choice, sounds.isEffectOn);

        // The manager is destroyed while paused, when isEffectOn reads false. If the pause were
        // saved as the player's choice, a choice of true would come back as false.
        sounds.PauseSound();
        // The old manager has to go before the next is spawned, since a second one does not take
        // over Instance.
        GameObject.Destroy(sounds.GameObject);
        _world.ReopenStore();
        var restarted = Spawn(1);

        Assert.Same(restarted, SoundManager.Instance);
        Assert.Equal(choice, restarted.isEffectOn);
    }

    [Fact]
    public void TurningEffectsOffStopsAndEmptiesEveryChannel()
    {
        var sounds = Spawn(3);
        sounds.PlayEffect("fail");
        sounds.PlayEffect("btn");

        // Switching on what is already on must leave the running sounds alone.
        sounds.OnIsEffectChange(true);
        Assert.Equal([true, true, false], sounds.effectChannel.Select(c => c.IsPlaying));

        sounds.OnIsEffectChange(false);
        Assert.All(sounds.effectChannel, c => Assert.False(c.IsPlaying));
        Assert.All(sounds.effectChannel, c => Assert.Null(c.Clip));
    }

    [Fact]
    public void ASecondManagerDoesNotTakeOverAndDuplicateNamesKeepTheFirst()
    {
        _world.UseScratchAssets();
        // Both file names give the key pop, and the lengths of 10 and 20 samples tell which one
        // was kept. In ordinal order .WAV comes before .wav.
        _world.WriteResource("Sounds/SFX/pop.WAV", TestWorld.TinyWav(10));
        _world.WriteResource("Sounds/SFX/pop.wav", TestWorld.TinyWav(20));

        var first = Spawn(1);
        var second = Spawn(1);

        Assert.Same(first, SoundManager.Instance);
        Assert.Equal(10, second.effectDic["pop"].SampleCount);
        Assert.Single(second.effectDic);
        // Each of the two managers loads the folder for itself, so the duplicate is reported
        // twice.
        Assert.Equal(2, _log.Count(l => l.Contains("'pop'", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnreadableEffectIsSkippedOnceAndItsKeyPlaysNothing()
    {
        _world.UseScratchAssets();
        // A file of no bytes has no WAV header to read, so loading it fails.
        _world.WriteResource("Sounds/SFX/btn.wav", []);
        _world.WriteResource("Sounds/SFX/hit.wav", TestWorld.TinyWav(10));

        var sounds = Spawn(2);
        Assert.Equal(["hit"], sounds.effectDic.Keys);
        Assert.Contains("btn.wav", Assert.Single(_log), StringComparison.Ordinal);

        Assert.False(sounds.PlayEffect("btn"));
        Assert.False(sounds.PlayEffect("btn"));
        Assert.True(sounds.PlayEffect("hit"));
        // Still only the line from loading: playing a key whose file could not be read adds no
        // report, unlike a name that was never there.
        Assert.Single(_log);
        Assert.Equal(["hit", null], sounds.effectChannel.Select(c => c.Clip?.Name));
    }

    /// <summary>
    /// The channels play into this test's own audio, so updating _world.Audio moves them on. Zero
    /// channels is allowed.
    /// </summary>
    private SoundManager Spawn(int channels) => TestWorld.Spawn(new SoundManager
    {
        effectChannel = [.. Enumerable.Range(0, channels).Select(_ => new AudioChannel(_world.Audio))],
    });
}
