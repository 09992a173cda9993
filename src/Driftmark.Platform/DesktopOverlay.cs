using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;

namespace Driftmark.Platform;

/// <summary>
/// A panel the desktop stand-ins put over every screen of the game (a purchase sheet, a full-screen ad): the window
/// dimmed, a title, a text and buttons. It survives scene loads and blocks taps on what lies under it.
/// </summary>
public sealed class DesktopOverlay
{
    /// <summary>Drawn above every widget tree of the game.</summary>
    public const int RootDepth = 10_000;

    private static readonly Color Navy = new(0.06f, 0.1f, 0.16f, 0.97f);
    private static readonly Color Gold = new(0.95f, 0.78f, 0.36f);
    private static readonly Color Pale = new(0.88f, 0.92f, 0.97f);

    private readonly SceneObject _root;
    private readonly List<UiButton> _buttons = new();

    private DesktopOverlay(string name, string title, string text, IReadOnlyList<(string Caption, Action OnClick)> buttons)
    {
        UiRoot root = UiRoot.Create(name, RootDepth);
        _root = root.SceneObject;
        SceneObject.DontDestroyOnLoad(_root);
        Transform t = root.Transform;

        // The dimmed window takes every tap that misses the panel, so nothing under the overlay answers.
        UiSprite dim = Ui.Sprite(t, "Dim", StandardSprites.White, 4000, 4000, color: new Color(0f, 0f, 0f, 0.6f));
        dim.SceneObject.AddComponent<UiCollider>();
        Ui.Sprite(t, "Panel", StandardSprites.Panel, 620, 320, depth: 1, type: UiSpriteType.Sliced, color: Navy);
        Ui.Label(t, "Title", title, 30, new Vector2(0f, 110f), Gold, depth: 2, bold: true);
        TextLabel = Ui.Label(t, "Text", text, 22, new Vector2(0f, 30f), Pale, depth: 2);
        TextLabel.Overflow = UiOverflow.ResizeHeight;
        TextLabel.SetDimensions(540, 40);
        Ui.Label(t, "Note", "Desktop stand-in: nothing is charged or sent anywhere.", 15, new Vector2(0f, -142f),
            Pale.WithAlpha(0.7f), depth: 2);

        float width = 200f, gap = 30f;
        float x = -(buttons.Count - 1) * (width + gap) * 0.5f;
        foreach (var (caption, onClick) in buttons)
        {
            UiButton b = Ui.Button(t, caption, caption, (int)width, 64, new Vector2(x, -85f), depth: 3);
            Action click = onClick;
            b.Clicked += () => click();
            _buttons.Add(b);
            x += width + gap;
        }
    }

    /// <summary>Opens an overlay with buttons, each running its action when clicked.</summary>
    public static DesktopOverlay Open(string name, string title, string text, params (string Caption, Action OnClick)[] buttons) =>
        new(name, title, text, buttons);

    public UiLabel TextLabel { get; }

    public IReadOnlyList<UiButton> Buttons => _buttons;

    private bool _closed;

    public bool IsOpen => !_closed && _root.IsAlive();

    /// <summary>The button with this caption, or null.</summary>
    public UiButton? Button(string caption) => _buttons.FirstOrDefault(b => b.IsAlive() && b.Name == caption);

    public void Close()
    {
        _closed = true;
        if (_root.IsAlive()) SceneObject.Destroy(_root);
    }

    /// <summary>
    /// Counts down on the sheet's text a second at a time, then shows the end text and calls back; a sheet closed
    /// before the end stops it, and the callback never comes.
    /// </summary>
    public void CountDown(float seconds, Func<float, string> text, string endText, Action atEnd)
    {
        Tick(seconds);

        void Tick(float left)
        {
            if (!IsOpen) return;
            if (left <= 0f)
            {
                TextLabel.Text = endText;
                atEnd();
                return;
            }
            TextLabel.Text = text(left);
            float step = MathF.Min(1f, left);
            DesktopScheduler.After(step, () => Tick(left - step));
        }
    }
}

/// <summary>
/// Calls made later, in unscaled seconds, on the game thread: the desktop stand-ins answer through it the way a
/// platform service calls back after a while. The calls go with the runtime when it is reset.
/// </summary>
public static class DesktopScheduler
{
    private static SceneObject? _holder;
    private static Runner? _runner;

    /// <summary>Runs the action once the given unscaled seconds have passed (at the earliest in the next frame).</summary>
    public static void After(float seconds, Action action)
    {
        if (!_runner.IsAlive())
        {
            _holder = new SceneObject("Desktop platform services");
            SceneObject.DontDestroyOnLoad(_holder);
            _runner = _holder.AddComponent<Runner>();
        }
        _runner!.Add(Time.UnscaledTime + Math.Max(0f, seconds), Time.FrameCount, action);
    }

    private sealed class Runner : Component
    {
        private readonly List<(float Due, int Frame, Action Action)> _calls = new();

        public void Add(float due, int frame, Action action) => _calls.Add((due, frame, action));

        public override void Update()
        {
            if (_calls.Count == 0) return;
            float now = Time.UnscaledTime;
            int frame = Time.FrameCount;
            bool Ready((float Due, int Frame, Action Action) c) => c.Due <= now && c.Frame < frame;
            var due = _calls.Where(Ready).ToArray();
            if (due.Length == 0) return;
            _calls.RemoveAll(Ready);
            foreach (var (_, _, action) in due)
            {
                try { action(); }
                catch (Exception ex) { Log.Exception(ex, "Desktop platform service"); }
            }
        }
    }
}
