using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Environment;

/// <summary>One cloud of the layer and how it moves.</summary>
public sealed class Cloud
{
    public Transform? cloudTrans;

    /// <summary>Local position when the cloud was set up; an outer cloud swings about it.</summary>
    public Vector3 startingPoint;

    /// <summary>Radians per second of game time.</summary>
    public float ferqunecy;

    public float amplitude;

    /// <summary>Phase, 0 to 1.</summary>
    public float randomOffeset;
}

/// <summary>
/// The clouds over the campaign map: a sparse set over the map that sways across a common drift, and a dense ring
/// around it that swings along the drift about where each cloud started and never enters the map's inner area. They
/// are scattered when the menu starts and move only while <see cref="cloudMovementFlag"/> is on.
/// </summary>
public sealed class CloudLayer : Component
{
    /// <summary>Draws of a point before a cloud over the map, or of the ring, is given up.</summary>
    public const int MapCloudRetries = 50, OuterCloudRetries = 90;

    /// <summary>Draws of a point outside a region's inner box before the region counts as having none.</summary>
    public const int RegionDrawLimit = 10000;

    static CloudLayer() => EngineResets.Register(_ => cloudMovementFlag = false);

    /// <summary>The clouds move only while this is on: the menu turns it on when the map opens and off when it is left.</summary>
    public static bool cloudMovementFlag;

    public float cloudDefualtSize = 5f;
    public float region1Min_x_value, region1Max_x_value, region1Min_y_value, region1Max_y_value;
    public float region2Min_x_value, region2Max_x_value, region2Min_y_value, region2Max_y_value;
    public int numberOfCloudOnMap = 30;
    public int numberOfCloudOutsideMap = 150;
    public Transform? cloudLayerTrans;
    public ObjectTemplate[] cloudTemplates = [];
    public float minmumDistaceBTcloud = 0.5f;
    public float minimumDistBtcloudOutside = 1f;
    public Vector3 cloudMovementDirection;
    public Vector3 perpendicularVector;
    public float minFrequnecy, maxFrequnecy;
    public float minAmplitude, maxAmplitude;
    public float minFrequnecyOutside, maxFrequnecyOutside;
    public List<Cloud> cloudsOnMap = new();
    public List<Cloud> cloudOutsidemap = new();

    /// <summary>Told of each cloud the layer makes, and whether it is one over the map (to give it its look).</summary>
    public Action<Cloud, bool>? cloudMade;

    public override void Start()
    {
        cloudMovementFlag = false;
        cloudLayerTrans ??= Transform;
        ChooseDriftDirection();
        InitOutsideClouds();
        InitMapClouds();
        Scatter(cloudsOnMap, numberOfCloudOnMap, MapCloudRetries, minmumDistaceBTcloud, onMap: true);
        Scatter(cloudOutsidemap, numberOfCloudOutsideMap, OuterCloudRetries, minimumDistBtcloudOutside, onMap: false);
    }

    /// <summary>A random drift direction in the layer's plane and the direction across it.</summary>
    public void ChooseDriftDirection()
    {
        var d = new Vector3(Rng.Range(-1.414f, 1.414f), Rng.Range(-1.414f, 1.414f), 0f);
        // A draw of exactly nothing has no direction; it drifts along x instead.
        cloudMovementDirection = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        perpendicularVector = Vector3.Normalize(Vector3.Cross(cloudMovementDirection, Vector3.UnitZ));
    }

    private void InitOutsideClouds()
    {
        foreach (Cloud c in cloudOutsidemap) SetUpOuter(c);
    }

    private void InitMapClouds()
    {
        foreach (Cloud c in cloudsOnMap) SetUpMapCloud(c);
    }

    private void SetUpOuter(Cloud c)
    {
        c.startingPoint = c.cloudTrans?.LocalPosition ?? Vector3.Zero;
        c.ferqunecy = Rng.Range(minFrequnecyOutside, maxFrequnecyOutside);
        c.amplitude = Rng.Range(minAmplitude, maxAmplitude);
        c.randomOffeset = Rng.Range(0f, 1f);
    }

    private void SetUpMapCloud(Cloud c)
    {
        c.startingPoint = c.cloudTrans?.LocalPosition ?? Vector3.Zero;
        c.ferqunecy = Rng.Range(minFrequnecy, maxFrequnecy);
        c.amplitude = minAmplitude;
        c.randomOffeset = Rng.Range(0f, 1f);
    }

    /// <summary>Up to a number of clouds, each at a point no closer than the spacing to the others of its list; a crowded region makes fewer.</summary>
    private void Scatter(List<Cloud> list, int count, int retries, float spacing, bool onMap)
    {
        if (cloudTemplates.Length == 0) return;
        for (int n = 0; n < count; n++)
        {
            Vector3 p = onMap ? RegionPoint1() : RegionPoint2();
            int tries = 0;
            while (IsTooCloseToOtherCloud(p, list, spacing) && tries < retries)
            {
                p = onMap ? RegionPoint1() : RegionPoint2();
                tries++;
            }
            if (IsTooCloseToOtherCloud(p, list, spacing)) continue;
            ObjectTemplate template = cloudTemplates[Rng.Range(0, cloudTemplates.Length)];
            SceneObject obj = template.Instantiate(p, Quaternion.Identity, cloudLayerTrans);
            float s = cloudDefualtSize * Rng.Range(0.9f, 1.1f) * (onMap ? 0.66f : 1f);
            obj.Transform.LocalScale = new Vector3(s, s, s);
            obj.Transform.LocalPosition = p;
            var cloud = new Cloud { cloudTrans = obj.Transform };
            if (onMap) SetUpMapCloud(cloud);
            else SetUpOuter(cloud);
            list.Add(cloud);
            cloudMade?.Invoke(cloud, onMap);
        }
    }

    private Vector3 RegionPoint1() => RandomPointInRegion(region1Min_x_value, region1Max_x_value, region1Min_y_value, region1Max_y_value);

    private Vector3 RegionPoint2() => RandomPointInRegion(region2Min_x_value, region2Max_x_value, region2Min_y_value, region2Max_y_value);

    /// <summary>
    /// A point within ±max on both axes; with minima other than both 0, outside the ±min box. A region that has no such
    /// point (its content keeps the minima below the maxima) gives up after many draws with the last one, logged.
    /// </summary>
    public static Vector3 RandomPointInRegion(float minX, float maxX, float minY, float maxY)
    {
        Vector3 Draw() => new(Rng.Range(-maxX, maxX), Rng.Range(-maxY, maxY), 0f);
        if (minX == 0f && minY == 0f) return Draw();
        Vector3 p = Draw();
        for (int i = 0; i < RegionDrawLimit; i++)
        {
            if (p.X > minX || p.X < -minX || p.Y > minY || p.Y < -minY) return p;
            p = Draw();
        }
        Log.Warning($"Clouds: the region ±{maxX} by ±{maxY} has no room outside ±{minX} by ±{minY}");
        return p;
    }

    /// <summary>Whether a point lies within the spacing of any cloud of a list (their world positions).</summary>
    public static bool IsTooCloseToOtherCloud(Vector3 point, List<Cloud> list, float spacing)
    {
        float limit = spacing * spacing;
        foreach (Cloud c in list)
            if (c.cloudTrans != null && Vector3.DistanceSquared(point, c.cloudTrans.Position) <= limit) return true;
        return false;
    }

    public override void Update()
    {
        if (!cloudMovementFlag) return;
        float t = Time.TimeSinceStart, dt = Time.DeltaTime;
        foreach (Cloud c in cloudsOnMap)
            if (c.cloudTrans != null)
                c.cloudTrans.LocalPosition += perpendicularVector * (MathF.Sin(t * c.ferqunecy + c.randomOffeset) * c.amplitude * dt);
        foreach (Cloud c in cloudOutsidemap)
        {
            if (c.cloudTrans == null) continue;
            Vector3 was = c.cloudTrans.LocalPosition;
            Vector3 next = c.startingPoint + cloudMovementDirection * (MathF.Sin(t * c.ferqunecy + c.randomOffeset) * c.amplitude);
            c.cloudTrans.LocalPosition = InsideInnerBox(next) ? was : next;
        }
    }

    /// <summary>Strictly inside the ring's inner box, where an outer cloud may not go.</summary>
    public bool InsideInnerBox(Vector3 p) =>
        -region2Min_x_value < p.X && p.X < region2Min_x_value && -region2Min_y_value < p.Y && p.Y < region2Min_y_value;
}
