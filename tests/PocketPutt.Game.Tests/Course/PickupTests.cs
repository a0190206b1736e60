/*
 * Checks what coins, plus pickups and minus bumpers do to the wallet, the shot count and the
 * counter text, and that one touch counts once. A test creates its CourseWorld with the shots it
 * needs, adds objects from JSON, then either shoots, which spends a shot, or places the ball by
 * hand, which does not. A pickup's collider going off marks the moment of contact, while its
 * GameObject stays active until its exit is over.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// Set by each test, not here, because the number of shots left varies. Dispose relies on it,
    /// so a new test must assign it first.
    /// </summary>
    private CourseWorld _w = null!;

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ACoinIsSavedAtContactAndKeptWhenTheLastShotIsLost()
    {
        _w = new CourseWorld(shotsLeft: 1);
        var coin = _w.Add("""{ "type": "coin", "position": [3, 0] }""").GetComponentInChildren<CoinObj>()!;

        _w.Shoot(Vector2.Zero, new Vector2(8f, 0f));
        // The collider is switched off on contact, so this stops at the pickup itself and the
        // checks below show that the coin is already saved while the ball still rolls.
        Assert.True(_w.Host.RunUntil(() => coin.circleCollider is { Enabled: false }, 2f));

        Assert.Equal(1, _w.Saved.Coins);
        Assert.Equal(1, _w.Data.i_coin);
        Assert.Contains("itemcoin", _w.Playing);
        Assert.True(coin.GameObject.ActiveSelf);

        // With one shot to start with, the game is lost when this move ends. The saved coin must
        // survive that.
        Assert.True(_w.Host.RunUntil(() => _w.Game.isGameOver, 10f));
        Assert.Equal(1, _w.Saved.Coins);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACoinIgnoresASecondContactDuringItsExit()
    {
        _w = new CourseWorld();
        var coin = _w.Add("""{ "type": "coin", "position": [0, 0] }""").GetComponentInChildren<CoinObj>()!;

        _w.Place(Vector2.Zero);
        _w.Host.Step(3);
        Assert.Equal(1, _w.Data.i_coin);

        // Off and back on within the half second the coin takes to go.
        _w.Place(new Vector2(4f, 0f));
        // The three placements take 9 steps, about 0.15 s, so the ball is back well before the
        // coin's half second is up. The 0.5 s run further down then carries the time past it.
        _w.Host.Step(3);
        _w.Place(Vector2.Zero);
        _w.Host.Step(3);

        Assert.Equal(1, _w.Saved.Coins);
        Assert.True(coin.GameObject.ActiveSelf);
        _w.Host.RunSeconds(0.5f);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoCoinsInOneShotEachCountAndTheWalletEndsOnTheTotal()
    {
        _w = new CourseWorld();
        // Starting above a thousand makes the wallet text need a group separator, so the number
        // format is tested along with the sum.
        _w.Data.i_coin = 1200;
        _w.Add("""{ "type": "coin", "position": [2, 0] }""", 0);
        _w.Add("""{ "type": "coin", "position": [3.5, 0] }""", 1);

        _w.Shoot(Vector2.Zero, new Vector2(8f, 0f));
        _w.Host.RunSeconds(2f);

        Assert.Equal(1202, _w.Saved.Coins);
        Assert.Equal(1202.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), _w.Hud.Wallet.Text);
    }

    [Fact]
    public void APlusPickupAfterTheLastShotBringsTheCounterBackAndPlayGoesOn()
    {
        _w = new CourseWorld(shotsLeft: 1);
        var plus = _w.Add("""{ "type": "plus", "position": [3, 0] }""").GetComponentInChildren<BallPlusObj>()!;

        _w.Shoot(Vector2.Zero, new Vector2(8f, 0f));
        // The shot has brought the count to 0, which the counter shows as words. The pickup raises
        // it to 1 and the text returns to the \"1/3\" form.
        Assert.Equal("Last Ball", _w.Counter);

        Assert.True(_w.Host.RunUntil(() => plus.circleCollider2D is { Enabled: false }, 2f));
        Assert.Contains("itemonemore", _w.Playing);
        Assert.Equal((1, "1/3"), (_w.ShotsLeft, _w.Counter));

        // The move that picked up the extra shot must still end exactly once, and with a shot in
        // hand that end does not lose the game.
        Assert.Equal(1, _w.RunCountingMoveEnds(10f));
        Assert.False(_w.Game.isGameOver);
        Assert.False(plus.GameObject.ActiveSelf);
    }

    [Fact]
    public void APlusPickupGrantsOneShotEvenWhenTheBallComesBackDuringItsFade()
    {
        _w = new CourseWorld();
        var plus = _w.Add("""{ "type": "plus", "position": [0, 0] }""").GetComponentInChildren<BallPlusObj>()!;

        _w.Place(Vector2.Zero);
        _w.Host.Step(3);
        _w.Place(new Vector2(4f, 0f));
        _w.Host.Step(3);
        _w.Place(Vector2.Zero);
        _w.Host.Step(3);

        Assert.Equal(CourseWorld.Turns + 1, _w.ShotsLeft);
        Assert.True(plus.GameObject.ActiveSelf);
        // About 0.15 s have gone by since the first touch, with the pickup still visible. Another
        // 0.3 s is enough for the fade to finish.
        _w.Host.RunSeconds(0.3f);
        Assert.False(plus.GameObject.ActiveSelf);
    }

    /// <summary>What is left of each object after something other than the ball has rolled over it.</summary>
    [Theory]
    [InlineData("coin", true)]
    [InlineData("plus", false)]
    [InlineData("jumper", false)]
    [InlineData("pushPad", true)]
    public void SomethingElseTouchingFirst(string type, bool staysArmed)
    {
        _w = new CourseWorld();
        var json = type switch
        {
            "jumper" => """{ "type": "jumper", "entry": [0, 0], "exit": [0, 6] }""",
            "pushPad" => """{ "type": "pushPad", "position": [0, 0], "arrow": [0, 2], "f_power": 3 }""",
            _ => $$"""{ "type": "{{type}}", "position": [0, 0] }""",
        };
        var root = _w.Add(json);
        // Single throws unless the object has exactly one circular trigger, so a second one added
        // to any of these types would fail here.
        var trigger = root.GetComponentsInChildren<CircleCollider2D>().Single(c => c.IsTrigger);

        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(-3f, 0f, 0f);
        // At 6 units a second from x = -3 the crate crosses the object after about half a second
        // and is well past it at 1.5 s.
        crate.AddComponent(new Rigidbody2D { GravityScale = 0f, Velocity = new Vector2(6f, 0f) });
        crate.AddComponent(new CircleCollider2D { Radius = 0.3f });
        _w.Host.RunSeconds(1.5f);

        // Plus and jumper lose their trigger to any first visitor, while coin and pad keep theirs.
        // In neither case is a reward given, and the ball waiting at (0, -20) does not move.
        Assert.Equal(staysArmed, trigger.Enabled);
        Assert.True(trigger.GameObject.ActiveSelf);
        Assert.Equal(CourseWorld.Turns, _w.ShotsLeft);
        Assert.Equal(0, _w.Data.i_coin);
        Assert.Equal(new Vector2(0f, -20f), _w.BallAt);
    }

    [Fact]
    public void ThreeBouncesOffAMinusBumperCostThreeShots()
    {
        _w = new CourseWorld(shotsLeft: 5);
        var bumper = _w.Add("""{ "type": "minus", "shape": { "box": { "center": [4, 0], "size": [1, 4] } } }""");
        var pulse = bumper.GetComponentInChildren<MinusBallObj>()!.tr_child!;

        for (var i = 0; i < 3; i++)
        {
            _w.Place(Vector2.Zero);
            _w.Body.Velocity = new Vector2(10f, 0f);
            // Placing the ball spends no shot, so the bumper alone takes the count from 5 to 4, 3
            // and 2. The pulse is read at once, at its peak of 1.15, and the second that follows
            // lets it shrink back to 1.
            Assert.True(_w.Host.RunUntil(() => _w.ShotsLeft == 4 - i, 1f));
            Assert.Contains("error", _w.Playing);
            Assert.Equal(1.15f, pulse.LocalScale.X, 2);
            _w.Host.RunSeconds(1f);
        }

        Assert.Equal(2, _w.ShotsLeft);
        Assert.Equal(1f, pulse.LocalScale.X, 3);
    }

    [Fact]
    public void SlidingAlongAMinusBumperInOneContactCostsOneShotWhenItEnds()
    {
        _w = new CourseWorld();
        _w.Add("""{ "type": "minus", "shape": { "polygon": [[-1, -1], [8, -1], [8, 0], [-1, 0]] } }""");

        // Held down on the bumper's top face while it slides the whole length.
        _w.Place(new Vector2(0f, 0.5f));
        _w.Body.Velocity = new Vector2(4f, 0f);
        _w.Body.LinearDamping = 0f;
        var press = _w.Ball.GameObject.AddComponent(new PressDown());
        Assert.True(_w.Host.RunUntil(() => _w.BallAt.X > 6f, 3f));
        // The ball is still on the bumper here, whose top face runs to x = 8, and nothing has been
        // charged yet. The shot goes when the contact ends, not when it begins.
        Assert.Equal(CourseWorld.Turns, _w.ShotsLeft);

        Assert.True(_w.Host.RunUntil(() => _w.BallAt.X > 9f, 2f));
        GameObject.Destroy(press);
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(CourseWorld.Turns - 1, _w.ShotsLeft);
    }

    [Theory]
    [InlineData(3, "2/3", false)]
    [InlineData(1, "Last Ball", true)]
    [InlineData(0, "Last Ball", true)]
    public void ABumperHitCountsLikeAShot(int shotsLeft, string counter, bool lost)
    {
        // Start and end for the three cases: 3 gives 2 and \"2/3\", 1 gives 0 and a loss, 0 gives
        // -1 and a loss. The counter reads \"Last Ball\" for zero and below.
        _w = new CourseWorld(shotsLeft);
        _w.Add("""{ "type": "minus", "shape": { "circle": { "center": [3, 0], "radius": 0.8 } } }""");

        _w.Place(Vector2.Zero);
        // Moves the ball without taking a shot, so the whole drop in the count is the bumper's.
        _w.Ball.MoveForce(new Vector2(6f, 0f), 1f);

        Assert.Equal(1, _w.RunCountingMoveEnds(8f));
        Assert.Equal((shotsLeft - 1, counter, lost), (_w.ShotsLeft, _w.Counter, _w.Game.isGameOver));
    }

    /// <summary>Keeps the ball pressed down, as a slope would.</summary>
    private sealed class PressDown : Component
    {
        /// <summary>
        /// Applied on each physics step to keep the contact unbroken. If the ball lifted for a
        /// moment, that contact would end and cost a shot early.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(new Vector2(0f, -20f));
    }
}
