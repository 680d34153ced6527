using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;

namespace Quietbox.Games.KnifeLog;

/// <summary>
/// Knife throwing, scene 16: a log turns by a repeating pattern of speeds; each press throws the
/// waiting knife up at it. Every knife stuck in the log wins (the game starts again by itself); a
/// knife that hits a stuck one loses, and "Try again" restarts. Mouse: click anywhere to throw.
/// Keys: Space, Enter or Up throws; after a loss Enter restarts; Esc or Backspace goes home.
/// </summary>
public static class KnifeLogScene
{
    public static readonly ToyInfo Toy = new(16, "KnifeShootGame", "Knife Throw", "icon_knife", "Aim, throw, and hear it thunk.", Build);

    /// <summary>Where the log turns, and its drawn and solid radii (world units): a stuck blade sinks the difference into the wood.</summary>
    public static readonly Vector2 LogCentre = new(0f, 3.0f);
    public const float LogRadius = 2.1f, LogSolidRadius = 1.75f;
    /// <summary>A knife is 2 units long, tip up, its origin at its middle (the blade above, the handle below).</summary>
    public const float KnifeLength = 2f, KnifeWidth = 0.34f;
    public static readonly Vector2 SpawnPoint = new(0f, -4.6f);
    public const int Knives = 7;

    /// <summary>The log's speed steps (degrees per second, real seconds): brisk, quicker, back, a dash, a dawdle, back again.</summary>
    public static LogRotationScript.RotationElement[] Pattern() =>
    [
        new(110f, 2.0f), new(170f, 1.4f), new(-80f, 1.6f), new(220f, 0.9f), new(30f, 1.0f), new(-160f, 1.5f),
    ];

    public static void Build(Scene s)
    {
        var f = ToyScene.Frame(s, "bg_knife");
        var c = f.Canvas;

        // ---- the log ----
        var shadow = s.Create("LogShadow");
        shadow.Transform.Position = new Vector3(LogCentre.X + 0.08f, LogCentre.Y - 0.16f, 0.2f);
        var shadowSprite = shadow.AddComponent<SpriteRenderer>();
        shadowSprite.Sprite = Art.Get("knife_log_shadow");
        shadowSprite.SortingOrder = 0;

        var log = s.Create("Log");
        log.Tag = KnifeScriptKnifeLog.LogTag;
        log.Transform.Position = new Vector3(LogCentre, 0f);
        var logSprite = log.AddComponent<SpriteRenderer>();
        logSprite.Sprite = Art.Get("knife_log");
        logSprite.SortingOrder = 5;
        var body = log.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = 6f;
        body.AngularDamping = 0f;
        log.AddComponent<CircleCollider2D>().Radius = LogSolidRadius;
        var joint = log.AddComponent<WheelJoint2D>();
        joint.RigidPivot = true;
        joint.MotorSpeed = 0f;
        joint.MaxMotorTorque = 0f;
        joint.UseMotor = true;
        log.AddComponent<LogRotationScript>().rotationPattern = Pattern();

        // ---- the game ----
        var game = s.Create("GameController");
        var ui = game.AddComponent<GameUIKnifeLog>();
        var controller = game.AddComponent<GameControllerKnifeLog>();
        controller.knifeCount = Knives;
        controller.knifeSpawnPosition = SpawnPoint;
        controller.knifeObject = KnifeTemplate;
        var cheer = game.AddComponent<AudioSource>();
        cheer.Clip = KnifeLogSounds.Cheer;
        cheer.Volume = 0.8f;
        controller.winSound = cheer;

        // ---- the display ----
        var panel = UiBuild.Rect(c, "PanelKnives", new Vector2(0.5f, 0f), new Vector2(960, 130), new Vector2(0, 300));
        var row = panel.AddComponent<LayoutGroup>();
        row.Kind = LayoutKind.Horizontal;
        row.Spacing = new Vector2(26, 0);
        row.ChildAlignment = Alignment.Center;
        ui.panelKnives = panel;
        ui.iconKnife = IconTemplate;
        ui.usedKnifeIconColor = new Color(0.42f, 0.45f, 0.58f, 0.42f);

        // Below the knives on the log, above the row of icons.
        var restart = UiBuild.FocusPill(c, "RestartButton", "Try again", "button_pill", new Vector2(0.5f, 0.5f), new Vector2(520, 160), new Vector2(0, -430), controller.RestartGame);
        restart.Navigation = NavigationMode.None;
        var card = UiBuild.Image(restart.SceneObject, "Card", null, new Vector2(0.5f, 0.5f), new Vector2(820, 170), new Vector2(0, 185), Palette.NavyLight.WithAlpha(0.92f));
        card.CornerRadius = 56f;
        UiBuild.Label(card.SceneObject, "Title", "Clink!", new Vector2(0.5f, 0.5f), new Vector2(780, 90), new Vector2(0, 28), 64, Palette.Peach, bold: true);
        UiBuild.Label(card.SceneObject, "Line", "That one hit a knife.", new Vector2(0.5f, 0.5f), new Vector2(780, 60), new Vector2(0, -42), 38, Palette.CreamDim);
        UiBuild.Label(restart.SceneObject, "KeyHint", "or press Enter", new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(0, -120), 34, Palette.CreamDim);
        restart.SceneObject.SetActive(false);
        ui.restartButton = restart.SceneObject;

        // Up throws here; it must not walk the focus onto home.
        ToyScene.HomeOffArrowKeys(s);
        UiBuild.Label(c, "Hint", "Tap to throw, or press Space", new Vector2(0.5f, 1f), new Vector2(700, 80), new Vector2(40, -100), 40, Palette.CreamDim);
    }

    /// <summary>One knife: steel blade up, wooden handle down, a dynamic body that waits without gravity.</summary>
    public static readonly Template KnifeTemplate = new("Knife", static (s, parent) =>
    {
        var o = s.Create("Knife", parent);
        o.Tag = KnifeScriptKnifeLog.KnifeTag;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Get("knife_blade", 120f);
        // Behind the log, so the tip sinks out of sight into the wood.
        sr.SortingOrder = 2;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Mass = 1f;
        rb.FreezeRotation = true;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(KnifeWidth, KnifeLength);
        var knife = o.AddComponent<KnifeScriptKnifeLog>();
        knife.throwSound = Source(o, KnifeLogSounds.Whoosh, 0.7f);
        knife.hitLogSound = Source(o, KnifeLogSounds.Thunk, 0.9f);
        knife.hitKnifeSound = Source(o, KnifeLogSounds.Clink, 0.75f);
        return o;
    });

    /// <summary>One knife of the row of icons.</summary>
    public static readonly Template IconTemplate = new("IconKnife", static (s, parent) =>
    {
        if (parent is not null) return UiBuild.Image(parent, "IconKnife", Art.Get("knife_icon"), new Vector2(0.5f, 0.5f), new Vector2(52, 130)).SceneObject;
        var lone = s.Create("IconKnife");
        lone.AddComponent<RectTransform>();
        lone.AddComponent<Image>().Sprite = Art.Get("knife_icon");
        return lone;
    });

    static AudioSource Source(SceneObject owner, AudioClip clip, float volume)
    {
        var a = owner.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        return a;
    }
}
