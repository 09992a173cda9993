using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Menu.Campaign;

/// <summary>How the clouds over the campaign map are scattered and move.</summary>
public sealed class CloudSettings
{
    public float cloudDefualtSize { get; set; } = 5f;
    public float region1Min_x_value { get; set; }
    public float region1Max_x_value { get; set; } = 16f;
    public float region1Min_y_value { get; set; }
    public float region1Max_y_value { get; set; } = 11f;
    public float region2Min_x_value { get; set; } = 17f;
    public float region2Max_x_value { get; set; } = 30f;
    public float region2Min_y_value { get; set; } = 12f;
    public float region2Max_y_value { get; set; } = 24f;
    public int numberOfCloudOnMap { get; set; } = 30;
    public int numberOfCloudOutsideMap { get; set; } = 150;
    public float minmumDistaceBTcloud { get; set; } = 0.5f;
    public float minimumDistBtcloudOutside { get; set; } = 1f;
    public float minFrequnecy { get; set; } = 0.2f;
    public float maxFrequnecy { get; set; } = 0.5f;
    public float minAmplitude { get; set; } = 0.15f;
    public float maxAmplitude { get; set; } = 1.2f;
    public float minFrequnecyOutside { get; set; } = 0.1f;
    public float maxFrequnecyOutside { get; set; } = 0.3f;

    /// <summary>How opaque a cloud over the map is drawn, and one of the ring around it.</summary>
    public float mapCloudAlpha { get; set; } = 0.4f;
    public float outerCloudAlpha { get; set; } = 0.9f;
}

/// <summary>The campaign map's timings and curves: the newspapers' flight, the spotlight's fades and glide, the bars.</summary>
public sealed class CampaignLook
{
    public const string Default = "map";

    public string name { get; set; } = "";
    public CloudSettings clouds { get; set; } = new();

    /// <summary>The flight of the newspapers as [time share, progress] points; it ends when the progress reaches 1.</summary>
    public float[][] flightCurve { get; set; } = [[0f, 0f], [1f, 1f]];

    /// <summary>Seconds the flight's time share is measured against.</summary>
    public float animationDuration { get; set; } = 1f;

    /// <summary>The spotlight's dark backdrop alpha over its fade-in and its fade-out, as [time share, alpha] points.</summary>
    public float[][] focusCurve { get; set; } = [[0f, 0f], [1f, 0.8f]];
    public float[][] unfocusCurve { get; set; } = [[0f, 0.8f], [1f, 0f]];
    public float focusInterval { get; set; } = 0.6f;
    public float unfocusInterval { get; set; } = 0.4f;

    /// <summary>How fast the map glides to what the spotlight shows.</summary>
    public float camMovementSmoothness { get; set; } = 2.5f;

    /// <summary>Seconds the indicator bar stays up.</summary>
    public float indicatorSeconds { get; set; } = 3f;

    /// <summary>Seconds a fresh mission button's appear animation lasts.</summary>
    public float buttonAppearSeconds { get; set; } = 0.9f;

    public static AnimationCurve Curve(float[][] points) => AnimationCurve.PiecewiseLinear(points.Select(p => (p[0], p[1])).ToArray());
}
