namespace Driftmark.Game.View;

/// <summary>The map's selection circle around the selected vessel's blip.</summary>
public enum SelectionCircleState
{
    /// <summary>Shown and breathing.</summary>
    Enabled = 0,

    /// <summary>Hidden.</summary>
    Disabled = 1,

    /// <summary>Shrinking onto the blip.</summary>
    AnimatingIn = 2,

    /// <summary>Reserved; nothing enters it.</summary>
    AnimatingOut = 3,
}
