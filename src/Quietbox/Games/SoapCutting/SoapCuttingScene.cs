using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// Soap cutting, scene 19: a bar of pastel soap made of stacked layers of small pieces stands on a
/// tray; a knife dragged across it knocks the pieces off, layer by layer (drag down the screen to
/// cut with the sharp edge, up to shove with the blunt one), and a finished bar makes way for a
/// new one. Scene 19 opens on the start screen (play the next level, or just cut); the levels are
/// the scenes named "1" to "20", with "tap to play", a level label and progress bar, and the
/// level-complete and level-failed panels; "LoadingScene" leads on to the next level.
/// Mouse: drag to cut, click the panels' buttons. Keys: arrows move the knife (Down cuts, Up
/// shoves, letting go lifts it), Enter or Space presses the panel's main button; Esc or
/// Backspace goes home.
/// </summary>
public static class SoapCuttingScene
{
    public static readonly ToyInfo Toy = new(19, "CuttingSoapGame", "Soap Cutting", "icon_soap", "Slice soft soap, layer by layer.", Build);

    /// <summary>Catalogue index of the first level scene ("1"); the loading scene comes after "20".</summary>
    public const int FirstLevelIndex = 22;

    /// <summary>Height of the tray's floor, where the bars' stands stand.</summary>
    public const float TrayTop = 0.40f;
    /// <summary>The layer of the invisible board the pointer's ray lands on.</summary>
    public const int BoardLayer = 8;

    public static readonly Vector3 KnifeRest = new(0.45f, SoapLayer.TopHeight, 0.95f);

    /// <summary>Scene 19: the start screen over a bar picked at random, which may also just be cut.</summary>
    public static void Build(Scene s)
    {
        var w = World(s, AllBars(s));
        var c = w.Frame.Canvas;
        var start = s.Create("StartScene").AddComponent<StartScene>();

        var panel = UiBuild.Rect(c, "StartPanel", new Vector2(0.5f, 0f), new Vector2(900, 760), new Vector2(0, 560));
        start.panel = panel;
        var card = UiBuild.Fill(panel, "Card", Art.Get("soap_card"));
        card.RaycastTarget = true;
        UiBuild.Label(panel, "Title", "Soap Cutting", new Vector2(0.5f, 1f), new Vector2(820, 120), new Vector2(0, -130), 84, Palette.TextDark, bold: true);
        start.levelLabel = UiBuild.Label(panel, "Level", "Level 1", new Vector2(0.5f, 1f), new Vector2(820, 70), new Vector2(0, -225), 46, Palette.TextDark.WithAlpha(0.7f));
        var play = UiBuild.FocusPill(panel, "Play", "Play", "button_pill", new Vector2(0.5f, 0.5f), new Vector2(520, 150), new Vector2(0, -20), start.OnPlayer);
        UiBuild.FocusPill(panel, "FreeCut", "Just cut", "button_pill_secondary", new Vector2(0.5f, 0.5f), new Vector2(420, 120), new Vector2(0, -175), start.FreeCut);
        var pp = UiBuild.Button(panel, "PrivacyPolicy", null, new Vector2(0.5f, 0f), new Vector2(420, 70), new Vector2(0, 70), start.privacypolicy, Color.Clear);
        UiBuild.Label(pp.SceneObject, "Caption", "Privacy policy", new Vector2(0.5f, 0.5f), new Vector2(420, 70), Vector2.Zero, 34, Palette.TextDark.WithAlpha(0.6f));

        var keys = s.Create("PanelKeys").AddComponent<SoapPanelKeys>();
        keys.mains = new[] { play };
        Hint(c, "Drag down across the soap to cut");
    }

    /// <summary>Level scene <paramref name="level"/> (1 to 20): its own bar, "tap to play", the in-game panel and both result panels.</summary>
    public static Action<Scene> Level(int level) => s => BuildLevel(s, level);

    static void BuildLevel(Scene s, int level)
    {
        var n = Math.Clamp(level, 1, SoapLevels.Count);
        var bars = AllBars(s);
        // Each level has its own bar; the next one after it is the same kind.
        var w = World(s, new[] { bars[(n - 1) % bars.Length] });
        var c = w.Frame.Canvas;

        var ui = s.Create("GameUI").AddComponent<GameUI>();
        var rules = ui.SceneObject.AddComponent<LevelRules>();
        rules.gameUI = ui;
        rules.seconds = MathF.Max(40f, 75f - 1.5f * (n - 1));
        rules.knife = w.Knife;

        // ---- in-game panel: level label, progress bar and clock ----
        var ingame = UiBuild.Rect(c, "InGame", new Vector2(0.5f, 1f), new Vector2(700, 230), new Vector2(0, -150));
        var inGame = ingame.AddComponent<InGame>();
        inGame.levelTxt = UiBuild.Label(ingame, "LevelTxt", "LEVEL 1", new Vector2(0.5f, 1f), new Vector2(700, 90), new Vector2(0, -45), 60, Palette.Cream, bold: true);
        var track = UiBuild.Image(ingame, "Track", Art.Get("soap_bar_track"), new Vector2(0.5f, 1f), new Vector2(560, 56), new Vector2(0, -130));
        inGame.fillBar = UiBuild.Image(track.SceneObject, "Fill", Art.Get("soap_bar_fill"), new Vector2(0.5f, 0.5f), new Vector2(560, 56));
        inGame.fillBar.FillMethod = FillMethod.Horizontal;
        inGame.fillBar.FillAmount = 0f;
        rules.clockTxt = UiBuild.Label(ingame, "Clock", "1:00", new Vector2(0.5f, 1f), new Vector2(300, 60), new Vector2(0, -195), 40, Palette.CreamDim);
        ingame.SetActive(false);
        ui.ingame = ingame;

        // ---- tap to play ----
        var tap = UiBuild.Button(c, "TapToPlay", null, new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero, ui.TapToPlay, Color.Clear);
        tap.Navigation = NavigationMode.None;
        UiBuild.Label(tap.SceneObject, "Level", "Level " + SoapLevels.Name(n), new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -230), 72, Palette.Cream, bold: true);
        var tapCard = UiBuild.Image(tap.SceneObject, "Card", Art.Get("soap_tap_card"), new Vector2(0.5f, 0f), new Vector2(720, 200), new Vector2(0, 420));
        UiBuild.Label(tapCard.SceneObject, "Caption", "Tap to play", new Vector2(0.5f, 0.5f), new Vector2(700, 120), new Vector2(0, 8), 64, Palette.TextDark, bold: true);
        ui.tapToPlay = tap.SceneObject;
        // The home button stays above the cover.
        c.Transform.Find("Home")?.SetSiblingIndex(c.Transform.ChildCount);

        // ---- result panels ----
        var complete = ResultPanel(c, "LevelComplete", "Level complete!", "Squeaky clean: every piece is off.", "soap_banner_a");
        var lc = complete.root.AddComponent<LevelComplete>();
        lc.mytag = complete.tag;
        lc.mysmiley = complete.smiley;
        lc.tags = Sprites("soap_banner_a", "soap_banner_b", "soap_banner_c");
        lc.smileys = Sprites("soap_smiley_happy", "soap_smiley_wink", "soap_smiley_starry");
        var next = UiBuild.FocusPill(complete.card, "Next", "Next level", "button_pill", new Vector2(0.5f, 0f), new Vector2(500, 150), new Vector2(0, 270), lc.Next);
        UiBuild.FocusPill(complete.card, "Restart", "Play again", "button_pill_secondary", new Vector2(0.5f, 0f), new Vector2(400, 120), new Vector2(0, 130), ui.Restart);
        complete.root.SetActive(false);
        ui.levelcomplete = complete.root;

        var fail = ResultPanel(c, "LevelFail", "Out of time", "Some soap is still on the bar.", "soap_banner_fail_a");
        var lf = fail.root.AddComponent<LevelFail>();
        lf.mytag = fail.tag;
        lf.mysmiley = fail.smiley;
        lf.tags = Sprites("soap_banner_fail_a", "soap_banner_fail_b");
        lf.smileys = Sprites("soap_smiley_oops", "soap_smiley_sleepy");
        var retry = UiBuild.FocusPill(fail.card, "Retry", "Try again", "button_pill", new Vector2(0.5f, 0f), new Vector2(500, 150), new Vector2(0, 250), ui.Retry);
        var policy = UiBuild.Button(fail.card, "PrivacyPolicy", null, new Vector2(0.5f, 0f), new Vector2(420, 70), new Vector2(0, 110), ui.PrivacyPolicy, Color.Clear);
        UiBuild.Label(policy.SceneObject, "Caption", "Privacy policy", new Vector2(0.5f, 0.5f), new Vector2(420, 70), Vector2.Zero, 34, Palette.TextDark.WithAlpha(0.6f));
        fail.root.SetActive(false);
        ui.levelfail = fail.root;

        var keys = s.Create("PanelKeys").AddComponent<SoapPanelKeys>();
        keys.mains = new[] { tap, next, retry };
    }

    /// <summary>"LoadingScene": a moment's pause with fresh soap on its way, then the next level.</summary>
    public static void BuildLoading(Scene s)
    {
        var f = ToyScene.Frame(s);
        var menu = s.Create("PlayMenu").AddComponent<playmenu>();
        var ring = UiBuild.Image(f.Canvas, "Ring", Art.Get("loading_spinner"), new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 160));
        ring.SceneObject.AddComponent<SpinSteadily>().degreesPerSecond = -240f;
        UiBuild.Label(f.Canvas, "Caption", "Fresh soap on its way…", new Vector2(0.5f, 0.5f), new Vector2(900, 90), new Vector2(0, 0), 54, Palette.Cream);
        var play = UiBuild.FocusPill(f.Canvas, "Play", "Play", "button_pill", new Vector2(0.5f, 0.5f), new Vector2(420, 140), new Vector2(0, -180), menu.play);
        var pp = UiBuild.Button(f.Canvas, "PrivacyPolicy", null, new Vector2(0.5f, 0f), new Vector2(420, 70), new Vector2(0, 300), menu.PP, Color.Clear);
        UiBuild.Label(pp.SceneObject, "Caption", "Privacy policy", new Vector2(0.5f, 0.5f), new Vector2(420, 70), Vector2.Zero, 34, Palette.CreamDim);
        s.Create("PanelKeys").AddComponent<SoapPanelKeys>().mains = new[] { play };
    }

    // ---------------------------------------------------------------- the world

    public sealed record SoapWorld(ToyFrame Frame, KnifeControl Knife, SlideSoap Dispenser, Ground Ground, AudioManager Audio);

    /// <summary>Every bar there is: each outline in each palette, their materials made for this scene.</summary>
    static Template[] AllBars(Scene s)
    {
        var stand = StandMaterial();
        var shapes = SoapBars.Shapes;
        var tints = SoapBars.Tints;
        var all = new Template[shapes.Length * tints.Length];
        for (var i = 0; i < all.Length; i++)
        {
            // Neighbouring levels differ in both outline and colour.
            var shape = shapes[i % shapes.Length];
            var tint = tints[i % tints.Length];
            all[i] = SoapBars.Make(shape, tint, SoapBars.SoapMaterial(tint), stand, 100 + i, TrayTop);
        }
        return all;
    }

    static Material StandMaterial() => new(Color.Hex("#C9A27E")) { Name = "SoapStand", Shininess = 0.15f, SpecularStrength = 0.4f };

    /// <summary>The table, tray, catcher, knife, dispenser and managers every soap scene has.</summary>
    public static SoapWorld World(Scene s, Template[] bars)
    {
        var f = ToyScene.Frame(s, background: "");
        var cam = f.Camera;
        cam.Orthographic = false;
        cam.FieldOfView = 50f;
        cam.NearClip = 0.1f;
        cam.FarClip = 60f;
        cam.BackgroundColor = Palette.Navy;
        LookAt(cam.Transform, new Vector3(0f, 3.7f, -4.6f), new Vector3(0f, 0.8f, 0.3f));

        // ---- table and tray ----
        var table = Solid(s, "Table", new Vector3(12f, 0.3f, 10f), new Vector3(0f, 0.13f, 3.2f), new Material(Color.Hex("#E6CBA8")) { Name = "Table", Shininess = 0.1f, SpecularStrength = 0.3f }, 0.08f);
        var trayMat = new Material(Color.Hex("#F2EDF7")) { Name = "Tray", Shininess = 0.55f, SpecularStrength = 0.7f, RimLight = 0.2f, RimColor = Color.Hex("#FFFFFF") };
        // The tray holds what falls off the bar for a moment; its floor and lips are solid.
        var tray = Solid(s, "Tray", new Vector3(2.7f, 0.12f, 2.1f), new Vector3(0f, TrayTop - 0.06f, 0.05f), trayMat, 0.05f, collide: true);
        Solid(s, "LipFront", new Vector3(2.7f, 0.1f, 0.1f), new Vector3(0f, TrayTop + 0.03f, -1.0f), trayMat, 0.045f, collide: true).Transform.SetParent(tray.Transform);
        Solid(s, "LipBack", new Vector3(2.7f, 0.1f, 0.1f), new Vector3(0f, TrayTop + 0.03f, 1.1f), trayMat, 0.045f, collide: true).Transform.SetParent(tray.Transform);
        Solid(s, "LipLeft", new Vector3(0.1f, 0.1f, 2.1f), new Vector3(-1.3f, TrayTop + 0.03f, 0.05f), trayMat, 0.045f, collide: true).Transform.SetParent(tray.Transform);
        Solid(s, "LipRight", new Vector3(0.1f, 0.1f, 2.1f), new Vector3(1.3f, TrayTop + 0.03f, 0.05f), trayMat, 0.045f, collide: true).Transform.SetParent(tray.Transform);
        _ = table;

        // ---- the catcher: a thick trigger under the tray, for what is thrown past it ----
        var groundObj = s.Create("Ground");
        groundObj.Transform.Position = new Vector3(0f, TrayTop - 0.02f - 0.6f, 0.05f);
        var catcher = groundObj.AddComponent<BoxCollider>();
        catcher.IsTrigger = true;
        catcher.Size = new Vector3(9f, 1.2f, 9f);
        var ground = groundObj.AddComponent<Ground>();

        // ---- the board the pointer's ray lands on, just above the bar ----
        var board = s.Create("KnifeBoard");
        board.Layer = BoardLayer;
        board.Transform.Position = new Vector3(0f, SoapLayer.TopHeight + 0.05f, 0.2f);
        var boardCollider = board.AddComponent<BoxCollider>();
        boardCollider.IsTrigger = true;
        boardCollider.Size = new Vector3(12f, 0.01f, 12f);

        // ---- the dispenser ----
        var spawn = s.Create("SpawnPoint");
        spawn.Transform.Position = new Vector3(0f, TrayTop, 0f);
        var dispenser = s.Create("SlideSoap").AddComponent<SlideSoap>();
        dispenser.Soaps = bars;
        dispenser.spawnPoint = spawn.Transform;

        // ---- the knife ----
        var knife = KnifeBuilder.Build(s, KnifeRest, 1 << BoardLayer);

        // ---- managers ----
        var audioObj = s.Create("AudioManager");
        audioObj.AddComponent<AudioSource>();
        var audio = audioObj.AddComponent<AudioManager>();
        audio.hit = SoapSounds.Scrape1;
        audio.hitVariants = new[] { SoapSounds.Scrape2, SoapSounds.Scrape3, SoapSounds.Scrape4 };
        audio.levelcomplete = SoapSounds.Jingle;
        s.Create("GameManager").AddComponent<GameManager>();
        s.Create("MainObject").AddComponent<MainObject>().obj = knife.SceneObject;

        ToyScene.HomeOffArrowKeys(s);
        return new SoapWorld(f, knife, dispenser, ground, audio);
    }

    static SceneObject Solid(Scene s, string name, Vector3 size, Vector3 at, Material mat, float radius, bool collide = false)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        if (collide) o.AddComponent<BoxCollider>().Size = size;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.RoundedBox(size, radius, 3);
        mr.Material = mat;
        mr.Static = true;
        return o;
    }

    static void LookAt(Transform t, Vector3 from, Vector3 to)
    {
        var d = Vector3.Normalize(to - from);
        var pitch = MathF.Asin(-d.Y) * 180f / MathF.PI;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        t.Position = from;
        t.EulerAngles = new Vector3(pitch, yaw, 0f);
    }

    static Sprite[] Sprites(params string[] names)
    {
        var a = new Sprite[names.Length];
        for (var i = 0; i < names.Length; i++) a[i] = Art.Get(names[i]);
        return a;
    }

    static (SceneObject root, SceneObject card, Image tag, Image smiley) ResultPanel(SceneObject canvas, string name, string title, string line, string banner)
    {
        var root = UiBuild.Stretch(canvas, name);
        UiBuild.Fill(root, "Dim", null, Palette.Ink.WithAlpha(0.55f), raycast: true);
        var card = UiBuild.Image(root, "Card", Art.Get("soap_card"), new Vector2(0.5f, 0.5f), new Vector2(880, 980), new Vector2(0, 20)).SceneObject;
        var smiley = UiBuild.Image(card, "Smiley", Art.Get("soap_smiley_happy"), new Vector2(0.5f, 1f), new Vector2(340, 340), new Vector2(0, -300));
        UiBuild.Label(card, "Line", line, new Vector2(0.5f, 0.5f), new Vector2(780, 80), new Vector2(0, -60), 44, Palette.TextDark.WithAlpha(0.75f));
        var tag = UiBuild.Image(root, "Banner", Art.Get(banner), new Vector2(0.5f, 0.5f), new Vector2(880, 260), new Vector2(0, 500));
        UiBuild.Label(tag.SceneObject, "Title", title, new Vector2(0.5f, 0.5f), new Vector2(700, 110), new Vector2(0, 18), 66, Palette.Cream, bold: true);
        // Put the home button back on top of the panel.
        canvas.Transform.Find("Home")?.SetSiblingIndex(canvas.Transform.ChildCount);
        return (root, card, tag, smiley);
    }

    static void Hint(SceneObject canvas, string text) =>
        UiBuild.Label(canvas, "Hint", text, new Vector2(0.5f, 1f), new Vector2(900, 70), new Vector2(40, -100), 38, Palette.CreamDim);
}
