namespace Driftmark.Game.Combat;

/// <summary>The shadow a vessel casts on the sea bed.</summary>
public interface IShadowProjector
{
    bool enabled { get; set; }
    float farClipPlane { get; set; }
}
