/*
 * Follows the routes between the menu (scene 1) and the toy scenes: tile taps, the Home button,
 * Escape, and several of them at once. Most tests compare the scene index, and where double
 * requests matter also the number of completed loads. MenuScript.AdPlacementNumber and the toys'
 * preset fields are static, so they outlive a scene and tests set them by hand where the starting
 * value matters. VoiceLog replaces the audio output to show which sounds survive a scene change,
 * and MenuReturnTests covers the scroll and focus found on coming back.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Quietbox.Toys.Breath;
using Quietbox.Toys.FingerprintScanner;
using Quietbox.Toys.SmashingPhones;
using Xunit;

namespace Quietbox.Tests.Shell;

public class NavigationTests
{
    [Fact]
    public void EveryTileOpensItsToyAndHomeComesBack()
    {
        var (e, _) = ShellKit.InMenu();
        foreach (var toy in ToyInfo.All)
        {
            // Each return home adds one to this static count, so without the reset the second pass
            // would find 2 where 1 is expected.
            MenuScript.AdPlacementNumber = 0;
            e.TapObject(toy.Operation);
            e.Frames(1);
            Assert.Equal(toy.Scene, e.SceneIndex());
            e.TapObject("Home");
            e.Frames(1);
            Assert.Equal(1, e.SceneIndex());
            Assert.Equal(1, MenuScript.AdPlacementNumber);
        }
    }

    /// <summary>
    /// Pairs a tile with the build index of the scene it opens; the index also picks which preset
    /// the test expects to have changed.
    /// </summary>
    public static TheoryData<string, int> Presets() => new()
    {
        { "SmashingPhones", 7 },
        { "Breath", 3 },
        { "FingerprintScanner", 10 },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void PresetsAreInPlaceWhenTheToySceneLoads(string tile, int scene)
    {
        var (e, _) = ShellKit.InMenu();
        // An earlier visit left other values behind.
        HammerScript.NumberOfStopping = HammerScript.NumberOfHammerStop = 5;
        // Like the 5s above and the 3 below, this differs from the preset value 1, so a field the
        // tile did not touch can be told from one it set.
        MoveScaleCircle.StartPose = 2;
        FingerprintScannerScript.NumberOfStopping = 3;
        (int, int, int, int)? seen = null;
        // Reads the fields at the moment the scene reports itself loaded. Reading them after the
        // tap and its frames would also accept a preset that arrived too late or was changed by
        // the running toy.
        e.SceneLoaded += s =>
        {
            if (s.BuildIndex == scene) seen = (HammerScript.NumberOfStopping, HammerScript.NumberOfHammerStop, MoveScaleCircle.StartPose, FingerprintScannerScript.NumberOfStopping);
        };
        e.TapObject(tile);
        e.Frames(1);
        Assert.Equal(scene, e.SceneIndex());
        var (stop, hammer, pose, scan) = seen!.Value;
        // Only the opened toy's fields become 1. Opening Breath (scene 3), for example, must give
        // (5, 5), pose 1 and scan 3.
        Assert.Equal(scene == 7 ? (1, 1) : (5, 5), (stop, hammer));
        Assert.Equal(scene == 3 ? 1 : 2, pose);
        Assert.Equal(scene == 10 ? 1 : 3, scan);
    }

    [Fact]
    public void HomeRestoresFullVolumeAndClicks()
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("Pen");
        e.Frames(1);
        e.Audio.Volume = 0f;
        // Taken before the tap, because the button belongs to the toy scene and cannot be looked
        // up once the menu has replaced it.
        var click = e.Obj("HomeButton").GetComponent<HomeButtonScript>()!.Click!;
        e.TapObject("Home");
        Assert.Equal(1f, e.Audio.Volume);
        // The tap runs whole frames, so the menu may already be current; the click only has to be
        // playing if it is not.
        Assert.True(click.IsPlaying || e.SceneIndex() == 1);
    }

    /// <summary>Notes when each voice started and stopped, in frames.</summary>
    sealed class VoiceLog(Engine e) : IAudioOutput
    {
        /// <summary>
        /// A Stopped value of -1 means that nobody has stopped the voice.
        /// </summary>
        public readonly List<(string Clip, int Started, int Stopped)> Voices = new();
        /// <summary>
        /// The handle is the count after adding, so handles start at 1 and voice n sits at index n
        /// - 1.
        /// </summary>
        public int Start(AudioClip clip, float volume, float pitch, bool loop) { Voices.Add((clip.Name, e.Time.FrameCount, -1)); return Voices.Count; }
        /// <summary>
        /// Keeps the frame of the first stop; later stops of the same voice change nothing.
        /// </summary>
        public void Stop(int voice) { if (Voices[voice - 1].Stopped < 0) Voices[voice - 1] = Voices[voice - 1] with { Stopped = e.Time.FrameCount }; }
        public void Set(int voice, float volume, float pitch) { }
        public float MasterVolume { set { } }
        public float LowPassHz { set { } }
        public void Update() { }
    }

    [Fact]
    public void TheClicksOfTilesAndHomeRingOutOverTheSceneChangeTheyStart()
    {
        var (e, _) = ShellKit.InMenu();
        var voices = new VoiceLog(e);
        // Swapped in once the menu is up, so the log begins with the clicks made below.
        e.Audio.Output = voices;
        e.TapObject("Pen");
        e.Frames(10);
        e.TapObject("Home");
        e.Frames(10);
        Assert.Equal(1, e.SceneIndex());
        foreach (var name in new[] { "MenuClick", "HomeClick" })
        {
            // Each click must have been started exactly once, and the scene load it triggered must
            // not have cut it off.
            var v = Assert.Single(voices.Voices, x => x.Clip == name);
            Assert.Equal(-1, v.Stopped);
        }
    }

    [Fact]
    public void SeveralTileClicksInOneFrameOpenOnlyOne()
    {
        var (e, _) = ShellKit.InMenu();
        var loads = e.Scenes.LoadsCompleted;
        var a = SceneDump.ScreenCentre(e, e.Obj("BubbleWrap"))!.Value;
        var b = SceneDump.ScreenCentre(e, e.Obj("Pen"))!.Value;
        // Both clicks and a key press are queued before any frame runs, so the engine meets them
        // together.
        e.Down(a.X, a.Y); e.Up(a.X, a.Y); e.Down(b.X, b.Y); e.Up(b.X, b.Y);
        e.Input.PushKey(Key.Down, true);
        e.Frames(1);
        var menu = e.Obj("MenuScript").GetComponent<MenuScript>()!;
        menu.TicTacToe();
        menu.ChalkBoardGame();
        e.Frames(3);
        // A release that comes in the frame of its press waits for the next frame, so the mouse
        // clicks land after the scripted presses: the first request (scene 8) is the one loaded.
        Assert.Equal(8, e.SceneIndex());
        Assert.Equal(loads + 1, e.Scenes.LoadsCompleted);
    }

    [Fact]
    public void HomePressedAgainBeforeTheMenuLoadsCountsOnce()
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("Bubble");
        e.Frames(1);
        // Held from before the presses so that the scripted calls below can still be made while
        // the scene is on its way out.
        var home = e.Obj("HomeButton").GetComponent<HomeButtonScript>()!;
        var loads = e.Scenes.LoadsCompleted;
        // A click, Esc and a scripted press all in one frame.
        var c = SceneDump.ScreenCentre(e, e.Obj("Home"))!.Value;
        e.Down(c.X, c.Y);
        e.Frames(1);
        e.Up(c.X, c.Y);
        e.Input.PushKey(Key.Escape, true);
        e.Frames(1);
        home.HomeButton();
        home.HomeButton();
        e.Frames(2);
        Assert.Equal(1, e.SceneIndex());
        Assert.Equal(loads + 1, e.Scenes.LoadsCompleted);
        // The four presses add a single return to the count, just as they cause a single load.
        Assert.Equal(1, MenuScript.AdPlacementNumber);
    }

    [Fact]
    public void EscapeIsTheWayHomeFromAnyToy()
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("Pen");
        e.Frames(1);
        // Key runs two frames, which is enough for the load to complete. Escape counts as a return
        // to the menu just as the button does.
        e.Key(Key.Escape);
        Assert.Equal(1, e.SceneIndex());
        Assert.Equal(1, MenuScript.AdPlacementNumber);
    }

    [Fact]
    public void ClassWideCountStartsAtZeroWithEachRun()
    {
        // The first engine of the process records the start values, so one must exist before the write.
        ShellKit.App();
        MenuScript.AdPlacementNumber = 3;
        // Creating the engine puts the static count back to its recorded start value, so the 3
        // written above must be gone.
        var (e, _) = ShellKit.InMenu();
        Assert.Equal(0, MenuScript.AdPlacementNumber);
        e.VisitAndReturn();
        Assert.Equal(1, MenuScript.AdPlacementNumber);
    }
}

/// <summary>
/// Remembers the tile by name and the scroll by value, then looks both up again after the return,
/// because the menu's objects are loaded afresh.
/// </summary>
public class MenuReturnTests
{
    [Fact]
    public void ReturningToTheMenuKeepsItsScrollAndTheKeyboardFocusOnTheTileJustLeft()
    {
        var (e, _) = ShellKit.InMenu();
        for (var i = 0; i < 5; i++) e.Key(Key.Down);          // down the grid, scrolling it
        // Lets the scroll come to rest, so that the position noted below is the final one.
        e.Frames(30);
        var tile = e.Ui.CurrentSelected!.Name;
        var scroll = e.Obj("Content").GetComponent<RectTransform>()!.AnchoredPosition;
        // A menu that had not scrolled would make the later comparison pass without proving
        // anything.
        Assert.True(scroll.Y > 100f, $"scrolled {scroll.Y}");
        e.Key(Key.Enter);
        e.FramesUntil(() => e.SceneIndex() != 1, 10);
        e.Frames(2);
        e.Key(Key.Escape);
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(2);
        Assert.Equal(scroll.Y, e.Obj("Content").GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);
        Assert.Equal(tile, e.Ui.CurrentSelected?.Name);
        // The focus must also be drawn, since the keyboard was in use when the menu was left.
        Assert.True(e.Ui.EventSystem!.FocusVisible);
    }
}
