/*
 * Steps a headless engine host by hand and checks what physics components report between steps.
 * Tests build scene objects, change transforms or flags, call host.Step and compare the recorded
 * results. Trigger events are gathered through handlers that append to a local list or counter,
 * while StepWaiter, a component defined at the end, records the world's step count from inside a
 * routine. A moved transform shows in the events only after a later step, so the order of moves
 * and steps is what each expectation rests on.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Physics;

public sealed class PhysicsStepTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each test gets its own host and
    /// disposes it at the end.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_listening_trigger_hears_when_another_collider_enters_and_leaves_it()
    {
        var zone = new SceneObject("zone").AddComponent<BoxCollider2D>(b => b.IsTrigger = true);
        var element = new SceneObject("element").AddComponent<CircleCollider2D>();
        element.Transform.Position = new Vector3(5f, 0f, 0f);
        var heard = new List<string>();
        zone.TriggerEntered += other => heard.Add("entered " + other.Name);
        zone.TriggerExited += other => heard.Add("exited " + other.Name);

        host.Step();
        element.Transform.Position = Vector3.Zero;
        // Three steps on an unbroken overlap must add one "entered" line, not three: staying
        // inside is not an event.
        host.Step(3);
        element.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        element.Transform.Position = Vector3.Zero;
        host.Step();
        // Disabling a collider inside the zone counts as leaving, which gives the second "exited"
        // without any move.
        element.Enabled = false;
        host.Step();
        // Leaving the queries and coming back, or listening anew, keeps the zone hearing.
        zone.Enabled = false;
        zone.Enabled = true;
        element.Enabled = true;
        host.Step();
        void Again(Collider2D other) => heard.Add("again " + other.Name);
        zone.TriggerExited += Again;
        // Again is removed before the next step, so no "again" line may appear, and the first exit
        // handler must still be called.
        zone.TriggerExited -= Again;
        element.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();

        Assert.Equal(["entered element", "exited element", "entered element", "exited element", "entered element", "exited element"], heard);
    }

    [Fact]
    public void Two_solid_colliders_raise_no_trigger_events()
    {
        var a = new SceneObject("a").AddComponent<BoxCollider2D>();
        new SceneObject("b").AddComponent<BoxCollider2D>();
        // Neither box is moved apart from the other, so the zero comes from both being solid, not
        // from distance.
        var heard = 0;
        a.TriggerEntered += _ => heard++;

        host.Step(2);

        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_routine_waiting_for_the_physics_step_resumes_after_the_next_step()
    {
        var waiter = new SceneObject("waiter").AddComponent<StepWaiter>();
        var world = PhysicsWorld2D.For(host.Loop);

        host.Step();
        // Start ran during the first host step and read 0, though the count is 1 afterwards:
        // routines start before that frame's physics step is counted.
        Assert.Equal(0, waiter.StepsSeenWhenStarted);
        Assert.Null(waiter.StepsSeenWhenResumed);
        Assert.Equal(1, world.StepCount);

        host.Step();
        // The routine resumes during the second host step but still reads 1, the count the first
        // one left.
        Assert.Equal(1, waiter.StepsSeenWhenResumed);
    }

    [Fact]
    public void A_body_reads_and_moves_its_objects_position_and_rotation()
    {
        var obj = new SceneObject("dragged");
        obj.Transform.Position = new Vector3(1f, 2f, -3f);
        var body = obj.AddComponent<Rigidbody2D>();

        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.AngularVelocity = 0f;
        body.Rotation = 0f;
        body.Velocity = Vector2.Zero;
        body.BodyType = RigidbodyType2D.Kinematic;
        body.MovePosition(new Vector2(4f, 5f));

        // No host step is run: the move shows at once, and the body's two coordinates leave the
        // object's depth of -3 alone.
        Assert.Equal(new Vector3(4f, 5f, -3f), obj.Transform.Position);
        Assert.Equal(new Vector2(4f, 5f), body.Position);
        body.Rotation = 30f;
        Assert.Equal(30f, obj.Transform.EulerAnglesWorld.Z, 0.001f);
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
    }

    private sealed class StepWaiter : Component
    {
        /// <summary>
        /// Nullable, so that "has not run yet" differs from "ran when the count was 0".
        /// </summary>
        public long? StepsSeenWhenStarted { get; private set; }

        public long? StepsSeenWhenResumed { get; private set; }

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var world = PhysicsWorld2D.Default;
            StepsSeenWhenStarted = world.StepCount;
            yield return new WaitForPhysicsStep();
            StepsSeenWhenResumed = world.StepCount;
        }
    }
}
