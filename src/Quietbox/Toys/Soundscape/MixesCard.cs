using System.Text;
using Quietbox.Platform;
using Quietbox.Shell;

namespace Quietbox.Toys.Soundscape;

/// <summary>
/// The saved-mixes card over the mixer: a name field with Save, and the short list of saved mixes,
/// each played by pressing it (the sliders glide to its levels and the card closes), renamed with
/// its pencil or deleted with its bin (pressed twice). While the card is up the mixer under it takes
/// no keyboard focus, and Esc closes the card instead of going home (while renaming, Esc first
/// gives the rename up); so does Backspace while the name field does not have the keys.
/// </summary>
public sealed class MixesCard : Component
{
    public SceneObject? Card;
    public NameField? field;
    public Button? saveButton;
    public Text? saveCaption;
    public Text? hint;
    public Text? emptyNote;
    public MixRow[] rows = Array.Empty<MixRow>();
    public AmbientManager? mixer;
    /// <summary>Kept from acting on Esc and Backspace while the card is up.</summary>
    public HomeButtonScript? home;
    /// <summary>The mixer's canvas: its controls are out of arrow-key reach while the card is up.</summary>
    public SceneObject? behindRoot;
    /// <summary>Where keyboard focus goes back to when the card closes (the Mixes button).</summary>
    public Selectable? ReturnFocus;

    /// <summary>Seconds a first press on a bin waits for the second.</summary>
    public const float DeleteConfirmSeconds = 3f;

    readonly List<Selectable> behind = new();
    readonly List<NavigationMode> behindModes = new();
    // Each mix's line of contents, made once per change rather than on every look at the list.
    readonly Dictionary<SavedMix, string> summaries = new();
    MixStore? store;
    int renaming = -1;
    int armed = -1;
    float armedUntil;
    bool homeBack;
    bool byKeyboard;
    Selectable? selectNext;

    public bool IsOpen => Card is { ActiveSelf: true };
    /// <summary>The mix being renamed, or -1 while the field names a new mix.</summary>
    public int Renaming => renaming;
    /// <summary>The row whose bin waits for its second press, or -1.</summary>
    public int ArmedDelete => armed;
    public MixStore Store => store ??= MixStore.Of(Engine);

    protected override void OnCreate()
    {
        if (field is null) return;
        field.OnSubmit.AddListener(Submit);
        field.OnCancel.AddListener(Back);
    }

    /// <summary>Bound to the Mixes button and the L key: the list, with the first mix in keyboard focus.</summary>
    public void OpenList() => Open(toType: false);

    /// <summary>The S key: the card with the name field taking the keys.</summary>
    public void OpenToSave() => Open(toType: true);

    void Open(bool toType)
    {
        if (Card is null || IsOpen) return;
        var es = Engine.Ui.EventSystem;
        var keyboard = es is { FocusVisible: true };
        byKeyboard = keyboard || toType;
        behind.Clear();
        behindModes.Clear();
        behindRoot?.GetComponentsInChildren(behind);
        foreach (var b in behind)
        {
            behindModes.Add(b.Navigation);
            b.Navigation = NavigationMode.None;
        }
        if (home is not null) home.Enabled = false;
        homeBack = false;
        Card.SetActive(true);
        if (field is not null) field.Active = true;
        armed = -1;
        StartNew(Store.IsFull ? "The list is full: delete a mix to save another." : "Name this mix, then Save.", focus: false);
        RefreshList();
        // Enter on the button that opened the card must not also press something in it; a keyboard
        // user lands on the field (S) or the first mix (L) once the card is laid out.
        es?.SetSelected(null);
        selectNext = !keyboard ? null : !toType && Store.Mixes.Count > 0 ? rows[0].play : field?.button;
    }

    /// <summary>Bound to the close button, the dimmed ground around the card, and Esc.</summary>
    public void Close()
    {
        if (Card is null || !IsOpen) return;
        var es = Engine.Ui.EventSystem;
        var keyboard = es is { FocusVisible: true } || byKeyboard;
        if (field is not null) field.Active = false;
        Card.SetActive(false);
        for (var i = 0; i < behind.Count; i++) behind[i].Navigation = behindModes[i];
        behind.Clear();
        behindModes.Clear();
        renaming = armed = -1;
        selectNext = null;
        es?.SetSelected(null);
        if (keyboard) ReturnFocus?.Select();
        // The key that closed the card is still down this frame: home listens again after it.
        homeBack = true;
    }

    /// <summary>Esc: a rename is given up first, then the card closes.</summary>
    public void Back()
    {
        if (renaming >= 0) StartNew("Name this mix, then Save.");
        else Close();
    }

    /// <summary>Bound to the Save (or Rename) button.</summary>
    public void SaveButton() => Submit(field?.Value.Trim() ?? "");

    /// <summary>Enter in the field, or the Save button: saves the mix as it is now, or renames the one chosen.</summary>
    public void Submit(string name)
    {
        var s = Store;
        if (renaming >= 0 && renaming < s.Mixes.Count)
        {
            var old = s.Mixes[renaming].Name;
            if (name.Length == 0 || !s.Rename(renaming, name)) { StartNew("Kept the name \u201C" + old + "\u201D."); return; }
            var now = s.Mixes[renaming].Name;
            StartNew(now == old ? "Kept the name \u201C" + old + "\u201D." : "Renamed to \u201C" + now + "\u201D.");
            RefreshList();
            return;
        }
        if (name.Length == 0) name = s.DefaultName();
        var replacing = s.IndexOf(MixStore.CleanName(name)) >= 0;
        if (!replacing && s.IsFull) { Say("The list is full: delete a mix to save another."); return; }
        var mix = s.Save(name, CurrentLevels());
        if (mix is null) { Say("That name cannot be used."); return; }
        summaries.Remove(mix);
        StartNew((replacing ? "Updated \u201C" : "Saved \u201C") + mix.Name + "\u201D.");
        RefreshList();
    }

    /// <summary>Plays mix <paramref name="index"/>: the sliders glide to its levels and the card closes.</summary>
    public void PlayMix(int index)
    {
        var s = Store;
        if (mixer is null || (uint)index >= (uint)s.Mixes.Count) return;
        var mix = s.Mixes[index];
        var levels = new float[mixer.clips.Length];
        for (var i = 0; i < levels.Length; i++) levels[i] = mixer.clips[i] is { } c ? mix.LevelOf(c.Name) : 0f;
        mixer.GlideTo(levels);
        Close();
    }

    /// <summary>Puts mix <paramref name="index"/>'s name in the field to be changed; Enter or Rename keeps the new one.</summary>
    public void RenameMix(int index)
    {
        var s = Store;
        if ((uint)index >= (uint)s.Mixes.Count || field is null) return;
        renaming = index;
        armed = -1;
        field.Begin(s.Mixes[index].Name);
        if (saveCaption is not null) saveCaption.Value = "Rename";
        Say("A new name for \u201C" + s.Mixes[index].Name + "\u201D, then Rename.");
        RefreshList();
        FocusField();
    }

    /// <summary>The first press on a bin asks; a second press within a few seconds deletes the mix.</summary>
    public void DeleteMix(int index)
    {
        var s = Store;
        if ((uint)index >= (uint)s.Mixes.Count) return;
        // A click leaves the keys with the name field; only the keyboard's own focus moves off it.
        if (Engine.Ui.EventSystem is { FocusVisible: false } mouse) mouse.SetSelected(null);
        if (armed != index)
        {
            armed = index;
            armedUntil = Time.UnscaledTime + DeleteConfirmSeconds;
            RefreshList();
            return;
        }
        var name = s.Mixes[index].Name;
        armed = -1;
        summaries.Remove(s.Mixes[index]);
        s.Delete(index);
        if (renaming == index) renaming = -1;
        else if (renaming > index) renaming--;
        if (renaming < 0) StartNew("Deleted \u201C" + name + "\u201D.");
        else Say("Deleted \u201C" + name + "\u201D.");
        RefreshList();
        // The row under the keyboard focus may be gone: the focus moves to the row now in its place, or the field.
        if (Engine.Ui.EventSystem is { FocusVisible: true } es && es.CurrentSelected is { } sel && !sel.ActiveInHierarchy)
        {
            if (s.Mixes.Count > 0) rows[Math.Min(index, s.Mixes.Count - 1)].delete?.Select();
            else FocusField();
        }
    }

    /// <summary>The sliders as they are, by sound.</summary>
    public List<KeyValuePair<string, float>> CurrentLevels()
    {
        var list = new List<KeyValuePair<string, float>>();
        if (mixer is null) return list;
        for (var i = 0; i < mixer.clips.Length && i < mixer.VolumeSliders.Count; i++)
            if (mixer.clips[i] is { } c) list.Add(new(c.Name, mixer.VolumeSliders[i]?.Value ?? 0f));
        return list;
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (selectNext is not null)
        {
            // Selected a frame after opening, once the card is laid out.
            selectNext.Select();
            selectNext = null;
        }
        if (armed >= 0 && Time.UnscaledTime >= armedUntil)
        {
            armed = -1;
            RefreshList();
        }
        // The field answers Esc itself, and takes Backspace, while it has the keys.
        if ((Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) && field is not { HasFocus: true }) Back();
    }

    protected override void OnLateFrame()
    {
        if (!homeBack) return;
        homeBack = false;
        if (home is not null) home.Enabled = true;
    }

    void StartNew(string message, bool focus = true)
    {
        renaming = -1;
        field?.Begin(Store.IsFull ? "" : Store.DefaultName());
        if (saveCaption is not null) saveCaption.Value = "Save";
        Say(message);
        if (focus) FocusField();
    }

    void FocusField()
    {
        if (field is null || Engine.Ui.EventSystem is not { } es) return;
        // With the keyboard in use the field shows its focus ring; otherwise nothing is selected, which also gives it the keys.
        if (es.FocusVisible) field.button?.Select();
        else es.SetSelected(null);
    }

    void Say(string message)
    {
        if (hint is not null) hint.Value = message;
    }

    void RefreshList()
    {
        var s = Store;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var shown = i < s.Mixes.Count;
            if (row.SceneObject.ActiveSelf != shown) row.SceneObject.SetActive(shown);
            if (!shown) continue;
            var mix = s.Mixes[i];
            if (row.nameText is not null) row.nameText.Value = mix.Name;
            if (row.summaryText is not null) row.summaryText.Value = i == armed ? "Press the bin again to delete" : Summary(mix);
            if (row.deleteFace is not null) row.deleteFace.Color = i == armed ? Palette.Rose : Color.White;
        }
        if (emptyNote is not null && emptyNote.SceneObject.ActiveSelf != (s.Mixes.Count == 0)) emptyNote.SceneObject.SetActive(s.Mixes.Count == 0);
    }

    /// <summary>The loudest sounds of a mix by their row names: "Rain, Waves and Wind", "Silence".</summary>
    string Summary(SavedMix mix)
    {
        if (!summaries.TryGetValue(mix, out var line)) summaries[mix] = line = MakeSummary(mix);
        return line;
    }

    string MakeSummary(SavedMix mix)
    {
        if (mixer is null) return "";
        var order = new List<(float level, string title)>();
        for (var i = 0; i < mixer.clips.Length; i++)
        {
            if (mixer.clips[i] is not { } c) continue;
            var v = mix.LevelOf(c.Name);
            if (v > 0.01f) order.Add((v, i < mixer.clipsNames.Length ? mixer.clipsNames[i] : c.Name));
        }
        if (order.Count == 0) return "Silence";
        order.Sort(static (a, b) => b.level.CompareTo(a.level));
        var sb = new StringBuilder();
        var shown = Math.Min(order.Count, 3);
        for (var i = 0; i < shown; i++)
        {
            if (i > 0) sb.Append(i == shown - 1 && order.Count <= 3 ? " and " : ", ");
            sb.Append(order[i].title);
        }
        if (order.Count > 3) sb.Append(" and ").Append(order.Count - 3).Append(" more");
        return sb.ToString();
    }
}
