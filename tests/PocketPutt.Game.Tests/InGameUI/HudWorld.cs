using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

/// <summary>
/// A test world with the game scene's interface built by <see cref="HudBuilder"/>, the saved
/// data and, on request, a sound manager whose channels show what was played.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public HudWorld() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public TestWorld World { get; } = new();

    public GameDataManager Data => GameDataManager.Instance ?? throw new InvalidOperationException("No saved data in this world.");

    public SoundManager? Sounds { get; private set; }

    /// <summary>Effects in the order they were played (the headless clock never frees a channel).</summary>
    public IEnumerable<string> Played => Sounds?.effectChannel.Select(c => c.Clip?.Name).OfType<string>() ?? [];

    public HudWidgets Ui { get; private set; } = null!;

    public GameDataManager AddData(int lastStage = 0, int? selectedStage = null, int coins = 0, int stages = 8)
    {
        TestWorld.SpawnStages(stages);
        var data = TestWorld.Spawn(new GameDataManager());
        data.i_lastStage = lastStage;
        data.i_selectedStage = selectedStage ?? lastStage;
        data.i_coin = coins;
        return data;
    }

    public SoundManager AddSounds()
    {
        Sounds = TestWorld.Spawn(new SoundManager
        {
            effectChannel = [.. Enumerable.Range(0, 8).Select(_ => new AudioChannel(World.Audio))],
        });
        return Sounds;
    }

    /// <summary>Builds the interface for a stage of <paramref name="turnCount"/> shots.</summary>
    public HudWidgets Build(int turnCount = 3)
    {
        InGameManager.Instance = new InGameManager { i_BallCount = turnCount };
        Ui = HudBuilder.Build(GameArt.MakeCanvas("Canvas", 0));
        return Ui;
    }

    public void Seconds(float seconds) => World.Host.RunSeconds(seconds);

    /// <summary>Presses and releases the pointer over the middle of a widget.</summary>
    public void Tap(Component widget)
    {
        var at = widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Host.PointerDown(at);
        World.Host.PointerUp(at);
        World.Host.Step();
    }

    public static void SameColor(Color expected, Color actual)
    {
        const float tolerance = 1e-4f;
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance &&
            MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance,
            $"expected {expected}, got {actual}");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        World.Dispose();
    }
}
