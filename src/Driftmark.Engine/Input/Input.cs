using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Engine;

/// <summary>What an input device reports once per frame: held keys, the mouse in window pixels from the top-left, typed text.</summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Mouse position in pixels from the top-left corner of the window.</summary>
    public Vector2 MousePosition;
    public float Wheel;
    public string Typed = "";

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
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
        raw.MousePosition = State.MousePosition;
        raw.Wheel = State.Wheel;
        raw.Typed = State.Typed;
        State.Wheel = 0f;
        State.Typed = "";
    }

    public void Press(KeyCode k) => State.Keys[(int)k] = true;
    public void Release(KeyCode k) => State.Keys[(int)k] = false;

    /// <summary>Moves the mouse to window pixels measured from the top-left.</summary>
    public void MoveMouse(float x, float y) => State.MousePosition = new Vector2(x, y);
    public void MouseDown(int button = 0) => State.MouseButtons[button] = true;
    public void MouseUp(int button = 0) => State.MouseButtons[button] = false;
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
        {
            bool now = Raw.Keys[i];
            Down[i] = now && !Held[i];
            Up[i] = !now && Held[i];
            Held[i] = now;
        }

        // Window pixels from the top-left become screen pixels from the bottom-left.
        var pos = new Vector2(Raw.MousePosition.X, Screen.Height - Raw.MousePosition.Y);
        _mouseDelta = _mouseSeen ? pos - _mouse : Vector2.Zero;
        _mouse = pos;
        _mouseSeen = true;
        for (int b = 0; b < 3; b++)
        {
            bool now = Raw.MouseButtons[b];
            MouseDownEdge[b] = now && !MouseHeld[b];
            MouseUpEdge[b] = !now && MouseHeld[b];
            MouseHeld[b] = now;
        }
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

    internal static void Reset()
    {
        _backend = new ScriptedInput();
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
