/*
 * Runs the soundscape scene (index 12) in a test engine and checks its saved mixes, name field and
 * sleep timer through the keys, taps and frames a player would cause. Open boots straight into the
 * scene, while tests that need a way home start from the menu (index 1) through ShellKit. The
 * storage tests share a temporary folder within one test: opening a second engine or MixStore on
 * it stands for a restart. Name-field tests use FieldFixture instead, which builds a bare scene
 * with the field and one rival button. Time passes only as frames are run, so glides, key repeat
 * and the timer are checked at exact points.
 */
using System.Numerics;
using System.Text;
using Quietbox.Platform;
using Quietbox.Tests.Shell;
using Quietbox.Toys.Soundscape;
using Xunit;

namespace Quietbox.Tests.Toys;

/// <summary>The mixer's saved mixes (the card, the name field, the file) and its sleep timer.</summary>
public sealed class SoundscapeMixesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and leftovers from one cannot be loaded by another. Only the path is made here; tests that
    /// plant a file create the folder themselves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "qb-mixes-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each case. Tests that never touch the disk leave no folder, which is why
    /// DirectoryNotFoundException is swallowed; another failure, such as a file still held open,
    /// surfaces.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// With a null dataDir the mixes stay in memory. Calling it twice with one folder gives two
    /// engines that share nothing but the files, which is how a restart is played out. The few
    /// frames after Boot come before the lookups.
    /// </summary>
    static (Engine e, AmbientManager mixer, MixesCard card) Open(string? dataDir = null)
    {
        var (e, _) = AppSetup.CreateTestEngineWithFakes(dataDir: dataDir);
        e.Boot(12);
        e.Frames(3);
        return (e, e.Scene!.FindObjectOfType<AmbientManager>()!, e.Scene.FindObjectOfType<MixesCard>()!);
    }

    /// <summary>
    /// Taps the middle of the object as drawn, so the click goes through the same hit path as a
    /// pointer. An object with no place on screen throws here, instead of the tap missing and a
    /// later assertion failing for an unclear reason.
    /// </summary>
    static void Click(Engine e, SceneObject o)
    {
        var c = SceneDump.ScreenCentre(e, o) ?? throw new InvalidOperationException($"'{o.Name}' is not on screen.");
        e.Tap(c.X, c.Y);
    }

    /// <summary>
    /// Any part other than "Play" or "Rename" gives the delete button, so a misspelt name would
    /// press delete.
    /// </summary>
    static SceneObject RowPart(MixesCard card, int row, string part) => part switch
    {
        "Play" => card.rows[row].play!.SceneObject,
        "Rename" => card.rows[row].rename!.SceneObject,
        _ => card.rows[row].delete!.SceneObject,
    };

    /// <summary>Types <paramref name="name"/> a key a frame, with Shift held for capitals.</summary>
    static void Type(Engine e, string name)
    {
        foreach (var ch in name)
        {
            // The letter and digit arms rely on Key listing A to Z and D0 to D9 in order: 'c' is
            // Key.A + 2 and '7' is Key.D0 + 7. Capitals use the same key as small letters and
            // differ only in Shift.
            var (key, shift) = ch switch
            {
                >= 'a' and <= 'z' => (Key.A + (ch - 'a'), false),
                >= 'A' and <= 'Z' => (Key.A + (ch - 'A'), true),
                >= '0' and <= '9' => (Key.D0 + (ch - '0'), false),
                ' ' => (Key.Space, false),
                '-' => (Key.Minus, false),
                _ => throw new ArgumentException($"no key for '{ch}'"),
            };
            if (shift) e.Input.PushKey(Key.LeftShift, true);
            e.Key(key);
            if (shift) e.Input.PushKey(Key.LeftShift, false);
        }
    }

    /// <summary>
    /// Reads the sliders, not the volumes of the sources; the two part ways while the sleep timer
    /// fades.
    /// </summary>
    static float[] Levels(AmbientManager m) => m.VolumeSliders.Select(s => s!.Value).ToArray();

    /// <summary>
    /// Three engines in turn open one folder: the first saves two mixes, the second renames one and
    /// deletes the other, the third reads the result. Each later engine must start silent, since
    /// loading a mix must not play it.
    /// </summary>
    [Fact]
    public void SavedMixesRenamesAndDeletesSurviveARestartAndAreOnlyPlayedWhenChosen()
    {
        var (e1, mixer1, card1) = Open(dir);
        mixer1.VolumeSliders[0]!.Value = 0.6f;
        mixer1.VolumeSliders[2]!.Value = 0.25f;
        e1.Key(Key.S);
        Assert.True(card1.IsOpen);
        Assert.Equal("Mix 1", card1.field!.Value);
        Type(e1, "Rainy Night-2");
        e1.Key(Key.Enter);
        // A mouse-only user saves under the suggested name.
        mixer1.VolumeSliders[4]!.Value = 0.8f;
        // The card is still open after Enter, and its suggestion is "Mix 1" again because the
        // first save took another name. This mix holds three levels, as the sliders at 0.6 and
        // 0.25 were left where they were.
        Click(e1, card1.saveButton!.SceneObject);
        Assert.Equal(new[] { "Rainy Night-2", "Mix 1" }, card1.Store.Mixes.Select(m => m.Name));
        Assert.True(File.Exists(Path.Combine(dir, MixStore.FileName)));

        var (e2, mixer2, card2) = Open(dir);
        Assert.True(mixer2.Silent);
        e2.Key(Key.L);
        Assert.Equal(new[] { "Rainy Night-2", "Mix 1" }, card2.rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.nameText!.Value));
        // The summary names the sounds above zero, here sliders 0 and 2.
        Assert.Equal("Rain and Waves", card2.rows[0].summaryText!.Value);
        // Row 1 is "Mix 1". The typed "Calm" replaces the old name outright instead of being added
        // to it, as a suggestion gives way to the first key.
        Click(e2, RowPart(card2, 1, "Rename"));
        Assert.Equal(1, card2.Renaming);
        Type(e2, "Calm");
        e2.Key(Key.Enter);
        // The bin asks first; a second press deletes.
        Click(e2, RowPart(card2, 0, "Delete"));
        Assert.Equal(2, card2.Store.Mixes.Count);
        Click(e2, RowPart(card2, 0, "Delete"));
        Assert.Equal(new[] { "Calm" }, card2.Store.Mixes.Select(m => m.Name));

        var (e3, mixer3, card3) = Open(dir);
        var mix = Assert.Single(card3.Store.Mixes);
        Assert.Equal("Calm", mix.Name);
        // "Calm" is the former "Mix 1", so it must carry all three levels through the rename. The
        // clips left at zero in this array check that LevelOf gives 0 for sounds that were not
        // raised.
        var expected = new float[mixer3.clips.Length];
        expected[0] = 0.6f; expected[2] = 0.25f; expected[4] = 0.8f;
        Assert.Equal(expected, mixer3.clips.Select(c => mix.LevelOf(c.Name)));
        Assert.True(mixer3.Silent);
    }

    /// <summary>
    /// Slider 1 starts at 0.5 with a target of 0, so the glide is checked downwards as well as
    /// upwards.
    /// </summary>
    [Fact]
    public void PlayingAMixGlidesEverySliderToItsLevelsInAboutASecond()
    {
        var (e, mixer, card) = Open();
        var target = new float[mixer.clips.Length];
        target[0] = 0.7f; target[3] = 0.4f;
        card.Store.Save("Evening", mixer.clips.Select((c, i) => new KeyValuePair<string, float>(c.Name, target[i])));
        mixer.VolumeSliders[1]!.Value = 0.5f;   // a sound not in the mix glides down
        e.Key(Key.L);
        Click(e, RowPart(card, 0, "Play"));
        Assert.False(card.IsOpen);
        // At about 60 frames a second this is just under half way. A straight glide would be near
        // 0.35 for slider 0 (0 to 0.7) and 0.25 for slider 1 (0.5 to 0), the centres of the ranges
        // below, which leave room for easing but not for a jump.
        e.Frames(28);
        var mid = Levels(mixer);
        Assert.InRange(mid[0], 0.15f, 0.55f);
        Assert.InRange(mid[1], 0.15f, 0.35f);
        e.Frames(40);
        // The comparison is exact, so the glide has to end on the target values themselves and not
        // merely close to them.
        Assert.Equal(target, Levels(mixer));
        for (var i = 0; i < target.Length; i++) Assert.Equal(target[i], mixer.Sources[i].Volume);
    }

    /// <summary>
    /// Escape and Backspace both mean "go home" in the scene, so the card has to claim them first
    /// while it is open. The test enters from the menu because it ends by really going home.
    /// </summary>
    [Fact]
    public void EscClosesTheCardBeforeGoingHomeAndTheArrowsStayInTheCard()
    {
        var (e, _) = ShellKit.InMenu();
        var card = Enter(e);
        e.Key(Key.Down);                       // the keyboard is in use: the card opens with its first row in focus
        // Two mixes give two rows, so the arrows have somewhere to move. Empty levels are enough,
        // as nothing is played.
        card.Store.Save("One", []);
        card.Store.Save("Two", []);
        e.Key(Key.L);
        e.Frames(1);
        Assert.Same(card.rows[0].play!.SceneObject, e.Ui.CurrentSelected);
        var inCard = new List<SceneObject>();
        // Focus is recorded after each press, so one step outside the card fails even if a later
        // arrow comes back. The route must also reach the second row's delete button, which rules
        // out focus that simply stays put.
        foreach (var k in new[] { Key.Down, Key.Right, Key.Right, Key.Up, Key.Up, Key.Left })
        {
            e.Key(k);
            inCard.Add(e.Ui.CurrentSelected!);
        }
        Assert.All(inCard, o => Assert.True(IsUnder(o, card.Card!), $"{o.Name} is outside the card"));
        Assert.Contains(card.rows[1].delete!.SceneObject, inCard);
        // Backspace in the field edits the name; it does not go home.
        card.field!.button!.Select();
        e.Key(Key.Backspace);
        Assert.Equal("", card.field.Value);
        Assert.Equal(12, e.SceneIndex());
        e.Key(Key.Escape);
        Assert.False(card.IsOpen);
        // A scene change may take a frame to show, so the index is read only after some frames
        // have run.
        e.Frames(2);
        Assert.Equal(12, e.SceneIndex());
        // With a button of the card in focus, Backspace closes the card too.
        e.Key(Key.L);
        e.Frames(1);
        Assert.Same(card.rows[0].play!.SceneObject, e.Ui.CurrentSelected);
        e.Key(Key.Backspace);
        Assert.False(card.IsOpen);
        e.Frames(2);
        Assert.Equal(12, e.SceneIndex());
        // With the card closed, the same key now leads to the menu.
        e.Key(Key.Escape);
        e.FramesUntil(() => e.SceneIndex() == 1, 10);

        static MixesCard Enter(Engine e)
        {
            e.TapObject("SoundsGame");
            e.FramesUntil(() => e.SceneIndex() == 12, 10);
            e.Frames(2);
            return e.Scene!.FindObjectOfType<MixesCard>()!;
        }
    }

    /// <summary>
    /// Starts at the object itself, so the root counts as being under itself, and stops when a
    /// transform has no parent.
    /// </summary>
    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (t.Owner == root) return true;
        return false;
    }

    [Fact]
    public void AFullListTakesNoNewMixButAnExistingNameIsUpdatedAndRenamesStayUnique()
    {
        var (e, mixer, card) = Open();
        // DefaultName is asked afresh on each pass because it depends on the names already taken.
        // The list becomes "Mix 1", "Mix 2", "Mix 3" and so on, which the indexes below rely on.
        for (var i = 0; i < MixStore.MaxMixes; i++) Assert.NotNull(card.Store.Save(card.Store.DefaultName(), []));
        e.Key(Key.S);
        // A full list has no new name to suggest, so the field opens empty.
        Assert.Equal("", card.field!.Value);
        Type(e, "Extra");
        e.Key(Key.Enter);
        Assert.Equal(MixStore.MaxMixes, card.Store.Mixes.Count);
        Assert.DoesNotContain(card.Store.Mixes, m => m.Name == "Extra");
        mixer.VolumeSliders[0]!.Value = 0.9f;
        // The refused save leaves "Extra" in the field. It was typed, not suggested, so Backspace
        // takes one letter at a time.
        for (var i = 0; i < "Extra".Length; i++) e.Key(Key.Backspace);
        // Names match without regard to case: "mix 3" finds "Mix 3" at index 2 and updates it in
        // place, so the limit does not apply.
        Type(e, "mix 3");
        e.Key(Key.Enter);
        Assert.Equal(0.9f, card.Store.Mixes[2].LevelOf(mixer.clips[0].Name));
        // "Mix 2" already belongs to index 1, so the rename succeeds with a number added, giving
        // "Mix 2 2".
        Assert.True(card.Store.Rename(0, "Mix 2"));
        Assert.Equal("Mix 2 2", card.Store.Mixes[0].Name);
    }

    // ---- the file ----

    static string Entry(string name, float rain) => $"{{\"name\": \"{name}\", \"levels\": {{\"AmbientRain\": {rain.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}";

    /// <summary>
    /// Each row holds the file's text, the names that must survive and part of the expected
    /// warning. Warnings count entries from 1, so the bare 7 in second place is "entry 2". In the
    /// last row "a" repeats "A" when case is ignored, and the earlier entry wins.
    /// </summary>
    public static TheoryData<string, string[], string> DamagedEntries() => new()
    {
        { $"{{\"mixes\": [{Entry("A", 0.5f)}, 7, {Entry("C", 0.25f)}]}}", new[] { "A", "C" }, "entry 2 is skipped because it is not an object" },
        { $"{{\"mixes\": [{Entry("A", 0.5f)}, {Entry("B", 2f)}, {Entry("C", 0.25f)}]}}", new[] { "A", "C" }, "the level of \"AmbientRain\" is not a number from 0 to 1" },
        { $"{{\"mixes\": [{{\"name\": 3, \"levels\": {{}}}}, {Entry("C", 0.25f)}]}}", new[] { "C" }, "entry 1 is skipped because it has no name" },
        { $"{{\"mixes\": [{Entry("A", 0.5f)}, {{\"name\": \"B\"}}]}}", new[] { "A" }, "entry 2 is skipped because it has no levels" },
        { $"{{\"mixes\": [{Entry("A", 0.5f)}, {Entry("a", 0.1f)}]}}", new[] { "A" }, "of an earlier one" },
    };

    /// <summary>
    /// Loading only reads: the damaged file stays as it is until the first save, which puts the old
    /// text aside before writing the good entries and the new one.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ABadEntryIsSkippedWithALogLineTheRestLoadAndTheFileIsKeptAsideBeforeItIsRewritten(string json, string[] names, string why)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, MixStore.FileName);
        File.WriteAllText(path, json);
        var log = new Log();
        var store = new MixStore(log, dir);
        Assert.Equal(names, store.Mixes.Select(m => m.Name));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains(why, StringComparison.Ordinal));
        Assert.Equal(json, File.ReadAllText(path));        // nothing is written until something changes

        store.Save("New", [new("AmbientRain", 0.3f)]);
        var aside = Assert.Single(Directory.GetFiles(dir, MixStore.FileName + ".bad-*"));
        Assert.Equal(json, File.ReadAllText(aside));
        var again = new MixStore(new Log(), dir);
        Assert.Equal(names.Append("New"), again.Mixes.Select(m => m.Name));
        // Covers the survivors of all rows. The 0.5 for "A" also shows that the duplicate "a" with
        // 0.1 did not replace it.
        var rain = new Dictionary<string, float> { ["A"] = 0.5f, ["C"] = 0.25f, ["New"] = 0.3f };
        Assert.All(again.Mixes, m => Assert.Equal(rain[m.Name], m.LevelOf("AmbientRain")));
    }

    /// <summary>
    /// Here the file is refused as a whole: plain text, a "mixes" that is not a list, a list at the
    /// top level, a text cut short, and bytes that are not valid UTF-8. The last one is well-formed
    /// JSON with a 70,000-character entry, yet it is set aside entire instead of having that entry
    /// skipped.
    /// </summary>
    public static TheoryData<byte[]> WhollyBadFiles() => new()
    {
        Encoding.UTF8.GetBytes("rain at night"),
        Encoding.UTF8.GetBytes("{\"mixes\": 3}"),
        Encoding.UTF8.GetBytes("[{\"name\": \"A\"}]"),
        Encoding.UTF8.GetBytes("{\"mixes\": [" ),
        new byte[] { 0x7B, 0xFF, 0xFE, 0x7D },
        Encoding.UTF8.GetBytes("{\"mixes\": [\"" + new string('x', 70_000) + "\"]}"),
    };

    /// <summary>
    /// Unlike a file with some bad entries, this one is moved during loading, so its path is free
    /// before anything is saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(WhollyBadFiles))]
    public void AFileThatCannotBeParsedIsSetAsideNotOverwritten(byte[] content)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, MixStore.FileName);
        File.WriteAllBytes(path, content);
        // Goes through the whole scene and not just MixStore, so a bad file must not stop the
        // scene from starting either.
        var (e, _, card) = Open(dir);
        Assert.Empty(card.Store.Mixes);
        Assert.Contains(e.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("moved to", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(dir, MixStore.FileName + ".bad-*"));
        // Compared as bytes, because decoding the content as text could hide a change.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
        card.Store.Save("Fresh", []);
        Assert.Equal(new[] { "Fresh" }, new MixStore(new Log(), dir).Mixes.Select(m => m.Name));
    }

    [Fact]
    public void WithoutADataFolderMixesLiveInMemoryForTheRun()
    {
        var (e, _, card) = Open();
        card.Store.Save("Here", []);
        Assert.Null(card.Store.FilePath);
        // Reloading the scene gives a new card, and the mix must still be there, so the store has
        // to outlive the card that shows it.
        e.Scenes.LoadScene(12);
        e.Frames(2);
        Assert.Equal("Here", Assert.Single(e.Scene!.FindObjectOfType<MixesCard>()!.Store.Mixes).Name);
    }

    // ---- the name field ----

    /// <summary>Steps: a key name ("Shift+A" holds Shift), "hold Backspace N" holds it N frames.</summary>
    public static TheoryData<string, string[], string> Typing() => new()
    {
        { "Mix 1", new[] { "E", "V", "E" }, "eve" },                            // the suggestion goes with the first key
        { "Mix 1", new[] { "Shift+R", "A", "Space", "D2", "Minus", "D0" }, "Ra 2-0" },
        { "Mix 1", new[] { "Backspace" }, "" },                                 // a suggestion goes as a whole
        { "Mix 1", new[] { "A", "B", "Backspace" }, "a" },
        { "", new[] { "Backspace", "Z" }, "z" },
        { "Mix 1", new[] { "A", "B", "C", "D", "E", "F", "hold Backspace 20" }, "abcde" },   // a short hold takes one
        { "Mix 1", new[] { "A", "B", "C", "D", "E", "F", "hold Backspace 90" }, "" },       // a long one repeats
        { "", Enumerable.Repeat("Q", 30).ToArray(), new string('q', MixStore.MaxNameLength) },
    };

    /// <summary>
    /// Begin offers the suggestion, then each step is played as real key presses. Going by the
    /// data, 20 frames of held Backspace remove one letter of "abcdef", while 90 frames are enough
    /// to repeat until it is empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Typing))]
    public void TheNameFieldTypesFromTheKeys(string suggestion, string[] steps, string expected)
    {
        var (e, field, _, _) = FieldFixture();
        field.Begin(suggestion);
        e.Frames(1);
        foreach (var step in steps)
        {
            if (step.StartsWith("hold ", StringComparison.Ordinal))
            {
                var parts = step.Split(' ');
                var key = Enum.Parse<Key>(parts[1]);
                e.Input.PushKey(key, true);
                e.Frames(int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
                e.Input.PushKey(key, false);
                // One frame with the key up lets the release be seen before the next step.
                e.Frames(1);
                continue;
            }
            var shift = step.StartsWith("Shift+", StringComparison.Ordinal);
            if (shift) e.Input.PushKey(Key.LeftShift, true);
            // The range drops the six characters of "Shift+", leaving a name that Enum.Parse can
            // read; an unknown name throws.
            e.Key(Enum.Parse<Key>(shift ? step[6..] : step));
            if (shift) e.Input.PushKey(Key.LeftShift, false);
        }
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void EnterConfirmsEscCancelsAndAnotherControlInFocusTakesTheKeys()
    {
        var (e, field, submitted, cancelled) = FieldFixture();
        field.Begin("Mix 1");
        e.Frames(1);
        e.Key(Key.Space);
        e.Key(Key.A);
        e.Key(Key.Space);
        // The field holds " a " here. Submitting trims only the text handed to the listeners; the
        // field keeps its spaces, as the later checks show.
        e.Key(Key.Enter);
        Assert.Equal(new[] { "a" }, submitted);      // trimmed
        e.Key(Key.Escape);
        Assert.Single(cancelled);

        // With a button selected the keys are the button's: Space presses it, nothing is typed.
        var other = e.Scene!.Find("Other")!.GetComponent<Button>()!;
        var presses = 0;
        other.OnClick.AddListener(() => presses++);
        other.Select();
        e.Key(Key.Space);
        e.Key(Key.B);
        e.Key(Key.Enter);
        Assert.Equal(" a ", field.Value);
        // Space and Enter each press the selected button, which makes two, and B does nothing
        // there. The single submission below confirms that Enter did not reach the field as well.
        Assert.Equal(2, presses);
        Assert.Single(submitted);
        // Once focus returns, typing carries on at the end of the old text, spaces included.
        field.button!.Select();
        e.Key(Key.B);
        Assert.Equal(" a b", field.Value);
    }

    /// <summary>
    /// The field is made inside the scene callback and handed out through the captured variable, so
    /// the fixture must have run that callback before the listeners are added. Active is set by
    /// hand because no card is there to open the field. Each cancel adds one item to the list,
    /// which makes it a counter.
    /// </summary>
    static (Engine e, NameField field, List<string> submitted, List<int> cancelled) FieldFixture()
    {
        NameField? field = null;
        var e = TestKit.Fixture(s =>
        {
            s.Create("EventSystem").AddComponent<EventSystem>();
            var canvas = Quietbox.Shell.UiBuild.Canvas(s, "Canvas");
            var b = Quietbox.Shell.UiBuild.Button(canvas, "Field", null, new Vector2(0.5f, 0.5f), new Vector2(500, 100), Vector2.Zero, null);
            field = b.SceneObject.AddComponent<NameField>();
            field.button = b;
            field.text = b.SceneObject.AddComponent<Text>();
            field.Active = true;
            Quietbox.Shell.UiBuild.Button(canvas, "Other", null, new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(0, -300), null);
        });
        var submitted = new List<string>();
        var cancelled = new List<int>();
        field!.OnSubmit.AddListener(submitted.Add);
        field.OnCancel.AddListener(() => cancelled.Add(1));
        return (e, field, submitted, cancelled);
    }

    // ---- the sleep timer ----

    [Fact]
    public void TheSleepTimerFadesEverySoundEvenlyOverItsLastMinuteThenStopsThem()
    {
        var (e, mixer, _) = Open();
        var timer = e.Scene!.FindObjectOfType<SleepTimer>()!;
        var label = timer.label!;
        mixer.VolumeSliders[0]!.Value = 0.8f;
        // Two sounds at different levels show that the fade scales each one in proportion, while
        // an unused source stays at 0.
        mixer.VolumeSliders[6]!.Value = 0.5f;
        Assert.Equal("Sleep", label.Value);
        e.Key(Key.T);
        Assert.Equal(15, timer.Minutes);
        // The timer counts from the frame T went down: one frame of the key press has passed.
        var step = (double)TestKit.Dt;
        var elapsed = step;
        Assert.Equal("15 min", label.Value);
        // Runs whole frames until about secondsLeft remain of the 900. With a step of 1/60 second,
        // the first call, for 61, runs 839 × 60 − 1 = 50,339 frames. Elapsed grows by the frames
        // really run, so rounding does not build up from call to call. Calls must go downwards in
        // time left, or the frame count turns negative.
        void RunTo(double secondsLeft)
        {
            var frames = (int)Math.Round((900.0 - secondsLeft - elapsed) / step);
            e.Frames(frames);
            elapsed += frames * step;
        }
        foreach (var left in new[] { 61.0, 45.0, 30.0, 6.0, 1.0 })
        {
            RunTo(left);
            // The gain is 1 until 60 seconds remain, then falls in a straight line: 0.75 at 45,
            // 0.5 at 30 and 0.1 at 6. At 45, source 0 therefore plays at 0.8 × 0.75 = 0.6.
            var gain = (float)Math.Min(1.0, (900.0 - elapsed) / 60.0);
            Assert.Equal(gain, mixer.OutputGain, 5);
            Assert.Equal(0.8f * gain, mixer.Sources[0].Volume, 5);
            Assert.Equal(0.5f * gain, mixer.Sources[6].Volume, 5);
            Assert.Equal(0f, mixer.Sources[1].Volume);
            Assert.Equal(0.8f, mixer.VolumeSliders[0]!.Value);     // the sliders keep the mix while it fades
        }
        // GainAt is held between 0 and 1, so times before the last minute or past the end need no
        // check by the caller.
        Assert.Equal(1f, SleepTimer.GainAt(61));
        Assert.Equal(0.5f, SleepTimer.GainAt(30));
        Assert.Equal(0f, SleepTimer.GainAt(-1));
        Assert.Equal("0:01", label.Value);
        // About one second is left, and 62 frames run just past it.
        e.Frames(62);
        Assert.False(timer.Running);
        Assert.All(mixer.Sources, s => Assert.False(s.IsPlaying));
        Assert.True(mixer.Silent);
        Assert.Equal("Sleep", label.Value);
        // Afterwards a slider starts its sound again, at full strength.
        mixer.VolumeSliders[3]!.Value = 0.4f;
        // The gain must be back at 1 after the stop, or this source would start at the faded level
        // instead of 0.4.
        Assert.True(mixer.Sources[3].IsPlaying);
        Assert.Equal(0.4f, mixer.Sources[3].Volume);
    }

    [Fact]
    public void TheTimerStepsThroughItsChoicesAndLeavingTheSceneCancelsIt()
    {
        var (e, _) = ShellKit.InMenu();
        e.TapObject("SoundsGame");
        e.FramesUntil(() => e.SceneIndex() == 12, 10);
        e.Frames(2);
        var timer = e.Scene!.FindObjectOfType<SleepTimer>()!;
        var seen = new List<int>();
        // Each tap moves to the next choice; 0 means off, and the sixth tap wraps round to 15.
        for (var i = 0; i < 6; i++) { e.TapObject("SleepTimer"); seen.Add(timer.Minutes); }
        Assert.Equal(new[] { 15, 30, 60, 90, 0, 15 }, seen);
        Assert.Equal("15 min", timer.label!.Value);
        // Seventy seconds leave about 13:50, shown as "14 min", so the label rounds minutes up.
        // That is also why it reads "15 min" just after the start.
        e.Frames(60 * 70);
        Assert.Equal("14 min", timer.label.Value);
        e.TapObject("Home");
        e.FramesUntil(() => e.SceneIndex() == 1, 10);
        e.Frames(1);
        e.TapObject("SoundsGame");
        e.FramesUntil(() => e.SceneIndex() == 12, 10);
        e.Frames(2);
        // The scene was loaded anew, so the timer has to be looked up again; the earlier reference
        // belongs to the scene that was left.
        var again = e.Scene!.FindObjectOfType<SleepTimer>()!;
        Assert.False(again.Running);
        Assert.Equal("Sleep", again.label!.Value);
        var mixer = e.Scene.FindObjectOfType<AmbientManager>()!;
        Assert.Equal(1f, mixer.OutputGain);
    }
}
