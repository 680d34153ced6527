/*
 * Drives the booted menu through key and pointer input, then reads back the selected object, each
 * tile's glow, the scroll geometry and the stored settings. Every test builds its own engine with
 * ShellKit.InMenu, which boots scene 1 and runs two frames. Key presses go through ShellKit.Key,
 * which steps one frame for the press and one for the release, while raw Down, Move and Up calls
 * need explicit frames after them. The settings tests open the card from its header button and
 * compare three places at once: the control, the stored setting and the audio engine.
 */
using Quietbox.Platform;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Shell;

public class MenuLookTests
{
    /// <summary>
    /// Compares the near corner and the far corner (corner plus size) of both canvas rectangles,
    /// with half a unit of slack on each edge for rounding. With an outer rectangle starting at 100
    /// and 400 high, an inner one ending at 500.5 passes and one ending at 501 fails.
    /// </summary>
    static bool Inside(RectTransform inner, RectTransform outer)
    {
        var (a, s) = inner.CanvasRect; var (b, t) = outer.CanvasRect;
        return a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.X + s.X <= b.X + t.X + 0.5f && a.Y + s.Y <= b.Y + t.Y + 0.5f;
    }

    [Fact]
    public void ArrowsWalkTheTilesWithAVisibleGlowAndTheGridFollows()
    {
        var (e, _) = ShellKit.InMenu();
        var viewport = e.Obj("Scroll").GetComponent<RectTransform>()!;
        // The first arrow lands on the first tile, not on the header above it.
        e.Key(Key.Down);
        Assert.Equal("FidgetSpinner", e.Ui.CurrentSelected?.Name);
        e.Frames(10);
        // Shown is 1 at full glow and 0 at none, so the ten frames before this let the glow finish
        // rising.
        Assert.Equal(1f, e.Obj("FidgetSpinner").GetComponent<FocusHalo>()!.Shown);

        for (var i = 0; i < 6; i++) e.Key(Key.Down);
        var tile = e.Ui.CurrentSelected!;
        // Down moves one row of three tiles, so six steps from the first tile end at index 6 × 3 =
        // 18, far enough down that the grid has to scroll to keep the tile in view.
        Assert.Equal(ToyInfo.All[18].Operation, tile.Name);
        Assert.True(Inside(tile.GetComponent<RectTransform>()!, viewport));
        Assert.Equal(0f, e.Obj("FidgetSpinner").GetComponent<FocusHalo>()!.Shown);

        // Up past the first row reaches the header; Enter on a tile opens it.
        for (var i = 0; i < 7; i++) e.Key(Key.Up);
        // Six of the seven steps climb back to the first row and the seventh leaves it. Either
        // header button is accepted.
        Assert.Contains(e.Ui.CurrentSelected?.Name, new[] { "SettingsButton", "ShareButton" });
        e.Key(Key.Down);
        var back = e.Ui.CurrentSelected?.Name;
        // The tile's object name is the toy's Operation, which must match exactly one entry; that
        // entry supplies the scene Enter has to open.
        var toy = Assert.Single(ToyInfo.All, t => t.Operation == back);
        Assert.True(toy.Scene <= 4, back);
        e.Key(Key.Enter);
        Assert.Equal(toy.Scene, e.SceneIndex());
    }

    [Fact]
    public void LastTileScrollsClearOfTheBanner()
    {
        var (e, _) = ShellKit.InMenu();
        // Position 0 is the bottom end of the scroll range. The frame that follows applies it
        // before any rectangle is read.
        e.Obj("Scroll").GetComponent<ScrollView>()!.VerticalNormalizedPosition = 0f;
        e.Frames(1);
        var last = e.Obj(ToyInfo.All[^1].Operation).GetComponent<RectTransform>()!;
        Assert.True(last.CanvasRect.min.Y >= ToyScene.BannerClearance);
        Assert.True(Inside(last, e.Obj("Scroll").GetComponent<RectTransform>()!));
        // Keeps the clearance itself from shrinking, which would let the check above pass with the
        // tile under the banner.
        Assert.True(ToyScene.BannerClearance > 150f);
    }

    [Fact]
    public void PointerTapsLeaveNoGlow()
    {
        var (e, _) = ShellKit.InMenu();
        var c = SceneDump.ScreenCentre(e, e.Obj("Pen"))!.Value;
        // The pointer is held and not released, so the button stays Pressed and the menu does not
        // change while the glow is read.
        e.Down(c.X, c.Y);
        e.Frames(5);
        Assert.Equal(SelectionState.Pressed, e.Obj("Pen").GetComponent<Button>()!.State);
        Assert.Equal(0f, e.Obj("Pen").GetComponent<FocusHalo>()!.Shown);
    }

    [Fact]
    public void SettingsCardShowsAndStoresTheUsersSettings()
    {
        var (e, f) = ShellKit.InMenu();
        // Set before the card opens, since the card takes its values from the settings then: 0.4
        // becomes 40 on the slider's 0 to 100 scale.
        f.UserSettings.MasterVolume = 0.4f;
        f.UserSettings.ShakeEnabled = true;
        e.TapObject("SettingsButton");
        Assert.True(e.Obj("Settings").ActiveSelf);
        var slider = e.Obj("VolumeSlider").GetComponent<Slider>()!;
        Assert.Equal(40f, slider.Value);
        Assert.Equal("40 %", e.Obj("VolumeValue").GetComponent<Text>()!.Value);
        Assert.True(e.Obj("ShakeRow").GetComponent<Toggle>()!.IsOn);

        // No frame runs between this assignment and the checks, so the change has to reach the
        // setting, the audio and the label at once.
        slider.Value = 25f;
        Assert.Equal(0.25f, f.UserSettings.MasterVolume);
        Assert.Equal(0.25f, e.Audio.UserVolume);
        Assert.Equal("25 %", e.Obj("VolumeValue").GetComponent<Text>()!.Value);
        e.TapObject("ShakeRow");
        Assert.False(f.UserSettings.ShakeEnabled);

        e.TapObject("Done");
        Assert.Null(e.Scenes.Current!.Find("Settings"));
        e.TapObject("SettingsButton");
        // A second opening must show the values just stored, 25 and off, and not those of the
        // first.
        Assert.Equal(25f, e.Obj("VolumeSlider").GetComponent<Slider>()!.Value);
        Assert.False(e.Obj("ShakeRow").GetComponent<Toggle>()!.IsOn);
        e.Key(Key.Escape);
        Assert.Null(e.Scenes.Current!.Find("Settings"));
        Assert.Equal(1, e.SceneIndex());
    }

    [Fact]
    public void KeyboardInTheCardNeverReachesTheTilesBehind()
    {
        var (e, f) = ShellKit.InMenu();
        e.Key(Key.Down);
        e.Key(Key.Up);
        // Up may land on either header button, so a step left brings both cases to the settings
        // button.
        if (e.Ui.CurrentSelected?.Name == "ShareButton") e.Key(Key.Left);
        Assert.Equal("SettingsButton", e.Ui.CurrentSelected?.Name);
        e.Key(Key.Enter);
        Assert.True(e.Obj("Settings").ActiveSelf);
        Assert.Equal("VolumeSlider", e.Ui.CurrentSelected?.Name);
        e.Key(Key.Left);
        // One Left takes 5 points off a volume that starts at 100.
        Assert.Equal(0.95f, f.UserSettings.MasterVolume, 3);
        // Four Downs in a row push against the end of the card, then the mixed keys try the other
        // ways out. A path beginning with "Settings/" belongs to something inside the card.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Up, Key.Left, Key.Right, Key.Down })
        {
            e.Key(k);
            Assert.NotNull(e.Ui.CurrentSelected);
            Assert.True(e.Ui.CurrentSelected!.Path.StartsWith("Settings/", StringComparison.Ordinal), $"{k} left the card for {e.Ui.CurrentSelected.Name}");
        }
        e.Key(Key.Escape);
        // Closing the card hands the focus back to the button that opened it, so the next Down
        // walks into the tiles again.
        Assert.Equal("SettingsButton", e.Ui.CurrentSelected?.Name);
        e.Key(Key.Down);
        Assert.Contains(e.Ui.CurrentSelected?.Name, new[] { "Breath", "BubbleWrap", "FidgetSpinner" });
        Assert.Equal(1, e.SceneIndex());
    }

    [Fact]
    public void DraggingTheVolumeSliderSavesOnceWhenTheDragEnds()
    {
        var dir = Directory.CreateTempSubdirectory("qb-volume-").FullName;
        try
        {
            var (e, _) = ShellKit.InMenu();
            var store = new Prefs(e.Log, dir, UserSettings.FileName);
            // Replaced before the card is opened, so that the card writes to the store whose saves
            // are counted here.
            e.Services.Set(new UserSettings(store));
            e.TapObject("SettingsButton");
            var c = SceneDump.ScreenCentre(e, e.Obj("VolumeSlider"))!.Value;
            e.Down(c.X, c.Y);
            e.Frames(1);
            for (var i = 0; i < 120; i++)
            {
                // Sweeps up to 250 either side of the centre. The last step, i = 119, gives 250 ×
                // sin(11.9), about 154 left of it, so the slider ends off centre and away from
                // both ends.
                e.Move(c.X + 250f * MathF.Sin(i * 0.1f), c.Y);
                e.Frames(1);
            }
            var percent = e.Obj("VolumeSlider").GetComponent<Slider>()!.Value;
            Assert.InRange(percent, 1f, 99f);
            Assert.Equal(percent / 100f, e.Audio.UserVolume, 3);
            Assert.Equal(0, store.SaveCount);
            // The release is at the centre, yet the value expected below is still the one read
            // before it.
            e.Up(c.X, c.Y);
            e.Frames(3);
            Assert.Equal(1, store.SaveCount);
            // A second Prefs over the same folder proves that the value reached the disk and not
            // only the object in memory.
            Assert.Equal(percent / 100f, new UserSettings(new Prefs(new Log(), dir, UserSettings.FileName)).MasterVolume, 3);

            // Arrow keys save in their own frame; closing with nothing changed writes nothing more.
            e.Key(Key.Right);
            Assert.Equal(2, store.SaveCount);
            e.Key(Key.Escape);
            Assert.Equal(2, store.SaveCount);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
