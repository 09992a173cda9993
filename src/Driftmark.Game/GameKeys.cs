using Driftmark.Engine;

namespace Driftmark.Game;

/// <summary>Everything a key does somewhere in the game; each has its keys in <see cref="GameKeys.Table"/>.</summary>
public enum GameAction
{
    /// <summary>Leaves the open screen, popup or view; the device's back key.</summary>
    Back,

    RudderLeft,
    RudderRight,
    BowUp,
    BowDown,
    ThrottleUp,
    ThrottleDown,
    BlowBallast,
    FloodBallast,

    /// <summary>The double tap's weapon: torpedo from a submarine, deck guns or depth charges from a ship by the camera's side of the water.</summary>
    Fire,

    DepthCharges,
    Scope,
    Zoom1x,
    Zoom2x,
    Zoom4x,
    CameraReset,
    GameSpeed,
    SonarPing,
    SilentRun,
    SoundSwitch,

    /// <summary>Opens the tactical map, as the HUD's map button does.</summary>
    MapOpen,

    /// <summary>Leaves the tactical map, as its back button does.</summary>
    MapBack,

    /// <summary>The map's time button: time on at twice normal speed, or stopped again.</summary>
    MapTime,

    /// <summary>The map's speed button: 2x, 4x, 6x while time runs on the map.</summary>
    MapSpeed,

    VesselModelNextDoor,
    VesselModelNextClass,
    VesselModelPreviousClass,
    CombatTestEnemyShells,
    CombatTestEnemyDepthCharges,

    /// <summary>Under the developer switch: the menu's campaign record panel, open and closed.</summary>
    DebugPanel,
}

/// <summary>One action's keys on the screens that read it.</summary>
public sealed record KeyBinding(GameAction Action, string Screen, string Description, params KeyCode[] Keys);

/// <summary>What the mouse does, for the key list (the mouse is read as touches and needs no table entry to work).</summary>
public sealed record PointerBinding(string Input, string Screen, string Description);

/// <summary>
/// The one key table of the game: every screen reads its keys here, no key is bound twice, and the README's key
/// list is checked against it. New screens add their actions and keys here.
/// </summary>
public static class GameKeys
{
    public const string EveryScreen = "Every screen";
    public const string Battle = "Battle";
    public const string TacticalMap = "Tactical map";
    public const string VesselModelScene = "Vessel model scene";
    public const string CombatTestScene = "Combat test scene";
    public const string MainMenu = "Main menu";

    public static IReadOnlyList<KeyBinding> Table { get; } = new KeyBinding[]
    {
        new(GameAction.Back, EveryScreen, "Back: leave the scope, the map, a popup or a menu screen, or pause the battle; on the title screen the quit popup, and a second Esc quits", KeyCode.Escape),
        new(GameAction.RudderLeft, Battle, "Rudder to port (the left direction button)", KeyCode.A, KeyCode.LeftArrow),
        new(GameAction.RudderRight, Battle, "Rudder to starboard (the right direction button)", KeyCode.D, KeyCode.RightArrow),
        new(GameAction.BowUp, Battle, "Bow up: rise (the up direction button)", KeyCode.W, KeyCode.UpArrow),
        new(GameAction.BowDown, Battle, "Bow down: dive (the down direction button)", KeyCode.S, KeyCode.DownArrow),
        new(GameAction.ThrottleUp, Battle, "Hold for more engine power: the engine slider rises while the key is held, from stop to full ahead in about a second", KeyCode.Space),
        new(GameAction.ThrottleDown, Battle, "Hold for less engine power, then astern: the engine slider falls while the key is held", KeyCode.LeftControl),
        new(GameAction.BlowBallast, Battle, "Blow the ballast tanks (moves the ballast slider up; with direct submarine control, where the slider shows)", KeyCode.B),
        new(GameAction.FloodBallast, Battle, "Vent (flood) the ballast tanks (moves the ballast slider down; with direct submarine control)", KeyCode.V),
        new(GameAction.Fire, Battle, "Fire, as a double tap does: torpedo, or deck guns above and depth charges below the water", KeyCode.Return),
        new(GameAction.DepthCharges, Battle, "Drop depth charges (ships)", KeyCode.X),
        new(GameAction.Scope, Battle, "Periscope or binoculars on and off", KeyCode.Tab),
        new(GameAction.Zoom1x, Battle, "Scope zoom 1x", KeyCode.Alpha1),
        new(GameAction.Zoom2x, Battle, "Scope zoom 2x", KeyCode.Alpha2),
        new(GameAction.Zoom4x, Battle, "Scope zoom 4x", KeyCode.Alpha3),
        new(GameAction.CameraReset, Battle, "Camera back behind the vessel", KeyCode.R),
        new(GameAction.GameSpeed, Battle, "Game speed 1x, 2x, 4x (single player)", KeyCode.F),
        new(GameAction.SonarPing, Battle, "Sonar ping (ships)", KeyCode.E),
        new(GameAction.SilentRun, Battle, "Silent running on and off (submarines)", KeyCode.Z),
        new(GameAction.SoundSwitch, Battle, "Sound on and off", KeyCode.O),
        new(GameAction.MapOpen, Battle, "Open the tactical map", KeyCode.M),
        new(GameAction.MapBack, TacticalMap, "Back to the battle", KeyCode.M),
        new(GameAction.MapTime, TacticalMap, "Start time at 2x, or stop it (the map's time button)", KeyCode.Space),
        new(GameAction.MapSpeed, TacticalMap, "Map time 2x, 4x, 6x while it runs (the map's speed button)", KeyCode.F),
        new(GameAction.VesselModelNextDoor, VesselModelScene, "Open the next torpedo door (on release); the rudder, planes and throttle keys work the parts", KeyCode.Q),
        new(GameAction.VesselModelNextClass, VesselModelScene, "Show the next vessel class", KeyCode.N),
        new(GameAction.VesselModelPreviousClass, VesselModelScene, "Show the previous vessel class", KeyCode.P),
        new(GameAction.CombatTestEnemyShells, CombatTestScene, "Every enemy ship shells the player's vessel", KeyCode.G),
        new(GameAction.CombatTestEnemyDepthCharges, CombatTestScene, "The nearest enemy ship drops its depth charges", KeyCode.C),
        new(GameAction.DebugPanel, MainMenu, "With the developer switch (--developer): open or close the campaign record panel", KeyCode.F12),
    };

    public static IReadOnlyList<PointerBinding> Pointer { get; } = new PointerBinding[]
    {
        new("Left button", EveryScreen, "Touch: press, drag and release as a finger does"),
        new("Left-button drag on open sea", Battle, "Turn and tilt the camera or the scope"),
        new("Double click on open sea", Battle, "Fire, as the Fire key does"),
        new("Mouse wheel", Battle, "Scope zoom in and out"),
        new("Left click on the map", TacticalMap, "Select one of your vessels at its mark"),
        new("Left-button drag on the map", TacticalMap, "Pan the map; with a vessel selected, draw its course"),
        new("Mouse wheel", TacticalMap, "Zoom the map in and out"),
        new("Left click or drag on a slider", MainMenu, "Set the water, terrain, effects and smoothing sliders of the settings"),
        new("Left click on the campaign map", MainMenu, "Open a mission, collect the newspapers, or see what an owned location or oil field pays and when (on release, when the press hardly moved)"),
        new("Left-button drag on the campaign map", MainMenu, "Pan the map; let go and it glides on, and creeps back from beyond its edges"),
    };

    /// <summary>
    /// Whether two screens can take keys at the same time. The battle's keys and the map's never do: the battle's
    /// keyboard rests while the map is open and the map reads keys only then. Every other pair may.
    /// </summary>
    public static bool TakeKeysTogether(string a, string b) =>
        !((a == Battle && b == TacticalMap) || (a == TacticalMap && b == Battle));

    private static readonly KeyCode[][] KeysByAction = BuildKeysByAction();

    private static KeyCode[][] BuildKeysByAction()
    {
        var byAction = new KeyCode[Enum.GetValues<GameAction>().Length][];
        for (int i = 0; i < byAction.Length; i++) byAction[i] = Array.Empty<KeyCode>();
        foreach (KeyBinding b in Table) byAction[(int)b.Action] = b.Keys;
        return byAction;
    }

    /// <summary>The keys of an action (none for an action the table does not hold).</summary>
    public static IReadOnlyList<KeyCode> KeysOf(GameAction action) =>
        (uint)action < (uint)KeysByAction.Length ? KeysByAction[(int)action] : Array.Empty<KeyCode>();

    /// <summary>One of the action's keys is held.</summary>
    public static bool Held(GameAction action) => AnyKey(action, Input.GetKey);

    /// <summary>One of the action's keys went down this frame.</summary>
    public static bool Pressed(GameAction action) => AnyKey(action, Input.GetKeyDown);

    /// <summary>One of the action's keys came up this frame.</summary>
    public static bool Released(GameAction action) => AnyKey(action, Input.GetKeyUp);

    private static bool AnyKey(GameAction action, Func<KeyCode, bool> test)
    {
        // Asked many times a frame: the table's own array, walked without an enumerator.
        if ((uint)action >= (uint)KeysByAction.Length) return false;
        foreach (KeyCode k in KeysByAction[(int)action]) if (test(k)) return true;
        return false;
    }

    /// <summary>−1 while only the negative action is held, +1 while only the positive one is, else 0.</summary>
    public static float Axis(GameAction negative, GameAction positive) => (Held(positive) ? 1f : 0f) - (Held(negative) ? 1f : 0f);

    /// <summary>A key's name as the key list shows it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => key.ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.UpArrow => "Up arrow",
        KeyCode.DownArrow => "Down arrow",
        KeyCode.LeftArrow => "Left arrow",
        KeyCode.RightArrow => "Right arrow",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>The key list as the README shows it: a table of keys, then the mouse.</summary>
    public static IReadOnlyList<string> ReadmeLines()
    {
        var lines = new List<string> { "| Keys | Screen | What it does |", "|---|---|---|" };
        foreach (KeyBinding b in Table)
            lines.Add($"| {string.Join(", ", b.Keys.Select(KeyName))} | {b.Screen} | {b.Description} |");
        foreach (PointerBinding p in Pointer)
            lines.Add($"| {p.Input} | {p.Screen} | {p.Description} |");
        return lines;
    }
}
