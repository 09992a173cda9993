using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// A pooled HUD sprite marking an explosion on a sonar display: set up under a parent at a point, it grows and fades
/// over its duration by two curves and then goes back to its pool. The running blips are listed so all can end at once.
/// </summary>
public sealed class SonarExplosionBlip : Component, IPoolable
{
    /// <summary>The blips running now; absent until the first is set up.</summary>
    public static List<SonarExplosionBlip>? activeExplosionBlips;

    static SonarExplosionBlip() => BattleScope.Register("sonar explosion blips", () => activeExplosionBlips = null);

    public Transform thisTransform = null!;
    public UiSprite? thisSprite;
    public AnimationCurve sizeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float effectDuration;
    public float maxWidth;
    public bool isActive;
    public float startTime;

    public override void Awake() => thisTransform ??= Transform;

    public void SetUpSonarExplosionBlip(Transform parent, Vector3 localPosition, float duration, float width)
    {
        thisTransform.SetParent(parent, true);
        thisTransform.LocalScale = Vector3.One;
        thisTransform.LocalPosition = localPosition;
        effectDuration = duration;
        maxWidth = width;
        if (thisSprite != null) thisSprite.Enabled = true;
        isActive = true;
        startTime = Time.TimeSinceStart;
        (activeExplosionBlips ??= new List<SonarExplosionBlip>()).Add(this);
    }

    public override void Update()
    {
        if (!isActive) return;
        // A blip given no time ends on its next frame rather than dividing by zero.
        float t = effectDuration > 0f ? (Time.TimeSinceStart - startTime) / effectDuration : float.PositiveInfinity;
        if (t > 1f)
        {
            activeExplosionBlips?.Remove(this);
            EndEffect();
            return;
        }
        if (thisSprite == null) return;
        thisSprite.Width = Mathf.RoundToInt(maxWidth * sizeCurve.Evaluate(t));
        thisSprite.Alpha = Mathf.Clamp01(alphaCurve.Evaluate(t));
    }

    public void EndEffect()
    {
        isActive = false;
        if (thisSprite != null) thisSprite.Enabled = false;
        Pools.Despawn(SceneObject);
    }

    /// <summary>Ends every running blip; with none ever set up there is nothing to end.</summary>
    public static void ClearSonarExplosionBlips()
    {
        if (activeExplosionBlips == null) return;
        foreach (SonarExplosionBlip b in activeExplosionBlips.ToArray()) b.EndEffect();
        activeExplosionBlips.Clear();
    }

    public void OnSpawned() { }

    public void OnDespawned()
    {
        isActive = false;
        if (thisSprite != null) thisSprite.Enabled = false;
    }
}
