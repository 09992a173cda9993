using System.Numerics;

namespace Driftmark.Engine.Rendering;

/// <summary>One detail level: drawn while the camera is no farther than MaxDistance (and beyond the level before).</summary>
public sealed record LodLevel(float MaxDistance, params Renderer[] Renderers);

/// <summary>
/// Shows one of several sets of renderers by the distance from the camera to this object, as a full-screen camera
/// with a 60° field of view would see it: a zoomed camera (a scope) sees things nearer and draws them finer, a camera
/// in a small corner of the screen sees them smaller and draws them coarser, and a camera inside a murky medium sees
/// them faded and draws them coarser too.
/// Beyond the last level's distance nothing of the group is drawn.
/// </summary>
public sealed class LodGroup : Component
{
    private LodLevel[] _levels = Array.Empty<LodLevel>();
    private float[] _distances = Array.Empty<float>();

    public IReadOnlyList<LodLevel> Levels => _levels;

    /// <summary>Draw this level whatever the distance (−1: choose by distance).</summary>
    public int ForcedLevel { get; set; } = -1;

    /// <summary>The level last chosen for the main camera (−1 when culled or not drawn yet).</summary>
    public int CurrentLevel { get; private set; } = -1;

    /// <summary>Sets the levels, nearest first; distances must grow from level to level.</summary>
    public void SetLevels(params LodLevel[] levels)
    {
        foreach (LodLevel old in _levels)
            foreach (Renderer r in old.Renderers)
                if (r.LodGroup == this) { r.LodGroup = null; r.LodLevel = -1; }
        for (int i = 1; i < levels.Length; i++)
            if (!(levels[i].MaxDistance > levels[i - 1].MaxDistance))
                Log.Warning($"Detail levels of '{Name}' do not grow with distance at level {i}");
        _levels = levels.ToArray();
        _distances = _levels.Select(l => l.MaxDistance).ToArray();
        for (int i = 0; i < _levels.Length; i++)
            foreach (Renderer r in _levels[i].Renderers)
            {
                r.LodGroup = this;
                r.LodLevel = i;
            }
    }

    /// <summary>The level for a distance: the first whose MaxDistance × bias reaches it; −1 beyond the last.</summary>
    public static int SelectLevel(float distance, IReadOnlyList<float> maxDistances, float bias = 1f)
    {
        if (!float.IsFinite(distance)) return maxDistances.Count > 0 && float.IsPositiveInfinity(maxDistances[^1]) ? maxDistances.Count - 1 : -1;
        if (bias <= 0f) bias = 1f;
        for (int i = 0; i < maxDistances.Count; i++)
            if (distance <= maxDistances[i] * bias) return i;
        return -1;
    }

    /// <summary>The level a camera draws of this group.</summary>
    public int LevelFor(Camera camera) => LevelFor(camera, camera == Camera.Main);

    internal int LevelFor(Camera camera, bool isMain, FogVolume? medium = null)
    {
        int level = ForcedLevel >= 0 && ForcedLevel < _levels.Length
            ? ForcedLevel
            : SelectLevel(SeenDistance(Vector3.Distance(camera.Transform.Position, Transform.Position), medium) * ZoomFactor(camera), _distances, QualitySettings.LodBias);
        if (isMain) CurrentLevel = level;
        return level;
    }

    /// <summary>Least share of a surface's contrast a medium is taken to leave when it coarsens the detail (so at most 4× the distance).</summary>
    public const float LeastVisibility = 0.25f;

    /// <summary>
    /// The distance a group is chosen for: inside a medium, what shows through it has only the medium's remaining share
    /// of its contrast, so a coarser level's error shows that much less and it may take over that much sooner.
    /// </summary>
    public static float SeenDistance(float distance, FogVolume? medium) =>
        medium == null ? distance : distance / MathF.Max(LeastVisibility, 1f - medium.Factor(distance));

    private static readonly float TanReference = MathF.Tan(30f * MathF.PI / 180f);

    /// <summary>How much farther than its distance a thing looks through the camera, against a full-screen 60° view.</summary>
    public static float ZoomFactor(Camera camera)
    {
        float viewport = camera.TargetHeight / camera.PixelHeight;
        return camera.Orthographic ? viewport : MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathF.PI / 180f) / TanReference * viewport;
    }

    public override void OnDestroy() => SetLevels();
}
