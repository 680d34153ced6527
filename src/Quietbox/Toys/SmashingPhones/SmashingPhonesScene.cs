using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>
/// Phone smashing, scene 7: a phone lies on a desk under a hammer; a tap swings the hammer down,
/// the screen cracks, the broken phone slides off to the left and a fresh one slides in from the
/// right. Mouse: click anywhere. Keys: Space or Enter swings; Esc or Backspace goes home.
/// The desk, phone and hammer are laid out in stage units (a fifth of a centimetre: the phone is
/// 36 × 75.6) on a stage scaled by 0.625, so a world unit is 0.32 cm. At that scale the slide of 40
/// world units a second takes the broken phone off the screen within the 1.5 s it slides, and the
/// phone's track is scaled so that the jump to local x 2000 puts the new phone at world x 62.5,
/// just past the right edge, from where it slides in within about 1.5 s.
/// </summary>
public static class SmashingPhonesScene
{
    public static readonly ToyInfo Toy = new(7, "SmashingPhones", "Phone Smash", "icon_hammer", "One swing, and the worry cracks.", Build);

    /// <summary>World units per stage unit.</summary>
    public const float StageScale = 0.625f;
    /// <summary>World x the new phone jumps to (local x 2000 on its track).</summary>
    public const float EntryWorldX = 62.5f;
    public const float PhoneWidth = 36f;
    public const float PhoneLength = 75.6f;
    public const float PhoneThickness = 4f;
    /// <summary>Scale of the phone's track on the stage.</summary>
    public const float TrackScale = EntryWorldX / HammerScript.EntryX / StageScale;
    /// <summary>
    /// Layer of the hammer. World canvases (the phone's picture) draw after the opaque meshes and
    /// without depth, so the hammer has a camera of its own that draws it last, still tested
    /// against the desk's and the phone's depth.
    /// </summary>
    public const int HammerLayer = 8;

    const float CameraFov = 32f;
    const float CameraPitch = 54f;
    const float CameraYaw = 16f;
    const float CameraDistance = 300f;
    static readonly Vector3 CameraTarget = new(0f, 0f, 8f);

    const float HandleToHead = 160f;
    public const float HeadHalfLength = 28f;
    /// <summary>The struck pose lies past the glass: the eased swing meets it at this share of the way down.</summary>
    const float ContactShare = 0.7f;

    /// <summary>The three looks (intact, cracked), shared with the fingerprint scanner.</summary>
    public static Sprite Intact(int look) => Art.Get("phone_look" + look);
    public static Sprite Cracked(int look) => Art.Get("phone_look" + look + "_cracked");

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "");
        // Home is the only control: kept off the arrow keys, so Space and Enter stay with the toy.
        ToyScene.HomeOffArrowKeys(s);
        var cam = f.Camera;
        cam.Orthographic = false;
        cam.FieldOfView = CameraFov;
        cam.NearClip = 2f;
        cam.FarClip = 3000f;
        cam.BackgroundColor = Palette.Navy;
        cam.CullingMask = ~(1 << HammerLayer);
        // From a little to the left, so the swing (in a plane across the slide) shows the hammer's side.
        cam.Transform.Rotation = Euler.ToQuaternion(CameraPitch, CameraYaw, 0f);
        cam.Transform.Position = StageScale * (CameraTarget - CameraDistance * cam.Transform.Forward);

        var hammerCam = s.Create("HammerCamera", cam.SceneObject).AddComponent<Camera>();
        hammerCam.Orthographic = false;
        hammerCam.FieldOfView = cam.FieldOfView;
        hammerCam.NearClip = cam.NearClip;
        hammerCam.FarClip = cam.FarClip;
        hammerCam.ClearsBackground = false;
        hammerCam.Depth = 1;
        hammerCam.CullingMask = 1 << HammerLayer;

        var stage = s.Create("Stage");
        stage.Transform.LocalScale = new Vector3(StageScale);
        BuildDesk(s, stage);
        var (phone, unbroken, broken) = BuildPhone(s, stage);
        var (hammer, head) = BuildHammer(s, stage);

        var shadow = s.Create("HammerShadow", stage);
        var shadowMesh = shadow.AddComponent<MeshRenderer>();
        shadowMesh.Mesh = MeshShapes.FlatQuad("HammerShadow", 30f, 30f);
        shadowMesh.Material = new Material(new Color(1f, 1f, 1f, 0.7f), unlit: true) { Name = "HammerShadow", Texture = Art.Get("hammer_shadow") };
        shadowMesh.SortingOrder = 10;
        var follow = shadow.AddComponent<HammerShadow>();
        follow.head = head;
        follow.shadow = shadowMesh;
        follow.restHeight = StageScale * (PhoneThickness + HeadHalfLength);
        follow.surface = StageScale * (PhoneThickness + 0.2f);
        follow.sizeUnit = StageScale;

        var crack = s.Create("CrackSound").AddComponent<AudioSource>();
        crack.Clip = SmashSounds.Crack;

        var script = s.Create("HammerScript").AddComponent<HammerScript>();
        script.Hammer = hammer;
        script.Phone1 = phone;
        script.Phone1Unbroken = unbroken;
        script.Phone1Broken = broken;
        script.CrackScreen1 = crack;
        script.UncrackedPhone1 = Intact(1);
        script.UncrackedPhone2 = Intact(2);
        script.UncrackedPhone3 = Intact(3);
        script.CrackedPhone1 = Cracked(1);
        script.CrackedPhone2 = Cracked(2);
        script.CrackedPhone3 = Cracked(3);
        script.SceneObject.AddComponent<CrackBuzz>().cracked = broken;

        UiBuild.Label(f.Canvas, "Hint", "Tap anywhere, or press Space", new Vector2(0.5f, 0f), new Vector2(800, 90), new Vector2(0, 250), 44, Palette.TextDark.WithAlpha(0.55f));
    }

    static void BuildDesk(Scene s, SceneObject stage)
    {
        var desk = s.Create("Desk", stage);
        desk.Transform.LocalPosition = new Vector3(0f, 0f, 70f);
        var mr = desk.AddComponent<MeshRenderer>();
        mr.Mesh = MeshShapes.FlatQuad("Desk", 320f, 480f);
        mr.Material = new Material(Color.White) { Name = "Desk", Texture = Art.Get("desk_top"), Shininess = 0.05f };
    }

    /// <summary>The carrier on its scaled track, the phone's body, its shadow and its two pictures.</summary>
    static (SceneObject phone, SceneObject unbroken, SceneObject broken) BuildPhone(Scene s, SceneObject stage)
    {
        var track = s.Create("PhoneTrack", stage);
        track.Transform.LocalScale = new Vector3(TrackScale);

        var phone = s.Create("Phone1", track);
        phone.Transform.LocalScale = new Vector3(1f / TrackScale);
        var body = phone.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        phone.AddComponent<BoxCollider>().Size = new Vector3(PhoneWidth, PhoneThickness, PhoneLength);

        var shade = s.Create("Shadow", phone);
        shade.Transform.LocalPosition = new Vector3(1.5f, 0.05f, 1.2f);
        var shadeMesh = shade.AddComponent<MeshRenderer>();
        shadeMesh.Mesh = MeshShapes.FlatQuad("PhoneShadow", PhoneWidth * 1.45f, PhoneLength * 1.22f);
        shadeMesh.Material = new Material(new Color(1f, 1f, 1f, 0.85f), unlit: true) { Name = "PhoneShadow", Texture = Art.Get("phone_shadow") };
        shadeMesh.SortingOrder = -10;

        var slab = s.Create("Body", phone);
        var slabMesh = slab.AddComponent<MeshRenderer>();
        slabMesh.Mesh = MeshShapes.RoundedSlab("PhoneBody", PhoneWidth, PhoneLength, PhoneWidth * 56f / 400f, PhoneThickness);
        slabMesh.Material = new Material(Color.Hex("#8C93B5")) { Name = "PhoneEdge", Shininess = 0.7f };

        // The pictures lie on the phone's top face, their canvas up pointing away from the viewer.
        var screen = s.Create("Screen", phone);
        screen.Transform.LocalPosition = new Vector3(0f, PhoneThickness + 0.02f, 0f);
        screen.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        screen.Transform.LocalScale = new Vector3(PhoneWidth / 400f);
        screen.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
        screen.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 840f);
        // The looks not showing are drawn all but clear, so each picture is ready before it is needed.
        var preheat = UiBuild.Stretch(screen, "Preheat");
        for (var look = 1; look <= 3; look++)
        {
            UiBuild.Fill(preheat, "Intact" + look, Intact(look), Color.White.WithAlpha(0.002f));
            UiBuild.Fill(preheat, "Cracked" + look, Cracked(look), Color.White.WithAlpha(0.002f));
        }
        var shown = HammerScript.WhichPhone is >= 1 and <= 3 ? HammerScript.WhichPhone : 1;
        var unbroken = UiBuild.Fill(screen, "Phone1Unbroken", Intact(shown)).SceneObject;
        var broken = UiBuild.Fill(screen, "Phone1Broken", Cracked(shown)).SceneObject;
        return (phone, unbroken, broken);
    }

    /// <summary>
    /// The hammer: a pivot at the wrist holding a wooden handle and a steel head. The model is laid
    /// out level (handle along its z towards the head, head upright along its y) and turned so that
    /// it is level, with the head's face on the glass, at the point of the swing where it meets the phone.
    /// </summary>
    static (SceneObject hammer, Transform head) BuildHammer(Scene s, SceneObject stage)
    {
        var raised = new Vector3(0f, 260f, -155f);
        var struck = new Vector3(0f, 260f, -184f);
        var contact = Euler.ToQuaternion(Vector3.Lerp(raised, struck, ContactShare));
        // The swing plane holds the handle: level, it points along the raised pose's turned x.
        var along = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0f, 260f, 0f));
        var headCentre = new Vector3(0f, PhoneThickness + HeadHalfLength, 4f);
        var pivot = headCentre - HandleToHead * along;

        var hammer = s.Create("Hammer", stage);
        hammer.Transform.LocalPosition = pivot;
        hammer.Transform.Rotation = Euler.ToQuaternion(raised);

        var up = Vector3.UnitY;
        var side = Vector3.Cross(up, along);
        var design = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            side.X, side.Y, side.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            along.X, along.Y, along.Z, 0f,
            0f, 0f, 0f, 1f));
        var model = s.Create("Model", hammer);
        model.Layer = HammerLayer;
        var rest = Quaternion.Normalize(Quaternion.Inverse(contact) * design);
        model.Transform.LocalRotation = rest;
        model.AddComponent<HammerRest>().restPose = rest;

        var wood = new Material(Color.Hex("#FFE3C4")) { Name = "HammerWood", Texture = Art.Get("hammer_wood"), Shininess = 0.25f };
        var steel = new Material(Color.Hex("#C9CFE0")) { Name = "HammerSteel", Shininess = 0.85f };
        var grip = new Material(Color.Hex("#F6B6C8")) { Name = "HammerGrip", Shininess = 0.15f };

        var handle = Part(s, model, "Handle", HammerMeshes.Handle(), wood);
        handle.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var sleeve = Part(s, model, "Grip", HammerMeshes.Grip(), grip);
        sleeve.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var head = Part(s, model, "Head", HammerMeshes.Head(HeadHalfLength), steel);
        head.Transform.LocalPosition = new Vector3(0f, 0f, HandleToHead);
        return (hammer, head.Transform);
    }

    static SceneObject Part(Scene s, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = s.Create(name, parent);
        o.Layer = HammerLayer;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return o;
    }
}
