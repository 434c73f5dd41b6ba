/*
 * Tests the objects that react to touches: TouchableObject, which reports being touched, and
 * DraggableObject, which follows a finger. Some tests send input through the host and the hub,
 * while others call an object's touch methods directly to isolate one rule. Objects claim fingers
 * in the static list TouchHandlerInterface.fingerIds, which the constructor and Dispose both
 * clear. Touchable builds an object that writes its events to the journal.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

public sealed class TouchListenerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public TouchListenerTests()
    {
        // The list is static and outlives a test. A finger id left in it would count as claimed
        // and stop the next test's object from being touched.
        TouchHandlerInterface.fingerIds.Clear();
        TouchHandlerExtended.Init();
        // One world unit per 100 screen pixels.
        TouchHandlerExtended.instance!.ScreenToWorld = p => new Vector3(p.X / 100f, p.Y / 100f, 0f);
    }

    public void Dispose()
    {
        TouchHandlerInterface.fingerIds.Clear();
        host.Dispose();
    }

    /// <summary>
    /// The collider is what a finger can hit, and the sprite is there for the tint test. "off" and
    /// "ended" are logged separately because sliding away raises only the second.
    /// </summary>
    private TouchableObject Touchable(string name, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 1, 0);
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<SpriteRenderer>();
        var touchable = obj.AddComponent<TouchableObject>();
        touchable.onTouched += () => journal.Add(name + " touched");
        touchable.offTouched += () => journal.Add(name + " off");
        touchable.touchEndedCallback = (f, _) => journal.Add(name + " ended " + f);
        return touchable;
    }

    /// <summary>
    /// Reverses the hub's conversion, so tests can aim in world units: (3, 1) becomes pixel (300,
    /// 100).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(x * 100, y * 100);

    [Fact]
    public void TwoObjectsTouchedByTwoFingersAreTouchedAtOnceAndLiftingRaisesOffTouched()
    {
        var a = Touchable("A", 1);
        var b = Touchable("B", 3);
        host.Step();

        host.Input.TouchDown(0, Screen(1, 1));
        host.Input.TouchDown(1, Screen(3, 1));
        host.Step();
        Assert.True(a.isTouching && b.isTouching);
        Assert.Equal([0, 1], TouchHandlerInterface.fingerIds);

        // Lifting finger 0 must end A's touch alone, with the off event before the ended callback.
        // B is held by finger 1 and stays touched.
        host.Input.TouchUp(0, Screen(1, 1));
        host.Step();

        Assert.Equal(["A touched", "B touched", "A off", "A ended 0"], journal);
        Assert.False(a.isTouching);
        Assert.True(b.isTouching);
    }

    [Fact]
    public void AFingerClaimedByOneObjectCannotStartATouchOnAnother()
    {
        var a = Touchable("A", 1);
        var b = Touchable("B", 3);
        host.Step();

        // The objects are called directly, so both get the same finger id. A claims finger 0
        // first, and B then refuses it and keeps -1, its value for having no finger.
        a.onTouchBegan(0, new Vector2(1, 1));
        b.onTouchPressed(0, new Vector2(3, 1));

        Assert.Equal(["A touched"], journal);
        Assert.Equal(-1, b.actualTouchFingerId);
    }

    [Fact]
    public void AFingerSlidingOnTouchesAndSlidingOffEndsWithoutOffTouched()
    {
        var a = Touchable("A", 1);
        host.Step();

        // The finger goes down away from the object and slides onto it. That raises the touched
        // event, but isTouching stays false.
        host.Input.TouchDown(0, Screen(5, 5));
        host.Step();
        host.Input.TouchMove(0, Screen(1, 1));
        host.Step();
        Assert.Equal(["A touched"], journal);
        Assert.False(a.isTouching);

        // Leaving the object ends the touch and gives up the claim on the finger, although the
        // finger is still on the screen.
        host.Input.TouchMove(0, Screen(5, 1));
        host.Step();

        Assert.Equal(["A touched", "A ended 0"], journal);
        Assert.True(a.isOutOfObject);
        Assert.Empty(TouchHandlerInterface.fingerIds);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ATouchThatBeginsOverTheInterfaceIsIgnoredUnlessForcedThrough(bool forceThroughUi, bool touched)
    {
        var a = Touchable("A", 1);
        a.setThroughUI(forceThroughUi);
        var canvas = new SceneObject("menu canvas");
        canvas.AddComponent<Canvas>();
        var menu = new SceneObject("menu", canvas);
        menu.AddComponent<Image>().RectTransform.Stretch();
        // The stretched image covers the canvas, and the pointer is placed over it before the
        // frame, so that the check for the interface sees it.
        host.Move(100, 100);
        host.Step();
        Assert.True(a.isPointerOverUIObject());

        a.onTouchBegan(0, new Vector2(1, 1));

        Assert.Equal(touched, a.isTouching);
    }

    [Fact]
    public void SettingTheTapCallbacksTintsAndRestoresTheSprite()
    {
        var a = Touchable("A", 1);
        var sprite = a.GetComponent<SpriteRenderer>()!;

        // These overloads take a callback instead of a touch. Setting the callback is itself what
        // changes the colour; no finger is involved.
        a.onTouchBegan((_, _) => { });
        Assert.Equal(TouchableObject.TappedTint, sprite.Color);
        a.onTouchEnded((_, _) => { });
        Assert.Equal(Color.White, sprite.Color);
    }

    [Theory]
    [InlineData(DraggableObject.DragType.Delta, 2f)]
    [InlineData(DraggableObject.DragType.Pivot, 3f)]
    public void ADraggedObjectKeepsItsOffsetOrFollowsTheFinger(DraggableObject.DragType type, float expectedX)
    {
        var obj = new SceneObject("draggable");
        // The box reaches 2 units each way, so a finger at x = 1 grabs it off centre. Moving to 3
        // gives 0 + (3 - 1) = 2 with Delta, which keeps the offset, and 3 with Pivot, which puts
        // the object under the finger.
        obj.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(4, 4));
        obj.AddComponent<DraggableObject>(d => d.dragType = type);
        host.Step();

        host.Input.TouchDown(0, Screen(1, 0));
        host.Step();
        host.Input.TouchMove(0, Screen(3, 0));
        host.Step();

        Assert.Equal(new Vector3(expectedX, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void ADraggedBodyGetsItsTypeBackAndHandsOnItsLastVelocity()
    {
        var obj = new SceneObject("body");
        obj.AddComponent<BoxCollider2D>();
        var body = obj.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Dynamic);
        var drag = obj.AddComponent<DraggableObject>();
        Vector2? thrown = null;
        drag.setOnEndDragCallback(v => thrown = v);
        host.Step();

        host.Input.TouchDown(0, Screen(0, 0));
        host.Step();
        Assert.True(drag.isTouch());
        // Rotation is frozen only while the drag lasts. The release has to bring back both the
        // constraints and the dynamic body type.
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, body.Constraints);
        host.Input.TouchMove(0, Screen(0.5f, 0));
        host.Step();
        host.Input.TouchUp(0, Screen(0.5f, 0));
        host.Step();

        Assert.False(drag.isTouch());
        Assert.Equal(RigidbodyConstraints2D.None, body.Constraints);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.Equal(new Vector2(0.5f, 0), body.Position);
        Assert.NotNull(thrown);
        // The body moved 0.5 units in one frame, and at 60 frames a second that is 30 units a
        // second. The release happens at the same spot and must not reset this to zero.
        Assert.Equal(0.5f * 60f, thrown.Value.X, 2);
    }
}
