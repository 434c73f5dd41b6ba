/*
 * Checks how the TouchHandlerExtended hub turns raw touches and the mouse into calls on its
 * listeners and callbacks. The constructor creates the hub, gives it a simple screen-to-world
 * conversion and registers a callback for each of five phases. Listeners and callbacks write to
 * one shared journal, so its entries show what was called and in which order. A test usually
 * queues input on the host, steps a frame to have it dispatched and then compares the journal,
 * clearing it between stages.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

public sealed class TouchHandlerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly TouchHandlerExtended hub;

    public TouchHandlerTests()
    {
        // Init sets the static instance that the next line reads. The host is a field, so it
        // already exists at this point.
        TouchHandlerExtended.Init();
        hub = TouchHandlerExtended.instance!;
        // One world unit per 100 screen pixels, as a stand-in for the stage camera.
        hub.ScreenToWorld = p => new Vector3(p.X / 100f, p.Y / 100f, 0f);
        // Callback entries read "beganCallback 0" while listener entries start with the listener's
        // name, as in "A.began 0 (1, 2)". Filtering on "A." therefore separates the two.
        hub.onTouchBegan((f, p) => journal.Add($"beganCallback {f}"));
        hub.onTouchMoved((f, p) => journal.Add($"movedCallback {f}"));
        hub.onTouchStationary((f, p) => journal.Add($"stationaryCallback {f}"));
        hub.onTouchEnded((f, p) => journal.Add($"endedCallback {f}"));
        hub.onTouchPressed((f, p) => journal.Add($"pressedCallback {f}"));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A listener joins the hub by itself. The tests that call setTouchHandlerInterface do so to
    /// add it a second time or to bring it back after a removal.
    /// </summary>
    private RecordingTouchListener Listener(string name) => new SceneObject(name).AddComponent<RecordingTouchListener>(l => l.Journal = journal);

    /// <summary>
    /// The order differs by phase. The began callback runs before the listeners, the others after
    /// them. For a held finger the listeners hear pressed before moved or stationary, yet the
    /// pressed callback comes last. Positions are in world units, so a move to pixel (300, 200)
    /// appears as (3, 2). A cancelled touch is reported to nobody.
    /// </summary>
    public static TheoryData<string, string[]> Phases => new()
    {
        { "began", ["beganCallback 0", "A.began 0 (1, 2)", "B.began 0 (1, 2)"] },
        { "moved", ["A.pressed 0 (3, 2)", "B.pressed 0 (3, 2)", "A.moved 0 (3, 2)", "B.moved 0 (3, 2)", "movedCallback 0", "pressedCallback 0"] },
        { "stationary", ["A.pressed 0 (1, 2)", "B.pressed 0 (1, 2)", "A.stationary 0 (1, 2)", "B.stationary 0 (1, 2)", "stationaryCallback 0", "pressedCallback 0"] },
        { "ended", ["A.ended 0 (1, 2)", "B.ended 0 (1, 2)", "endedCallback 0"] },
        { "canceled", [] },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void EachPhaseCallsTheListenersAndCallbacksInTheHubsOrder(string phase, string[] expected)
    {
        Listener("A");
        Listener("B");
        host.Step();
        var down = new Vector2(100, 200);
        // Each phase but began needs a finger that is already down. The entries from that first
        // frame are cleared so that only the phase under test remains.
        if (phase != "began")
        {
            host.Input.TouchDown(0, down);
            host.Step();
        }
        journal.Clear();

        // "stationary" has no case of its own: leaving the finger untouched for a frame is what
        // produces it.
        switch (phase)
        {
            case "began":
                host.Input.TouchDown(0, down);
                break;
            case "moved":
                host.Input.TouchMove(0, new Vector2(300, 200));
                break;
            case "ended":
                host.Input.TouchUp(0, down);
                break;
            case "canceled":
                host.Input.TouchCancel(0);
                break;
        }
        host.Step();

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void TheMouseIsFingerTenBeganThenMovedThenStationaryThenEnded()
    {
        Listener("A");
        host.Step();

        // Unlike a touch, which reports only began in its first frame, the mouse also reports
        // pressed and a movement phase in the frame of the press. It is moved here because the
        // press lands away from the mouse's previous position.
        host.Press(100, 100);
        host.Step();
        var pressFrame = journal.Where(j => j.StartsWith("A.", StringComparison.Ordinal)).ToArray();
        journal.Clear();
        host.Step();
        var holdFrame = journal.Where(j => j.StartsWith("A.", StringComparison.Ordinal)).ToArray();
        journal.Clear();
        host.Move(200, 100);
        host.Step();
        var dragFrame = journal.Where(j => j.StartsWith("A.", StringComparison.Ordinal)).ToArray();
        journal.Clear();
        host.Release();
        host.Step();
        var releaseFrame = journal.Where(j => j.StartsWith("A.", StringComparison.Ordinal)).ToArray();

        Assert.Equal(["A.began 10 (1, 1)", "A.pressed 10 (1, 1)", "A.moved 10 (1, 1)"], pressFrame);
        Assert.Equal(["A.pressed 10 (1, 1)", "A.stationary 10 (1, 1)"], holdFrame);
        Assert.Equal(["A.pressed 10 (2, 1)", "A.moved 10 (2, 1)"], dragFrame);
        Assert.Equal(["A.ended 10 (2, 1)"], releaseFrame);
        // The last position is kept in world units and outlives the release.
        Assert.Equal(new Vector3(2, 1, 0), hub.lastTouchPosition);
    }

    [Fact]
    public void OnAPhoneTheMouseIsIgnored()
    {
        Listener("A");
        // The platform is switched before the first frame, so the hub never handles the mouse as a
        // finger. The whole journal is checked, callbacks included.
        Application.Platform = AppPlatform.Android;
        host.Step();

        host.Press(100, 100);
        host.Step();
        host.Release();
        host.Step();

        Assert.Empty(journal);
    }

    [Fact]
    public void APressWhereTheLastDragEndedSendsStationaryInsteadOfMoved()
    {
        Listener("A");
        host.Step();
        // The click leaves the mouse's last position at (100, 100). The next press there covers no
        // distance, so its first frame reports stationary where a press elsewhere reports moved.
        host.Click(100, 100);
        journal.Clear();

        host.Press(100, 100);
        host.Step();

        Assert.Equal(["A.began 10 (1, 1)", "A.pressed 10 (1, 1)", "A.stationary 10 (1, 1)"], journal.Where(j => j.StartsWith("A.", StringComparison.Ordinal)));
    }

    [Fact]
    public void AListenerSubscribedTwiceHearsTwiceAndOneRemovalLeavesOne()
    {
        var a = Listener("A");
        host.Step();
        // This adds to the subscription that A made itself, hence two began entries. The removal
        // below takes away one of them, not both.
        hub.setTouchHandlerInterface(a);
        host.Input.TouchDown(3, new Vector2(0, 0));
        host.Step();
        Assert.Equal(2, journal.Count(j => j.StartsWith("A.began", StringComparison.Ordinal)));

        hub.removeTouchHandlerInterface(a);
        journal.Clear();
        host.Input.TouchUp(3, new Vector2(0, 0));
        host.Step();

        Assert.Single(journal, j => j.StartsWith("A.ended", StringComparison.Ordinal));
    }

    [Fact]
    public void ListenersJoiningOrLeavingWhileAPhaseIsHandedOutChangeOnlyTheNextPhase()
    {
        var a = Listener("A");
        var b = Listener("B");
        var c = Listener("C");
        host.Step();
        // C is taken out before the touch begins, so it can join in the middle of the dispatch.
        hub.removeTouchHandlerInterface(c);
        host.Input.TouchDown(0, new Vector2(100, 200));
        host.Step();
        // The listener list is changed from inside a pressed call. B still hears that pressed
        // phase and C does not, while the moved phase of the same frame already goes to A and C.
        a.Heard = what =>
        {
            if (what == "pressed")
            {
                hub.removeTouchHandlerInterface(b);
                hub.setTouchHandlerInterface(c);
            }
        };
        journal.Clear();

        host.Input.TouchMove(0, new Vector2(300, 200));
        host.Step();

        Assert.Equal(["A.pressed 0 (3, 2)", "B.pressed 0 (3, 2)", "A.moved 0 (3, 2)", "C.moved 0 (3, 2)", "movedCallback 0", "pressedCallback 0"], journal);
    }

    [Fact]
    public void ADestroyedListenerHearsNothingAndAnInactiveOneStillHears()
    {
        var gone = Listener("A");
        var sleeping = Listener("B");
        host.Step();
        // Destroying ends the subscription, but switching an object off does not. Code that
        // disables a listener has to expect further calls.
        EngineObject.Destroy(gone.SceneObject);
        sleeping.SceneObject.SetActive(false);
        host.Step();
        journal.Clear();

        host.Input.TouchDown(1, new Vector2(0, 0));
        host.Step();

        Assert.Equal(["beganCallback 1", "B.began 1 (0, 0)"], journal);
    }

    [Fact]
    public void WithoutAWorldConversionOrWhenSwitchedOffNothingIsDispatched()
    {
        Listener("A");
        // With no conversion and no main camera in the scene there is no world position to report,
        // so even the callbacks stay silent.
        hub.ScreenToWorld = null;
        host.Input.TouchDown(1, new Vector2(0, 0));
        host.Step();
        Assert.Empty(journal);

        // The conversion is restored first, so the silence that follows can only come from
        // switching the hub off.
        hub.ScreenToWorld = p => new Vector3(p, 0);
        hub.SetActive(false);
        host.Press(5, 5);
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void WithoutAConversionOfItsOwnTheHubUsesTheMainCamera()
    {
        Listener("A");
        hub.ScreenToWorld = null;
        var camera = new SceneObject("main camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(2, 3, -10);
        // The orthographic size is half the visible height, so 4.8 gives the 9.6 units used below.
        camera.AddComponent<Camera>(c => c.OrthographicSize = 4.8f);
        host.Step();

        // 270 is the middle of the 540-pixel width, so x stays at the camera's 2, while y becomes
        // 3 + 1 = 4.
        host.Input.TouchDown(1, new Vector2(270, 480 + 100));
        host.Step();

        // 960 pixels show 9.6 units, so 100 pixels above the centre is one unit above the camera.
        Assert.Contains("A.began 1 (2, 4)", journal);
    }

    [Fact]
    public void TheFingerCountHoldsRealFingersAndTheMouseButLeavesTheMouseOutDuringADesktopTwoFingerGesture()
    {
        var synthesizer = Velmora.Engine.Input.TwoFingerGestureSynthesizer.For(host.Loop);
        var counts = new List<int>();
        // The count is read inside the callback. Both readings are 2, which shows that all of the
        // frame's touches are collected before the first one is dispatched.
        hub.onTouchBegan((f, p) => counts.Add(hub.TouchCount));
        host.Step();

        host.Input.TouchDown(0, new Vector2(50, 50));
        host.Press(300, 300);
        host.Step();
        Assert.Equal([0, 10], hub.Touches.Select(t => t.FingerId));
        Assert.Equal([2, 2], counts);
        // Lifted fingers still count in the frame that reports their end and are gone one frame
        // later.
        host.Input.TouchUp(0, new Vector2(50, 50));
        host.Release();
        host.Step();
        Assert.Equal(2, hub.TouchCount);
        host.Step();
        Assert.Equal(0, hub.TouchCount);

        journal.Clear();
        // Control with a mouse press makes the synthesizer supply fingers 20 and 21. The mouse's
        // own finger 10 must then be missing from the touch list and from the journal.
        host.PressKey(Velmora.Engine.Input.Key.LeftControl);
        host.Press(300, 300);
        host.Step();

        Assert.True(synthesizer.IsActive);
        Assert.Equal([20, 21], hub.Touches.Select(t => t.FingerId));
        Assert.DoesNotContain(journal, j => j.Contains(" 10", StringComparison.Ordinal));
    }

    [Fact]
    public void ListenersShareOneCollidersQueryPerTouchHowEverManyAsk()
    {
        // All fifty boxes sit at the origin, so one query there finds each of them, and fifty
        // listeners ask for that same point.
        for (var i = 0; i < 50; i++)
        {
            new SceneObject("box " + i).AddComponent<Velmora.Engine.Physics.BoxCollider2D>();
            new SceneObject("asker " + i).AddComponent<QueryingListener>();
        }
        host.Step();
        var world = Velmora.Engine.Physics.PhysicsWorld2D.For(host.Loop);
        // Only the difference is checked, so queries made during setup do not matter.
        var before = world.PointQueryCount;

        host.Input.TouchDown(4, new Vector2(0, 0));
        host.Step();

        Assert.Equal(1, world.PointQueryCount - before);
        Assert.Equal(50, hub.HitsAt(Vector2.Zero).Count);
    }

    /// <summary>
    /// Asks for the colliders under the finger when a touch begins or ends and ignores the other
    /// phases. The test above never lifts its finger, so only the began query is used there.
    /// </summary>
    private sealed class QueryingListener : TouchHandlerInterface
    {
        public override void onTouchBegan(int touchFingerId, Vector2 touchPosition) => Assert.NotNull(PointQuery(touchPosition));

        public override void ontouchStationary(int touchFingerId, Vector2 touchPosition)
        {
        }

        public override void onTouchMoved(int touchFingerId, Vector2 touchPosition)
        {
        }

        public override void onTouchEnded(int touchFingerId, Vector2 touchPosition) => PointQuery(touchPosition);

        public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
        {
        }
    }

    [Fact]
    public void ASecondHubDestroysItself()
    {
        // The first hub already holds the static instance. The newcomer must be gone after a frame
        // without having replaced it.
        var second = new SceneObject("other hub").AddComponent<TouchHandlerExtended>();
        host.Step();

        Assert.False(second.IsAlive);
        Assert.Same(hub, TouchHandlerExtended.instance);
        Assert.Equal(TouchHandlerExtended.ObjectName, hub.Name);
    }
}
