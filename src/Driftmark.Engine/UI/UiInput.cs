using System.Numerics;
using System.Text;

namespace Driftmark.Engine.UI;

/// <summary>
/// A text field on its object's hit area: a press selects it, typed characters go into its label, Backspace
/// deletes (repeating while held), Return submits, and Escape or a press elsewhere leaves it. The label's text is
/// always the value; a separate placeholder label shows while the value is empty.
/// </summary>
public sealed class UiInput : Component, IUiSelectHandler
{
    private string _value = "";
    private UiSprite? _caret;
    private float _repeatAt;

    /// <summary>The label that shows the value; the one on this object or a child when not given.</summary>
    public UiLabel? Label { get; set; }

    /// <summary>Shown while the value is empty and the field is not selected.</summary>
    public UiLabel? Placeholder { get; set; }

    /// <summary>Most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which characters may be typed; every printable character when none.</summary>
    public Func<char, bool>? Validator { get; set; }

    /// <summary>Raised when the value changes by typing or by setting Value.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised when Return is pressed in the field.</summary>
    public event Action<string>? Submitted;

    public bool IsSelected { get; private set; }

    /// <summary>True while any field has the keyboard, so game keys can stand aside.</summary>
    public static bool AnyFieldSelected => UiEventSystem.Selected?.GetComponent<UiInput>() is { IsSelected: true };

    public string Value
    {
        get => _value;
        set
        {
            string v = Clean(value ?? "");
            if (v == _value) return;
            _value = v;
            Show();
            Notify(Changed, v);
        }
    }

    /// <summary>Sets the value without raising Changed.</summary>
    public void SetValueWithoutNotify(string value)
    {
        _value = Clean(value ?? "");
        Show();
    }

    private UiLabel? TargetLabel => Label ??= GetComponentInChildren<UiLabel>();

    public override void Start()
    {
        if (TargetLabel is { } l && _value.Length == 0 && l.Text.Length > 0) _value = Clean(l.Text);
        Show();
    }

    public void Select() => UiEventSystem.Select(SceneObject);

    public void Deselect()
    {
        if (UiEventSystem.Selected == SceneObject) UiEventSystem.Select(null);
    }

    public void OnUiSelect(bool selected)
    {
        IsSelected = selected;
        Show();
    }

    public override void OnDisable() => Deselect();

    public override void Update()
    {
        if (!IsSelected) return;
        if (UiEventSystem.Selected != SceneObject)
        {
            IsSelected = false;
            Show();
            return;
        }
        string typed = Input.InputString;
        var sb = new StringBuilder(_value);
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (Validator != null && !Validator(c)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            sb.Append(c);
        }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            Backspace(sb);
            _repeatAt = Time.UnscaledTime + 0.45f;
        }
        else if (Input.GetKey(KeyCode.Backspace) && Time.UnscaledTime >= _repeatAt)
        {
            Backspace(sb);
            _repeatAt = Time.UnscaledTime + 0.05f;
        }
        if (sb.ToString() != _value) Value = sb.ToString();
        if (Input.GetKeyDown(KeyCode.Return))
        {
            Notify(Submitted, _value);
            Deselect();
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            Deselect();
        }
        PlaceCaret();
    }

    private static void Backspace(StringBuilder sb)
    {
        if (sb.Length == 0) return;
        int n = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) && char.IsHighSurrogate(sb[^2]) ? 2 : 1;
        sb.Length -= n;
    }

    private string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private void Show()
    {
        if (TargetLabel is { } l) l.Text = _value;
        if (Placeholder != null) Placeholder.Enabled = _value.Length == 0 && !IsSelected;
        if (_caret != null) _caret.Enabled = IsSelected;
        if (IsSelected) PlaceCaret();
    }

    private void PlaceCaret()
    {
        UiLabel? l = TargetLabel;
        if (l == null) return;
        if (_caret == null)
        {
            var obj = new SceneObject("Caret") { Layer = l.SceneObject.Layer };
            obj.Transform.SetParent(l.Transform, false);
            _caret = obj.AddComponent<UiSprite>();
            _caret.Pivot = UiPivot.BottomLeft;
        }
        _caret.Enabled = IsSelected;
        _caret.Depth = l.Depth + 1;
        _caret.Color = l.Color;
        _caret.SetDimensions(Math.Max(2, l.FontSize / 12), (int)MathF.Ceiling(l.PrintedSize * 1.05f));
        Vector2 p = l.CaretPosition(_value.Length - 1);
        _caret.Transform.LocalPosition = new Vector3(p.X + 1f, p.Y + l.PrintedSize * 0.05f, 0f);
        // Blink at two hertz of real time.
        _caret.Alpha = (Time.UnscaledTime % 1f) < 0.5f ? 1f : 0f;
    }

    private void Notify(Action<string>? e, string v)
    {
        try { e?.Invoke(v); }
        catch (Exception ex) { Log.Exception(ex, $"Text field '{Name}'"); }
    }
}
