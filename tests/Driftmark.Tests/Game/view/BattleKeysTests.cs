/*
 * Plays scripted keys and wheel turns into a battle, steps frames and checks what reaches the HUD:
 * slider values, the vessel's engine input, and screen.calls, which lists handler calls in order.
 * The battle tests make a player vessel and run two frames before touching a key, so the sliders
 * are already linked to it. The last two tests run no frames and check GameKeys.Table itself,
 * first for gaps and clashes, then against the README.
 */
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Combat;
using Driftmark.Tests.Game.Combat;

namespace Driftmark.Tests.Game.View;

/// <summary>The battle's keys and wheel act through the HUD's controls; the key table binds each key once and the README lists it.</summary>
public class BattleKeysTests : ViewTest
{
    private ScriptedInput Keys => Host.Keys;

    /// <summary>
    /// The engine checks fit input = 1.25 * slider - 0.25: slider 0.2 is a standstill, 0.6 gives
    /// 0.5 and 0 gives -0.25.
    /// </summary>
    [Fact]
    public void Throttle_and_ballast_keys_move_the_sliders_the_vessel_reads()
    {
        NavalVesselControl sub = PlayerVessel(VesselType.Submarine);
        var power = (FakeSlider)screen.enginePowerSlider!;
        Frames(2);
        Assert.Equal(0.2f, power.value, 1e-5f);   // linked at a standstill
        Keys.Press(KeyCode.Space);
        Frames(30);
        Keys.Release(KeyCode.Space);
        // Half a second of the key: half a unit of engine input, through the slider.
        Assert.Equal(0.2f + 0.5f / 1.25f, power.value, 0.01f);
        Frames(1);
        Assert.Equal(0.5f, sub.engineInput, 0.02f);
        Keys.Press(KeyCode.LeftControl);
        // Two seconds of the key are worth more than the 0.75 of input from 0.5 down to -0.25, so
        // the slider has to stop at its low end.
        Frames(120);
        Keys.Release(KeyCode.LeftControl);
        Assert.Equal(0f, power.value, 1e-5f);
        Frames(1);
        Assert.Equal(-0.25f, sub.engineInput, 1e-5f);

        var ballast = (FakeSlider)screen.ballastTanksSlider!;
        ballast.value = 1f;
        // Ballast moves without that scale: half a second of the key takes the slider from 1 to
        // 0.5.
        Keys.Press(KeyCode.V);
        Frames(30);
        Keys.Release(KeyCode.V);
        Assert.Equal(0.5f, ballast.value, 0.02f);
    }

    [Fact]
    public void Direction_keys_press_and_release_the_direction_buttons_once_whichever_of_their_keys_is_held()
    {
        PlayerVessel(VesselType.Submarine);
        Frames(2);
        Keys.Press(KeyCode.A);
        Frames(1);
        // A second key for the same direction adds no call, and LeftRelease waits until both keys
        // are up.
        Keys.Press(KeyCode.LeftArrow);
        Frames(1);
        Keys.Release(KeyCode.A);       // the arrow still holds the rudder
        Frames(1);
        Keys.Release(KeyCode.LeftArrow);
        Keys.Press(KeyCode.W);
        Frames(1);
        Keys.Release(KeyCode.W);
        Frames(1);
        Assert.Equal(new[] { "LeftPress", "LeftRelease", "UpPress", "UpRelease" }, screen.calls);

        // Held while the game pauses: let go as the pause begins, nothing pressed while it lasts.
        Keys.Press(KeyCode.D);
        Frames(1);
        Time.TimeScale = 0f;
        Frames(1);
        Keys.Press(KeyCode.S);
        Frames(2);
        // The first four calls are those checked above; S, pressed during the pause, adds none.
        Assert.Equal(new[] { "RightPress", "RightRelease" }, screen.calls.Skip(4));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Fire_scope_zoom_and_camera_keys_call_the_buttons_handlers_and_the_wheel_zooms_only_in_the_scope()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        Keys.Tap(KeyCode.Return);
        Keys.Tap(KeyCode.Tab);
        Keys.Tap(KeyCode.R);
        Keys.Tap(KeyCode.X);
        Keys.Tap(KeyCode.Alpha2);      // the scope is not on: zoom keys do nothing
        Keys.Scroll(1f);
        Frames(3);
        // Five taps and a wheel turn leave four calls, as Alpha2 and the wheel need the scope.
        // Sorting keeps the check independent of the order in which the keys are handled.
        Assert.Equal(new[] { "CameraReset", "DeckGun", "DepthCharge", "Scope" }, screen.calls.OrderBy(c => c, StringComparer.Ordinal));

        screen.calls.Clear();
        cam.ToggleScopeState(true);
        Keys.Scroll(1f);
        Frames(1);
        Keys.Tap(KeyCode.Alpha3);
        Frames(2);
        // Sets the level on the camera itself, so the notch back has a known start: from level 2
        // it asks for Zoom2x.
        cam.ChangeCameraZoomLevel(2);
        Keys.Scroll(-1f);
        Frames(1);
        Assert.Equal(new[] { "Zoom2x", "Zoom4x", "Zoom2x" }, screen.calls);
    }

    [Fact]
    public void Nothing_is_read_while_the_map_is_open_or_without_a_battle_screen()
    {
        PlayerVessel(VesselType.Ship);
        Frames(2);
        screen.mapScreen.SetActive(true);
        Keys.Tap(KeyCode.Return);
        Keys.Press(KeyCode.Space);
        Frames(10);
        Assert.Empty(screen.calls);
        Assert.Equal(0.2f, ((FakeSlider)screen.enginePowerSlider!).value, 1e-5f);
        Keys.Release(KeyCode.Space);
        // With the service gone the key reader finds no battle screen; the test's own reference
        // still shows whether a handler was called.
        CombatServices.gameManager = null;
        Keys.Tap(KeyCode.Tab);
        Frames(3);
        Assert.Empty(screen.calls);
    }

    [Fact]
    public void Every_action_has_keys_and_no_key_is_bound_twice_on_screens_that_take_keys_together()
    {
        foreach (GameAction a in Enum.GetValues<GameAction>())
            Assert.True(GameKeys.KeysOf(a).Count > 0, $"{a} has no key");
        List<KeyCode> keys = GameKeys.Table.SelectMany(b => b.Keys).ToList();
        // Groups the bindings by key and pairs them within a group. Asking for x.Action < y.Action
        // reports a clashing pair once and keeps a binding from clashing with itself.
        var clashes = GameKeys.Table.SelectMany(b => b.Keys.Select(k => (Key: k, b.Action, b.Screen))).GroupBy(e => e.Key)
            .SelectMany(g => g.SelectMany(x => g.Where(y => x.Action < y.Action && GameKeys.TakeKeysTogether(x.Screen, y.Screen))
                .Select(y => $"{g.Key}: {x.Action} ({x.Screen}) and {y.Action} ({y.Screen})")))
            .ToList();
        Assert.Empty(clashes);
        // Only the battle and the map may share keys, and no screen binds a key twice for itself.
        Assert.False(GameKeys.TakeKeysTogether(GameKeys.Battle, GameKeys.TacticalMap));
        Assert.True(GameKeys.TakeKeysTogether(GameKeys.EveryScreen, GameKeys.TacticalMap));
        Assert.True(GameKeys.TakeKeysTogether(GameKeys.TacticalMap, GameKeys.TacticalMap));
        Assert.Equal(Enum.GetValues<GameAction>().Length, GameKeys.Table.Select(b => b.Action).Distinct().Count());
        Assert.Equal(GameKeys.Table.Count, GameKeys.Table.Select(b => b.Action).Count());
        Assert.DoesNotContain(KeyCode.None, keys);
        // The engine's back key is the table's.
        Assert.Equal(new[] { KeyCode.Escape }, GameKeys.KeysOf(GameAction.Back));
    }

    [Fact]
    public void The_readme_lists_the_keys_of_the_table()
    {
        // Climbs from the test binaries to the folder holding the solution; past the root
        // GetDirectoryName gives null, which ends the loop and fails the next check.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Driftmark.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string[] readme = File.ReadAllLines(Path.Combine(dir!, "README.md"));
        int start = Array.IndexOf(readme, "## Keys");
        Assert.True(start >= 0, "the README has a Keys section");
        // Keeps only table rows up to the next second-level heading, so prose in the section is
        // free to change while rows must match in text and order.
        List<string> section = readme.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)).Where(l => l.StartsWith('|')).ToList();
        Assert.Equal(GameKeys.ReadmeLines(), section);
    }
}
