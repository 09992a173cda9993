namespace Driftmark.Game.View;

/// <summary>Where the tactical map's selection stands.</summary>
public enum MapScreenState
{
    /// <summary>Nothing selected.</summary>
    None = 0,

    /// <summary>A vessel is selected; no course drawn yet.</summary>
    VesselSelected = 1,

    /// <summary>A finger is drawing the course.</summary>
    AssigningVesselPath = 2,

    /// <summary>The drawing is done and the course is shown.</summary>
    ShowingVesselPath = 3,
}
