using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Physics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// A floating mine placed in a level: it bobs about where it was placed, goes off when a hull touches it or a weapon
/// passes close, and its blast reaches every vessel of either side. The list of mines lets the weapons test against them.
/// </summary>
public sealed class NavalMine : NavalWeapon
{
    /// <summary>Every mine of the battle, spent ones included, in the order they started.</summary>
    public static List<NavalMine>? allNavalMines;

    /// <summary>How many mines were added: the bound of the collision scan.</summary>
    public static int navalMineCount;

    static NavalMine() => BattleScope.Register("naval mines", ClearAllNavalMines, content: true);

    public override WeaponKind weaponKind => WeaponKind.NavalMine;

    protected override bool IsPooled => false;

    // ---------------- template values ----------------

    /// <summary>Contact radius, inner radius of the blast and the depth below which it goes off under water.</summary>
    public float objectRadius = 1.5f;

    /// <summary>Seconds after the explosion until the mine is spent.</summary>
    public float explosionEffectsTime = 6f;

    public AudioSource? explosionSound;
    public float bouyantMaxMovement = 0.3f;

    /// <summary>Radians per second of game time.</summary>
    public float bouyantMovementSpeed = 1f;

    public ObjectTemplate? surfaceExplosionPrefab, waterExplosionPrefab;

    // ---------------- state ----------------

    public bool hasExploded => exploded;

    /// <summary>Set before its first frame, cleared when it is spent.</summary>
    public bool isActive;

    public float explosionTime;
    public Vector3 restPosition;
    public PooledEffect? aboveWaterEffect, underWaterEffect;
    public ParticleSystem? aboveWaterEffectParticles => aboveWaterEffect?.Root;
    public ParticleSystem? underWaterEffectParticles => underWaterEffect?.Root;

    public override void Start()
    {
        allNavalMines ??= new List<NavalMine>();
        allNavalMines.Add(this);
        isActive = true;
        restPosition = thisTransform.Position;
        navalMineCount++;
    }

    /// <summary>Forgets every mine; no mine counts until new ones start.</summary>
    public static void ClearAllNavalMines()
    {
        allNavalMines ??= new List<NavalMine>();
        allNavalMines.Clear();
        navalMineCount = 0;
    }

    public override void Update()
    {
        if (!isActive) return;
        if (exploded)
        {
            ReturnIfFinished(ref aboveWaterEffect);
            ReturnIfFinished(ref underWaterEffect);
            if (Time.TimeSinceStart > explosionTime + explosionEffectsTime)
            {
                exploded = false;
                isActive = false;
                ReturnEffect(ref aboveWaterEffect);
                ReturnEffect(ref underWaterEffect);
            }
            return;
        }
        thisTransform.Position = restPosition + Vector3.UnitY * MathF.Sin(Time.TimeSinceStart * bouyantMovementSpeed) * bouyantMaxMovement;
        if (Physics.CheckSphere(thisTransform.Position, objectRadius, GameGlobals.navalVesselLayerMask)) Explode();
        UpdateLod();
    }

    protected override void Move(float dt) { }

    protected override void TestHits() { }

    protected override void OnExplode()
    {
        Vector3 p = thisTransform.Position;
        if (p.Y < -objectRadius)
        {
            underWaterEffect = TakeEffect(WeaponPools.UnderWaterExplosionEffect, p, Quaternion.Identity);
            PlayEffect(underWaterEffect);
        }
        else
        {
            aboveWaterEffect = TakeEffect(WeaponPools.AboveWaterExplosionEffect, p, Quaternion.Identity);
            PlayEffect(aboveWaterEffect);
        }
        explosionSound?.Play();
        explosionTime = Time.TimeSinceStart;
        BlastDamage.Apply(thisTransform, maxDamage, BlastDamage.ForNavalMine(explosionRadius, objectRadius));
    }

    /// <summary>
    /// Sets off the first active mine, in the order they started, that a point comes within its radius plus the given
    /// one of; true when there was one (a mine already going off counts, but does not go off again).
    /// </summary>
    public static bool CheckCollisionWithMine(Vector3 point, float radius)
    {
        List<NavalMine>? mines = allNavalMines;
        if (mines == null) return false;
        int n = Math.Min(navalMineCount, mines.Count);
        for (int i = 0; i < n; i++)
        {
            NavalMine m = mines[i];
            if (!m.isActive || !m.IsAlive()) continue;
            float r = m.objectRadius + radius;
            if (Vector3.DistanceSquared(m.thisTransform.Position, point) < r * r)
            {
                m.Explode();
                return true;
            }
        }
        return false;
    }

    public override void OnDestroy() => allNavalMines?.Remove(this);
}
