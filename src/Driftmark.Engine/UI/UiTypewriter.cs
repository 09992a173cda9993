namespace Driftmark.Engine.UI;

/// <summary>
/// Types the label on its object out letter by letter in unscaled time (so it runs while the game stands still),
/// plays its sound while typing, and raises Finished a set delay after the last letter. Finish shows the whole text
/// at once and raises Finished straight away. New text in the label starts the typing again.
/// </summary>
public sealed class UiTypewriter : Component
{
    private UiLabel? _label;
    private string _typing = "";
    private float _shown;
    private float _doneAt = -1f;
    private bool _active;
    private bool _raised;

    /// <summary>Letters per second.</summary>
    public float CharsPerSecond { get; set; } = 40f;

    /// <summary>Seconds between the last letter and the Finished event.</summary>
    public float DelayAfterCompletion { get; set; }

    /// <summary>Sound that plays while letters are appearing.</summary>
    public IUiSound? TypeWriterSound { get; set; }

    /// <summary>Raised once per typing, after the delay or at Finish.</summary>
    public event Action? Finished;

    /// <summary>True from the first letter until Finished is raised.</summary>
    public bool IsActive => _active;

    /// <summary>Letters shown so far.</summary>
    public int ShownCharacters => _label == null ? 0 : Math.Min((int)_shown, _typing.Length);

    private UiLabel? Label => _label ??= GetComponent<UiLabel>();

    public override void OnEnable() => ResetToBeginning();

    public override void OnDisable()
    {
        StopSound();
        if (Label != null) Label.VisibleCharacters = -1;
    }

    /// <summary>Starts typing the label's current text from its first letter.</summary>
    public void ResetToBeginning()
    {
        UiLabel? label = Label;
        _typing = label?.Text ?? "";
        _shown = 0f;
        _doneAt = -1f;
        _raised = false;
        _active = _typing.Length > 0;
        if (label != null) label.VisibleCharacters = _active ? 0 : -1;
    }

    /// <summary>Shows the whole text now and raises Finished (when still typing or waiting to raise it).</summary>
    public void Finish()
    {
        if (!_active) return;
        _shown = _typing.Length;
        if (Label != null) Label.VisibleCharacters = -1;
        StopSound();
        Raise();
    }

    public override void Update()
    {
        UiLabel? label = Label;
        if (label == null) return;
        if (!ReferenceEquals(label.Text, _typing) && label.Text != _typing) ResetToBeginning();
        if (!_active) return;
        float now = Time.UnscaledTime;
        if (_shown < _typing.Length)
        {
            // A hair added so frame times that sum to a whole letter count as one.
            _shown += CharsPerSecond > 0f ? CharsPerSecond * Time.UnscaledDeltaTime + 1e-5f : _typing.Length;
            if (_shown >= _typing.Length)
            {
                _shown = _typing.Length;
                _doneAt = now;
                label.VisibleCharacters = -1;
                StopSound();
            }
            else
            {
                label.VisibleCharacters = (int)_shown;
                if (TypeWriterSound is { IsPlaying: false } s) s.Play();
            }
        }
        if (_doneAt >= 0f && now - _doneAt >= DelayAfterCompletion - 1e-5f) Raise();
    }

    private void Raise()
    {
        if (_raised) return;
        _raised = true;
        _active = false;
        try { Finished?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"Typing end on '{Name}'"); }
    }

    private void StopSound()
    {
        if (TypeWriterSound is { IsPlaying: true } s) s.Stop();
    }
}
