using System.Collections;
using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine;

/// <summary>
/// What an input device reports once per frame: held keys and buttons, the presses and releases it saw since the
/// last report, the mouse in window pixels from the top-left, typed text.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>
    /// Presses and releases of each key since the last report, from a device that sees every event; a device that
    /// only samples the held state leaves them at zero. A tap shorter than a frame shows here and not in <see cref="Keys"/>.
    /// </summary>
    public readonly int[] KeyPresses = new int[(int)KeyCode.Count];
    public readonly int[] KeyReleases = new int[(int)KeyCode.Count];

    /// <summary>Presses and releases of each mouse button since the last report, as for keys.</summary>
    public readonly int[] MousePresses = new int[3];
    public readonly int[] MouseReleases = new int[3];

    /// <summary>Mouse position in pixels from the top-left corner of the window.</summary>
    public Vector2 MousePosition;
    public float Wheel;
    public string Typed = "";

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(KeyPresses);
        Array.Clear(KeyReleases);
        Array.Clear(MousePresses);
        Array.Clear(MouseReleases);
        Wheel = 0f;
        Typed = "";
    }
}

/// <summary>A source of raw input (the window, or a script in tests).</summary>
public interface IInputBackend
{
    void Poll(RawInput raw);
}

/// <summary>Input set by hand: tests and headless runs drive the game through it.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public readonly RawInput State = new();

    public void Poll(RawInput raw)
    {
        Array.Copy(State.Keys, raw.Keys, raw.Keys.Length);
        Array.Copy(State.MouseButtons, raw.MouseButtons, raw.MouseButtons.Length);
        Array.Copy(State.KeyPresses, raw.KeyPresses, raw.KeyPresses.Length);
        Array.Copy(State.KeyReleases, raw.KeyReleases, raw.KeyReleases.Length);
        Array.Copy(State.MousePresses, raw.MousePresses, raw.MousePresses.Length);
        Array.Copy(State.MouseReleases, raw.MouseReleases, raw.MouseReleases.Length);
        raw.MousePosition = State.MousePosition;
        raw.Wheel = State.Wheel;
        raw.Typed = State.Typed;
        Array.Clear(State.KeyPresses);
        Array.Clear(State.KeyReleases);
        Array.Clear(State.MousePresses);
        Array.Clear(State.MouseReleases);
        State.Wheel = 0f;
        State.Typed = "";
    }

    public void Press(KeyCode k) => State.Keys[(int)k] = true;
    public void Release(KeyCode k) => State.Keys[(int)k] = false;

    /// <summary>A key pressed and released again before the next frame, as a quick tap reaches a device that sees every event.</summary>
    public void Tap(KeyCode k, int times = 1)
    {
        State.KeyPresses[(int)k] += times;
        State.KeyReleases[(int)k] += times;
    }

    /// <summary>Moves the mouse to window pixels measured from the top-left.</summary>
    public void MoveMouse(float x, float y) => State.MousePosition = new Vector2(x, y);
    public void MouseDown(int button = 0) => State.MouseButtons[button] = true;
    public void MouseUp(int button = 0) => State.MouseButtons[button] = false;

    /// <summary>A button pressed and released again before the next frame (a touchpad tap, a quick click).</summary>
    public void Click(int button = 0, int times = 1)
    {
        State.MousePresses[button] += times;
        State.MouseReleases[button] += times;
    }

    /// <summary>Scrolls the wheel by notches (positive away from the user).</summary>
    public void Scroll(float notches) => State.Wheel += notches;

    public void Set(KeyCode k, bool down)
    {
        if (down) Press(k);
        else Release(k);
    }

    // Gestures as a hand makes them, one frame apart, for a staged task to yield: scripted players drive the game
    // through them as a player would.

    /// <summary>The mouse moved to window pixels, then the button held for some frames and let go.</summary>
    public IEnumerator ClickAt(Vector2 pixel, int heldFrames)
    {
        MoveMouse(pixel.X, pixel.Y);
        yield return null;
        MouseDown();
        for (int i = 0; i < heldFrames; i++) yield return null;
        MouseUp();
        yield return null;
    }

    /// <summary>A press at one place drawn to another in even steps a frame each, held there some frames, let go.</summary>
    public IEnumerator DragAlong(Vector2 from, Vector2 to, int steps, int settleFrames)
    {
        MoveMouse(from.X, from.Y);
        yield return null;
        MouseDown();
        yield return null;
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            MoveMouse(p.X, p.Y);
            yield return null;
        }
        for (int i = 0; i < settleFrames; i++) yield return null;
        MouseUp();
        yield return null;
    }

    public static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }
}

/// <summary>
/// Keys, named axes and touches. On the desktop the left mouse button is touch 0, so touch-driven code runs;
/// the back key is Escape.
/// </summary>
public static class Input
{
    static Input() => EngineResets.Register(_ => Reset());

    private static IInputBackend _backend = new ScriptedInput();
    private static readonly RawInput Raw = new();
    private static readonly bool[] Held = new bool[(int)KeyCode.Count];
    private static readonly bool[] Down = new bool[(int)KeyCode.Count];
    private static readonly bool[] Up = new bool[(int)KeyCode.Count];
    private static readonly bool[] MouseHeld = new bool[3];
    private static readonly bool[] MouseDownEdge = new bool[3];
    private static readonly bool[] MouseUpEdge = new bool[3];

    // What the device last said is held, and the presses and releases seen but not yet shown: the game sees at
    // most one edge per key and frame, so a tap inside one frame shows as a press in one frame and a release in the next.
    private static readonly bool[] DeviceKeys = new bool[(int)KeyCode.Count];
    private static readonly int[] PendingKeyEdges = new int[(int)KeyCode.Count];
    private static readonly bool[] DeviceButtons = new bool[3];
    private static readonly int[] PendingButtonEdges = new int[3];

    /// <summary>Most edges of one key or button kept waiting; a device reporting more drops whole taps beyond it.</summary>
    public const int MaxPendingEdges = 16;
    private static Vector2 _mouse, _mouseDelta;
    private static bool _mouseSeen;
    private static readonly List<Touch> TouchList = new();
    private static float _horizontal, _vertical;
    private static int _tapCount;
    private static float _lastTapTime = -10f;

    public static IInputBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new ScriptedInput();
    }

    /// <summary>The game treats the desktop as a touch device: the mouse is finger 0.</summary>
    public static bool IsTouchDevice => true;

    // A key outside the table (a bad cast, a stored binding from elsewhere) reads as not pressed.
    public static bool GetKey(KeyCode k) => (uint)k < (uint)KeyCode.Count && Held[(int)k];
    public static bool GetKeyDown(KeyCode k) => (uint)k < (uint)KeyCode.Count && Down[(int)k];
    public static bool GetKeyUp(KeyCode k) => (uint)k < (uint)KeyCode.Count && Up[(int)k];
    public static bool AnyKey => Held.Any(h => h) || MouseHeld.Any(h => h);

    /// <summary>The back key of the device (Escape here), pressed this frame.</summary>
    public static bool BackPressed => Down[(int)KeyCode.Escape];

    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && MouseHeld[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && MouseDownEdge[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && MouseUpEdge[b];

    /// <summary>Mouse position in pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition => _mouse;
    public static float MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    public static int TouchCount => TouchList.Count;
    public static IReadOnlyList<Touch> Touches => TouchList;
    public static Touch GetTouch(int index) => TouchList[index];

    /// <summary>Smoothed axis value in −1..1: "Horizontal", "Vertical", "Mouse X", "Mouse Y".</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => _mouseDelta.X * 0.1f,
        "Mouse Y" => _mouseDelta.Y * 0.1f,
        _ => 0f,
    };

    /// <summary>Unsmoothed axis value: −1, 0 or 1.</summary>
    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => RawAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S),
        _ => GetAxis(name),
    };

    private static float RawAxis(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (Held[(int)pos1] || Held[(int)pos2]) v += 1f;
        if (Held[(int)neg1] || Held[(int)neg2]) v -= 1f;
        return v;
    }

    // Axis response of a keyboard: 3 units per second toward the target, snapping through zero on reversal.
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private static float SmoothAxis(float current, float target, float dt)
    {
        if (target != 0f)
        {
            if (current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
            return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
        }
        return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
    }

    internal static void BeginFrame()
    {
        Raw.Clear();
        try { _backend.Poll(Raw); }
        catch (Exception ex) { Log.Exception(ex, "Input device"); }

        for (int i = 0; i < Held.Length; i++)
            Latch(Raw.Keys[i], Raw.KeyPresses[i], Raw.KeyReleases[i], ref DeviceKeys[i], ref PendingKeyEdges[i], ref Held[i], out Down[i], out Up[i]);

        // Window pixels from the top-left become screen pixels from the bottom-left.
        var pos = new Vector2(Raw.MousePosition.X, Screen.Height - Raw.MousePosition.Y);
        _mouseDelta = _mouseSeen ? pos - _mouse : Vector2.Zero;
        _mouse = pos;
        _mouseSeen = true;
        for (int b = 0; b < 3; b++)
            Latch(Raw.MouseButtons[b], Raw.MousePresses[b], Raw.MouseReleases[b], ref DeviceButtons[b], ref PendingButtonEdges[b], ref MouseHeld[b],
                out MouseDownEdge[b], out MouseUpEdge[b]);
        MouseScrollDelta = Raw.Wheel;
        InputString = Raw.Typed;

        TouchList.Clear();
        if (MouseDownEdge[0])
        {
            _tapCount = Time.UnscaledTime - _lastTapTime < 0.3f ? _tapCount + 1 : 1;
            _lastTapTime = Time.UnscaledTime;
            TouchList.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began, _tapCount));
        }
        else if (MouseHeld[0])
        {
            TouchList.Add(new Touch(0, pos, _mouseDelta, _mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, _tapCount));
        }
        else if (MouseUpEdge[0])
        {
            TouchList.Add(new Touch(0, pos, _mouseDelta, TouchPhase.Ended, _tapCount));
        }

        float dt = Time.UnscaledDeltaTime;
        _horizontal = SmoothAxis(_horizontal, GetAxisRaw("Horizontal"), dt);
        _vertical = SmoothAxis(_vertical, GetAxisRaw("Vertical"), dt);
    }

    /// <summary>
    /// Takes one report of a key or button into its queue of edges and shows the next edge: the shown state flips at
    /// most once a frame and follows the device through every press and release it reported.
    /// </summary>
    private static void Latch(bool deviceNow, int presses, int releases, ref bool device, ref int pending, ref bool shown, out bool down, out bool up)
    {
        int edges = Math.Max(0, presses) + Math.Max(0, releases);
        // The edges must lead from the last state to the new one: an odd count flips it, an even one leaves it.
        if ((edges & 1) != (device != deviceNow ? 1 : 0)) edges++;
        pending += edges;
        while (pending > MaxPendingEdges) pending -= 2;
        device = deviceNow;
        down = up = false;
        if (pending == 0) return;
        pending--;
        shown = !shown;
        down = shown;
        up = !shown;
    }

    internal static void Reset()
    {
        _backend = new ScriptedInput();
        Array.Clear(DeviceKeys);
        Array.Clear(PendingKeyEdges);
        Array.Clear(DeviceButtons);
        Array.Clear(PendingButtonEdges);
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        Array.Clear(MouseHeld);
        Array.Clear(MouseDownEdge);
        Array.Clear(MouseUpEdge);
        TouchList.Clear();
        _mouse = _mouseDelta = Vector2.Zero;
        _mouseSeen = false;
        _horizontal = _vertical = 0f;
        _tapCount = 0;
        _lastTapTime = -10f;
        MouseScrollDelta = 0f;
        InputString = "";
    }
}

/// <summary>The screen (window) size in pixels and its density.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;
    public static float Dpi { get; internal set; } = 96f;
    public static bool FullScreen { get; internal set; }

    /// <summary>Set by the window backend; asked for by the game.</summary>
    internal static Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        Log.Info($"Screen resolution set to {width}x{height}{(fullScreen ? " full screen" : "")}");
        if (ResolutionRequested != null) ResolutionRequested(width, height, fullScreen);
        else
        {
            Width = width;
            Height = height;
            FullScreen = fullScreen;
        }
    }

    /// <summary>Lets a backend or test set what the screen reports.</summary>
    public static void SetReported(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }
}
