using System.Numerics;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

/// <summary>
/// The 2D and the 3D world report the same callbacks, in the same order, for the same motion.
/// Every case is built once per world from the same boxes (3D boxes are one unit deep) and the
/// logs must match the expected one exactly, step by step.
/// </summary>
public class ContactModelTests
{
    const float Step = 0.02f;

    public enum World { TwoD, ThreeD }
    public enum Body { None, Kinematic, Dynamic }

    /// <summary>Logs "step Kind:Other" for every 2D and 3D callback its object hears.</summary>
    public sealed class Log : Component
    {
        public readonly List<string> Lines = new();
        int step;
        protected internal override void OnPhysicsStep() => step++;
        void Add(string kind, SceneObject other) => Lines.Add($"{step} {kind}:{other.Name}");
        protected internal override void OnTriggerEnter2D(Contact2D c) => Add("TriggerEnter", c.Other);
        protected internal override void OnTriggerStay2D(Contact2D c) => Add("TriggerStay", c.Other);
        protected internal override void OnTriggerExit2D(Contact2D c) => Add("TriggerExit", c.Other);
        protected internal override void OnContactEnter2D(Contact2D c) => Add("Enter", c.Other);
        protected internal override void OnContactStay2D(Contact2D c) => Add("Stay", c.Other);
        protected internal override void OnContactExit2D(Contact2D c) => Add("Exit", c.Other);
        protected internal override void OnTriggerEnter(Contact3D c) => Add("TriggerEnter", c.Other);
        protected internal override void OnTriggerStay(Contact3D c) => Add("TriggerStay", c.Other);
        protected internal override void OnTriggerExit(Contact3D c) => Add("TriggerExit", c.Other);
        protected internal override void OnContactEnter(Contact3D c) => Add("Enter", c.Other);
        protected internal override void OnContactStay(Contact3D c) => Add("Stay", c.Other);
        protected internal override void OnContactExit(Contact3D c) => Add("Exit", c.Other);
    }

    /// <summary>Switches its object's collider off in a given physics step, and on again at once if asked.</summary>
    public sealed class SwitchOff : Component
    {
        public int AtStep;
        public bool BackOn;
        int step;
        protected internal override void OnPhysicsStep()
        {
            if (++step != AtStep) return;
            Component c = (Component?)GetComponent<Collider2D>() ?? GetComponent<Collider>()!;
            c.Enabled = false;
            if (BackOn) c.Enabled = true;
        }
    }

    static SceneObject Box(Scene s, World w, string name, Vector2 at, Vector2 size, bool trigger, Body body, Vector2 velocity = default)
    {
        var o = s.Create(name);
        o.Transform.Position = new Vector3(at, 0);
        if (w == World.TwoD)
        {
            var c = o.AddComponent<BoxCollider2D>();
            c.Size = size;
            c.IsTrigger = trigger;
            if (body != Body.None)
            {
                var rb = o.AddComponent<Rigidbody2D>();
                rb.BodyType = body == Body.Kinematic ? BodyType2D.Kinematic : BodyType2D.Dynamic;
                rb.GravityScale = 0f;
                rb.AngularDamping = 0f;
                rb.FreezeRotation = true;
                rb.Velocity = velocity;
            }
        }
        else
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(size, 1f);
            c.IsTrigger = trigger;
            if (body != Body.None)
            {
                var rb = o.AddComponent<Rigidbody>();
                rb.IsKinematic = body == Body.Kinematic;
                rb.UseGravity = false;
                rb.FreezeRotation = true;
                rb.Velocity = new Vector3(velocity, 0);
            }
        }
        return o;
    }

    // A mover 0.2 wide starts at x = 0.2 and travels 0.5 a step along x: after step n its centre is at 0.2 + 0.5 n.
    static readonly Vector2 MoverSize = new(0.2f, 0.2f);
    static readonly Vector2 Speed = new(25f, 0f);

    public static TheoryData<string, World> Cases()
    {
        var d = new TheoryData<string, World>();
        foreach (var c in Expected.Keys)
            foreach (var w in new[] { World.TwoD, World.ThreeD }) d.Add(c, w);
        return d;
    }

    static readonly Dictionary<string, string[]> Expected = new()
    {
        // A spans 0.5..1.5 and B 1.75..2.75: in step 3 the mover leaves A and enters B.
        ["from one trigger straight into the next"] = new[]
        {
            "1 TriggerEnter:A", "2 TriggerStay:A", "3 TriggerExit:A", "3 TriggerEnter:B", "4 TriggerStay:B", "5 TriggerStay:B", "6 TriggerExit:B",
        },
        // B overlaps A (1.2..2.2): enters come before stays, exits before both.
        ["into an overlapping trigger"] = new[]
        {
            "1 TriggerEnter:A", "2 TriggerEnter:B", "2 TriggerStay:A", "3 TriggerExit:A", "3 TriggerStay:B", "4 TriggerStay:B", "5 TriggerExit:B",
        },
        // A kinematic mover through a static trigger: the mover's body is enough.
        ["kinematic body through a static trigger"] = new[]
        {
            "1 TriggerEnter:A", "2 TriggerStay:A", "3 TriggerExit:A",
        },
        // A kinematic trigger meets a static collider, which has no body of its own.
        ["kinematic trigger over a static box"] = new[]
        {
            "1 TriggerEnter:A", "2 TriggerStay:A", "3 TriggerExit:A",
        },
        // No body on either side: a static trigger never meets a static box.
        ["static trigger over a static box"] = Array.Empty<string>(),
        // Solid contacts need a dynamic body: kinematic and static pass through each other silently.
        ["kinematic box through a static box"] = Array.Empty<string>(),
        // The mover stops inside A; its collider goes off in step 3 and the touch ends there.
        ["collider switched off inside a trigger"] = new[]
        {
            "1 TriggerEnter:A", "2 TriggerStay:A", "3 TriggerExit:A",
        },
        // Off and on again between two steps: the old touch ends and a new one begins in the same step.
        ["collider switched off and on again inside a trigger"] = new[]
        {
            "1 TriggerEnter:A", "2 TriggerStay:A", "3 TriggerExit:A", "3 TriggerEnter:A", "4 TriggerStay:A",
        },
    };

    static void Build(Scene s, string name, World w)
    {
        var mover = name switch
        {
            "from one trigger straight into the next" => Zones(s, w, (1f, 1f), (2.25f, 1f), Body.Dynamic, trigger: false),
            "into an overlapping trigger" => Zones(s, w, (1f, 1f), (1.7f, 1f), Body.Dynamic, trigger: false),
            "kinematic body through a static trigger" => Zones(s, w, (1f, 1f), null, Body.Kinematic, trigger: false),
            "kinematic trigger over a static box" => Zones(s, w, (1f, 1f), null, Body.Kinematic, trigger: true, zonesAreTriggers: false),
            "static trigger over a static box" => Zones(s, w, (1f, 1f), null, Body.None, trigger: false),
            "kinematic box through a static box" => Zones(s, w, (1f, 1f), null, Body.Kinematic, trigger: false, zonesAreTriggers: false),
            "collider switched off inside a trigger" or "collider switched off and on again inside a trigger"
                => Zones(s, w, (1f, 1f), null, Body.Dynamic, trigger: false, speed: Vector2.Zero, start: 1f),
            _ => throw new ArgumentException(name),
        };
        if (name.StartsWith("collider switched off", StringComparison.Ordinal))
        {
            var off = mover.AddComponent<SwitchOff>();
            off.AtStep = 3;
            off.BackOn = name.Contains("on again", StringComparison.Ordinal);
        }
    }

    /// <summary>Zones A (and B) one unit tall, centred on y = 0, and the mover; returns the mover.</summary>
    static SceneObject Zones(Scene s, World w, (float x, float width) a, (float x, float width)? b, Body moverBody, bool trigger,
        bool zonesAreTriggers = true, Vector2? speed = null, float start = 0.2f)
    {
        Box(s, w, "A", new Vector2(a.x, 0), new Vector2(a.width, 1f), zonesAreTriggers, Body.None);
        if (b is { } bb) Box(s, w, "B", new Vector2(bb.x, 0), new Vector2(bb.width, 1f), zonesAreTriggers, Body.None);
        var m = Box(s, w, "Mover", new Vector2(start, 0), MoverSize, trigger, moverBody, speed ?? Speed);
        m.AddComponent<Log>();
        return m;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BothWorldsReportTheSameSequence(string name, World world)
    {
        var e = TestKit.Fixture(s => Build(s, name, world));
        e.Frames(name.Contains("on again", StringComparison.Ordinal) ? 4 : 8, Step);
        var log = e.Scene!.Find("Mover")!.GetComponent<Log>()!;
        Assert.Equal(Expected[name], log.Lines);
    }
}
