using System.Numerics;

namespace Moonrun.Engine.Tests.Physics;

public class ContactLog : Component
{
    public readonly List<string> Events = new();
    protected override void OnCollisionEnter(GameObject other) => Events.Add("hit " + other.Name);
    protected override void OnTriggerEnter(GameObject other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerStay(GameObject other) { if (Events.Count == 0 || Events[^1] != "stay " + other.Name) Events.Add("stay " + other.Name); }
    protected override void OnTriggerExit(GameObject other) => Events.Add("exit " + other.Name);
}

public class PhysicsTests
{
    private static (Session, HeadlessHost, GameObject Body, ContactLog Log, Rigidbody2D Rb) World(Action<Scene> extra)
    {
        var session = new Session(new ManualClock()) { FailFast = true };
        GameObject body = null!;
        session.RegisterScene("P", s =>
        {
            s.Session.Physics = new PhysicsWorld2D(-30f);
            var floor = s.Create("Floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            floor.AddComponent(new BoxCollider2D { Size = new Vector2(20, 2) });
            body = s.Create("Body");
            body.Transform.Position = new Vector3(0, 3, 0);
            body.AddComponent(new Rigidbody2D { Mass = 2 });
            body.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1), Offset = new Vector2(0, 0.5f) });
            body.AddComponent<ContactLog>();
            extra(s);
        });
        session.LoadSceneNow("P");
        return (session, new HeadlessHost(session), body, body.GetComponent<ContactLog>()!, body.GetComponent<Rigidbody2D>()!);
    }

    [Fact]
    public void A_body_falls_lands_on_a_solid_box_once_and_stays()
    {
        var (_, host, body, log, _) = World(_ => { });
        host.StepFrames(120);
        Assert.Equal(0f, body.Transform.Position.Y, 2); // feet on the floor's top
        Assert.Equal(new[] { "hit Floor" }, log.Events);
    }

    [Fact]
    public void A_one_step_force_gives_a_jump_of_the_expected_height()
    {
        var (_, host, body, _, rb) = World(_ => { });
        host.StepFrames(90);
        rb.AddForce(new Vector2(0, 1500)); // Δv = F / (m · 60) = 12.5, less one step of gravity
        float top = 0;
        for (int i = 0; i < 60; i++) { host.StepFrames(1); top = MathF.Max(top, body.Transform.Position.Y); }
        Assert.InRange(top, 2.3f, 2.6f);
    }

    [Fact]
    public void A_one_way_platform_lets_a_body_through_from_below_and_holds_it_from_above()
    {
        var (_, host, body, _, rb) = World(s =>
        {
            var ledge = s.Create("Ledge");
            ledge.Transform.Position = new Vector3(0, 1.8f, 0);
            ledge.AddComponent(new BoxCollider2D { Size = new Vector2(4, 0.4f), OneWay = true });
        });
        body.Transform.Position = new Vector3(0, 0, 0);
        host.StepFrames(10);
        rb.AddForce(new Vector2(0, 1500));
        host.StepFrames(120);
        Assert.Equal(2.0f, body.Transform.Position.Y, 2); // came up through it, landed on its top
    }

    [Fact]
    public void Triggers_report_enter_stay_and_exit_and_a_switched_off_box_no_longer_holds()
    {
        var (_, host, body, log, _) = World(s =>
        {
            var zone = s.Create("Zone");
            zone.Transform.Position = new Vector3(0, 0.5f, 0);
            zone.AddComponent(new BoxCollider2D { Size = new Vector2(2, 1), IsTrigger = true });
        });
        host.StepFrames(120);
        Assert.Equal("enter Zone", log.Events[0]);
        Assert.Equal(1, log.Events.Count(e => e == "hit Floor"));
        Assert.Contains("stay Zone", log.Events);
        body.Scene!.Find("Floor")!.GetComponent<BoxCollider2D>()!.Enabled = false;
        host.StepFrames(30);
        Assert.True(body.Transform.Position.Y < -1f);
        Assert.Equal("exit Zone", log.Events[^1]);
    }
}
