using Raylib_cs;

namespace Driftmark.Engine;

/// <summary>
/// Keys, mouse and typed text read from the window library once a frame, with the presses that came and went
/// between two frames: keys from the library's queue of pressed keys, mouse buttons from their events.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode Ours, KeyboardKey Theirs)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, KeyCode> OursByTheirs = KeyMap.ToDictionary(k => (int)k.Theirs, k => k.Ours);
    private readonly bool[] _lastHeld = new bool[(int)KeyCode.Count];

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return list.ToArray();
    }

    public void Poll(RawInput raw)
    {
        foreach (var (ours, theirs) in KeyMap) raw.Keys[(int)ours] = Raylib.IsKeyDown(theirs);
        // Every press since the last frame is queued, even one already released again.
        for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed())
            if (OursByTheirs.TryGetValue(k, out KeyCode ours)) raw.KeyPresses[(int)ours]++;
        for (int i = 0; i < _lastHeld.Length; i++)
        {
            // Each press leads to a release unless the key is still down; one held at the last frame adds its own.
            int releases = raw.KeyPresses[i] + (_lastHeld[i] ? 1 : 0) - (raw.Keys[i] ? 1 : 0);
            raw.KeyReleases[i] = Math.Max(0, releases);
            _lastHeld[i] = raw.Keys[i];
        }
        RaylibMouseEvents.TryInstall();
        RaylibMouseEvents.Drain(raw);
        raw.MousePosition = Raylib.GetMousePosition();
        raw.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        raw.Wheel = Raylib.GetMouseWheelMove();
        var typed = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(ch));
        raw.Typed = typed.ToString();
    }
}
