using PocketPutt.Game.Capsule;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Tests.Capsule;

/// <summary>The real home scene with its capsule screen, coins seeded in the saved data before the start.</summary>
public sealed class CapsuleWorld : IDisposable
{
    /// <summary>Draw pressed to result shown: the travel, the opening, and the reveal's last tween.</summary>
    public const float DrawSeconds = GotchaMachine.TravelSeconds + 2f + 1.3f;

    public CapsuleWorld(int coins, Action<HomeWorld>? beforeHome = null)
    {
        Home = new HomeWorld();
        Home.World.Store.SetInt("i_coin", coins);
        Home.Enter(beforeHome);
    }

    public HomeWorld Home { get; }

    public CapsuleScreen Screen => CapsuleScreen.Instance!;

    public GotUIMgr Ui => Screen.gotUIMgr;

    public GotchaMachine Machine => Screen.gotchaMachine;

    public GotchaAnimator Opening => Machine.gotchaAnimator!;

    public int SavedCoins => Home.World.Store.GetInt("i_coin", -1);

    public bool SavedOwned(int ball) => Home.World.Store.GetBool(PocketPutt.Game.Data.GameDataManager.BallKey(ball), false);

    public RectTransform Node(string name) =>
        Engine.Current.Scenes.ActiveScene.Find(name)?.GetComponent<RectTransform>()
        ?? FindUnder(name)
        ?? throw new InvalidOperationException($"no node '{name}'");

    /// <summary>Opens the screen with the home button and waits for the draw button to show.</summary>
    public CapsuleWorld Open()
    {
        // Past the home screen's curtain and intro, as a player's first press would be.
        Home.Run(0.6f);
        Home.Tap(Node(HomeScene.CapsuleButtonName));
        Home.Run(1f);
        return this;
    }

    /// <summary>Presses the draw button where it shows and waits until the result is up.</summary>
    public void Draw()
    {
        Home.Tap(Ui.btn_GET_main.GameObject.GetComponent<RectTransform>()!);
        Home.Run(DrawSeconds);
    }

    public void Tap(Button button) => Home.Tap(button.GameObject.GetComponent<RectTransform>()!);

    public void Dispose() => Home.Dispose();

    private static RectTransform? FindUnder(string name)
    {
        foreach (var root in Engine.Current.Scenes.ActiveScene.RootObjects)
        {
            foreach (var t in root.Transform.Walk())
            {
                if (t.GameObject.Name == name && t.GameObject.GetComponent<RectTransform>() is { } rt)
                {
                    return rt;
                }
            }
        }

        return null;
    }
}
