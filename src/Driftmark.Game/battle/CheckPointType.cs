namespace Driftmark.Game.Battle;

/// <summary>What makes a checkpoint's condition met.</summary>
public enum CheckPointType
{
    /// <summary>Only an outside trigger.</summary>
    None = 0,
    /// <summary>Only an outside trigger: the mission script decides.</summary>
    CodeControlled = 1,
    /// <summary>The current vessel is faster than the trigger speed.</summary>
    SpeedCrossTrigger = 2,
    /// <summary>The current vessel is slower than the trigger speed.</summary>
    SpeedDropTrigger = 3,
    /// <summary>The current vessel is nearer the area than the trigger distance.</summary>
    AreaEnter = 4,
    /// <summary>The current vessel is farther from the area than the trigger distance.</summary>
    AreaExit = 5,
    /// <summary>More than the trigger time of game time has passed since enabling.</summary>
    TimeTrigger = 6,
    /// <summary>At least n of the watched vessels are destroyed.</summary>
    NAmongMVesselsDead = 7,
    /// <summary>Its message was shown or closed.</summary>
    MessageTriggered = 8,
    /// <summary>The HUD finished sliding in.</summary>
    HUDSlideInTriggered = 9,
    /// <summary>The HUD finished sliding out.</summary>
    HUDSlideOutTriggered = 10,
    /// <summary>As <see cref="AreaEnter"/>, and no enemy attacks the player in that frame.</summary>
    AreaEnterQuietly = 11,
}
