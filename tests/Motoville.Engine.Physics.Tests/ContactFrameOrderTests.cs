using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class ContactFrameOrderTests
{
    /// <summary>Logs its own physics steps and frames beside the contacts the real world reports to it.</summary>
    private sealed class StepLog : Behaviour, ICollisionListener
    {
        public readonly List<string> Log = new();
        protected override void OnPhysicsStep() => Log.Add("physics");
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnAfterFrame() => Log.Add("after");
        public void OnContactBegin(Collision c) => Log.Add("contact");
        public void OnContactStay(Collision c) => Log.Add("contact");
        public void OnContactEnd(Collision c) => Log.Add("contact-end");
    }

    [Fact]
    public void Each_physics_step_reports_its_contacts_before_the_next_step_and_the_frame()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var log = box.GameObject.AddComponent<StepLog>();
        f.Seconds(0.5f); // settled on the ground: every step touches it
        log.Log.Clear();

        f.Host.FrameTime = 0.04f; // two steps in the frame
        f.Host.Step();

        Assert.Equal(new[] { "physics", "contact", "physics", "contact", "frame", "after" }, log.Log);
    }
}
