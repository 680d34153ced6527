using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// Lawn mowing, scene 20: a small 3D garden seen from above, its lawn made of 35 chunks of grass. Hold
/// a finger (or the mouse button) on the ground and the mower turns to the marker under it and drives
/// there, trimming every chunk it meets for a point; when the whole lawn is down it grows back.
/// Keys: the arrows drive the mower (let go to stop); R starts the lawn afresh; F turns the marker's
/// pin; Esc or Backspace goes home.
/// </summary>
public static class LawnMowingScene
{
    public static readonly ToyInfo Toy = new(20, "LawnMowerGame", "Lawn Mowing", "icon_lawnmower", "Stripe the lawn, nice and neat.", Build);

    public const int Columns = 5, Rows = 7;
    /// <summary>Distance between chunk centres; each chunk is a little narrower, so the rows read apart.</summary>
    public const float ChunkPitch = 1.2f;
    public const float ChunkWidth = 1.16f, ChunkHeight = 0.42f;
    /// <summary>Rate factor of the grass: a trimmed chunk is down in about 0.6 s and grows back in about 2.4 s.</summary>
    public const float GrassRate = 0.9f;
    /// <summary>The lawn's centre on the ground.</summary>
    public static readonly Vector3 LawnCentre = new(0f, 0f, 0.4f);
    public static readonly Vector3 MowerStart = new(0f, 0f, -4.55f);
    /// <summary>Where clippings come to rest.</summary>
    public const float ClippingFloor = 0.03f;
    /// <summary>The mower's model, trigger and chute are drawn at this size, so it stands clear of the grass.</summary>
    public const float MowerScale = 1.3f;

    static readonly Color GrassRoot = Color.Hex("#5E9A6C"), GrassTop = Color.Hex("#A3D796"), GrassTip = Color.Hex("#D4F0B8");

    public static Vector3 ChunkCentre(int row, int column) =>
        LawnCentre + new Vector3((column - (Columns - 1) * 0.5f) * ChunkPitch, 0f, (row - (Rows - 1) * 0.5f) * ChunkPitch);

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, background: "");
        // The arrows drive the mower, so home is reached by Esc, Backspace or a click (an arrow
        // selecting it would leave Enter and Space to take the user out mid-mow).
        ToyScene.HomeOffArrowKeys(s);
        var cam = f.Camera;
        cam.Orthographic = false;
        cam.FieldOfView = 50f;
        cam.NearClip = 0.3f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Color.Hex("#4F7F62");
        cam.Transform.Position = new Vector3(0f, 12.8f, -7.4f);
        cam.Transform.EulerAngles = new Vector3(62f, 0f, 0f);

        BuildGround(s);
        var score = BuildScore(s, f.Canvas);
        var chunks = BuildLawn(s);
        score.chunksGras_array = chunks;
        var (mower, steering, moving) = BuildMower(s);
        moving.scoreManager = score;
        var aim = BuildAim(s);
        steering.aim_2_rotate = aim;

        var keysObj = s.Create("Keys");
        var keys = keysObj.AddComponent<MowerKeys>();
        keys.mower = mower;
        steering.keys = keys;
        var reload = keysObj.AddComponent<SceneReloader>();
        reload.key_2_Reset = Key.R;
        reload.scene_2_load = Toy.Scene;
    }

    // ---------------------------------------------------------------- garden

    static void BuildGround(Scene s)
    {
        var ground = s.Create("Ground");
        // Its top is the ground at height 0; the finger's ray meets it anywhere in view.
        var col = ground.AddComponent<BoxCollider>();
        col.Size = new Vector3(60f, 0.2f, 80f);
        col.Center = new Vector3(0f, -0.1f, 10f);

        var m = new LawnMeshes();
        m.Box(new Vector3(0f, -0.06f, 10f), new Vector3(60f, 0.08f, 80f), Color.Hex("#6E9E74"));
        // The mown lawn under the chunks, striped row by row.
        var lawnW = Columns * ChunkPitch + 0.3f;
        var lawnD = Rows * ChunkPitch + 0.3f;
        for (var r = 0; r < Rows; r++)
        {
            var c = ChunkCentre(r, 0) with { X = LawnCentre.X };
            var d = r == 0 || r == Rows - 1 ? ChunkPitch + 0.15f : ChunkPitch;
            var z = r == 0 ? c.Z - 0.075f : r == Rows - 1 ? c.Z + 0.075f : c.Z;
            m.Box(new Vector3(c.X, -0.01f, z), new Vector3(lawnW, 0.02f, d), (r & 1) == 0 ? Color.Hex("#B9DFA6") : Color.Hex("#AAD697"));
        }
        // A paved path all round.
        var pathColor = Color.Hex("#EFE3CC");
        var pw = 0.55f;
        var outerW = lawnW + 2f * pw;
        m.Box(LawnCentre + new Vector3(0f, -0.005f, -(lawnD + pw) * 0.5f), new Vector3(outerW, 0.03f, pw), pathColor);
        m.Box(LawnCentre + new Vector3(0f, -0.005f, (lawnD + pw) * 0.5f), new Vector3(outerW, 0.03f, pw), pathColor);
        m.Box(LawnCentre + new Vector3(-(lawnW + pw) * 0.5f, -0.005f, 0f), new Vector3(pw, 0.03f, lawnD), pathColor);
        m.Box(LawnCentre + new Vector3((lawnW + pw) * 0.5f, -0.005f, 0f), new Vector3(pw, 0.03f, lawnD), pathColor);

        // Hedges on three sides, with a few flowers on top.
        var rng = new Random(20);
        var hedgeRoot = Color.Hex("#4C7F5B");
        var hedgeTop = Color.Hex("#7FB586");
        var hedgeTip = Color.Hex("#9CCB98");
        Color[] blooms = { Palette.Rose, Palette.Butter, Palette.Lilac, Palette.Peach, Palette.Cream };
        var sideX = outerW * 0.5f + 0.55f;
        var backZ = LawnCentre.Z + lawnD * 0.5f + pw + 0.55f;
        void Hedge(Vector3 at, float size)
        {
            var pose = m.Pose;
            m.Pose = Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(at);
            m.Tuft(size, 0.75f + 0.2f * (float)rng.NextDouble(), rng.Next(), hedgeRoot, hedgeTop, hedgeTip);
            m.Pose = pose;
            if (rng.Next(3) == 0)
            {
                var o = new Vector3(((float)rng.NextDouble() - 0.5f) * 0.4f, 0.95f, ((float)rng.NextDouble() - 0.5f) * 0.4f);
                m.Flower(at + o, 0.14f, blooms[rng.Next(blooms.Length)], (float)rng.NextDouble() * MathF.Tau);
            }
        }
        for (var z = -6.2f; z <= backZ + 0.01f; z += 1.0f)
        {
            Hedge(new Vector3(-sideX, 0f, z), 1.05f);
            Hedge(new Vector3(sideX, 0f, z), 1.05f);
        }
        for (var x = -sideX + 1f; x < sideX - 0.5f; x += 1.0f) Hedge(new Vector3(x, 0f, backZ), 1.05f);
        // Beyond the hedge, meadow with a scatter of flowers.
        for (var i = 0; i < 70; i++)
        {
            var at = new Vector3(((float)rng.NextDouble() - 0.5f) * 14f, 0f, backZ + 1.2f + (float)rng.NextDouble() * 12f);
            m.Flower(at + new Vector3(0f, 0.02f, 0f), 0.16f + 0.06f * (float)rng.NextDouble(), blooms[rng.Next(blooms.Length)], (float)rng.NextDouble() * MathF.Tau);
        }
        for (var i = 0; i < 40; i++)
        {
            var side = (i & 1) == 0 ? -1f : 1f;
            var at = new Vector3(side * (sideX + 1.8f + (float)rng.NextDouble() * 3f), 0f, -8f + (float)rng.NextDouble() * 16f);
            if (i % 4 >= 2) at = new Vector3(((float)rng.NextDouble() - 0.5f) * 9f, 0f, MowerStart.Z - 0.9f - (float)rng.NextDouble() * 2.5f);
            m.Flower(at + new Vector3(0f, 0.02f, 0f), 0.16f + 0.06f * (float)rng.NextDouble(), blooms[rng.Next(blooms.Length)], (float)rng.NextDouble() * MathF.Tau);
        }
        for (var z = -7.2f; z <= backZ; z += 1.0f)
        {
            Hedge(new Vector3(-sideX - 1f, 0f, z), 1.05f);
            Hedge(new Vector3(sideX + 1f, 0f, z), 1.05f);
        }

        ground.AddComponent<MeshRenderer>().Mesh = m.Build("GardenGround");
    }

    static SceneObject[] BuildLawn(Scene s)
    {
        var lawn = s.Create("Lawn");
        var tufts = new Mesh[4];
        for (var i = 0; i < tufts.Length; i++)
            tufts[i] = new LawnMeshes().Tuft(ChunkWidth, ChunkHeight, 100 + i, GrassRoot, GrassTop, GrassTip).Build("GrassChunk" + i);
        var chunks = new SceneObject[Rows * Columns];
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var o = s.Create($"Grass_{r}_{c}", lawn);
                o.Tag = "grass";
                o.Transform.Position = ChunkCentre(r, c);
                // Turned by quarter turns, so four tufts make a lawn with no two neighbours alike.
                o.Transform.LocalEulerAngles = new Vector3(0f, 90f * ((r * 3 + c * 7) % 4), 0f);
                o.AddComponent<MeshRenderer>().Mesh = tufts[(r * 5 + c * 3) % tufts.Length];
                var grass = o.AddComponent<Grass>();
                grass.reductionGrassTime = GrassRate;
                // The chunk's collider keeps its size while the chunk shrinks, so it lives beside it.
                var foot = s.Create($"Footprint_{r}_{c}", lawn);
                foot.Tag = "grass";
                foot.Transform.Position = o.Transform.Position;
                var box = foot.AddComponent<BoxCollider>();
                box.Size = new Vector3(ChunkWidth, ChunkHeight, ChunkWidth);
                box.Center = new Vector3(0f, ChunkHeight * 0.5f, 0f);
                foot.AddComponent<GrassFootprint>().grass = grass;
                grass.box = box;
                chunks[r * Columns + c] = o;
            }
        return chunks;
    }

    static ScoreManager BuildScore(Scene s, SceneObject canvas)
    {
        var o = s.Create("ScoreManager");
        var cheer = o.AddComponent<AudioSource>();
        cheer.Clip = LawnSounds.Cheer;
        cheer.Volume = 0.7f;
        var pill = UiBuild.Image(canvas, "ScorePill", Art.Get("lawn_score_pill"), new Vector2(0.5f, 1f), new Vector2(460, 140), new Vector2(0, -100));
        var label = UiBuild.Label(pill.SceneObject, "Score", "0", new Vector2(0.5f, 0.5f), new Vector2(320, 110), new Vector2(50, 4), 58, Palette.TextDark, TextAlign.Center, bold: true);
        var sm = o.AddComponent<ScoreManager>();
        sm.scoreText = label.SceneObject;
        sm.score_M_Text = " mown";
        sm.regrowCheer = cheer;
        return sm;
    }

    // ---------------------------------------------------------------- mower and marker

    static (SceneObject mower, P_Follow_Touch steering, Ch_Movement moving) BuildMower(Scene s)
    {
        var mower = s.Create("Mower");
        mower.Transform.Position = MowerStart;
        var steering = mower.AddComponent<P_Follow_Touch>();
        steering.targetObject = mower;
        steering.movementSpeed = 5f;

        // The body turns; its trigger rides on a kinematic body, so it meets the static chunks.
        var body = s.Create("MowerBody", mower);
        // Finger rays pass through the mower, so a point just beyond it can still be aimed at.
        body.Layer = P_Follow_Touch.IgnoreRaycastLayer;
        body.AddComponent<MeshRenderer>().Mesh = MowerMesh();
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var trigger = body.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Clear of the ground by a hair, so the mower is not forever overlapping the ground's collider.
        trigger.Size = new Vector3(0.78f, 0.48f, 0.92f) * MowerScale;
        trigger.Center = new Vector3(0f, 0.26f, 0.02f) * MowerScale;
        var hum = body.AddComponent<AudioSource>();
        hum.Clip = LawnSounds.Mowing;
        hum.Loop = true;
        steering.target_2_Rotate = body;

        var shadow = s.Create("Shadow", body);
        shadow.Layer = P_Follow_Touch.IgnoreRaycastLayer;
        shadow.AddComponent<MeshRenderer>().Mesh = new LawnMeshes()
            .Shadow(new Vector3(0f, 0.012f, -0.05f), 0.62f * MowerScale, 0.78f * MowerScale, 24, Palette.Ink.WithAlpha(0.45f))
            .Build("MowerShadow");

        var chute = s.Create("ClippingChute", body);
        chute.Transform.LocalPosition = new Vector3(0.46f, 0.28f, -0.05f) * MowerScale;
        chute.Transform.LocalEulerAngles = new Vector3(-50f, 90f, 0f);

        var spray = s.Create("GrassSpray", body);
        spray.Transform.LocalPosition = chute.Transform.LocalPosition;
        spray.Transform.LocalEulerAngles = chute.Transform.LocalEulerAngles;
        var sprayPs = spray.AddComponent<ParticleSystem>();
        Clippings(sprayPs);
        sprayPs.Looping = true;
        sprayPs.PlayOnCreate = true;
        sprayPs.RateOverTime = 30f;

        var moving = body.AddComponent<Ch_Movement>();
        moving.touchScript_ = steering;
        moving.trim_Audio = hum;
        moving.particleGrass = spray;
        moving.particleTemplate = BurstTemplate;
        moving.particleInstantiater = chute;
        moving.radious_ = 0.3f;
        return (mower, steering, moving);
    }

    static SceneObject BuildAim(Scene s)
    {
        var aim = s.Create("AimMarker");
        aim.Tag = "aim";
        aim.Layer = P_Follow_Touch.IgnoreRaycastLayer;
        aim.Transform.Position = new Vector3(MowerStart.X, 0f, MowerStart.Z + 1.5f);
        var col = aim.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(0.4f, 0.04f, 0.4f);
        col.Center = new Vector3(0f, 0.02f, 0f);

        // The ring hovers just over the grass tops and the pin above it, so both show over standing grass.
        var ring = s.Create("Ring", aim);
        ring.AddComponent<MeshRenderer>().Mesh = new LawnMeshes()
            .Ring(new Vector3(0f, 0.62f, 0f), 0.27f, 0.38f, 0.05f, 28, Palette.Butter)
            .Ring(new Vector3(0f, 0.03f, 0f), 0.2f, 0.3f, 0.03f, 24, LawnMeshes.Shade(Palette.Butter, 0.85f))
            .Build("AimRing");
        var pin = s.Create("Pin", aim);
        pin.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        pin.AddComponent<MeshRenderer>().Mesh = new LawnMeshes().Gem(Vector3.Zero, 0.2f, 0.5f, Palette.Butter, Palette.Peach).Build("AimPin");
        pin.AddComponent<Rotation_test>();
        return aim;
    }

    /// <summary>A toy mower facing +z: a soft coral deck on four wheels, a cream motor and a handle behind.</summary>
    static Mesh MowerMesh()
    {
        var m = new LawnMeshes { Pose = Matrix4x4.CreateScale(MowerScale) };
        var deck = Color.Hex("#FFAE9C");
        var deckTop = Color.Hex("#FFC4B4");
        var cream = Palette.Cream;
        var wheel = Color.Hex("#2E3560");
        var hub = Color.Hex("#E9DCC6");
        m.Box(new Vector3(0f, 0.15f, 0f), new Vector3(0.74f, 0.12f, 0.9f), LawnMeshes.Shade(deck, 0.85f));
        m.Box(new Vector3(0f, 0.27f, 0.02f), new Vector3(0.64f, 0.14f, 0.8f), deck, deckTop);
        m.Box(new Vector3(0f, 0.27f, 0.44f), new Vector3(0.5f, 0.1f, 0.06f), Color.Hex("#F6D9A0"));
        m.Cylinder(new Vector3(0f, 0.42f, 0.06f), Vector3.UnitY, 0.21f, 0.18f, 14, cream, Color.Hex("#FFF9F0"));
        m.Cylinder(new Vector3(0f, 0.53f, 0.06f), Vector3.UnitY, 0.09f, 0.06f, 10, Palette.Peach, Color.Hex("#FFD8C0"));
        // Side chute where the clippings fly out.
        m.Box(new Vector3(0.42f, 0.24f, -0.05f), new Vector3(0.16f, 0.12f, 0.26f), Color.Hex("#8FBE86"), Color.Hex("#A9D49F"));
        foreach (var x in new[] { -0.39f, 0.39f })
            foreach (var z in new[] { -0.3f, 0.3f })
            {
                m.Cylinder(new Vector3(x, 0.13f, z), Vector3.UnitX, 0.13f, 0.1f, 12, wheel, wheel);
                m.Cylinder(new Vector3(x + MathF.Sign(x) * 0.05f, 0.13f, z), Vector3.UnitX, 0.06f, 0.02f, 10, hub, hub);
            }
        // The handle: two bars rising backwards and a lilac grip.
        var pose = m.Pose;
        foreach (var x in new[] { -0.24f, 0.24f })
        {
            m.Pose = Matrix4x4.CreateRotationX(0.62f) * Matrix4x4.CreateTranslation(x, 0.34f, -0.4f) * pose;
            m.Box(new Vector3(0f, 0f, -0.34f), new Vector3(0.05f, 0.05f, 0.7f), Color.Hex("#EADCC6"));
        }
        m.Pose = Matrix4x4.CreateRotationX(0.62f) * Matrix4x4.CreateTranslation(0f, 0.34f, -0.4f) * pose;
        m.Cylinder(new Vector3(0f, 0f, -0.68f), Vector3.UnitX, 0.05f, 0.6f, 10, Palette.Lilac, Color.Hex("#DCCDF7"));
        m.Pose = pose;
        return m.Build("Mower");
    }

    // ---------------------------------------------------------------- clippings

    /// <summary>One burst of cut grass: a puff of blades thrown out of the chute that drop and settle on the ground.</summary>
    public static readonly Template BurstTemplate = new("GrassBurst", static (s, parent) =>
    {
        var o = s.Create("GrassBurst", parent);
        var ps = o.AddComponent<ParticleSystem>();
        Clippings(ps);
        ps.Looping = false;
        ps.PlayOnCreate = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 22));
        o.AddComponent<Destroy_Particles>().time_2_Destory = 2.1f;
        return o;
    });

    static void Clippings(ParticleSystem ps)
    {
        ps.MaxParticles = 40;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.06f;
        ps.ShapeAngle = 38f;
        ps.StartSpeed = new FloatRange(1.4f, 3.0f);
        ps.StartLifetime = new FloatRange(1.2f, 1.9f);
        ps.StartSize = new FloatRange(0.18f, 0.3f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-420f, 420f);
        ps.StartColor = Color.Hex("#A6D894");
        ps.StartColorAlt = Color.Hex("#5E9F69");
        ps.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime = (1f, 0.85f);
        ps.GravityModifier = 0.85f;
        ps.Sprite = Art.Get("lawn_clipping", 320f);
        ps.SortingOrder = 5;
        ps.CollisionEnabled = true;
        ps.CollideWithPhysics = false;
        ps.Bounce = 0f;
        ps.CollisionQuery = Settle;
    }

    // A blade that reaches the ground stops there: a reported hit with no normal takes its whole
    // speed away (the hit's normal is then taken against the motion), and with no bounce it rests.
    static readonly Func<Vector3, Vector3, (bool, SceneObject?, Vector3)> Settle =
        static (from, to) => (to.Y < ClippingFloor && from.Y >= ClippingFloor - 1e-3f, null, Vector3.Zero);
}
