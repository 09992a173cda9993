namespace Driftmark.Game.View;

/// <summary>The axis of a slider's track: the knob's local x or local y.</summary>
public enum SliderDirection
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>Whether the knob stays where it was left or springs back to the centre.</summary>
public enum SliderType
{
    Fixed = 0,
    Bouncing = 1,
}

/// <summary>Whether the knob moves freely or snaps to the nearest stop.</summary>
public enum SegmentType
{
    Continuous = 0,
    Segmented = 1,
}
