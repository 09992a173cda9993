using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Environment;

/// <summary>A vessel class's colours: the look's own where it gives them, else the kind's.</summary>
public readonly record struct VesselColours(Color Hull, Color Upper, Color Funnel)
{
    private static readonly Color SubHull = Color.FromHex("#2c3138")!.Value;
    private static readonly Color ShipHull = Color.FromHex("#6c7681")!.Value;
    private static readonly Color ShipUpper = Color.FromHex("#a3acb5")!.Value;
    private static readonly Color FunnelGrey = Color.FromHex("#5a6168")!.Value;

    public static readonly Color Soot = Color.FromHex("#1b1e22")!.Value;
    public static readonly Color Antifouling = Color.FromHex("#8e2f27")!.Value;
    public static readonly Color Fittings = new(0.24f, 0.25f, 0.27f);
    public static readonly Color Bronze = new(0.55f, 0.42f, 0.22f);

    public static VesselColours Of(bool submarine, string? hull, string? upper, string? funnel)
    {
        Color h = (hull != null ? Color.FromHex(hull) : null) ?? (submarine ? SubHull : ShipHull);
        Color u = (upper != null ? Color.FromHex(upper) : null) ?? (submarine ? h : ShipUpper);
        Color f = (funnel != null ? Color.FromHex(funnel) : null) ?? FunnelGrey;
        return new VesselColours(h, u, f);
    }

    public static VesselColours Of(VesselClassInfo c) =>
        Of(c.vesselType == VesselType.Submarine, c.look.hullColor, c.look.upperColor, c.look.funnelColor);
}

/// <summary>The parts of a built model that the vessel controller moves or reads.</summary>
public sealed class VesselModelParts
{
    /// <summary>Detail levels, most detailed first.</summary>
    public SceneObject[] LodGroups = [];

    /// <summary>Holder of the animated parts (turrets, propellers, rudders, planes).</summary>
    public SceneObject MovingParts = null!;

    public Transform? BowGun, AftGun, BowMuzzle, AftMuzzle;
    public Transform[] Propellers = [], Rudders = [], AftDivePlanes = [], BowDivePlanes = [];
    public Transform[] PropellerEmissionPoints = [];
    public float PropellerRadius;
    public Transform[] SmokePoints = [];
    public float[] SmokePointRadii = [];

    /// <summary>The still model (hull and superstructure) in the hull's frame, for the broken pieces.</summary>
    public Mesh Near = null!;

    /// <summary>A submarine's marker on the surface while it is submerged, and the holder that carries it there.</summary>
    public MeshRenderer? SurfaceIndicator;
    public Transform? SurfaceIndicatorHolder;
}

/// <summary>
/// Builds a vessel class's model from its class record: the hull from the hull block and everything on it from the
/// look block (the sprites are painted from the same record). Still parts are merged into one mesh per detail level;
/// the parts that move (turrets, propellers, rudders, planes) are objects of their own under one holder.
/// </summary>
public static class VesselModels
{
    /// <summary>Camera distance beyond which the superstructure shows as blocks and the hull coarsely.</summary>
    public const int MidStations = 10, FarStations = 4;

    /// <summary>Builds the model under root, with the hull mesh given (the one the exposure and colliders use).</summary>
    public static VesselModelParts Build(SceneObject root, VesselClassInfo info, Mesh hull, Material material)
    {
        bool sub = info.vesselType == VesselType.Submarine;
        var colours = VesselColours.Of(info);
        var parts = new VesselModelParts();
        var near = new List<(Mesh, Matrix4x4)> { (hull, Matrix4x4.Identity) };
        var mid = new List<(Mesh, Matrix4x4)>();
        var far = new List<(Mesh, Matrix4x4)>();
        parts.MovingParts = Child(root, "MovingParts");

        if (sub) BuildSubmarine(info, colours, hull, near, mid, far, parts);
        else BuildShip(info, colours, hull, near, mid, far, parts);

        parts.Near = MeshKit.Merge(near);
        parts.Near.Name = info.vesselClass + " near";
        Mesh midMesh = MeshKit.Merge(mid);
        midMesh.Name = info.vesselClass + " middle";
        Mesh farMesh = MeshKit.Merge(far);
        farMesh.Name = info.vesselClass + " far";
        parts.LodGroups = new[] { Lod(root, "LOD0", parts.Near, material), Lod(root, "LOD1", midMesh, material), Lod(root, "LOD2", farMesh, material) };
        parts.LodGroups[1].SetActive(false);
        parts.LodGroups[2].SetActive(false);
        return parts;
    }

    // ---------------- ships ----------------

    private static void BuildShip(VesselClassInfo info, VesselColours c, Mesh hull, List<(Mesh, Matrix4x4)> near,
        List<(Mesh, Matrix4x4)> mid, List<(Mesh, Matrix4x4)> far, VesselModelParts parts)
    {
        HullInfo h = info.hull;
        VesselLook look = info.look;
        float L = h.lengthMetres, B = h.beamMetres;
        float Deck(float z) => HullMeshes.ShipDeckHeight(L, h.freeboardMetres, h.sheerMetres, z);
        float HalfBreadth(float z) => HullMeshes.ShipDeckHalfBreadth(L, B, h.freeboardMetres, h.sheerMetres, z);
        static float Z(float x, float length) => (x - 0.5f) * length;

        mid.Add((HullMeshes.ShipHull(L, B, h.draughtMetres, h.freeboardMetres, h.sheerMetres, c.Hull, MidStations), Matrix4x4.Identity));
        far.Add((HullMeshes.ShipHull(L, B, h.draughtMetres, h.freeboardMetres, h.sheerMetres, c.Hull, FarStations), Matrix4x4.Identity));

        // Deckhouses stand on the deck; the tallest carries a band of bridge windows at its forward end.
        float[]? tallest = look.blocks.Where(b => b.Length == 3).MaxBy(b => b[2]);
        foreach (float[] b in look.blocks.Where(b => b.Length == 3))
        {
            float z0 = Z(MathF.Min(b[0], b[1]), L), z1 = Z(MathF.Max(b[0], b[1]), L), height = b[2] * L;
            float baseY = MathF.Min(Deck(z0), Deck(z1)) - 0.3f, topY = MathF.Max(Deck(z0), Deck(z1)) + height;
            float width = MathF.Max(0.5f, 1.7f * MathF.Min(HalfBreadth(z0), HalfBreadth(z1)));
            var size = new Vector3(width, topY - baseY, MathF.Max(0.5f, z1 - z0));
            var centre = new Vector3(0f, (baseY + topY) * 0.5f, (z0 + z1) * 0.5f);
            // The middle detail, which every vessel but the player's own is drawn with, keeps each class's own shapes.
            Mesh box = look.stealth ? Wedge(size, size.Y * 0.5f, c.Upper) : MeshKit.Box(size, c.Upper);
            near.Add((box, Matrix4x4.CreateTranslation(centre)));
            mid.Add((box, Matrix4x4.CreateTranslation(centre)));
            // Far off too each deckhouse keeps its own place and height, so the class's silhouette stays its own.
            far.Add((MeshKit.Box(size, c.Upper), Matrix4x4.CreateTranslation(centre)));
            if (b == tallest)
            {
                var band = new Vector3(size.X * 1.01f, MathF.Max(0.3f, size.Y * 0.12f), MathF.Max(0.3f, size.Z * 0.35f));
                Mesh windows = MeshKit.Box(band, new Color(0.1f, 0.12f, 0.15f));
                Matrix4x4 at = Matrix4x4.CreateTranslation(0f, topY - size.Y * 0.22f, z1 - band.Z * 0.5f + 0.05f);
                near.Add((windows, at));
                mid.Add((windows, at));
            }
        }

        // Funnels rise from the deck with a sooty cap; the smoke comes out of the top.
        var smoke = new List<Transform>();
        var smokeRadii = new List<float>();
        foreach (float[] f in look.funnels.Where(f => f.Length == 3))
        {
            float z = Z(f[0], L), radius = MathF.Max(0.2f, f[1] * L * 0.5f), height = f[2] * L, y = Deck(z);
            near.Add((MeshKit.Cylinder(radius, height, 16, c.Funnel), Matrix4x4.CreateTranslation(0f, y + height * 0.5f, z)));
            near.Add((MeshKit.Cylinder(radius * 1.04f, height * 0.12f, 16, VesselColours.Soot), Matrix4x4.CreateTranslation(0f, y + height * 0.94f, z)));
            mid.Add((MeshKit.Cylinder(radius, height, 8, c.Funnel), Matrix4x4.CreateTranslation(0f, y + height * 0.5f, z)));
            mid.Add((MeshKit.Cylinder(radius * 1.04f, height * 0.12f, 8, VesselColours.Soot), Matrix4x4.CreateTranslation(0f, y + height * 0.94f, z)));
            far.Add((MeshKit.Cylinder(radius, height, 6, c.Funnel), Matrix4x4.CreateTranslation(0f, y + height * 0.5f, z)));
            Transform point = Point(parts.MovingParts.Transform.Parent!, "SmokePoint" + smoke.Count, new Vector3(0f, y + height + 0.2f, z), Quat.Euler(-90f, 0f, 0f));
            smoke.Add(point);
            smokeRadii.Add(radius * 0.8f);
        }
        parts.SmokePoints = smoke.ToArray();
        parts.SmokePointRadii = smokeRadii.ToArray();

        // Masts with a yard, and a radar or lookout platform on warships.
        foreach (float[] m in look.masts.Where(m => m.Length == 2))
        {
            float z = Z(m[0], L), height = m[1] * L, y = Deck(z), r = MathF.Max(0.1f, L * 0.002f);
            near.Add((MeshKit.Cylinder(r, height, 8, VesselColours.Fittings), Matrix4x4.CreateTranslation(0f, y + height * 0.5f, z)));
            var yard = (MeshKit.Box(new Vector3(height * 0.24f, r * 1.5f, r * 1.5f), VesselColours.Fittings), Matrix4x4.CreateTranslation(0f, y + height * 0.78f, z));
            near.Add(yard);
            mid.Add(yard);
            if (look.style == "warship")
            {
                var platform = (MeshKit.Box(new Vector3(L * 0.03f, L * 0.012f, L * 0.02f), c.Upper), Matrix4x4.CreateTranslation(0f, y + height * 0.88f, z));
                near.Add(platform);
                mid.Add(platform);
            }
            mid.Add((MeshKit.Box(new Vector3(r * 2.5f, height, r * 2.5f), VesselColours.Fittings), Matrix4x4.CreateTranslation(0f, y + height * 0.5f, z)));
            far.Add((MeshKit.Box(new Vector3(r * 3f, height, r * 3f), VesselColours.Fittings), Matrix4x4.CreateTranslation(0f, y + height * 0.5f, z)));
        }

        // Gun mounts: the bow and aft deck guns train, so they are moving parts; any others stand still.
        float[]? bow = info.BowGunMount, aft = info.AftGunMount;
        foreach (float[] g in look.guns.Where(g => g.Length == 2))
        {
            float z = Z(g[0], L), s = MathF.Max(0.3f, g[1] * L), y = Deck(z);
            bool astern = g[0] < 0.5f;
            if (g == bow || g == aft)
            {
                Transform pivot = Point(parts.MovingParts.Transform, g == bow ? "BowDeckGun" : "AftDeckGun", new Vector3(0f, y, z));
                Transform muzzle = Turret(pivot, s, c.Upper, astern);
                if (g == bow) { parts.BowGun = pivot; parts.BowMuzzle = muzzle; }
                else { parts.AftGun = pivot; parts.AftMuzzle = muzzle; }
            }
            else
            {
                Matrix4x4 at = (astern ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(0f, y, z);
                near.Add((MeshKit.Box(new Vector3(1.6f * s, s, 2f * s), c.Upper), Matrix4x4.CreateTranslation(0f, s * 0.5f, 0f) * at));
                near.Add((Barrel(s), Matrix4x4.CreateTranslation(0f, s * 0.6f, s * 1.9f) * at));
            }
            // The middle detail has every mount; the guns that stand still keep their barrels there too (a training
            // turret shows its own whenever the moving parts do, and a second, still barrel would cross it).
            Matrix4x4 still = (astern ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(0f, y, z);
            mid.Add((MeshKit.Box(new Vector3(1.6f * s, s, 2f * s), c.Upper), Matrix4x4.CreateTranslation(0f, s * 0.5f, 0f) * still));
            if (g != bow && g != aft) mid.Add((Barrel(s), Matrix4x4.CreateTranslation(0f, s * 0.6f, s * 1.9f) * still));
        }

        // Screws under the stern, one on a narrow hull and two on a broad one, each with a rudder behind it.
        int screws = B >= 11f ? 2 : 1;
        float propRadius = MathF.Max(0.3f, MathF.Min(h.draughtMetres * 0.4f, B * 0.16f));
        float propZ = -L * 0.5f + L * 0.06f, propY = -h.draughtMetres * 0.6f;
        var props = new List<Transform>();
        var rudders = new List<Transform>();
        var wash = new List<Transform>();
        for (int i = 0; i < screws; i++)
        {
            float x = screws == 1 ? 0f : (i == 0 ? -1f : 1f) * B * 0.2f;
            props.Add(Propeller(parts.MovingParts.Transform, "Propeller" + i, new Vector3(x, propY, propZ), propRadius, VesselColours.Bronze));
            wash.Add(Point(parts.MovingParts.Transform.Parent!, "PropellerWash" + i, new Vector3(x, propY, propZ - propRadius), Quat.Euler(90f, 0f, 0f)));
        }
        float rudderHeight = h.draughtMetres * 0.8f;
        rudders.Add(Fin(parts.MovingParts.Transform, "Rudder", new Vector3(0f, -rudderHeight * 0.5f - 0.2f, propZ - propRadius * 1.5f),
            new Vector3(0.25f, rudderHeight, MathF.Max(0.8f, L * 0.025f)), c.Hull));
        parts.Propellers = props.ToArray();
        parts.Rudders = rudders.ToArray();
        parts.PropellerEmissionPoints = wash.ToArray();
        parts.PropellerRadius = propRadius;
    }

    /// <summary>A turret turned to bear forward (or aft) with its barrel; returns its muzzle, which looks along the barrel.</summary>
    private static Transform Turret(Transform pivot, float s, Color color, bool astern)
    {
        Quaternion facing = astern ? Quat.Euler(0f, 180f, 0f) : Quaternion.Identity;
        var mount = Child(pivot.SceneObject, "Mount");
        mount.Transform.LocalRotation = facing;
        Part(mount, "Shield", MeshKit.Box(new Vector3(1.6f * s, s, 2f * s), color), new Vector3(0f, s * 0.5f, 0f));
        Part(mount, "Barrel", Barrel(s), new Vector3(0f, s * 0.6f, s * 1.9f));
        return Point(pivot, "Muzzle", Vector3.Transform(new Vector3(0f, s * 0.6f, s * 3.2f), facing), facing);
    }

    private static Mesh Barrel(float s)
    {
        Mesh barrel = MeshKit.Cylinder(MathF.Max(0.06f, s * 0.13f), s * 2.6f, 8, VesselColours.Fittings);
        return MeshKit.Merge(new[] { (barrel, Matrix4x4.CreateRotationX(MathF.PI * 0.5f)) });
    }

    // ---------------- the scope ----------------

    /// <summary>Height of the lens above the periscope's head or the bridge roof it stands on.</summary>
    public const float PeriscopeLensLift = 0.3f, BridgeEyeHeight = 1.6f;

    /// <summary>The top of a submarine's raised periscope, in the hull's frame: a little forward of the sail's middle, half the sail's height above it.</summary>
    private static Vector3 PeriscopeHead(float radius, float sailZ, float sailLength, float sailHeight) =>
        new(0f, radius + sailHeight * 1.45f, sailZ + sailLength * 0.1f);

    /// <summary>
    /// Where the scope looks from, in the hull's frame: on a submarine the head of its periscope, so the mast stays
    /// under the lens and the boat's own bow under the picture from 2x on; on a ship the roof of its bridge (the
    /// tallest deckhouse) at its forward edge, where a lookout stands, with the forecastle under the picture from 2x on.
    /// </summary>
    public static Vector3 ScopeMount(VesselClassInfo info)
    {
        HullInfo h = info.hull;
        float L = h.lengthMetres, radius = h.beamMetres * 0.5f;
        if (info.vesselType == VesselType.Submarine)
        {
            if (info.look.sail is [float sc, float sl, float sh] && sh > 0f)
                return PeriscopeHead(radius, (sc - 0.5f) * L, sl * L, sh * L) + Vector3.UnitY * PeriscopeLensLift;
            return new Vector3(0f, radius + 1f, 0f);
        }
        float Deck(float z) => HullMeshes.ShipDeckHeight(L, h.freeboardMetres, h.sheerMetres, z);
        float[]? bridge = info.look.blocks.Where(b => b.Length == 3).MaxBy(b => b[2]);
        if (bridge == null) return new Vector3(0f, h.freeboardMetres + 5f, L * 0.15f);
        float z0 = (MathF.Min(bridge[0], bridge[1]) - 0.5f) * L, z1 = (MathF.Max(bridge[0], bridge[1]) - 0.5f) * L;
        float roof = MathF.Max(Deck(z0), Deck(z1)) + bridge[2] * L;
        return new Vector3(0f, roof + BridgeEyeHeight, z1);
    }

    // ---------------- submarines ----------------

    private static void BuildSubmarine(VesselClassInfo info, VesselColours c, Mesh hull, List<(Mesh, Matrix4x4)> near,
        List<(Mesh, Matrix4x4)> mid, List<(Mesh, Matrix4x4)> far, VesselModelParts parts)
    {
        HullInfo h = info.hull;
        VesselLook look = info.look;
        float L = h.lengthMetres, radius = h.beamMetres * 0.5f;
        float sailZ = 0f, sailLength = 0f, sailHeight = 0f;
        if (look.sail is [float sc, float sl, float sh])
        {
            sailZ = (sc - 0.5f) * L;
            sailLength = sl * L;
            sailHeight = sh * L;
        }
        mid.Add((hull, Matrix4x4.Identity));
        far.Add((MeshKit.Capsule(radius, L, 8, c.Hull), Matrix4x4.CreateRotationX(MathF.PI * 0.5f)));
        if (sailHeight > 0f)
            far.Add((MeshKit.Box(new Vector3(radius * 0.6f, sailHeight, sailLength), c.Upper), Matrix4x4.CreateTranslation(0f, radius + sailHeight * 0.5f, sailZ)));

        // The older boats have a flat deck casing along the top; a missile boat a raised deck behind the sail.
        if (look.style == "fleet")
            near.Add((MeshKit.Box(new Vector3(radius * 0.7f, radius * 0.18f, L * 0.72f), Color.Lerp(c.Hull, Color.Black, 0.15f)),
                Matrix4x4.CreateTranslation(0f, radius * 0.95f, L * 0.04f)));
        if (look.hump > 0f)
            near.Add((MeshKit.Box(new Vector3(radius * 1.1f, look.hump * L, L * 0.3f), c.Hull),
                Matrix4x4.CreateTranslation(0f, radius * 0.8f + look.hump * L * 0.5f, sailZ - sailLength * 0.5f - L * 0.15f)));
        if (look.pod)
            near.Add((MeshKit.Capsule(radius * 0.12f, L * 0.05f, 8, c.Hull), Matrix4x4.CreateRotationX(MathF.PI * 0.5f) *
                Matrix4x4.CreateTranslation(0f, radius * 0.95f, -L * 0.47f)));
        if (sailHeight > 0f)
        {
            Vector3 head = PeriscopeHead(radius, sailZ, sailLength, sailHeight);
            float mast = sailHeight * 0.5f;
            near.Add((MeshKit.Cylinder(MathF.Max(0.08f, radius * 0.04f), mast, 8, VesselColours.Fittings),
                Matrix4x4.CreateTranslation(head.X, head.Y - mast * 0.5f, head.Z)));
        }

        // A deck gun stands still on a submarine; the bow deck gun of a gun-armed boat is still its turret to train.
        foreach (float[] g in look.guns.Where(g => g.Length == 2))
        {
            float z = (g[0] - 0.5f) * L, s = MathF.Max(0.3f, g[1] * L);
            Transform pivot = Point(parts.MovingParts.Transform, g == info.BowGunMount ? "BowDeckGun" : g == info.AftGunMount ? "AftDeckGun" : "DeckGun",
                new Vector3(0f, radius + 0.1f, z));
            Transform muzzle = Turret(pivot, s, c.Upper, astern: false);
            if (g == info.BowGunMount) { parts.BowGun = pivot; parts.BowMuzzle = muzzle; }
            else if (g == info.AftGunMount) { parts.AftGun = pivot; parts.AftMuzzle = muzzle; }
        }

        // Stern: the planes and rudders on a cross round the tail cone, the propeller behind; bow planes on the sail
        // or the hull. Each stern surface's root runs along the tapering cone, so it grows out of the hull; the upper
        // rudder's root runs on forward as a skeg until the hull's back stands above the water, so a surfaced boat's
        // rudder is seen joined to the hull rather than standing in the water behind it.
        float sternZ = -L * 0.46f, finChord = MathF.Max(0.8f, L * 0.03f), finSpan = radius * 0.85f;
        float Radius(float z) => HullMeshes.SubmarineRadiusAt(L, 2f * radius, z);
        float aftEdge = sternZ - finChord * 0.5f, foreEdge = sternZ + finChord * 0.5f;
        float waterline = -info.SurfacedY;
        float skegFore = foreEdge;
        while (skegFore < -L * 0.15f && Radius(skegFore) < waterline + 0.02f * radius) skegFore += finChord * 0.25f;
        float tip = Radius(aftEdge) + finSpan;
        var aftPlanes = new List<Transform>
        {
            SternSurface(parts.MovingParts.Transform, "SternPlaneLeft", new Vector3(-1f, 0f, 0f), sternZ, aftEdge, foreEdge, foreEdge, tip, Radius, c.Hull),
            SternSurface(parts.MovingParts.Transform, "SternPlaneRight", new Vector3(1f, 0f, 0f), sternZ, aftEdge, foreEdge, foreEdge, tip, Radius, c.Hull),
        };
        var rudders = new List<Transform>
        {
            SternSurface(parts.MovingParts.Transform, "UpperRudder", new Vector3(0f, 1f, 0f), sternZ, aftEdge, foreEdge, skegFore, tip, Radius, c.Hull),
            SternSurface(parts.MovingParts.Transform, "LowerRudder", new Vector3(0f, -1f, 0f), sternZ, aftEdge, foreEdge, foreEdge, tip, Radius, c.Hull),
        };
        var bowPlanes = new List<Transform>();
        if (look.sailPlanes && sailHeight > 0f)
        {
            foreach (float side in new[] { -1f, 1f })
                bowPlanes.Add(Fin(parts.MovingParts.Transform, side < 0f ? "SailPlaneLeft" : "SailPlaneRight",
                    new Vector3(side * (radius * 0.3f + sailLength * 0.15f), radius + sailHeight * 0.6f, sailZ + sailLength * 0.15f),
                    new Vector3(sailLength * 0.3f, 0.15f, finChord * 0.8f), c.Hull));
        }
        else
        {
            // On the hull's side a little above the axis, the root a touch inside the curve so no gap shows.
            float y = radius * 0.35f, span = finSpan * 0.6f;
            float root = MathF.Sqrt(MathF.Max(0f, Radius(L * 0.36f) * Radius(L * 0.36f) - y * y)) - 0.05f * radius;
            foreach (float side in new[] { -1f, 1f })
                bowPlanes.Add(Fin(parts.MovingParts.Transform, side < 0f ? "BowPlaneLeft" : "BowPlaneRight",
                    new Vector3(side * (root + span * 0.5f), y, L * 0.36f), new Vector3(span, 0.15f, finChord * 0.8f), c.Hull));
        }
        // The surface marker: the boat's outline, flat on the water, shown while the boat is under it.
        var holder = Child(parts.MovingParts.Transform.Parent!.SceneObject, "UnderWaterIndicator");
        var marker = Child(holder, "Marker");
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = FlatOutline(L, radius * 2f);
        renderer.Material = new Material(ShaderKind.Transparent, new Color(0.2f, 0.9f, 0.3f, 0.5f)) { Name = "Surface marker" };
        renderer.Enabled = false;
        parts.SurfaceIndicator = renderer;
        parts.SurfaceIndicatorHolder = holder.Transform;

        // The screw sits on the tail cone's axis, low enough that a surfaced boat's screw stays under the water.
        float propRadius = radius * 0.45f;
        var propAt = new Vector3(0f, -radius * 0.25f, -L * 0.5f - 0.2f);
        parts.Propellers = [Propeller(parts.MovingParts.Transform, "Propeller", propAt, propRadius, VesselColours.Bronze)];
        parts.PropellerEmissionPoints = [Point(parts.MovingParts.Transform.Parent!, "PropellerWash", propAt - new Vector3(0f, 0f, propRadius), Quat.Euler(90f, 0f, 0f))];
        parts.PropellerRadius = propRadius;
        parts.AftDivePlanes = aftPlanes.ToArray();
        parts.BowDivePlanes = bowPlanes.ToArray();
        parts.Rudders = rudders.ToArray();
    }

    // ---------------- shared pieces ----------------

    /// <summary>A propeller about its local z: a hub and four blades.</summary>
    private static Transform Propeller(Transform parent, string name, Vector3 at, float radius, Color color)
    {
        Transform t = Point(parent, name, at);
        var blades = new List<(Mesh, Matrix4x4)> { (MeshKit.Cylinder(radius * 0.2f, radius * 0.5f, 10, color), Matrix4x4.CreateRotationX(MathF.PI * 0.5f)) };
        for (int i = 0; i < 4; i++)
            blades.Add((MeshKit.Box(new Vector3(radius * 0.35f, radius, radius * 0.08f), color),
                Matrix4x4.CreateTranslation(0f, radius * 0.55f, 0f) * Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateRotationZ(i * MathF.PI * 0.5f)));
        Part(t.SceneObject, "Blades", MeshKit.Merge(blades), Vector3.Zero);
        return t;
    }

    /// <summary>
    /// A flat pointed ellipse facing up, a hull's length and beam: the marker a submerged boat leaves on the surface.
    /// Its rim is drawn full and its inside faint, so it reads as the boat's outline and the sea still shows through.
    /// </summary>
    private static Mesh FlatOutline(float length, float beam)
    {
        const int n = 32;
        const float fill = 0.3f;
        float rim = Math.Clamp(beam * 0.12f, 0.4f, 1.5f);
        var faint = new Color(1f, 1f, 1f, fill);
        var b = new MeshBuilder { AutoNormals = false };
        int centre = b.Add(Vector3.Zero, faint, default, Vector3.UnitY);
        int inner = b.Vertices.Count;
        for (int i = 0; i < n; i++) b.Add(OutlinePoint(i, n, length, beam, rim), faint, default, Vector3.UnitY);
        int rimIn = b.Vertices.Count;
        for (int i = 0; i < n; i++) b.Add(OutlinePoint(i, n, length, beam, rim), Color.White, default, Vector3.UnitY);
        int rimOut = b.Vertices.Count;
        for (int i = 0; i < n; i++) b.Add(OutlinePoint(i, n, length, beam, 0f), Color.White, default, Vector3.UnitY);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.TriangleFacing(centre, inner + i, inner + j, Vector3.UnitY);
            b.TriangleFacing(rimIn + i, rimOut + i, rimOut + j, Vector3.UnitY);
            b.TriangleFacing(rimIn + i, rimOut + j, rimIn + j, Vector3.UnitY);
        }
        return b.Build("Surface marker");
    }

    /// <summary>A point of the pointed ellipse, drawn in by inset from the edge.</summary>
    private static Vector3 OutlinePoint(int i, int n, float length, float beam, float inset)
    {
        float a = i / (float)n * MathF.Tau;
        float z = MathF.Cos(a) * MathF.Max(0.1f, length * 0.5f - inset);
        float x = MathF.Sin(a) * MathF.Max(0.05f, beam * 0.5f - inset) * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(MathF.Cos(a)), 3f)));
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// A stern control surface on the tail cone, pivoting at the cone's axis at z: a flat plate out along a direction
    /// (±x for the planes, ±y for the rudders), its root on the hull's surface from the aft edge to the root's forward
    /// end, its outer edge at the tip's distance from the axis from the aft edge to the chord's forward edge, and a
    /// leading edge sloping from there down to the root.
    /// </summary>
    private static Transform SternSurface(Transform parent, string name, Vector3 outward, float pivotZ, float aft, float fore, float rootFore,
        float tip, Func<float, float> hullRadius, Color color)
    {
        Transform t = Point(parent, name, new Vector3(0f, 0f, pivotZ));
        // The root sits a little inside the hull's surface so no seam of sea shows between them; a root run on forward
        // ends just above the hull's surface there.
        float Root(float z) => MathF.Max(0f, hullRadius(z) * 0.9f);
        var outline = new List<Vector2> { new(aft, tip), new(fore, tip) }; // (z, distance from the axis), round the plate
        if (rootFore > fore) outline.Add(new Vector2(rootFore, hullRadius(rootFore) + 0.1f));
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
        {
            float z = rootFore + (aft - rootFore) * i / steps;
            outline.Add(new Vector2(z, Root(z)));
        }
        const float half = 0.1f;
        Vector3 across = MathF.Abs(outward.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 At(Vector2 p, float side) => outward * p.Y + across * (side * half) + Vector3.UnitZ * (p.X - pivotZ);
        var b = new MeshBuilder();
        int n = outline.Count;
        int front = b.Vertices.Count;
        foreach (Vector2 p in outline) b.Add(At(p, 1f), color);
        int back = b.Vertices.Count;
        foreach (Vector2 p in outline) b.Add(At(p, -1f), color);
        // The two faces as fans from the first corner, and the rim between them.
        for (int i = 1; i + 1 < n; i++)
        {
            b.TriangleFacing(front, front + i, front + i + 1, across);
            b.TriangleFacing(back, back + i + 1, back + i, -across);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector2 mid = (outline[i] + outline[j]) * 0.5f;
            Vector3 rim = outward * (mid.Y - (tip + hullRadius(mid.X)) * 0.5f) + Vector3.UnitZ * (mid.X - (aft + rootFore) * 0.5f);
            b.QuadFacing(front + i, front + j, back + j, back + i, rim == Vector3.Zero ? outward : rim);
        }
        Part(t.SceneObject, "Surface", b.Build(name), Vector3.Zero);
        return t;
    }

    /// <summary>A control surface pivoting on its own centre.</summary>
    private static Transform Fin(Transform parent, string name, Vector3 at, Vector3 size, Color color)
    {
        Transform t = Point(parent, name, at);
        Part(t.SceneObject, "Surface", MeshKit.Box(size, color), Vector3.Zero);
        return t;
    }

    /// <summary>A box whose top is narrower than its base by a slant on each side (a flat-sided stealthy deckhouse).</summary>
    private static Mesh Wedge(Vector3 size, float inset, Color color)
    {
        Mesh box = MeshKit.Box(size, color);
        var v = (Vector3[])box.Vertices.Clone();
        float top = size.Y * 0.5f - 1e-3f, shrink = Math.Clamp(1f - 2f * inset / MathF.Max(size.X, 1e-3f), 0.4f, 1f);
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y >= top) v[i] = v[i] with { X = v[i].X * shrink, Z = v[i].Z * MathF.Max(0.6f, shrink) };
        var m = new Mesh { Name = "Wedge" };
        m.Set(v, box.Triangles, null, box.Colors, box.UVs);
        return m;
    }

    /// <summary>Cuts the still model into pieces along its length, each in the frame of its own centre.</summary>
    public static Mesh[] Pieces(Mesh near, float length, int count, Func<int, Vector3> centreOf)
    {
        count = Math.Max(1, count);
        var tris = new List<int>[count];
        for (int i = 0; i < count; i++) tris[i] = new List<int>();
        int[] t = near.Triangles;
        Vector3[] v = near.Vertices;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            float z = (v[t[i]].Z + v[t[i + 1]].Z + v[t[i + 2]].Z) / 3f;
            int k = Math.Clamp((int)((z / length + 0.5f) * count), 0, count - 1);
            tris[k].Add(i);
        }
        var pieces = new Mesh[count];
        for (int k = 0; k < count; k++)
        {
            Vector3 centre = centreOf(k);
            var map = new Dictionary<int, int>();
            var verts = new List<Vector3>();
            var colors = new List<Color>();
            var indices = new List<int>();
            foreach (int first in tris[k])
                for (int j = 0; j < 3; j++)
                {
                    int src = t[first + j];
                    if (!map.TryGetValue(src, out int local))
                    {
                        local = verts.Count;
                        map[src] = local;
                        verts.Add(v[src] - centre);
                        colors.Add(near.Colors[src]);
                    }
                    indices.Add(local);
                }
            var m = new Mesh { Name = $"{near.Name} piece {k}" };
            m.Set(verts.ToArray(), indices.ToArray(), null, colors.ToArray());
            pieces[k] = m;
        }
        return pieces;
    }

    private static SceneObject Lod(SceneObject root, string name, Mesh mesh, Material material)
    {
        SceneObject o = Child(root, name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Vector3 at)
    {
        SceneObject o = Child(parent, name);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        SceneObject o = Child(parent.SceneObject, name);
        o.Transform.SetLocalPositionAndRotation(at, rotation ?? Quaternion.Identity);
        return o.Transform;
    }
}
