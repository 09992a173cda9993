using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Menu;

public enum MenuLoaderStyle
{
    Large,
    Small,
}

/// <summary>The menu's busy indicator: a ring that turns while a request waits for its answer.</summary>
public sealed class MenuLoader : Component
{
    /// <summary>Turns per second, in real time, so it keeps turning whatever the game's speed.</summary>
    public const float TurnsPerSecond = 1.2f;

    public bool Spinning { get; set; }

    public MenuLoaderStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            float s = value == MenuLoaderStyle.Small ? 0.6f : 1f;
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private MenuLoaderStyle _style = MenuLoaderStyle.Large;

    public override void Update()
    {
        if (!Spinning) return;
        Transform.LocalRotation = Transform.LocalRotation * Quat.Euler(0f, 0f, -360f * TurnsPerSecond * Time.UnscaledDeltaTime);
    }
}
