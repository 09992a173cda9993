using System.Globalization;
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Battle;
using Driftmark.Game.Environment;
using Driftmark.Game.State;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>A strategic location on the map: its fort, its production bar and what it pays.</summary>
public sealed class StratLocIcon : Component
{
    public Transform? thisTransfom;
    public CampaignSprite? spriteRenderer;
    public FuelBar? fuelbar;
    public int stratlocid;

    /// <summary>The location's period, seconds.</summary>
    public float tribuneDuration;

    public int tribuneAmount;

    /// <summary>The production bar is up (only on the player's own locations).</summary>
    public bool BarShown => fuelbar?.thisGameObj is { ActiveSelf: true };
}

/// <summary>An oil field on the map: its derrick, its production bar and what it pays.</summary>
public sealed class OilFieldIcon : Component
{
    public Transform? thisTransform;
    public CampaignSprite? spriteRenderer;
    public FuelBar? fuelbar;
    public int oilfieldId;
    public float tribuneDuration;
    public float tribuneAmount;

    public bool BarShown => fuelbar?.thisGameObj is { ActiveSelf: true };
}

/// <summary>A mission on the map: the level it starts, its own place, its appear animation and its back lights.</summary>
public sealed class ButtonScript : Component
{
    public InfoButtonType buttonType;
    public Transform? thisTransform;
    public GameLevelData thisButtonLevelData = new();

    /// <summary>The button's own place on the map; keeping it in view moves the button, never this.</summary>
    public Vector3 originalPos;

    public MissionButtonAppear? animator;
    public SceneObject? backLightEffectAttack;
    public SceneObject? backLightEffectDefend;
    public CampaignSprite? spriteRenderer;

    public override void Awake() => thisTransform ??= Transform;

    /// <summary>Puts the button under a container at a place of its own and binds the level it starts.</summary>
    public void UpdateObjectPosAndData(Transform container, Vector3 position, GameLevelData level)
    {
        Transform.SetParent(container, false);
        Transform.LocalPosition = position;
        originalPos = position;
        thisButtonLevelData = level;
        buttonType = InfoButtonType.Mission;
    }

    /// <summary>The appear animation has ended: the animator rests and the map's once-a-second work may go on.</summary>
    public void AnimationCompleted()
    {
        if (animator != null) animator.Enabled = false;
        if (MainMenuControl.control is { } m) m.buttonAnimationPlaying = false;
    }

    /// <summary>Where the appear animation holds the button off its place this frame (none once it rests).</summary>
    public Vector3 AnimationOffset => animator is { Enabled: true } a ? a.Offset : Vector3.Zero;
}

/// <summary>
/// A fresh mission button's appear animation: it drops onto its place with a bounce, swelling from small, and at its
/// end raises the button's <see cref="ButtonScript.AnimationCompleted"/>, the button standing on its own place again.
/// </summary>
public sealed class MissionButtonAppear : Component
{
    /// <summary>How high above its place the button starts.</summary>
    public const float DropHeight = 0.9f;

    public float duration = 0.9f;
    public ButtonScript? button;
    public Transform? visual;

    private float _startedAt;

    /// <summary>The button's offset from its place now.</summary>
    public Vector3 Offset { get; private set; }

    public override void OnEnable()
    {
        _startedAt = Time.TimeSinceStart;
        Step(0f);
    }

    public override void Update()
    {
        float t = duration > 0f ? (Time.TimeSinceStart - _startedAt) / duration : 1f;
        if (t < 1f)
        {
            Step(t);
            return;
        }
        Step(1f);
        button?.AnimationCompleted();
    }

    private void Step(float t)
    {
        t = Mathf.Clamp01(t);
        // A drop that overshoots a little and settles: 1 − e(t) of the height, e an eased bounce.
        float e = 1f - MathF.Pow(1f - t, 3f) * MathF.Cos(t * MathF.PI * 1.5f);
        Offset = t >= 1f ? Vector3.Zero : new Vector3(0f, DropHeight * (1f - e), 0f);
        float s = t >= 1f ? 1f : Mathf.Lerp(0.35f, 1f, e);
        if (visual != null) visual.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>A newspaper on the map (money or oil): the payout it shows, where it belongs and where it was last drawn.</summary>
public abstract class TribuneMarker : Component
{
    public SceneObject? tribuneObject;

    /// <summary>The newspaper's own place on the map.</summary>
    public Vector3 StartPos;

    /// <summary>The printed amount, on the newspaper's first child.</summary>
    public NewspaperPrint? amountTextMesh;

    /// <summary>World position where it was last drawn; its flight starts there.</summary>
    public Vector3 lastClampedPos;

    public int amount;

    public abstract bool PaysDollars { get; }

    public Transform MarkerTransform => Transform;

    public bool Shown => tribuneObject is { ActiveSelf: true };

    public override void Awake()
    {
        tribuneObject ??= SceneObject;
        amountTextMesh ??= Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<NewspaperPrint>() : null;
    }
}

public sealed class DollarTribuneScript : TribuneMarker
{
    public Transform dollarTribuneTransform => Transform;
    public override bool PaysDollars => true;
}

public sealed class OilTribuneScript : TribuneMarker
{
    public Transform oilTribuneTransform => Transform;
    public override bool PaysDollars => false;
}

/// <summary>The amount printed on a newspaper: setting the text prints the picture anew (one picture a run per amount).</summary>
public sealed class NewspaperPrint : Component
{
    public bool dollars;
    public CampaignSprite? sprite;
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            if (_text == value && sprite?.Texture != null) return;
            _text = value;
            int amount = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            if (sprite != null) sprite.Texture = CampaignArt.Newspaper(dollars, amount);
        }
    }
}

/// <summary>A transform with a position beside it; declared for the map, used by nothing yet.</summary>
public sealed record TransformPositionPair(Transform transform, Vector3 position);
