/*
 * Steps small scenes with a TestHost and checks what components hear about contacts, trigger
 * overlaps and jointed bodies. A Journal on an object turns the callbacks it gets into short text
 * lines, and for solid contacts also stores the numbers of the Collision. The tests build objects
 * in code, add journals, step long enough for the motion to play out, and then read the journals.
 * Some journals carry an OnEnter handler that destroys an object or throws, so the stepping code
 * is exercised while user code interferes with it.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Physics;

public class ContactRelayTests
{
    /// <summary>
    /// A Step of this host moves the simulation on by 0.02 s, so 50 steps are one second; the step
    /// counts in the tests are chosen from that.
    /// </summary>
    private static TestHost Host()
    {
        var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        return host;
    }

    /// <summary>
    /// Entries mixes solid and trigger events in the order they arrive, while Collisions grows only
    /// with solid ones. The two lists share indexes only as long as the object gets no trigger
    /// events.
    /// </summary>
    private sealed class Journal : Component, ICollisionCallbacks
    {
        public List<string> Entries { get; } = [];

        public List<(Vector3 Impulse, Vector3 Normal, Vector3 RelativeVelocity, int Contacts)> Collisions { get; } = [];

        public Action<Collision>? OnEnter { get; set; }

        public void OnCollisionEnter(Collision collision)
        {
            // The event is recorded before the handler runs, so a handler that throws or destroys
            // something still leaves its "enter" line behind.
            Record("enter", collision);
            OnEnter?.Invoke(collision);
        }

        public void OnCollisionStay(Collision collision) => Record("stay", collision);

        public void OnCollisionExit(Collision collision) => Record("exit", collision);

        public void OnTriggerEnter(Collider other) => Entries.Add($"trigger enter {other.SceneObject.Name}");

        public void OnTriggerStay(Collider other) => Entries.Add($"trigger stay {other.SceneObject.Name}");

        public void OnTriggerExit(Collider other) => Entries.Add($"trigger exit {other.SceneObject.Name}");

        private void Record(string what, Collision c)
        {
            Entries.Add($"{what} {c.Collider.SceneObject.Name}");
            // The values are copied out during the callback instead of keeping the Collision. With
            // no contacts there is no contact 0 to read, so the normal is then stored as the zero
            // vector.
            Collisions.Add((c.Impulse, c.ContactCount > 0 ? c.GetContact(0).Normal : default, c.RelativeVelocity, c.ContactCount));
        }
    }

    /// <summary>
    /// The position is the centre of the box, so a top face lies half the height above it: a centre
    /// at y = -0.5 with height 1 puts the top at 0. Without a body the collider is static.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, bool body)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        if (body)
        {
            o.AddComponent<Rigidbody>();
        }

        return o;
    }

    /// <summary>
    /// Drops an entry only when it equals the one just before it: stay, stay, exit becomes stay,
    /// exit. A second enter after an exit would survive, so comparing with a three-item list also
    /// proves that contact was not lost and regained on the way.
    /// </summary>
    private static List<string> Compact(List<string> entries)
    {
        var result = new List<string>();
        foreach (var e in entries)
        {
            if (result.Count == 0 || result[^1] != e)
            {
                result.Add(e);
            }
        }

        return result;
    }

    [Fact]
    public void Box_sliding_off_a_ledge_gets_enter_stays_and_exit_after_the_solver()
    {
        using var host = Host();
        // The ledge spans x from -2 to 2 with its top at 0, and the box starts with its underside
        // on that top. At 4 m/s it needs at least 2 / 4 = 0.5 s, or 25 steps, to bring its centre
        // to the edge; low friction on both colliders keeps it from stopping first.
        var ledge = Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), body: false);
        ledge.GetComponent<BoxCollider>()!.Friction = 0.1f;
        var box = Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f), body: true);
        box.GetComponent<BoxCollider>()!.Friction = 0.1f;
        var boxJournal = box.AddComponent<Journal>();
        var ledgeJournal = ledge.AddComponent<Journal>();
        box.GetComponent<Rigidbody>()!.LinearVelocity = new Vector3(4f, 0f, 0f);
        host.Step(100);
        Assert.Equal(["enter Ledge", "stay Ledge", "exit Ledge"], Compact(boxJournal.Entries));
        Assert.Equal(["enter Box", "stay Box", "exit Box"], Compact(ledgeJournal.Entries));
        Assert.True(boxJournal.Entries.Count(e => e == "stay Ledge") > 5);

        // Seen from the box the ledge pushes up; seen from the ledge, down.
        var (impulse, normal, _, contacts) = boxJournal.Collisions[3];
        Assert.True(impulse.Y > 0f && contacts > 0);
        Assert.True(normal.Y > 0.99f);
        Assert.True(ledgeJournal.Collisions[3].Impulse.Y < 0f);
        Assert.True(ledgeJournal.Collisions[3].Normal.Y < -0.99f);
    }

    [Fact]
    public void Callbacks_reach_the_rigidbody_object_of_a_child_collider()
    {
        using var host = Host();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), body: false);
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<Rigidbody>();
        // The root has no collider of its own. Its journal hears the contact because the Rigidbody
        // sits there, and the journal on Part because the touching collider sits there.
        var rootJournal = root.AddComponent<Journal>();
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<SphereCollider>().Radius = 0.3f;
        var partJournal = part.AddComponent<Journal>();
        // The sphere's underside starts 0.7 m above the ground, a fall of roughly 0.4 s, so 40
        // steps (0.8 s) leave room for the landing.
        host.Step(40);
        Assert.Equal("enter Ground", rootJournal.Entries[0]);
        Assert.Equal("enter Ground", partJournal.Entries[0]);
    }

    [Fact]
    public void Impact_reports_its_impulse_and_relative_velocity()
    {
        using var host = Host();
        var ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), body: false);
        var groundJournal = ground.AddComponent<Journal>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.6f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.LinearVelocity = new Vector3(0f, -10f, 0f);
        // The gap is 0.6 - 0.5 = 0.1 m and the ball covers 0.2 m in a step, so the hit comes at
        // once. Gravity is off to keep it out of the impulse.
        host.Step(3);
        var first = groundJournal.Collisions[0];
        // Stopping 2 kg at 10 m/s takes an impulse of 2 * 10 = 20. The ground's journal sees it as
        // -20, since the ball pushes the ground down; the relative velocity is likewise the ball's
        // motion seen from the ground.
        Assert.Equal(-20f, first.Impulse.Y, 0.1f);
        Assert.Equal(-10f, first.RelativeVelocity.Y, 1e-3f);
    }

    [Fact]
    public void Trigger_reports_enter_stay_exit_on_both_objects()
    {
        using var host = Host();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneJournal = zone.AddComponent<Journal>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-3f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.LinearVelocity = new Vector3(5f, 0f, 0f);
        var ballJournal = ball.AddComponent<Journal>();
        // The ball moves 0.1 m a step. It touches the zone when its centre passes x = -1.25, after
        // about 18 steps, and leaves it at 1.25, after about 43, so 70 steps cover the whole
        // passage.
        host.Step(70);
        Assert.Equal(["trigger enter Ball", "trigger stay Ball", "trigger exit Ball"], Compact(zoneJournal.Entries));
        Assert.Equal(["trigger enter Zone", "trigger stay Zone", "trigger exit Zone"], Compact(ballJournal.Entries));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handler_that_destroys_the_other_object_does_not_break_the_step(bool immediately)
    {
        using var host = Host();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), body: false);
        var victim = Box("Victim", new Vector3(0f, 0.5f, 0f), new Vector3(1f), body: true);
        var victimJournal = victim.AddComponent<Journal>();
        var shot = new SceneObject("Shot");
        shot.Transform.Position = new Vector3(0f, 3f, 0f);
        shot.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = shot.AddComponent<Rigidbody>();
        rb.LinearVelocity = new Vector3(0f, -20f, 0f);
        var journal = shot.AddComponent<Journal>();
        int victimEntriesAtHit = -1;
        journal.OnEnter = c =>
        {
            // The shot later lands on the ground and enters that too; without this test the
            // handler would destroy the ground as well.
            if (c.SceneObject.Name != "Victim")
            {
                return;
            }

            // Remembers how much the victim had heard up to the hit, so that the check below can
            // tell whether callbacks kept reaching it afterwards.
            victimEntriesAtHit = victimJournal.Entries.Count;

            if (immediately)
            {
                EngineObject.DestroyImmediate(c.SceneObject);
            }
            else
            {
                EngineObject.Destroy(c.SceneObject);
            }

            // Uses the shot's own body after the other side of the collision is gone, which must
            // still work from inside the callback in both the immediate and the deferred case.
            c.ThisCollider.AttachedRigidbody!.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        };
        // The gap to the victim's top is 3 - 0.2 - 1 = 1.8 m and the shot starts at 0.4 m a step,
        // so the hit falls well within ten steps.
        host.Step(10);
        Assert.Contains("enter Victim", journal.Entries);
        Assert.True(victim.IsDestroyed);
        host.Step(150);

        // Within the step of the hit, the victim may still hear of it (the destroy waits for the end of the frame).
        Assert.InRange(victimJournal.Entries.Count, victimEntriesAtHit, victimEntriesAtHit + 2);
        // With the victim gone the shot falls to the ground and rests at its own radius, which
        // shows that the simulation went on normally after the destroy.
        Assert.Equal(0.2f, shot.Transform.Position.Y, 3e-3f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Sink == LogSink.Exception);
    }

    [Fact]
    public void Handler_exception_is_logged_and_the_others_still_run()
    {
        using var host = Host();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), body: false);
        var box = Box("Box", new Vector3(0f, 1f, 0f), new Vector3(1f), body: true);
        var failing = box.AddComponent<Journal>();
        failing.OnEnter = _ => throw new InvalidOperationException("boom");
        // Sits on the same object as the failing journal, so it gets its enter only if the
        // exception of one component does not end the delivery to the others.
        var second = box.AddComponent<Journal>();
        host.Step(40);
        Assert.Contains("enter Ground", second.Entries);
        Assert.Contains(host.Log.Entries, e => e.Sink == LogSink.Exception);
    }

    [Fact]
    public void Character_joint_holds_two_bodies_together_without_them_colliding()
    {
        using var host = Host();
        // The bottom of Upper and the top of Lower meet at y = 4.5. The anchor, 0.6 above Lower's
        // centre at 3.9, is that same point, so the joint starts without any separation.
        var upper = Box("Upper", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), body: true);
        upper.GetComponent<Rigidbody>()!.IsKinematic = true;
        var lower = Box("Lower", new Vector3(0f, 3.9f, 0f), new Vector3(0.2f, 1.2f, 0.2f), body: true);
        var joint = lower.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0f, 0.6f, 0f);
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = 30f;
        joint.ConnectedBody = upper.GetComponent<Rigidbody>();
        var journal = lower.AddComponent<Journal>();
        // The push is far stronger than the limit needs: at 30 degrees the centre has risen only
        // 0.6 * (1 - cos 30°) = 0.08 m. The body therefore runs into the limit instead of turning
        // back before it.
        lower.GetComponent<Rigidbody>()!.LinearVelocity = new Vector3(4f, 0f, 0f);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            // The swing is sampled after each step because its peak falls somewhere in the motion
            // and the final pose would not show it. The range below asks that the limit was
            // reached and overshot by at most one degree.
            worst = MathF.Max(worst, joint.Joint!.CurrentSwing());
        }

        Assert.InRange(worst, 25f, 31f);
        Assert.True(joint.Joint!.CurrentSeparation() < 0.01f);
        Assert.Empty(journal.Entries);
    }
}
