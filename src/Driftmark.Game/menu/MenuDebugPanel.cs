/*
 * Builds a set of text fields, on/off buttons and action buttons over the menu, and carries values
 * between them and the menu's debug copies. Build creates the controls once and only records where
 * each belongs; Layout turns those records into positions, so it has to run after Build and again
 * when the window's size changes. Values go round in a loop: Load writes the menu's copies into
 * the fields, ReadFields parses them back, and an action button does the reading, the operation
 * and the reloading in that order. The on/off buttons skip the loop and flip the menu's flags
 * directly.
 */
using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Menu;

/// <summary>
/// The controls of the menu's developer panel, laid out at window-pixel places (from the top-left, every control 30
/// pixels high) as a development build's immediate-mode panel would draw them. It lives on an object that stays
/// active; its key opens and closes the panel under the developer switch, and the panel follows the window's size.
/// </summary>
public sealed class MenuDebugPanel : Component
{
    /// <summary>
    /// Both the built size of the controls and the centre worked out in Layout use this height, so
    /// the two have to change together.
    /// </summary>
    public const int ControlHeight = 30;

    /// <summary>
    /// At takes the window's width and height in pixels and gives the control's top-left corner, y
    /// down; Width is needed only to get from that corner to the centre.
    /// </summary>
    private readonly record struct Place(Func<float, float, Vector2> At, int Width);

    private readonly List<(Transform Item, Place Place)> _placed = new();
    /// <summary>
    /// Keyed by the short names that Load and ReadFields use; a key changed in Build but not there
    /// is skipped without an error.
    /// </summary>
    private readonly Dictionary<string, UiInput> _fields = new();
    /// <summary>
    /// Null from AddComponent until Build assigns it, which is why Update, Toggle and ReadFields
    /// check it first.
    /// </summary>
    private MainMenuControl? _menu;

    /// <summary>The panel itself, shown while open.</summary>
    public SceneObject? Panel { get; private set; }

    /// <summary>
    /// The pattern also gives false while Panel is still null.
    /// </summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    public override void Update()
    {
        if (_menu == null) return;
        // The key is ignored while a text field is selected, so typing its character doesn't close
        // the panel.
        if (DeveloperMode.Enabled && !UiInput.AnyFieldSelected && GameKeys.Pressed(GameAction.DebugPanel)) Toggle();
        // Comes after the key check, so the frame that opens the panel already shows the player
        // data.
        if (IsOpen) _menu.ShowPlayerData();
    }

    public void Toggle()
    {
        if (Panel == null || _menu == null) return;
        // The overlay below is set to this same value rather than flipped on its own, so the two
        // can't fall out of step.
        bool open = !Panel.ActiveSelf;
        Panel.SetActive(open);
        _menu.mapLayoutOverlay?.SceneObject.SetActive(open);
        // Needed only on opening; running it each frame would work against what is being typed.
        if (open) _menu.InitPlayerDataPanel();
    }

    // ---------------- building ----------------

    /// <summary>Builds the panel's controls under <paramref name="root"/>, hidden, bound to the menu's operations.</summary>
    public static MenuDebugPanel Build(MainMenuControl m, Transform root)
    {
        // The component sits on this holder and not on the panel, because hiding the panel would
        // otherwise stop the Update that listens for the key.
        SceneObject holder = Ui.Child(root, "Debug Panel Holder");
        MenuDebugPanel d = holder.AddComponent<MenuDebugPanel>();
        d._menu = m;
        m.debugPanel = d;
        UiPanel panel = Ui.Panel(holder.Transform, "Debug Panel", 95);
        d.Panel = panel.SceneObject;
        Transform t = panel.Transform;
        // Not recorded in _placed, so Layout leaves the shade where it is, at its own scale.
        Ui.Sprite(t, "Shade", StandardSprites.White, 4000, 2000, color: new Color(0f, 0f, 0f, 0.55f)).SceneObject.AddComponent<UiCollider>();

        // Runs the same operation as "Add Mission" below; the two buttons differ only in caption
        // and place.
        d.Button(t, "Update Money/oil", (w, h) => new(w - 150, h - 30), 150, m.SavePlayerDataFromPanel);
        d.Button(t, "clear all Missions", (w, _) => new(w / 2 - 100, 0), 200, m.DebugClearMissions);
        // Reloads the scene that is running, or the startup menu scene when there is no active
        // one.
        d.Button(t, "restart", (w, h) => new(w - 150, h - 100), 150, () => SceneManager.LoadScene(SceneManager.ActiveScene?.Name ?? Services.StartupScenes.Menu));
        d.Label(t, "TutorialProgress:", (w, h) => new(w / 2 - 100, h / 8 - 15), 100);
        d.Field(t, "progress", (w, h) => new(w / 2 + 30, h / 8 - 15), 100);
        d.Label(t, "Islands conqured:", (w, h) => new(w / 2 - 150, h / 8 + 40), 200);
        d.Field(t, "islands", (w, h) => new(w / 2 - 20, h / 8 + 40), 200);
        d.Label(t, "OilFields conqured:", (w, h) => new(w / 2 - 150, h / 8 + 70), 200);
        d.Field(t, "oilfields", (w, h) => new(w / 2 - 20, h / 8 + 70), 200);
        d.Label(t, "island No:", (w, h) => new(w / 2 - 120, h / 8 + 140), 100);
        d.Field(t, "island", (w, h) => new(w / 2 - 50, h / 8 + 140), 100);
        // The two lambdas flip and read the menu's own flag, so no second copy of the state exists
        // here to go stale.
        d.Toggle(t, "ConquerStrategicLocation", (w, h) => new(w / 2 + 80, h / 8 + 140), () => m.debugConquerStratLoc = !m.debugConquerStratLoc, () => m.debugConquerStratLoc);
        d.Toggle(t, "DefendStrategicLocation", (w, h) => new(w / 2 + 210, h / 8 + 140), () => m.debugDefendStratLoc = !m.debugDefendStratLoc, () => m.debugDefendStratLoc);
        d.Toggle(t, "ConquerOilWellLocation", (w, h) => new(w / 2 - 50, h / 8 + 175), () => m.debugConquerOilWell = !m.debugConquerOilWell, () => m.debugConquerOilWell);
        d.Toggle(t, "ConvoyAmbush", (w, h) => new(w / 2 + 80, h / 8 + 175), () => m.debugConvoyAmbush = !m.debugConvoyAmbush, () => m.debugConvoyAmbush);
        d.Toggle(t, "ConvoyEscort", (w, h) => new(w / 2 + 210, h / 8 + 175), () => m.debugConvoyEscort = !m.debugConvoyEscort, () => m.debugConvoyEscort);
        d.Toggle(t, "TreasureHuntMission", (w, h) => new(w / 2 - 50, h / 8 + 210), () => m.debugTreasureHunt = !m.debugTreasureHunt, () => m.debugTreasureHunt);
        d.Toggle(t, "BreakOutMission", (w, h) => new(w / 2 + 80, h / 8 + 210), () => m.debugBreakOut = !m.debugBreakOut, () => m.debugBreakOut);
        d.Toggle(t, "DefendOilWellLocation", (w, h) => new(w / 2 + 210, h / 8 + 210), () => m.debugDefendOilWell = !m.debugDefendOilWell, () => m.debugDefendOilWell);
        d.Button(t, "Add Mission", (w, h) => new(w / 2 + 80, h / 8 + 270), 100, m.SavePlayerDataFromPanel);
        d.Label(t, "Money:", (w, h) => new(w / 2 + 10, h / 8 + 350), 100);
        d.Field(t, "money", (w, h) => new(w / 2 + 80, h / 8 + 350), 100);
        d.Label(t, "Oil:", (w, h) => new(w / 2 + 10, h / 8 + 390), 100);
        d.Field(t, "oil", (w, h) => new(w / 2 + 80, h / 8 + 390), 100);
        // Starts hidden, so the first Toggle opens it.
        d.Panel.SetActive(false);
        return d;
    }

    private void Button(Transform t, string text, Func<float, float, Vector2> at, int width, Action click)
    {
        UiButton b = Ui.Button(t, text, text, width, ControlHeight, depth: 2, color: MenuSceneBuilder.Pale, fontSize: 14);
        // The fields' texts reach the record only through these buttons, so they are read first.
        b.Clicked += () =>
        {
            ReadFields();
            click();
            // Reloading after the operation shows what it changed, and replaces text that did not
            // parse with the value that was kept. Build sets _menu before it makes a button, so it
            // isn't null here.
            Load(_menu!);
        };
        _placed.Add((b.Transform, new Place(at, width)));
    }

    private void Label(Transform t, string text, Func<float, float, Vector2> at, int width)
    {
        // The left pivot is what Layout relies on when it places a label by its edge; the width
        // passed in doesn't affect where a label ends up.
        UiLabel l = Ui.Label(t, text, text, 14, default, MenuSceneBuilder.Gold, UiPivot.Left, depth: 2, bold: true);
        _placed.Add((l.Transform, new Place(at, width)));
    }

    private void Field(Transform t, string key, Func<float, float, Vector2> at, int width)
    {
        UiSprite box = Ui.Sprite(t, key + " Field", StandardSprites.Panel, width, ControlHeight, type: UiSpriteType.Sliced, depth: 2, color: new Color(0.93f, 0.95f, 0.98f));
        box.SceneObject.AddComponent<UiCollider>();
        // The offset is from the box's centre: for a width of 100 it is -44, which starts the text
        // 6 pixels inside the left edge.
        UiLabel text = Ui.Label(box.Transform, "Text", "", 14, new Vector2(-width / 2f + 6f, 0f), MenuSceneBuilder.Ink, UiPivot.Left, depth: 3);
        UiInput input = box.SceneObject.AddComponent<UiInput>();
        input.Label = text;
        input.CharacterLimit = 24;
        _fields[key] = input;
        _placed.Add((box.Transform, new Place(at, width)));
    }

    /// <summary>
    /// Every on/off button is 100 wide, and its caption shrinks to fit 96 by 26.
    /// </summary>
    private void Toggle(Transform t, string text, Func<float, float, Vector2> at, Action flip, Func<bool> state)
    {
        UiButton b = Ui.Button(t, text, "", 100, ControlHeight, depth: 2, color: MenuSceneBuilder.Dim, fontSize: 12);
        UiLabel l = Ui.Label(b.Transform, "Caption", text, 11, Vector2.Zero, MenuSceneBuilder.Ink, depth: 3, bold: true);
        l.Overflow = UiOverflow.ShrinkContent;
        l.SetDimensions(96, ControlHeight - 4);
        // Neither ReadFields nor Load runs here, so text typed but not yet applied stays in the
        // fields. The state is read after the flip, so the colour matches the new value.
        b.Clicked += () =>
        {
            flip();
            ShowToggle(l, state());
        };
        _toggles.Add((l, state));
        _placed.Add((b.Transform, new Place(at, 100)));
    }

    /// <summary>
    /// Kept so that Load can recolour the captions when an operation changes the flags without a
    /// click on them.
    /// </summary>
    private readonly List<(UiLabel Label, Func<bool> State)> _toggles = new();

    private static void ShowToggle(UiLabel l, bool on) => l.Color = on ? new Color(0.1f, 0.5f, 0.15f) : MenuSceneBuilder.Ink;

    // ---------------- values ----------------

    /// <summary>The fields show the menu's copies.</summary>
    public void Load(MainMenuControl m)
    {
        // Numbers are written in the invariant culture because Whole parses them in it.
        Set("progress", m.debugProgress.ToString(CultureInfo.InvariantCulture));
        Set("islands", m.debugIslands);
        Set("oilfields", m.debugOilFields);
        Set("island", m.debugIslandNo.ToString(CultureInfo.InvariantCulture));
        Set("money", m.debugDollars.ToString(CultureInfo.InvariantCulture));
        Set("oil", m.debugOil.ToString(CultureInfo.InvariantCulture));
        foreach ((UiLabel label, Func<bool> state) in _toggles) ShowToggle(label, state());

        // Sets the text without raising the field's change notification; a key with no field is
        // ignored.
        void Set(string key, string value)
        {
            if (_fields.TryGetValue(key, out UiInput? f)) f.SetValueWithoutNotify(value);
        }
    }

    /// <summary>
    /// The fields' texts into the menu's copies. The progress and island fields read an empty text as 0; a number
    /// that does not read as a whole number keeps the copy's value and says so in the log.
    /// </summary>
    public void ReadFields()
    {
        if (_menu == null) return;
        MainMenuControl m = _menu;
        m.debugProgress = Whole("progress", m.debugProgress, emptyIsZero: true);
        m.debugIslandNo = Whole("island", m.debugIslandNo, emptyIsZero: true);
        m.debugDollars = Whole("money", m.debugDollars, emptyIsZero: false);
        m.debugOil = Whole("oil", m.debugOil, emptyIsZero: false);
        // The two list fields are copied as typed, with no trimming or check here.
        if (_fields.TryGetValue("islands", out UiInput? islands)) m.debugIslands = islands.Value;
        if (_fields.TryGetValue("oilfields", out UiInput? fields)) m.debugOilFields = fields.Value;
    }

    /// <summary>
    /// With old = 7, " 42 " gives 42 and "-5" gives -5, while "12.5" or "3000000000" (too large for
    /// an int) logs a warning and gives 7. Empty text gives 0 for progress and island, but counts
    /// as unreadable for money and oil.
    /// </summary>
    private int Whole(string key, int old, bool emptyIsZero)
    {
        if (!_fields.TryGetValue(key, out UiInput? f)) return old;
        string text = f.Value.Trim();
        if (text.Length == 0 && emptyIsZero) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warning($"Debug panel: '{text}' in the {key} field is not a whole number; {old} is kept");
        return old;
    }

    /// <summary>Test access to a field.</summary>
    public UiInput? FieldOf(string key) => _fields.GetValueOrDefault(key);

    // ---------------- layout ----------------

    /// <summary>Every control at its pixel place for the window as it is now, turned into the panel's units.</summary>
    public void Layout()
    {
        // Held to at least 1, so a window reported as zero-sized still gives positive sizes.
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float ppu = UiRoot.PixelsPerUnit;
        foreach ((Transform item, Place place) in _placed)
        {
            Vector2 px = place.At(w, h);
            // The control's centre, from its top-left corner in pixels to the root's units (y up from the middle).
            Vector2 centre = new(px.X + place.Width / 2f, px.Y + ControlHeight / 2f);
            // The places count y down from the top and ScreenToUi is given y up from the bottom,
            // hence the flip. In a 1280 by 720 window "Update Money/oil" has its corner at (1130,
            // 690) and its centre at (1205, 705), so (1205, 15) is passed.
            Vector2 ui = UiRoot.ScreenToUi(new Vector2(centre.X, h - centre.Y));
            item.LocalPosition = new Vector3(ui.X, ui.Y, 0f);
            // Controls are built with their pixel sizes as units, so this scale brings them back
            // to that many pixels: at 2 pixels per unit it is 0.5.
            item.LocalScale = new Vector3(1f / ppu, 1f / ppu, 1f);
            if (item.SceneObject.GetComponent<UiLabel>() != null)
            {
                // A label's place is its left edge.
                Vector2 left = UiRoot.ScreenToUi(new Vector2(px.X, h - centre.Y));
                item.LocalPosition = new Vector3(left.X, left.Y, 0f);
            }
        }
    }
}
