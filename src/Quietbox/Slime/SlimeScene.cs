/*
 * Assembles the whole slime scene in code: Build sets up a perspective camera, makes the table,
 * slime, soap and side toys, then lays out the controls and menu and wires them together. Helpers
 * return the objects that later steps need, so the order in Build follows those dependencies:
 * buttons made before GameController get their actions only once it exists. After that
 * SlimeManager fills the row and picks a slime, and GameController and SlimeKeys handle pages,
 * menu and keys. Animators call Tuck, Fold and MenuPose with a time from 0 to 1, and those poses
 * find some children by name, so the object names matter.
 */
using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Slime;

/// <summary>
/// The slime playground, scene 18: a soft 3D slime on a gingham table that dents under the finger
/// and wobbles back, nine slimes to choose from in the row below, and two side pages (soap
/// bubbles to pop, a bubble-wrap sheet); a bar of soap in the corner foams when rubbed.
/// Mouse: press or drag the slime (it follows, keeping its grip); Shift+click pins a finger (up to
/// four) for squeezes with several, a tap of Shift alone lifts them; the wheel scrolls the slime
/// row. Keys: Left/Right choose the slime, 1–3 the page, F hides or shows the controls, R gives the
/// bubble wrap a fresh sheet, Esc closes the menu, then goes home.
/// </summary>
public static class SlimeScene
{
    /// <summary>
    /// Holds Build as a delegate only, so creating this entry builds nothing; the objects appear
    /// when the delegate is called with a scene.
    /// </summary>
    public static readonly ToyInfo Toy = new(18, "SlimeGame", "Slime", "icon_slime", "Squish, stretch and wobble.", Build);

    /// <summary>The camera's distance from the z = 0 plane, where the reference canvas is 10.8 × 19.2 units.</summary>
    public const float CameraDistance = 24f;
    /// <summary>The table's top, just behind the plane of the side toys.</summary>
    public const float TableZ = 1f;
    /// <summary>
    /// Lies on the table's top plane, z = 1, so the slime's own z = 0 is where it touches the
    /// cloth. The camera looks from negative z, so a smaller z is nearer to the viewer.
    /// </summary>
    public static readonly Vector3 SlimeHome = new(0f, 1.3f, TableZ);

    // Reference-canvas heights of the bottom strip: banner, page row, slime row.
    const float PageRowY = ToyScene.BannerClearance + 96f, SlimeRowY = PageRowY + 205f;

    /// <summary>
    /// Keep the order when adding to this method: an object must exist before a button can bind to
    /// its method or a component can be given a reference to it.
    /// </summary>
    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, background: "");
        var cam = f.Camera;
        cam.Orthographic = false;
        // Picks the angle at which the reference canvas exactly fills the view height at z = 0.
        // With 19.2 units and a distance of 24 that is 2 × atan(9.6 / 24), about 43.6 degrees, so
        // flat toys on that plane line up with the canvas while solid things still show
        // perspective.
        cam.FieldOfView = 2f * MathF.Atan(ScreenInfo.ReferenceHeight / ToyScene.PixelsPerUnit / 2f / CameraDistance) * 180f / MathF.PI;
        cam.Transform.Position = new Vector3(0, 0, -CameraDistance);
        // The table and toys lie roughly 22 to 27 units from the camera, well inside this range of
        // 1 to 200.
        cam.NearClip = 1f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Color.Hex("#6B4E3D");
        var c = f.Canvas;
        var home = f.Home;
        // The arrows choose slimes here, so they must not wander onto the buttons (Space would press them).
        ToyScene.HomeOffArrowKeys(s);

        Table(s);
        // The shell and core renderers come back with their objects hidden; SlimeManager shows
        // them for the slimes that have such a layer.
        var (slimeObject, jelly, slimeRenderer, shell, core) = SlimeBody(s);
        var soap = SoapBar(s);

        // The pointer input and its two sources live on an object that is never hidden.
        var input = s.Create("SlimeInput");
        // Neither source gets a clip here. SlimeManager.SetSlime puts the chosen slime's squish
        // and plop into them.
        var loop = input.AddComponent<AudioSource>();
        loop.Loop = true;
        loop.Volume = 0.8f;
        var release = input.AddComponent<AudioSource>();
        release.Volume = 0.8f;
        var pins = input.AddComponent<FingerPins>();
        var raycaster = input.AddComponent<Raycaster>();
        // The order is a contract: SetSlime writes the looping clip to index 0 and the release
        // clip to index 1, and it skips both when the array has fewer than two entries.
        raycaster.loopReleaseSounds = new AudioSource?[] { loop, release };
        raycaster.pins = pins;
        pins.slime = slimeObject;

        var uiClick = s.Create("UiClick").AddComponent<AudioSource>();
        uiClick.Clip = SoundBank.MenuClick;
        uiClick.Volume = 0.7f;

        // Both side toys are built in full but come back inactive, and their roots go to
        // GameController below.
        var soapBubbles = SoapBubblesToy(s);
        var (wrapObject, wrapParent) = WrapToy(s);
        Foam(s, soap);

        var controls = UiBuild.Stretch(c, "Controls");
        var lower = UiBuild.Stretch(controls, "Lower");

        // The slime row.
        var rowObj = UiBuild.Rect(lower, "SlimeScrollView", new Vector2(0.5f, 0f), new Vector2(1040, 220), new Vector2(0, SlimeRowY));
        rowObj.AddComponent<Image>().Sprite = Art.Get("slime_row");
        // Makes the strip itself a target for the pointer, so a press between two buttons meets
        // the row rather than passing through it.
        rowObj.GetComponent<Image>()!.RaycastTarget = true;
        var viewport = UiBuild.Stretch(rowObj, "Viewport", 34, 10, 34, 10);
        var viewportImage = viewport.AddComponent<Image>();
        viewportImage.Color = Color.Clear;
        // Anchored and pivoted at the left edge, so extra width grows to the right. The height of
        // 196 is one 186 cell plus the padding of 5 above and below.
        var content = UiBuild.Rect(viewport, "Content", new Vector2(0f, 0.5f), new Vector2(100, 196), default, new Vector2(0f, 0.5f));
        var layout = content.AddComponent<LayoutGroup>();
        layout.Kind = LayoutKind.Horizontal;
        layout.CellSize = new Vector2(186, 186);
        layout.Spacing = new Vector2(14, 0);
        layout.Padding = new Padding(8, 8, 5, 5);
        layout.ChildAlignment = Alignment.Left;
        // Replaces the starting width of 100 by what the buttons need. Nine cells of 186, eight
        // gaps of 14 and 16 of padding make 1802, against a viewport of 1040 - 68 = 972, so there
        // are 830 units to scroll; SlimeKeys divides by that same difference.
        layout.FitWidth = true;
        var scroll = rowObj.AddComponent<ScrollView>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.WheelSensitivity = 2f;

        // The volume of the slime's sounds, down the right edge.
        // It belongs to the slime: it comes and goes with the slime row.
        var sliderObj = UiBuild.Rect(rowObj, "SlimeVolume", new Vector2(1f, 1f), new Vector2(90, 440), new Vector2(-40, 560));
        var track = sliderObj.AddComponent<Image>();
        track.Sprite = Art.Get("slime_slider_track");
        track.RaycastTarget = true;
        var fillArea = UiBuild.Stretch(sliderObj, "FillArea", 34, 14, 34, 14);
        var fill = UiBuild.Fill(fillArea, "Fill", Art.Get("slime_slider_fill"), Palette.Mint);
        var handleArea = UiBuild.Stretch(sliderObj, "HandleArea", 0, 30, 0, 30);
        var handle = UiBuild.Image(handleArea, "Handle", Art.Get("slime_slider_handle"), new Vector2(0.5f, 1f), new Vector2(88, 88));
        var slider = sliderObj.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.Fill = fill;
        slider.Handle = handle.SceneObject.GetComponent<RectTransform>();
        // Takes the slider out of keyboard navigation, since Left and Right already step through
        // the slimes. The other permanent controls are set the same way.
        slider.Navigation = NavigationMode.None;
        // Matches the volume of 0.8 given to both slime sources above, so the handle starts where
        // the sound is. No change event is raised, as this is only the starting position.
        slider.SetValueWithoutNotify(0.8f);
        UiBuild.Image(sliderObj, "Speaker", Art.Get("slime_speaker"), new Vector2(0.5f, 0f), new Vector2(70, 70), new Vector2(0, -48));
        raycaster.slimeSoundSlider = slider;

        // The bottom row of pages, which folds away under its chevron.
        var bottomRow = UiBuild.Stretch(lower, "BottomRow");
        var panel = UiBuild.Rect(bottomRow, "Panel", new Vector2(0.5f, 0f), new Vector2(640, 176), new Vector2(0, PageRowY));
        panel.AddComponent<Image>().Sprite = Art.Get("slime_row");
        var buttons = UiBuild.Stretch(panel, "Buttons");
        // The tabs are added in page order, the same order as the keys 1 to 3, which call SetGame
        // with 0 to 2. Centres 160 apart leave gaps of 10 between tabs 150 wide, and the last one
        // ends at 195, just short of the fold button's edge at 208.
        PageTab(buttons, "SlimePage", "slime_page_slime", -200f, uiClick);
        PageTab(buttons, "SoapBubblesPage", "slime_page_bubbles", -40f, uiClick);
        PageTab(buttons, "BubbleWrapPage", "slime_page_wrap", 120f, uiClick);
        // Created before the fold and open buttons because both bind to its methods. Its
        // gameController is filled in further down, once that component exists.
        var bottom = s.Create("BottomScroll").AddComponent<BottomScroll>();
        var fold = UiBuild.Button(panel, "Fold", Art.Get("slime_chevron_down"), new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(256, 4), bottom.CloseBottomScroll);
        fold.Navigation = NavigationMode.None;
        var openTab = UiBuild.Button(bottomRow, "OpenTab", Art.Get("slime_chevron_up"), new Vector2(0.5f, 0f), new Vector2(140, 80), new Vector2(0, ToyScene.BannerClearance + 40f), bottom.OpenBottomScroll);
        openTab.Navigation = NavigationMode.None;
        var rowAnimator = bottomRow.AddComponent<Animator>();
        rowAnimator.AddState("Open", 0.3f, false, (o, t) => Fold(o, 1f - Ease(t)));
        rowAnimator.AddState("Close", 0.3f, false, (o, t) => Fold(o, Ease(t)));
        // The end pose of Open is folded = 0, which puts the panel in its place and hides the tab
        // that would bring it back.
        rowAnimator.Play("Open", 1f);
        bottom.bottomScrollPanelAnimator = rowAnimator;
        bottom.buttonsParent = buttons.Transform;

        // The reset of the bubble wrap sits where the slime row is.
        var reset = UiBuild.FocusPill(lower, "ResetWrap", "Fresh sheet", "button_pill", new Vector2(0.5f, 0f), new Vector2(440, 140), new Vector2(0, SlimeRowY), wrapParent.Reset);
        // Added as a second listener: the pill was built with the wrap's Reset as its own action,
        // so one press does both.
        reset.OnClick.AddListener(uiClick.Play);

        // Top right: the menu and the controls' layout toggle.
        var controller = s.Create("GameController");
        // Built without an action because GameController is not there yet; its listeners are added
        // after that component is created. The fullscreen button beside it works the same way.
        var menuButton = UiBuild.Button(c, "MenuButton", Art.Get("slime_menu_button"), new Vector2(1, 1), new Vector2(150, 150), new Vector2(-100, -100), null);
        var fullButton = UiBuild.Button(c, "FullscreenButton", Art.Get("slime_fullscreen_button"), new Vector2(1, 1), new Vector2(130, 130), new Vector2(-262, -100), null);
        menuButton.Navigation = NavigationMode.None;
        fullButton.Navigation = NavigationMode.None;
        // Fingers pinned with Shift, shown as soft dots above everything.
        var pinLayer = UiBuild.Stretch(c, "Pins");
        // One dot for each finger that can be pinned, made once and hidden, so pinning needs no
        // new objects. The array length must stay tied to FingerPins.Max.
        var dots = new RectTransform?[FingerPins.Max];
        for (var i = 0; i < dots.Length; i++)
        {
            // Anchored to the canvas corner at zero, so a dot's anchored position can be read
            // directly as a canvas position.
            var dot = UiBuild.Image(pinLayer, "Pin" + i, Art.Get("slime_pin"), Vector2.Zero, new Vector2(110, 110));
            dot.SceneObject.SetActive(false);
            dots[i] = dot.SceneObject.GetComponent<RectTransform>();
        }
        pins.dots = dots;
        var menu = Menu(c, home, uiClick, out var resume, out var hideControls, out var closeMenu);


        var gameAnimator = controls.AddComponent<Animator>();
        var lowerRect = lower.GetComponent<RectTransform>()!;
        var sliderRect = sliderObj.GetComponent<RectTransform>()!;
        // The state names read the other way round from what one might expect: Fullscreen ends at
        // away = 0 with the controls in place, and Windowed ends at away = 1 with them tucked off
        // the screen. SlimeKeys.FullView fits this, as it acts only while windowed is false.
        gameAnimator.AddState("Fullscreen", 0.35f, false, (_, t) => Tuck(lowerRect, sliderRect, 1f - Ease(t)));
        gameAnimator.AddState("Windowed", 0.35f, false, (_, t) => Tuck(lowerRect, sliderRect, Ease(t)));
        gameAnimator.Play("Fullscreen", 1f);
        var menuAnimator = menu.AddComponent<Animator>();
        menuAnimator.AddState("Open", 0.25f, false, (o, t) => MenuPose(o, Ease(t), closing: false));
        // The closing flag matters as well as the reversed time: it removes the panel from the
        // first step, while the dim still fades for 0.2 seconds.
        menuAnimator.AddState("Close", 0.2f, false, (o, t) => MenuPose(o, 1f - Ease(t), closing: true));
        menuAnimator.Play("Close", 1f);

        // The controller last, so its creation finds every object it shows or hides.
        var gc = controller.AddComponent<GameController>();
        // GameController receives both animators and each object that depends on the page: the
        // slime, its row, the two side toys and the wrap's reset button. A new page toy would have
        // to be handed over here too.
        gc.GAME = gameAnimator;
        gc.MENU = menuAnimator;
        gc.slimeObject = slimeObject;
        gc.slimeScrollView = rowObj;
        gc.soapBubblesParent = soapBubbles;
        gc.wrapBubblesParent = wrapObject;
        gc.resetWrapButton = reset.SceneObject;
        bottom.gameController = gc;
        menuButton.OnClick.AddListener(gc.ShowMenu);
        menuButton.OnClick.AddListener(uiClick.Play);
        fullButton.OnClick.AddListener(gc.FullscreenButton);
        fullButton.OnClick.AddListener(uiClick.Play);
        // Three buttons leave the menu through the same method, so they cannot drift apart in how
        // they close it. Hide-controls gets one more step at the end of Build.
        resume.OnClick.AddListener(gc.ShowGameFromMenu);
        closeMenu.OnClick.AddListener(gc.ShowGameFromMenu);
        hideControls.OnClick.AddListener(gc.ShowGameFromMenu);

        var manager = s.Create("SlimeManager").AddComponent<SlimeManager>();
        // SetSlime checks each of these references for null and skips the part that is missing, so
        // a forgotten line here shows up as a slime that lacks its springs, look or sound, not as
        // an error.
        manager.slime = jelly;
        manager.slimeRenderer = slimeRenderer;
        manager.shellRenderer = shell;
        manager.coreRenderer = core;
        manager.raycaster = raycaster;
        // The catalogue and the button template must be in place before the manager's OnStart,
        // which makes one button per entry and then chooses slime 0.
        manager.slimes = SlimeCatalogue.Build();
        manager.slimeContentParent = content.Transform;
        manager.slimeButtonTemplate = SlimeButtonTemplate(uiClick);

        var keys = controller.AddComponent<SlimeKeys>();
        keys.manager = manager;
        keys.bottomScroll = bottom;
        keys.controller = gc;
        keys.slimeRow = scroll;
        // SlimeKeys switches this component off while the menu is open and for the frame in which
        // it closes, so one press of Esc cannot close the menu and also go home.
        keys.home = home;
        keys.wrap = wrapParent;
        // Comes after the listener that closes the menu, because SlimeKeys is created later.
        // FullView does nothing when the controls are already hidden, so the button never brings
        // them back.
        hideControls.OnClick.AddListener(keys.FullView);
    }

    /// <summary>
    /// Smooth start and stop: 0.25 gives about 0.16, 0.5 gives 0.5. Both ends are exact, 0 to 0 and
    /// 1 to 1, and Fold and MenuPose rely on that when they compare with 1 and 0.
    /// </summary>
    static float Ease(float t) => t * t * (3f - 2f * t);

    // ---- the table and what stands on it ----

    static void Table(Scene s)
    {
        var table = s.Create("Table");
        // The box is 1.4 deep and placed by its centre, so adding half of that puts its top face
        // exactly at TableZ. Change the depth and this 0.7 together.
        table.Transform.Position = new Vector3(0, 0, TableZ + 0.7f);
        var mr = table.AddComponent<MeshRenderer>();
        // Larger than the view: at the table's top, 25 units from the camera, about 20 units of
        // height are visible, and the cloth is 22 high.
        mr.Mesh = Mesh.RoundedBox(new Vector3(13f, 22f, 1.4f), 0.4f, 3);
        mr.Material = new Material { Name = "Tablecloth", Color = Color.White, Texture = Art.Get("slime_table"), Shininess = 0.05f, SpecularStrength = 0.2f };
        mr.Static = true;

        // A few playthings around the edges; the camera's perspective shows their sides.
        Prop(s, "BlockMint", Mesh.RoundedBox(new Vector3(1.3f, 1.3f, 1.3f), 0.28f, 4), new Vector3(-4.1f, 6.9f, TableZ - 0.65f), new Vector3(0, 0, 18), Color.Hex("#9FE2BF"));
        // Each plaything is raised from the table by half its own size, here 0.55 for a block of
        // 1.1, so that it rests on the cloth. The marbles use their radius in the same way.
        Prop(s, "BlockLilac", Mesh.RoundedBox(new Vector3(1.1f, 1.1f, 1.1f), 0.24f, 4), new Vector3(-2.6f, 7.5f, TableZ - 0.55f), new Vector3(0, 0, -12), Color.Hex("#C9B6F2"));
        Prop(s, "BlockButter", Mesh.RoundedBox(new Vector3(1.2f, 1.2f, 1.2f), 0.26f, 4), new Vector3(-4.6f, -4.4f, TableZ - 0.6f), new Vector3(0, 0, 30), Color.Hex("#FFE9A0"));
        Prop(s, "MarbleSky", Mesh.IcoSphere(0.45f, 3), new Vector3(5.0f, -1.6f, TableZ - 0.45f), Vector3.Zero, Color.Hex("#A8D8F0"), shine: 0.9f);
        Prop(s, "MarblePeach", Mesh.IcoSphere(0.35f, 3), new Vector3(4.9f, -2.7f, TableZ - 0.35f), Vector3.Zero, Color.Hex("#FFC9A8"), shine: 0.9f);
        Prop(s, "MarbleRose", Mesh.IcoSphere(0.3f, 3), new Vector3(-5.0f, -2.2f, TableZ - 0.3f), Vector3.Zero, Color.Hex("#F6B6C8"), shine: 0.9f);
        Prop(s, "BlockPeach", Mesh.RoundedBox(new Vector3(1.0f, 1.0f, 1.0f), 0.22f, 4), new Vector3(-5.1f, 1.2f, TableZ - 0.5f), new Vector3(0, 0, 40), Color.Hex("#FFC9A8"));
    }

    static void Prop(Scene s, string name, Mesh mesh, Vector3 at, Vector3 euler, Color color, float shine = 0.35f)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material { Name = name, Color = color, Shininess = shine, SpecularStrength = 1.2f, RimLight = 0.2f, RimColor = Color.White };
        // Only an opaque prop is marked static; one with a translucent colour would be left out.
        mr.Static = color.a >= 0.999f;
        // A soft contact shadow under each.
        Shadow(s, o.Transform, new Vector2(1.6f * MeshSpan(mesh), 1.6f * MeshSpan(mesh)), new Vector3(0.1f, -0.12f, 0f), TableZ - 0.01f);
    }

    /// <summary>
    /// Takes the wider side of the unturned mesh and ignores the prop's rotation. The factor of 1.6
    /// at the call leaves room for that: a block of 1.3 gets a shadow of 2.08, while its diagonal
    /// is at most 1.84.
    /// </summary>
    static float MeshSpan(Mesh m) => MathF.Max(m.Bounds.Size.X, m.Bounds.Size.Y);

    /// <summary>
    /// Makes the shadow a separate object rather than a child, so it neither turns with its owner
    /// nor follows it; that suits things that stay put. The slime has its own shadow, made as a
    /// child in SlimeBody.
    /// </summary>
    static void Shadow(Scene s, Transform over, Vector2 size, Vector3 offset, float z)
    {
        var o = s.Create(over.Owner.Name + "Shadow");
        var p = over.Position + offset;
        // Only x and y come from the owner and the offset. The height is the caller's z, just in
        // front of the cloth, as the owner's centre would leave the shadow floating.
        o.Transform.Position = new Vector3(p.X, p.Y, z);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Quad(size.X, size.Y);
        mr.Material = ShadowMaterial();
        // Lower than the slime's shadow at -5 and the slime's layers at 3 to 5.
        mr.SortingOrder = -10;
    }

    static Material ShadowMaterial() => new() { Name = "Shadow", Color = new Color(1, 1, 1, 0.9f), Texture = Art.Get("slime_shadow"), Unlit = true };

    /// <summary>
    /// The last three results have the same type and the compiler cannot tell them apart: they are
    /// the body, the flecks and the core, in that order, and Build unpacks them by position.
    /// </summary>
    static (SceneObject, Jellyfier, MeshRenderer, MeshRenderer, MeshRenderer) SlimeBody(Scene s)
    {
        var o = s.Create("Slime");
        o.Transform.Position = SlimeHome;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = SlimeShapes.Dome();
        // The core is at 3, the flecks at 4 and the body at 5, so the inner layers are drawn first
        // and a translucent body blends over them.
        mr.SortingOrder = 5;
        var (centre, radius) = SlimeShapes.DomeCollider();
        var col = o.AddComponent<SphereCollider>();
        col.Center = centre;
        col.Radius = radius;
        var jelly = o.AddComponent<Jellyfier>();
        // Starting values only. SetSlime(0) replaces them at scene start with those of the first
        // catalogue entry, 150 and 2.6.
        jelly.bounceSpeed = 120f;
        jelly.stiffness = 4f;
        jelly.controllable = true;

        var shadow = s.Create("SlimeShadow", o);
        // The small negative z lifts the shadow 0.02 off the cloth towards the camera, because the
        // slime's origin lies exactly on the table's top.
        shadow.Transform.LocalPosition = new Vector3(0.3f, -0.4f, -0.02f);
        var smr = shadow.AddComponent<MeshRenderer>();
        smr.Mesh = Mesh.Quad(SlimeShapes.Radius * 2.7f, SlimeShapes.Radius * 2.5f);
        smr.Material = ShadowMaterial();
        smr.SortingOrder = -5;

        var flecks = s.Create("Flecks", o);
        var fmr = flecks.AddComponent<MeshRenderer>();
        fmr.SortingOrder = 4;
        flecks.AddComponent<JellyShell>().jelly = jelly;
        flecks.SetActive(false);

        var core = s.Create("Core", o);
        // Smaller than the body, and flatter in depth, so the heart stays inside it. Unlike the
        // flecks' scale, which SetSlime sets for each slime, this one is fixed here.
        core.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.78f);
        var cmr = core.AddComponent<MeshRenderer>();
        cmr.SortingOrder = 3;
        core.AddComponent<JellyShell>().jelly = jelly;
        core.SetActive(false);
        return (o, jelly, mr, fmr, cmr);
    }

    static SceneObject SoapBar(Scene s)
    {
        var soap = s.Create("SoapBar");
        soap.Tag = "Soap";
        soap.Transform.Position = new Vector3(3.3f, 7.0f, TableZ - 0.45f);
        soap.Transform.EulerAngles = new Vector3(0, 0, -14);
        var mr = soap.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.RoundedBox(new Vector3(2.6f, 1.5f, 0.9f), 0.4f, 5);
        mr.Material = new Material { Name = "Soap", Color = Color.White, Texture = Art.Get("slime_soap_label"), Shininess = 0.6f, SpecularStrength = 1.4f, RimLight = 0.35f, RimColor = Color.Hex("#FFE6EE") };
        mr.Static = true;
        // The same size as the mesh above, so the area that can be rubbed matches the bar that is
        // seen; change both together.
        soap.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 1.5f, 0.9f);
        Shadow(s, soap.Transform, new Vector2(4.2f, 3.2f), new Vector3(0.15f, -0.2f, 0f), TableZ - 0.01f);
        return soap;
    }

    static void Foam(Scene s, SceneObject soap)
    {
        var o = s.Create("SoapFoam");
        var foam = o.AddComponent<SoapRaycast>();
        var fx = s.Create("Foam", o);
        // Takes the bar's position, which is why the soap must be built first, and moves one unit
        // towards the camera so that the foam rises in front of it.
        fx.Transform.Position = soap.Transform.Position + new Vector3(0, 0, -1f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnCreate = false;
        ps.Looping = true;
        // In world space the flakes already released stay where they are when the emitter moves,
        // so rubbing leaves a trail.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RateOverTime = 60f;
        ps.StartLifetime = new FloatRange(1.4f, 2.6f);
        ps.StartSpeed = new FloatRange(0.2f, 0.8f);
        ps.StartSize = new FloatRange(0.45f, 0.95f);
        ps.SizeOverLifetime = (0.7f, 1.5f);
        ps.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.35f;
        ps.GravityModifier = -0.03f;
        // Enough for steady rubbing: 60 a second living at most 2.6 seconds gives about 156 at
        // once.
        ps.MaxParticles = 200;
        ps.Sprite = Art.Get("slime_foam");
        ps.SortingOrder = 20;
        foam.soapParticles = ps;
        foam.emissionThreshold = 6f;
    }

    // ---- the side toys ----

    static SceneObject SoapBubblesToy(Scene s)
    {
        var root = s.Create("SoapBubbles");
        var gunObj = s.Create("BubbleGun", root);
        gunObj.Transform.Position = new Vector3(0, -7.6f, 0);
        var gun = gunObj.AddComponent<SoapBubblesGun>();
        gun.rate = 2f;
        // One source per pop clip, so a new pop can sound while another is still ringing.
        var pops = new AudioSource?[SlimeSounds.BubblePopCount];
        for (var i = 0; i < pops.Length; i++)
        {
            var a = gunObj.AddComponent<AudioSource>();
            a.Clip = SlimeSounds.BubblePop(i);
            a.Volume = 0.8f;
            pops[i] = a;
        }
        gun.popSounds = pops;
        gun.soapBubbleTemplate = BubbleTemplate;
        // Hidden until its page is chosen; the root is returned so that GameController can show
        // it.
        root.SetActive(false);
        return root;
    }

    /// <summary>One soap bubble: its picture, the circle the finger presses and the burst it leaves.</summary>
    public static readonly Template BubbleTemplate = new("SoapBubble", static (s, parent) =>
    {
        var o = s.Create("SoapBubble", parent);
        var sr = o.AddComponent<SpriteRenderer>();
        // At 200 / 2.3, about 87 pixels per unit, 200 pixels of picture cover 2.3 units. The
        // collider's radius of 1.1 therefore ends just inside the drawn edge at 1.15.
        sr.Sprite = Art.Get("slime_soap_bubble", 200f / 2.3f);
        sr.SortingOrder = 10;
        var col = o.AddComponent<CircleCollider2D>();
        col.Radius = 1.1f;
        var burst = s.Create("Burst", o);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.PlayOnCreate = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        // No steady stream: the 14 droplets of the single burst at time 0 are all that one play of
        // this system releases.
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 14));
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSpeed = new FloatRange(1.5f, 3.2f);
        ps.StartSize = new FloatRange(0.12f, 0.26f);
        ps.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.6f;
        ps.GravityModifier = 0.4f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Sprite = Art.Get("slime_droplet");
        ps.SortingOrder = 11;
        var bubble = o.AddComponent<SoapBubble>();
        bubble.renderer = sr;
        bubble.collider = col;
        bubble.explodeParticles = ps;
        return o;
    });

    /// <summary>
    /// Returns the root, which GameController shows and hides, and the BubbleWrapParent on the
    /// inner sheet, whose Reset serves the pill and the R key.
    /// </summary>
    static (SceneObject, BubbleWrapParent) WrapToy(Scene s)
    {
        var root = s.Create("BubbleWrap");
        var sheetBack = s.Create("SheetBack", root);
        sheetBack.Transform.Position = new Vector3(0, 0.9f, 0);
        var back = sheetBack.AddComponent<SpriteRenderer>();
        back.Sprite = Art.Get("wrap_sheet");
        back.Size = new Vector2(9.4f, 11.2f);
        back.SortingOrder = 1;
        var sheet = s.Create("Sheet", root);
        var wrap = sheet.AddComponent<BubbleWrapParent>();
        var pops = new AudioSource?[4];
        for (var i = 0; i < pops.Length; i++)
        {
            var a = sheet.AddComponent<AudioSource>();
            a.Clip = Toys.BubbleWrap.BubbleWrapSounds.Pop(i);
            a.Volume = 0.85f;
            pops[i] = a;
        }
        wrap.popSounds = pops;
        string[] popped = { "wrap_popped_a", "wrap_popped_b", "wrap_popped_c" };
        const int cols = 6, rows = 8;
        for (var r = 0; r < rows; r++)
            for (var i = 0; i < cols; i++)
            {
                var b = s.Create($"Bubble{r}_{i}", sheet);
                // Centres a grid of 6 by 8 on the sheet at y = 0.9. Even rows shift left by 0.35
                // and odd rows right, a stagger of about half the 1.42 spacing. The outermost
                // centres are at x = ±3.9, so bubbles 1.32 wide stay within the sheet's half width
                // of 4.7.
                b.Transform.Position = new Vector3((i - 2.5f) * 1.42f + (r % 2 == 1 ? 0.35f : -0.35f), 0.9f + (3.5f - r) * 1.25f, 0);
                var sr = b.AddComponent<SpriteRenderer>();
                sr.Sprite = Art.Get("wrap_bubble");
                sr.Size = new Vector2(1.32f, 1.32f);
                sr.SortingOrder = 2;
                var col = b.AddComponent<CircleCollider2D>();
                // Slightly smaller than the drawn bubble. Neighbouring centres are at least 1.42
                // apart and two radii make 1.2, so a point can never fall in two bubbles.
                col.Radius = 0.6f;
                var bw = b.AddComponent<BubbleWrap>();
                bw.renderer = sr;
                bw.collider = col;
                // Spreads the three popped pictures without a random choice. Along a row they go
                // a, b, c; each new row starts two further on, so row 0 begins with a, row 1 with
                // c and row 2 with b.
                bw.explodedBubble = Art.Get(popped[(i + 2 * r) % popped.Length]);
            }
        root.SetActive(false);
        return (root, wrap);
    }

    // ---- the user interface ----

    static void PageTab(SceneObject parent, string name, string icon, float x, AudioSource click)
    {
        // Only the click sound is bound here. The page change belongs to BottomScroll, which
        // receives the parent of these tabs in Build.
        var b = UiBuild.Button(parent, name, Art.Get("slime_tab"), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(x, 4), null);
        b.Navigation = NavigationMode.None;
        b.OnClick.AddListener(click.Play);
        UiBuild.Image(b.SceneObject, "Icon", Art.Get(icon), new Vector2(0.5f, 0.5f), new Vector2(112, 112), new Vector2(0, 6));
    }

    /// <summary>
    /// The body runs once for each slime when SlimeManager instantiates it, and every copy shares
    /// the one click source. The manager looks for both the Button and the SlimeButton on the root
    /// object, so they must stay there and not on a child.
    /// </summary>
    static Template SlimeButtonTemplate(AudioSource click) => new("SlimeButton", (s, parent) =>
    {
        var o = s.Create("SlimeButton", parent);
        o.AddComponent<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(186, 186));
        var tab = o.AddComponent<Image>();
        tab.Sprite = Art.Get("slime_tab");
        tab.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.Navigation = NavigationMode.None;
        b.OnClick.AddListener(click.Play);
        // A placeholder picture: SlimeButton.Configure replaces it, and it remains only for a
        // slime that has no icon.
        var icon = UiBuild.Image(o, "Icon", Art.Get("slime_icon_clear"), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 6));
        o.AddComponent<SlimeButton>().slimeImage = icon;
        return o;
    });

    /// <summary>
    /// Hands back three buttons without an action, since GameController is created after the menu.
    /// Home can be bound at once because its script already exists.
    /// </summary>
    static SceneObject Menu(SceneObject canvas, HomeButtonScript home, AudioSource click, out Button resume, out Button hideControls, out Button close)
    {
        var menu = UiBuild.Stretch(canvas, "Menu");
        // MenuPose looks for the children "Dim" and "Panel" by these names; renaming either would
        // silently drop its part of the animation.
        UiBuild.Fill(menu, "Dim", null, Palette.Ink.WithAlpha(0.6f), raycast: true);
        var panel = UiBuild.Image(menu, "Panel", Art.Get("slime_menu_panel"), new Vector2(0.5f, 0.5f), new Vector2(800, 900), new Vector2(0, 60)).SceneObject;
        UiBuild.Label(panel, "Title", "Slime", new Vector2(0.5f, 1f), new Vector2(700, 100), new Vector2(0, -120), 64, Palette.Cream, bold: true);
        UiBuild.Label(panel, "Hint", "Shift+click pins a finger for squeezes; a tap of Shift lifts them.", new Vector2(0.5f, 1f), new Vector2(660, 110), new Vector2(0, -220), 36, Palette.CreamDim);
        resume = UiBuild.FocusPill(panel, "Resume", "Back to play", "button_pill", new Vector2(0.5f, 0.5f), new Vector2(520, 140), new Vector2(0, 40), null);
        hideControls = UiBuild.FocusPill(panel, "HideControls", "Full view", "button_pill_secondary", new Vector2(0.5f, 0.5f), new Vector2(520, 140), new Vector2(0, -130), null);
        var homeButton = UiBuild.FocusPill(panel, "Home", "Home", "button_pill_ghost", new Vector2(0.5f, 0.5f), new Vector2(520, 140), new Vector2(0, -300), home.HomeButton, Palette.Cream);
        close = UiBuild.Button(panel, "Close", Art.Get("close_button"), new Vector2(1, 1), new Vector2(110, 110), new Vector2(-80, -80), null);
        foreach (var b in new[] { resume, hideControls, homeButton, close }) b.OnClick.AddListener(click.Play);
        return menu;
    }

    // Layout poses sampled by the animators (0 = in place, 1 = tucked away / open).

    static void Tuck(RectTransform lower, RectTransform slider, float away)
    {
        // Moves the slime row and the page row together, as both are children of this one
        // rectangle.
        lower.AnchoredPosition = new Vector2(0, -620f * away);
        // The slider rides with the rows, so it also slips off to the side as they go down.
        slider.AnchoredPosition = new Vector2(-40f + 260f * away, 560f + 620f * away);
    }

    static void Fold(SceneObject row, float folded)
    {
        // Folding slides the panel 300 units down. Both lookups go by child name and quietly do
        // nothing when the name is missing.
        if (row.Transform.Find("Panel")?.Owner.GetComponent<RectTransform>() is { } panel) panel.AnchoredPosition = new Vector2(0, PageRowY - 300f * folded);
        // The tab appears only when the fold is complete, and goes again as soon as the panel
        // starts to rise, so the two chevrons are never offered together.
        if (row.Transform.Find("OpenTab")?.Owner is { } tab) tab.SetActive(folded >= 1f);
    }

    // A closing menu stops taking presses at once: its panel goes, the dim fades out.
    static void MenuPose(SceneObject menu, float open, bool closing)
    {
        // At open = 0 all children are switched off, so a fully closed menu neither draws nor
        // takes presses. The menu object itself stays active, because its animator lives on it.
        var shown = open > 0f;
        for (var i = 0; i < menu.Transform.ChildCount; i++)
        {
            var child = menu.Transform.GetChild(i).Owner;
            var want = shown && !(closing && child.Name == "Panel");
            // This runs for each sampled pose, so the state is set only when it really changes.
            if (child.ActiveSelf != want) child.SetActive(want);
        }
        if (menu.Transform.Find("Dim")?.Owner.GetComponent<Image>() is { } dim)
        {
            // Scales the dim's full alpha of 0.6 by the pose: half open gives 0.3.
            dim.Color = Palette.Ink.WithAlpha(0.6f * open);
            dim.RaycastTarget = !closing;
        }
        if (menu.Transform.Find("Panel")?.Owner.GetComponent<RectTransform>() is { } panel)
        {
            // The panel rises from -60 to its built position of 60 while growing from 0.9 to full
            // size; half open it is at 0 with a scale of 0.95. The 60 must match the position
            // given in Menu.
            panel.AnchoredPosition = new Vector2(0, 60f - 120f * (1f - open));
            panel.Transform.LocalScale = Vector3.One * (0.9f + 0.1f * open);
        }
    }
}
