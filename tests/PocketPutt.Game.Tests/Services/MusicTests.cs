/*
 * Checks the music side of the sound manager: which loop a screen starts, what gain the slider
 * gives, and how far the volume drops while an ad or a win payoff runs. Most tests drive screens
 * and ads, let frame or audio time pass, and read the key, position and volume of the stream.
 * Ducked volumes are expected as the full volume times SoundManager.DuckLevel, so that level can
 * be retuned without touching the tests. The last test measures the shipped loop files themselves.
 */
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Game.Tests.Capsule;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Networks;
using Xunit;

namespace PocketPutt.Game.Tests.Services;

/// <summary>The music loops: which plays where, at what volume, stepping back under ads and payoffs.</summary>
public sealed class MusicTests
{
    [Fact]
    public void EachScreenStreamsItsLoopAndTheSliderSetsItsGain()
    {
        using var w = new CapsuleWorld(500);
        var sound = w.Home.Sound;
        w.Home.Run(0.5f);
        Assert.Equal("home", sound.str_musicKey);
        Assert.True(sound.musicStream!.IsPlaying);
        Assert.Equal(SoundManager.Gain(SoundManager.DefaultMusicVolume), sound.musicStream.Volume, 3);

        // Silent without a sound device, but it keeps time round its loop.
        Assert.False(w.Home.World.Engine.Audio.HasDevice);
        var before = sound.musicStream.Position;
        w.Home.World.Audio.Update(0.5f);
        Assert.Equal(0.5f, sound.musicStream.Position - before, 3);
        // After one full length the position has wrapped round to the same place, so the
        // difference is still 0.5 s and not 0.5 s plus the length.
        w.Home.World.Audio.Update(sound.musicStream.LengthSeconds);
        Assert.Equal(0.5f, sound.musicStream.Position - before, 2);

        w.Open();
        Assert.Equal("capsule", sound.str_musicKey);
        w.Tap(w.Ui.btn_back);
        Assert.Equal("home", sound.str_musicKey);

        sound.SetMusicVolume(50);
        // The gain does not follow the slider in a straight line: 50 gives 0.25, not 0.5.
        Assert.Equal(0.25f, sound.musicStream!.Volume, 3);
        sound.SetMusicVolume(0);
        // Zero stops the stream instead of running it silently, and raising the slider again
        // starts it.
        Assert.False(sound.musicStream.IsPlaying);
        sound.SetMusicVolume(30);
        Assert.True(sound.musicStream.IsPlaying);
        Assert.Equal(30, w.Home.World.Store.GetInt(SoundManager.MusicVolumeKey, -1));
    }

    [Fact]
    public void PlayTakesTheStageLoopAndAClearDucksItForThePayoff()
    {
        using var w = new AdWorld(ServiceSettings.Offline);
        var ui = w.BuildHud(lastStage: 2);
        var sound = w.Managers.Sounds;
        w.Seconds(0.5f);
        Assert.Equal("stage", sound.str_musicKey);
        var full = SoundManager.Gain(sound.i_musicVolume);
        Assert.Equal(full, sound.musicStream!.Volume, 3);

        ui.Result.EndingSetting(true);
        w.Seconds(0.5f);
        Assert.Equal(full * SoundManager.DuckLevel, sound.musicStream.Volume, 3);
        // Waits out the payoff, plus a second for the volume to climb back.
        w.Seconds(EndingUIManagerPayoff + 1f);
        Assert.Equal(full, sound.musicStream.Volume, 3);
    }

    [Fact]
    public void ATestAdDucksTheMusicWhileItShows()
    {
        using var w = new AdWorld(AdWorld.Quick());
        var sound = w.Managers.Sounds;
        sound.PlayMusic("home");
        w.Seconds(0.5f);
        var full = sound.musicStream!.Volume;
        w.Ads.ShowPlexaRewardAd(0);
        w.Seconds(0.3f);
        Assert.NotNull(TestAdOverlay.Current);
        Assert.Equal(full * SoundManager.DuckLevel, sound.musicStream.Volume, 3);
        w.WatchToEnd();
        w.Seconds(1f);
        Assert.Equal(full, sound.musicStream.Volume, 3);
    }

    [Fact]
    public void AnUnknownKeyPlaysNothingAndNamesNoFile()
    {
        using var w = new AdWorld(ServiceSettings.Offline);
        // A key shaped like a path out of the music folder is refused like any other unknown key,
        // and no stream is created.
        Assert.False(w.Managers.Sounds.PlayMusic("../../etc/passwd"));
        Assert.Null(w.Managers.Sounds.musicStream);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("stage")]
    [InlineData("capsule")]
    public void EachLoopRunsFromItsEndIntoItsStartWithoutAClick(string key)
    {
        var clip = AudioClip.LoadWav(Path.Combine(TestWorld.ShippedAssetsRoot, "Resources", "Sounds", "Music", key + ".wav"));
        var pcm = clip.Pcm.ToArray();
        // Reads sample i as a signed 16-bit value at byte i * 2, which takes the loops to be mono:
        // with two channels, neighbouring values would not follow each other in time.
        short At(int i) => BitConverter.ToInt16(pcm, i * 2);
        var steps = new int[clip.SampleCount - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(At(i + 1) - At(i));
        }

        Array.Sort(steps);
        // The jump that 99 % of neighbouring samples stay within: of 1000 sorted steps it is the
        // one at index 990. Taking this and not the maximum keeps a few sharp attacks from raising
        // the limit.
        var typical = steps[(int)(steps.Length * 0.99)];
        // When the loop comes round, the first sample follows the last, so this difference is the
        // step heard at the join.
        var seam = Math.Abs(At(0) - At(clip.SampleCount - 1));
        Assert.True(seam <= typical, $"the seam jumps {seam}, where 99 % of steps are under {typical}");
        Assert.InRange(clip.LengthSeconds, 4f, 20f);
    }

    private const float EndingUIManagerPayoff = PocketPutt.Game.InGameUI.EndingUIManager.PayoffDuckSeconds;
}
