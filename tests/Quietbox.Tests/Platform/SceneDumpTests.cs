/*
 * Pins down the JSON that SceneDump writes for an engine's scene: which fields each kind of
 * component shows, in what form and in what order. Most tests build a small scene with
 * TestKit.Fixture, step some frames where state has to settle, and pass the engine to Dump, which
 * writes to memory and parses the result. Obj and Comp then find an object by path and a component
 * by type, and Expect compares fields as text through J. Other tests compare whole dumps for
 * repeatability and check the handlers in the app's own scenes.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quietbox.Platform;
using Xunit;

namespace Quietbox.Tests.Platform;

/// <summary>What a dump shows of each kind of component, on small fixture scenes.</summary>
public class SceneDumpTests
{
    /// <summary>
    /// Parsing the written bytes, rather than looking at the engine, means that each dump checked
    /// this way must also be valid JSON.
    /// </summary>
    static JsonDocument Dump(Engine e)
    {
        using var ms = new MemoryStream();
        SceneDump.Write(e, ms);
        return JsonDocument.Parse(ms.ToArray());
    }

    /// <summary>
    /// Walks the tree depth first, a parent before its children. Every object must carry a
    /// "children" array, even an empty one, or GetProperty throws.
    /// </summary>
    static IEnumerable<JsonElement> Objects(JsonElement list)
    {
        foreach (var o in list.EnumerateArray())
        {
            yield return o;
            foreach (var c in Objects(o.GetProperty("children"))) yield return c;
        }
    }

    /// <summary>
    /// First throws when no object has the path, so a missing object fails the test instead of
    /// passing unnoticed.
    /// </summary>
    static JsonElement Obj(JsonDocument d, string path) =>
        Objects(d.RootElement.GetProperty("objects")).First(o => o.GetProperty("path").GetString() == path);

    /// <summary>
    /// When an object has several components of one type, this returns the first.
    /// </summary>
    static JsonElement Comp(JsonDocument d, string path, string type) =>
        Obj(d, path).GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type);

    /// <summary>A property (dotted path) as compact JSON, with ' for " so expectations read easily.</summary>
    static string J(JsonElement e, string dotted)
    {
        // Each step descends one level, so "material.name" reads the name inside material. A
        // missing name throws, which keeps an absent field distinct from one written as null.
        foreach (var name in dotted.Split('.')) e = e.GetProperty(name);
        return JsonSerializer.Serialize(e).Replace('"', '\'');
    }

    static void Expect(JsonElement component, params (string field, string json)[] fields)
    {
        // The comparison is of text, so the order of members and the way numbers are written count
        // too: 1.0 would not match 1.
        foreach (var (field, json) in fields) Assert.True(json == J(component, field), $"{field}: expected {json}, got {J(component, field)}");
    }

    [Fact]
    public void MeshAndLineRenderersShowTheirGeometryMaterialAndLook()
    {
        var e = TestKit.Fixture(s =>
        {
            var cube = s.Create("Cube");
            cube.Transform.Position = new Vector3(1, 2, 3);
            var mr = cube.AddComponent<MeshRenderer>();
            // A cube with sides of 2 around (1, 2, 3) reaches 1 each way, hence bounds from (0, 1,
            // 2) to (2, 3, 4). Six faces with four vertices and two triangles each give 24 and 12.
            mr.Mesh = Mesh.Cube(2f);
            mr.Material = new Material(new Color(1f, 0.5f, 0.25f, 1f)) { Name = "Clay", Shininess = 0.5f, SpecularStrength = 0.25f, RimLight = 0.5f };
            mr.Static = true;

            var torn = new Mesh { Name = "Torn", Vertices = [new(0, 0, 0), new(1, 1, 1), new(float.NaN, 0, 0)], Triangles = [0, 1, 2] };
            s.Create("Torn").AddComponent<MeshRenderer>().Mesh = torn;
            s.Create("Bare").AddComponent<MeshRenderer>();

            var stroke = s.Create("Stroke");
            stroke.Transform.Position = new Vector3(10, 0, 0);
            var lr = stroke.AddComponent<LineRenderer>();
            // The points are local, so the bounds must add the object's x of 10: x from 0 to 3
            // becomes 10 to 13, and y stays -1 to 2. The line's width does not widen them.
            lr.UseWorldSpace = false;
            lr.SetPositions([new(0, 0, 0), new(1, 2, 0), new(3, -1, 0)]);
            lr.StartWidth = 0.25f;
            lr.EndWidth = 0.125f;
            lr.StartColor = new Color(1f, 0f, 0f, 1f);
            lr.EndColor = new Color(0f, 0f, 1f, 0.5f);

            var rainbow = s.Create("Rainbow").AddComponent<LineRenderer>();
            rainbow.SetPositions([new(0, 0, 0), new(4, 0, 0)]);
            rainbow.Gradient = new ColorGradient([new GradientStop(0f, new Color(1f, 0f, 0f, 1f)), new GradientStop(0.5f, new Color(0f, 1f, 0f, 1f)), new GradientStop(1f, new Color(0f, 0f, 1f, 1f))]);
        });
        var d = Dump(e);
        Expect(Comp(d, "Cube", "MeshRenderer"),
            ("mesh", "'Cube'"), ("vertices", "24"), ("triangles", "12"), ("finite", "true"),
            ("bounds", "{'min':[0,1,2],'max':[2,3,4]}"),
            ("material.name", "'Clay'"), ("material.color", "[1,0.5,0.25,1]"), ("material.texture", "null"),
            ("material.unlit", "false"), ("material.shininess", "0.5"), ("material.specularStrength", "0.25"), ("material.rimLight", "0.5"), ("static", "true"));
        // A vertex that is not a number is flagged; the bounds cover the others.
        Expect(Comp(d, "Torn", "MeshRenderer"), ("vertices", "3"), ("finite", "false"), ("bounds", "{'min':[0,0,0],'max':[1,1,1]}"));
        // A renderer without a mesh or material must still be listed, with nulls and a zero count
        // instead of an error.
        Expect(Comp(d, "Bare", "MeshRenderer"), ("mesh", "null"), ("vertices", "0"), ("bounds", "null"), ("material", "null"));
        Expect(Comp(d, "Rainbow", "LineRenderer"), ("gradient", "[{'time':0,'color':[1,0,0,1]},{'time':0.5,'color':[0,1,0,1]},{'time':1,'color':[0,0,1,1]}]"));
        Expect(Comp(d, "Stroke", "LineRenderer"),
            ("points", "3"), ("worldSpace", "false"), ("startWidth", "0.25"), ("endWidth", "0.125"),
            ("startColor", "[1,0,0,1]"), ("endColor", "[0,0,1,0.5]"), ("bounds", "{'min':[10,-1,0],'max':[13,2,0]}"));
    }

    [Fact]
    public void CollidersAndJointsShowTheirShapeSwitchesAndMotor()
    {
        var e = TestKit.Fixture(s =>
        {
            var crate = s.Create("Crate");
            crate.AddComponent<Rigidbody2D>();
            var box = crate.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 1);
            box.Offset = new Vector2(0.5f, 0);
            box.IsTrigger = true;

            var ball = s.Create("Ball");
            ball.Transform.Position = new Vector3(3, 0, 0);
            // There is no rigid body on this object, so the frame stepped below leaves it at x = 3
            // and the bounds run from 2.5 to 3.5.
            ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var wedge = s.Create("Wedge").AddComponent<PolygonCollider2D>();
            wedge.Points = [new(0, 0), new(1, 0), new(0, 1)];
            // A disabled collider must still appear in the dump with its shape, marked as not
            // enabled.
            wedge.Enabled = false;

            var wheel = s.Create("Wheel");
            wheel.Transform.Position = new Vector3(0, 5, 0);
            wheel.AddComponent<Rigidbody2D>();
            wheel.AddComponent<CircleCollider2D>();
            var j = wheel.AddComponent<WheelJoint2D>();
            j.UseMotor = true;
            j.MotorSpeed = -120f;
            j.MaxMotorTorque = 80f;

            var block = s.Create("Block").AddComponent<BoxCollider>();
            block.Size = new Vector3(1, 2, 3);
            block.Center = new Vector3(0, 1, 0);
            var orb = s.Create("Orb").AddComponent<SphereCollider>();
            orb.Radius = 0.75f;
            orb.IsTrigger = true;
            // SceneObject leads back from the collider to its owner, so the body lands on the same
            // object, Orb.
            orb.SceneObject.AddComponent<Rigidbody>().ContinuousCollision = true;
        });
        e.Frames(1);
        var d = Dump(e);
        Expect(Comp(d, "Crate", "BoxCollider2D"), ("enabled", "true"), ("trigger", "true"), ("offset", "[0.5,0]"), ("size", "[2,1]"));
        Expect(Comp(d, "Ball", "CircleCollider2D"), ("trigger", "false"), ("radius", "0.5"), ("bounds", "{'min':[2.5,-0.5],'max':[3.5,0.5]}"));
        Expect(Comp(d, "Wedge", "PolygonCollider2D"), ("enabled", "false"), ("points", "[[0,0],[1,0],[0,1]]"));
        Expect(Comp(d, "Wheel", "WheelJoint2D"), ("connectedBody", "null"), ("useMotor", "true"), ("motorSpeed", "-120"), ("maxMotorTorque", "80"));
        Expect(Comp(d, "Block", "BoxCollider"), ("trigger", "false"), ("center", "[0,1,0]"), ("size", "[1,2,3]"));
        Expect(Comp(d, "Orb", "SphereCollider"), ("trigger", "true"), ("radius", "0.75"));
        Expect(Comp(d, "Orb", "Rigidbody"), ("continuousCollision", "true"));
        Expect(Comp(d, "Crate", "Rigidbody2D"), ("bullet", "false"));
        Assert.Equal(1, d.RootElement.GetProperty("scene").GetProperty("physics2DScale").GetDouble());
    }

    [Fact]
    public void AudioCountsItsPlaysAnimatorsShowTheirStateAndTheInputItsMultiTouchSwitch()
    {
        AudioSource speaker = null!;
        Animator animator = null!;
        var e = TestKit.Fixture(s =>
        {
            speaker = s.Create("Speaker").AddComponent<AudioSource>();
            // 4410 samples at 44100 a second last 0.1 seconds: long enough to be playing after one
            // frame, over after the ten further frames below.
            speaker.Clip = new AudioClip("tick", new float[4410], 44100);
            animator = s.Create("Pen").AddComponent<Animator>();
            animator.AddState("Idle", 1f, true, (_, _) => { });
            animator.AddState("Click", 0.5f, false, (_, _) => { });
            animator.DefaultState = "Idle";
        });
        e.Frames(1);
        // Nothing has called Play on the animator yet, so this is DefaultState, taken up by the
        // first frame.
        Expect(Comp(Dump(e), "Pen", "Animator"), ("state", "'Idle'"));
        Assert.Equal("true", J(Dump(e).RootElement, "input.multiTouch"));

        // Play and PlayOneShot each add to the count, which is why the dump must report 2 plays.
        speaker.Play();
        speaker.PlayOneShot(speaker.Clip);
        animator.Play("Click");
        e.Input.MultiTouchEnabled = false;
        e.Frames(1);
        var d = Dump(e);
        Expect(Comp(d, "Speaker", "AudioSource"), ("playing", "true"), ("plays", "2"), ("clip", "'tick'"), ("volume", "1"));
        Expect(Comp(d, "Pen", "Animator"), ("state", "'Click'"));
        Assert.Equal("false", J(d.RootElement, "input.multiTouch"));

        // The count outlives the short sound, so a check after the fact still sees it played.
        e.Frames(10);
        Expect(Comp(Dump(e), "Speaker", "AudioSource"), ("playing", "false"), ("plays", "2"));
    }

    /// <summary>
    /// Mixes a plain number, a vector and a colour, so the dump has to go into a struct and still
    /// write the inner values in their short array form.
    /// </summary>
    struct Span2
    {
        public float From;
        public Vector2 Centre;
        public Color Tint;
    }

    /// <summary>
    /// Holds one member for each shape of value the dump must handle or leave out. The order
    /// matters: a test below expects the first five fields in exactly this sequence, so add new
    /// ones further down.
    /// </summary>
    sealed class Gauge : Component
    {
        public Vector2 aim = new(1, 2);
        public Vector3 rest = new(0, -1, 0.5f);
        public Color tint = new(1f, 0.5f, 0f, 1f);
        public Span2 span = new() { From = 3, Centre = new Vector2(4, 5), Tint = Color.White };
        public int[] counts = [1, 2, 3];
        public List<string> names = ["pen", "cap"];
        public List<Vector3> path = [new(1, 0, 0), new(0, 1, 0)];
        public SceneObject?[] targets = [];
        public List<AudioSource> speakers = [];
        /// <summary>
        /// Two rows of three, expected as nested arrays, one for each row.
        /// </summary>
        public int[,] board = { { 1, 0, 2 }, { 0, 2, 1 } };
        /// <summary>
        /// Filled with zed before amy, while the dump must list amy first, so that the output does
        /// not depend on the order of insertion.
        /// </summary>
        public Dictionary<string, int> scores = new() { ["zed"] = 2, ["amy"] = 1 };
        /// <summary>
        /// Too long to write out: the dump gives only the count and whether all values are finite.
        /// </summary>
        public float[] samples = new float[1000];
        public int? maybe = 5;
        public (int turn, string who) pair = (2, "O");
        public UiEvent onDone = new();
        /// <summary>
        /// This delegate, the bare object and the pointer below must be left out of the dump; the
        /// test checks that their names are absent.
        /// </summary>
        public Action? callback = () => { };
        public object? anything = new();
        public IntPtr handle = 42;
        public Vector2 Size { get; set; } = new(7, 8);
        public void Done() { }
    }

    [Fact]
    public void TheAppsOwnStructArrayAndListFieldsAreShownByValueAndByPath()
    {
        Gauge gauge = null!;
        var e = TestKit.Fixture(s =>
        {
            var a = s.Create("A");
            var b = s.Create("B", a);
            gauge = s.Create("Gauge").AddComponent<Gauge>();
            gauge.targets = [a, b, null];
            // Elements are evaluated from left to right. B ends up with one source, shown as plain
            // A/B, while A gets two, told apart as A#0 and A#1.
            gauge.speakers = [b.AddComponent<AudioSource>(), a.AddComponent<AudioSource>(), a.AddComponent<AudioSource>()];
            // One NaN among a thousand values must be enough to turn the finite flag to false.
            gauge.samples[7] = float.NaN;
            gauge.onDone.AddListener(gauge.Done);
        });
        var c = Comp(Dump(e), "Gauge", "Gauge");
        // References to objects and components are written as paths, an empty slot as null. The
        // tuple shows Item1 and Item2 because its element names, turn and who, do not exist at run
        // time.
        Expect(c,
            ("aim", "[1,2]"), ("rest", "[0,-1,0.5]"), ("tint", "[1,0.5,0,1]"),
            ("span", "{'From':3,'Centre':[4,5],'Tint':[1,1,1,1]}"),
            ("counts", "[1,2,3]"), ("names", "['pen','cap']"), ("path", "[[1,0,0],[0,1,0]]"),
            ("targets", "['A','A/B',null]"), ("speakers", "['A/B','A#0','A#1']"),
            ("board", "[[1,0,2],[0,2,1]]"),
            ("scores", "{'amy':1,'zed':2}"),
            ("samples", "{'count':1000,'finite':false}"),
            ("maybe", "5"), ("pair", "{'Item1':2,'Item2':'O'}"),
            ("onDone", "['Gauge.Done']"), ("Size", "[7,8]"));
        Assert.False(c.TryGetProperty("callback", out _));
        Assert.False(c.TryGetProperty("anything", out _));
        Assert.False(c.TryGetProperty("handle", out _));
        // Fields come in declaration order.
        var names = c.EnumerateObject().Select(p => p.Name).ToList();
        // The dump's own type and enabled come first, then the fields as declared above.
        Assert.Equal(["type", "enabled", "aim", "rest", "tint", "span", "counts"], names.Take(7));
    }

    [Fact]
    public void ObjectsOnAWorldSpaceCanvasShowTheirTrueScreenPoint()
    {
        var e = TestKit.Fixture(s =>
        {
            s.Create("Camera").AddComponent<Camera>(); // orthographic, 5 units up: 192 reference units per world unit
            var wc = s.Create("WorldCanvas");
            wc.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
            wc.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
            wc.Transform.Position = new Vector3(1, 2, 10);
            wc.Transform.EulerAngles = new Vector3(0, 0, 90);
            // At this scale 100 canvas units are one world unit, so the canvas measures 4 by 2.
            wc.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            s.Create("Badge", wc).AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(100, -50));

            var overlay = s.Create("Overlay");
            overlay.AddComponent<Canvas>();
            overlay.AddComponent<RectTransform>();
            s.Create("Corner", overlay).AddComponent<RectTransform>().At(new Vector2(0, 1), new Vector2(100, 100), new Vector2(50, -50));
        });
        e.Frames(1);
        var d = Dump(e);
        // (100, -50) canvas units at 0.01 turned a quarter: (0.5, 1) from (1, 2), so the world point (1.5, 3).
        Assert.Equal("[828,384]", J(Obj(d, "WorldCanvas/Badge"), "screen"));
        // Screen points count from the top left, with the camera's centre at (540, 960). The
        // canvas at (1, 2) gives 540 + 192 = 732 and 960 - 384 = 576; the badge at (1.5, 3) gives
        // 828 and 384 in the same way.
        Assert.Equal("[732,576]", J(Obj(d, "WorldCanvas"), "screen"));
        // An overlay canvas does not go through the camera: 50 right of and 50 below the top left
        // corner is the point itself.
        Assert.Equal("[50,50]", J(Obj(d, "Overlay/Corner"), "screen"));
    }

    /// <summary>
    /// Returns the raw text, since parsing would hide differences in number format or spacing. The
    /// 30 frames let the physics body move, so the simulation must repeat exactly as well.
    /// </summary>
    static string DumpText(Action<Scene> build)
    {
        var e = TestKit.Fixture(build);
        e.Frames(30);
        using var ms = new MemoryStream();
        SceneDump.Write(e, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    [Fact]
    public void TwoRunsGiveTheSameBytesWhateverTheCulture()
    {
        // A static local function can capture nothing, so both runs build from the same inputs.
        // Fractions such as 0.1 and 0.7 have no exact binary form, and JSON has no number for NaN
        // or infinity, which is why the latter is expected as a string.
        static void Build(Scene s)
        {
            var g = s.Create("Gauge").AddComponent<Gauge>();
            g.aim = new Vector2(0.1f, float.NaN);
            g.span.From = float.PositiveInfinity;
            var body = s.Create("Ball");
            body.AddComponent<Rigidbody2D>();
            body.AddComponent<CircleCollider2D>().Radius = 0.3f;
            var mr = s.Create("Cube").AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.Cube(0.7f);
        }
        var first = DumpText(Build);
        var old = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. Its decimal comma and odd NaN
        // symbol would show up in the second dump if any number were formatted by the current
        // culture.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NaNSymbol = "nan?";
        // The culture is restored even when the assertion fails, or it could leak into whatever
        // runs next on this thread.
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(first, DumpText(Build));
        }
        finally { CultureInfo.CurrentCulture = old; }
        Assert.Contains("\"From\": \"Infinity\"", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// Taking the indices from the catalogue gives each scene its own case, including scenes added
    /// later. xUnit needs this member to be public and static.
    /// </summary>
    public static TheoryData<int> BuiltScenes()
    {
        var d = new TheoryData<int>();
        foreach (var s in AppSetup.CreateCatalogue().Entries) d.Add(s.BuildIndex);
        return d;
    }

    [Theory]
    [MemberData(nameof(BuiltScenes))]
    public void EveryUiHandlerInTheBuiltScenesIsANamedOperation(int scene)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes();
        e.Boot(scene);
        e.Frames(2);
        var d = Dump(e);
        var handlers = new List<string>();
        // Collects every array whose name begins with a lower-case "on". A component field that
        // fits this but is no event would be gathered too, and GetString throws if its items are
        // not strings.
        foreach (var o in Objects(d.RootElement.GetProperty("objects")))
            foreach (var c in o.GetProperty("components").EnumerateArray())
                foreach (var p in c.EnumerateObject())
                    if (p.Name.StartsWith("on", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Array)
                        handlers.AddRange(p.Value.EnumerateArray().Select(h => h.GetString()!));
        // Exactly one dot between two plain identifiers is allowed. The method behind a lambda has
        // angle brackets in its name, so a handler wired that way fails here.
        foreach (var h in handlers) Assert.Matches(new Regex(@"^[A-Za-z_][A-Za-z0-9_]*\.[A-Za-z_][A-Za-z0-9_]*$"), h);
        // Scene 1 only has to include this handler among others, while scene 2 must have exactly
        // the two listed. Sorting makes that check independent of the order in the scene, but a
        // handler wired twice would still fail it.
        if (scene == 1) Assert.Contains("MenuScript.FidgetSpinner", handlers);
        if (scene == 2) Assert.Equal(["HomeButtonScript.HomeButton", "RotateAroundZAxes.ChangeOnAndOff"], handlers.Order());
    }
}
