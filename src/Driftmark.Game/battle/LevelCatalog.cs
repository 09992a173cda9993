/*
 * Holds the level files as a catalog keyed by scene name and the rules a file is checked by. Rules
 * hands the catalog a list of iterator methods; each takes one LevelFile and yields a text per
 * problem, so an empty sequence means the file passes. Rules that look inside missions walk
 * Layouts for a layout and its label, and share Resolves for names, Point and Inside for
 * coordinates and CheckPointProblems for checkpoints. Checks runs apart from them, over the loaded
 * levels, because it compares them with records of other catalogs. The rules change no level; the
 * only state kept is the height grid cached per terrain record.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// The level scenes' files under content/levels, one per scene named after it, each checked by the rules below: a
/// file that breaks one is logged and its scene is built as open sea without missions.
/// </summary>
public static class LevelCatalog
{
    public const string Folder = "levels";

    /// <summary>Vessels a mission may bring; every layout has a start for each.</summary>
    public const int MinPlayerLocations = 4;

    /// <summary>Water a ship needs under its start, and a submarine.</summary>
    public const float ShipStartDepth = 10f, SubmarineStartDepth = 20f;

    /// <summary>Water a route or the convoy's start needs.</summary>
    public const float RouteDepth = 6f;

    /// <summary>
    /// Static fields initialise in textual order and Grids comes after this one, so the rules may
    /// run only once this initialiser has finished. Calling Rules() here is harmless: it builds
    /// delegates and reads no terrain.
    /// </summary>
    public static readonly ContentCatalog<string, LevelFile> Catalog =
        new("level", Folder, ContentLayout.FilePerRecord, l => l.sceneName, Rules());

    public static IReadOnlyDictionary<string, LevelFile> All => Catalog.All;

    public static LevelFile? Get(string sceneName) => Catalog.Get(sceneName);

    // The terrain of each record is made once for the water-depth rules, and kept with its record for the whole run.
    private static readonly ConditionalWeakTable<LevelTerrainInfo, HeightGrid> Grids = new();

    /// <summary>The height grid of a level's terrain, made once per record.</summary>
    public static HeightGrid GridOf(LevelTerrainInfo t) => Grids.GetValue(t, LevelTerrainBuilder.Grid);

    /// <summary>
    /// A rule method takes effect only through its line here; one that is written but not yielded
    /// is never run by the catalog. The text beside it is the rule's name, and the method's own
    /// yields are the problems.
    /// </summary>
    private static IEnumerable<ContentRule<LevelFile>> Rules()
    {
        yield return new ContentRule<LevelFile>("scene name", SceneName);
        yield return new ContentRule<LevelFile>("terrain", Terrain);
        yield return new ContentRule<LevelFile>("terrain values", TerrainValues);
        yield return new ContentRule<LevelFile>("named places", NamedPlaces);
        yield return new ContentRule<LevelFile>("fleet locations", FleetLocations);
        yield return new ContentRule<LevelFile>("starts in open water", StartsInWater);
        yield return new ContentRule<LevelFile>("patrol paths", PatrolPaths);
        yield return new ContentRule<LevelFile>("checkpoints", CheckPoints);
        yield return new ContentRule<LevelFile>("failure checkpoint", FailureCheckPoints);
        yield return new ContentRule<LevelFile>("mission roles", MissionRoles);
        yield return new ContentRule<LevelFile>("story ids", StoryIds);
        yield return new ContentRule<LevelFile>("story lessons", StoryLevels.LayoutProblems);
        yield return new ContentRule<LevelFile>("multiplayer checkpoints", MultiplayerCheckPoints);
    }

    /// <summary>
    /// The checks across kinds: every enemy class is a class of the game with a vessel-class record, and those of
    /// <see cref="LevelChecks"/> against the campaign's level table, the terms and the battle areas' terrain.
    /// </summary>
    public static IEnumerable<ContentCheck> Checks()
    {
        // Kept out of Rules because it reads VesselClassCatalog as well as the levels: a rule sees
        // a single LevelFile, while this needs both catalogs.
        yield return new ContentCheck("level vessel classes have records", VesselClassesHaveRecords);
        foreach (ContentCheck c in LevelChecks.All()) yield return c;
    }

    private static IEnumerable<string> VesselClassesHaveRecords()
    {
        foreach (LevelFile level in All.Values)
            foreach (var (layout, where) in Layouts(level))
                for (int i = 0; i < layout.enemies.Length; i++)
                {
                    // Two different mistakes get two messages. An enum variable can hold a number
                    // with no named member, so IsDefined is asked beside the test for None; only a
                    // real class is then looked up among the vessel class records.
                    VesselClass c = layout.enemies[i].vesselClass;
                    if (c == VesselClass.None || !Enum.IsDefined(c)) yield return $"{level.sceneName} {where} enemy {i}: {c} is not a vessel class";
                    else if (!VesselClassCatalog.All.ContainsKey(c)) yield return $"{level.sceneName} {where} enemy {i}: {c} has no vessel class record";
                }
    }

    /// <summary>
    /// The label carries the layout's zero-based place in the file and its kind, such as "layout 2
    /// (ConvoyEscort)" for the third one, so that a message leads straight to the entry.
    /// </summary>
    private static IEnumerable<(LayoutInfo Layout, string Where)> Layouts(LevelFile level) =>
        level.layouts.Select((l, i) => (l, $"layout {i} ({l.levelType})"));

    // ---------------- rules ----------------

    private static IEnumerable<string> SceneName(LevelFile l)
    {
        if (!LevelScenes.All.Contains(l.sceneName)) yield return $"'{l.sceneName}' is not one of the level scenes ({string.Join(", ", LevelScenes.All)})";
    }

    /// <summary>
    /// The cell limit counts corners, one more per side than cells: 250 cells give 251 × 251 =
    /// 63,001 corners, which stay below the 65,536 values a 16-bit index can take.
    /// </summary>
    private static IEnumerable<string> Terrain(LevelFile l)
    {
        LevelTerrainInfo t = l.terrain;
        // Written as a negated "greater than" on purpose: comparisons with NaN are false, so
        // !(size > 0) reports NaN as well as zero and negatives, where size <= 0 would let NaN
        // through. The same form recurs in the rules below and should be kept when they are
        // edited.
        if (!(t.size > 0f)) yield return "the terrain size must be positive";
        // Drawn as one mesh, the grid's corners must stay within 16-bit indices.
        if (t.cells is < 8 or > 250) yield return $"{t.cells} cells per side: use 8 to 250";
        if (!(t.seaBedDepth > 0f)) yield return "the sea bed depth must be positive";
        if (t.coastNoise is < 0f or > 0.5f) yield return "coastNoise must lie in 0..0.5";
        for (int i = 0; i < t.islands.Length; i++)
        {
            IslandInfo s = t.islands[i];
            // The length is tested first because Centre is read only in the else branch, once x
            // and z are known to be there. Centre is two-dimensional, so its Y is the world's z.
            // The centre alone must lie inside; the radius plays no part in this test.
            if (s.centre.Length != 2) yield return $"island {i}: its centre needs x and z";
            else if (!Inside(l, new Vector3(s.Centre.X, 0f, s.Centre.Y))) yield return $"island {i}: its centre lies outside the terrain";
            if (!(s.radius > 0f) || !(s.height > 0f)) yield return $"island {i}: radius and height must be positive";
            if (s.stretch.Length != 2 || s.stretch.Any(f => !(f > 0f))) yield return $"island {i}: stretch needs two positive factors";
            // The "or" belongs to the pattern, so this reads as (Harbour or Runway) and no
            // positive featureSize. Other kinds may leave featureSize at zero.
            if (s.kind is IslandKind.Harbour or IslandKind.Runway && !(s.featureSize > 0f)) yield return $"island {i}: a {s.kind} needs a featureSize";
        }
    }

    private static IEnumerable<string> TerrainValues(LevelFile l)
    {
        TerrainValuesInfo v = l.terrainManager;
        if (!(v.maxdepth < 0f)) yield return "maxdepth is a height below the surface and must be negative";
        // Equal zooms pass, so a map may have a single fixed zoom; a NaN in any of the three
        // fails.
        if (!(v.mapMinZoom <= v.mapMidZoom && v.mapMidZoom <= v.mapMaxZoom)) yield return "the map zooms must run mapMinZoom ≤ mapMidZoom ≤ mapMaxZoom";
        if (string.IsNullOrWhiteSpace(v.terrainMapLocation)) yield return "terrainMapLocation is empty";
        if (!(v.enemyOffensiveMulti > 0f) || !(v.enemyDefensiveMulti > 0f)) yield return "the enemy multipliers must be positive";
        if (v.terrainBorderSize < 0f) yield return "terrainBorderSize must not be negative";
    }

    private static IEnumerable<string> NamedPlaces(LevelFile l)
    {
        // Names of scene objects are collected once for the whole level, while each layout below
        // starts a fresh set. Two layouts may therefore both have a point of the same name, but
        // neither may reuse a scene object's name, as Resolves accepts a name from either list and
        // could not tell them apart.
        var scene = new HashSet<string>();
        foreach (ScenePointInfo o in l.objects)
        {
            if (o.name.Length == 0) yield return "a scene object has no name";
            else if (!scene.Add(o.name)) yield return $"scene object '{o.name}' is named twice";
            // Resolves tries the vessel reading first and does not fall back to names, so an
            // object called "enemy:1" could never be reached by its name.
            if (IsVesselReference(o.name)) yield return $"'{o.name}' is written like a vessel reference";
        }
        foreach (var (layout, where) in Layouts(l))
        {
            var own = new HashSet<string>();
            foreach (ScenePointInfo p in layout.points)
            {
                if (p.name.Length == 0 || !own.Add(p.name) || scene.Contains(p.name)) yield return $"{where}: point '{p.name}' has no name or one already taken";
                if (IsVesselReference(p.name)) yield return $"{where}: '{p.name}' is written like a vessel reference";
            }
        }
        // The else pairs with the inner if: Position is converted and compared with the terrain
        // only after the array has proved to hold two or three finite numbers.
        foreach (var (where, p) in AllPlaces(l))
            if (p.position.Length is < 2 or > 3 || p.position.Any(c => !float.IsFinite(c))) yield return $"{where}: a position needs [x, z] or [x, y, z]";
            else if (!Inside(l, p.Position)) yield return $"{where}: {p.Position} lies outside the terrain";
    }

    private static IEnumerable<string> FleetLocations(LevelFile l)
    {
        foreach (var (layout, where) in Layouts(l))
            if (layout.playerFleetLocations.Length < MinPlayerLocations)
                yield return $"{where}: {layout.playerFleetLocations.Length} player locations, a fleet may have {MinPlayerLocations}";
    }

    /// <summary>
    /// Ground gives a height with the surface at 0, so water of depth d means a ground of at most
    /// -d. With the ground at -15, a ship's start passes (-15 is not above -10), but a submarine's
    /// is reported (-15 is above -20). Player locations take the submarine's depth whatever the
    /// mission, since any vessel may start there.
    /// </summary>
    private static IEnumerable<string> StartsInWater(LevelFile l)
    {
        HeightGrid grid = GridOf(l.terrain);
        float Ground(Vector3 p) => LevelTerrainBuilder.GroundAt(grid, l.terrain, p);
        foreach (var (layout, where) in Layouts(l))
        {
            for (int i = 0; i < layout.playerFleetLocations.Length; i++)
                if (Ground(layout.playerFleetLocations[i].Position) > -SubmarineStartDepth)
                    yield return $"{where}: player location {i} has {-Ground(layout.playerFleetLocations[i].Position):F0} m of water, any vessel needs {SubmarineStartDepth}";
            for (int i = 0; i < layout.enemies.Length; i++)
            {
                EnemyInfo e = layout.enemies[i];
                float need = GamePlayManager.IsSubmarineClass(e.vesselClass) ? SubmarineStartDepth : ShipStartDepth;
                if (Ground(e.location.Position) > -need) yield return $"{where}: enemy {i} ({e.vesselClass}) starts on {-Ground(e.location.Position):F0} m of water, it needs {need}";
            }
            if (layout.convoyEscortLocation != null && Ground(layout.convoyEscortLocation.Position) > -ShipStartDepth)
                yield return $"{where}: the convoy starts in shallow water";
            // The escort route is tested together with the patrol routes; OfType drops the null
            // that Append adds when a layout has none. Points of a wrong length are skipped here,
            // because Point would index past their end, and are reported by PatrolPaths instead.
            foreach (PatrolPathInfo path in layout.patrolPaths.Append(layout.escortPath).OfType<PatrolPathInfo>())
                for (int k = 0; k < path.points.Length; k++)
                    if (path.points[k].Length is 2 or 3 && Ground(Point(path.points[k])) > -RouteDepth)
                        yield return $"{where}: point {k} of route '{path.name}' runs aground";
        }
    }

    private static IEnumerable<string> PatrolPaths(LevelFile l)
    {
        foreach (var (layout, where) in Layouts(l))
        {
            var names = new HashSet<string>();
            foreach (PatrolPathInfo path in layout.patrolPaths.Append(layout.escortPath).OfType<PatrolPathInfo>())
            {
                // For the escort route the first test is false and short-circuits, so it needs no
                // name and its name never enters the set. An enemy can therefore not patrol the
                // escort route by naming it.
                if (path != layout.escortPath && (path.name.Length == 0 || !names.Add(path.name))) yield return $"{where}: route '{path.name}' has no name or one already taken";
                if (path.points.Length == 0) yield return $"{where}: route '{path.name}' has no points";
                if (path.points.Any(p => p.Length is < 2 or > 3 || p.Any(c => !float.IsFinite(c)))) yield return $"{where}: route '{path.name}' has a point that is not [x, z] or [x, y, z]";
                if (path.points.Where(p => p.Length is 2 or 3).Any(p => !Inside(l, Point(p)))) yield return $"{where}: route '{path.name}' leaves the terrain";
                if (!(path.triggerDistance > 0f)) yield return $"{where}: route '{path.name}' needs a positive triggerDistance";
            }
            // Must come after the loop above, which fills the names. An empty patrolPath means the
            // enemy has no route and is passed over.
            for (int i = 0; i < layout.enemies.Length; i++)
                if (layout.enemies[i].patrolPath.Length > 0 && !names.Contains(layout.enemies[i].patrolPath))
                    yield return $"{where}: enemy {i} patrols '{layout.enemies[i].patrolPath}', which the layout does not have";
        }
    }

    private static IEnumerable<string> CheckPoints(LevelFile l)
    {
        foreach (var (layout, where) in Layouts(l))
        {
            // The empty case is handled first so that checkPoints[0] exists in the else branch.
            // Story missions are exempt from the opening HUD slide.
            if (layout.checkPoints.Length == 0) yield return $"{where}: a mission needs at least one checkpoint";
            else if (layout.levelType != LevelType.StoryMission && layout.checkPoints[0].checkPointType != CheckPointType.HUDSlideInTriggered)
                yield return $"{where}: the first checkpoint must slide the HUD in (the battle screen starts with it off the screen)";
            for (int i = 0; i < layout.checkPoints.Length; i++)
                foreach (string p in CheckPointProblems(l, layout, layout.checkPoints[i])) yield return $"{where} checkpoint {i}: {p}";
            if (layout.failureCheckPoint != null)
                foreach (string p in CheckPointProblems(l, layout, layout.failureCheckPoint)) yield return $"{where} failure checkpoint: {p}";
        }
    }

    /// <summary>
    /// Shared by mission checkpoints, failure checkpoints and multiplayer notices; callers add the
    /// label. Empty target and message fields count as unused, and the fields a trigger depends on
    /// are tested only for its own type.
    /// </summary>
    private static IEnumerable<string> CheckPointProblems(LevelFile l, LayoutInfo layout, CheckPointInfo c)
    {
        if (c.target.Length > 0 && !Resolves(l, layout, c.target)) yield return $"target '{c.target}' is not a vessel, point or object of the level";
        if (c.checkPointType is CheckPointType.AreaEnter or CheckPointType.AreaExit or CheckPointType.AreaEnterQuietly)
        {
            if (c.area.Length == 0) yield return $"a {c.checkPointType} checkpoint needs an area";
            else if (!Resolves(l, layout, c.area)) yield return $"area '{c.area}' is not a vessel, point or object of the level";
            if (!(c.triggerDistance > 0f)) yield return "an area checkpoint needs a positive triggerDistance";
        }
        if (c.checkPointType == CheckPointType.TimeTrigger && !(c.triggerTime > 0f)) yield return "a time checkpoint needs a positive triggerTime";
        // A speed of zero is accepted, unlike a trigger time or distance of zero; negatives and
        // NaN are refused.
        if (c.checkPointType is CheckPointType.SpeedCrossTrigger or CheckPointType.SpeedDropTrigger && !(c.triggerSpeed >= 0f)) yield return "a speed checkpoint needs a triggerSpeed";
        if (c.checkPointType == CheckPointType.NAmongMVesselsDead)
        {
            if (c.vesselDeaths.Length == 0) yield return "it watches no vessel";
            // Both tests are needed: Resolves alone would accept the name of a point or object,
            // and IsVesselReference alone would accept an index beyond the layout's vessels.
            foreach (string v in c.vesselDeaths)
                if (!IsVesselReference(v) || !Resolves(l, layout, v)) yield return $"'{v}' is not a vessel of the layout";
            // With three watched vessels, 0 to 3 pass and 4 is reported, as more deaths than there
            // are vessels to watch.
            if (c.nValue < 0 || c.nValue > c.vesselDeaths.Length) yield return $"nValue {c.nValue} of {c.vesselDeaths.Length} watched vessels";
        }
        if (c.messageType != CheckPointMessageType.None && c.message.Length == 0 && c.messageId.Length == 0) yield return "a message of no text";
        if (c.checkPointType == CheckPointType.MessageTriggered && c.messageType == CheckPointMessageType.None) yield return "a message-triggered checkpoint without a message never triggers";
        if (c.waitTime < 0f) yield return "a negative waitTime";
    }

    private static IEnumerable<string> FailureCheckPoints(LevelFile l)
    {
        foreach (var (layout, where) in Layouts(l))
        {
            CheckPointInfo? f = layout.failureCheckPoint;
            if (f == null)
            {
                // Only these three kinds must have a failure checkpoint; for the others its
                // absence is accepted and the remaining tests are skipped.
                if (layout.levelType is LevelType.ConvoyEscort or LevelType.ConvoyAmbush or LevelType.BreakOutMission)
                    yield return $"{where}: its rules announce a failure, so it needs a failure checkpoint";
                continue;
            }
            // A failure checkpoint is never validated: only its message can trigger it, and only when it is marked as one.
            if (!f.isfailureCheckPoint) yield return $"{where}: the failure checkpoint must be marked isfailureCheckPoint";
            if (f.checkPointType != CheckPointType.MessageTriggered || f.messageType == CheckPointMessageType.None)
                yield return $"{where}: the failure checkpoint must be message-triggered with a message";
        }
    }

    private static IEnumerable<string> MissionRoles(LevelFile l)
    {
        foreach (var (layout, where) in Layouts(l))
        {
            switch (layout.levelType)
            {
                case LevelType.ConvoyAmbush when layout.enemies.Length == 0:
                    yield return $"{where}: the convoy is the first enemy, and there is none";
                    break;
                case LevelType.ConvoyEscort:
                    if (layout.convoyEscortLocation == null) yield return $"{where}: a convoy escort needs its convoyEscortLocation";
                    // The pattern fails for a null path as well as for one without points, so one
                    // test covers both.
                    if (layout.escortPath is not { points.Length: > 0 }) yield return $"{where}: a convoy escort needs an escortPath with points";
                    break;
                case LevelType.BreakOutMission when !layout.checkPoints.Any(c => c.target.Length > 0):
                    yield return $"{where}: a break-out needs a checkpoint whose target is the point to break out to";
                    break;
                case LevelType.None:
                    yield return $"{where}: a layout needs a mission kind";
                    break;
            }
            if (layout.convoyHealth < 0f) yield return $"{where}: a negative convoyHealth";
        }
    }

    /// <summary>A battle area's notices and results keep the rules of any checkpoint (they name no vessel or point).</summary>
    private static IEnumerable<string> MultiplayerCheckPoints(LevelFile l)
    {
        if (l.multiplayer == null) yield break;
        // CheckPointProblems wants a layout, so it gets one without player locations: "player:0"
        // does not resolve, since 0 is not below a length of 0. Names of the level's scene objects
        // still do.
        var none = new LayoutInfo { levelType = LevelType.None, playerFleetLocations = [] };
        foreach (var (name, cp) in l.multiplayer.CheckPoints)
            foreach (string p in CheckPointProblems(l, none, cp)) yield return $"multiplayer {name}: {p}";
    }

    private static IEnumerable<string> StoryIds(LevelFile l)
    {
        // The set spans the layouts of one file, so ids must differ within a scene, not between
        // scenes. Story ids 1, 2, 2 report the third layout; other mission kinds are not looked
        // at.
        var ids = new HashSet<int>();
        foreach (var (layout, where) in Layouts(l))
            if (layout.levelType == LevelType.StoryMission && (layout.storyId <= 0 || !ids.Add(layout.storyId)))
                yield return $"{where}: story layouts need distinct positive storyIds";
    }

    // ---------------- references ----------------

    /// <summary>"player:N" or "enemy:N".</summary>
    public static bool IsVesselReference(string name) => TryParseVessel(name, out _, out _);

    /// <summary>
    /// The out values mean something only when the result is true: "player:x" returns false with
    /// index 0, not -1. The side is case-sensitive.
    /// </summary>
    public static bool TryParseVessel(string name, out bool enemy, out int index)
    {
        enemy = false;
        index = -1;
        int colon = name.IndexOf(':');
        if (colon < 0) return false;
        string side = name[..colon];
        if (side != "player" && side != "enemy") return false;
        enemy = side == "enemy";
        // NumberStyles.None allows digits alone, so "enemy:-1", "enemy: 2", "enemy:" and a number
        // too large for an int are no vessel references. "enemy:7" parses whatever the number of
        // enemies; the range is tested in Resolves.
        return int.TryParse(name[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index);
    }

    private static bool Resolves(LevelFile l, LayoutInfo layout, string name)
    {
        // Indices count from zero: with three enemies "enemy:2" resolves and "enemy:3" does not.
        // Player references count start locations, not the vessels a fleet really brings.
        if (TryParseVessel(name, out bool enemy, out int index))
            return index >= 0 && index < (enemy ? layout.enemies.Length : layout.playerFleetLocations.Length);
        return layout.points.Any(p => p.name == name) || l.objects.Any(o => o.name == name);
    }

    /// <summary>
    /// Feeds NamedPlaces with the single places of a level. Route points and island centres are not
    /// listed, as they are plain number arrays tested by PatrolPaths and Terrain. A new kind of
    /// place needs a line here to have its position checked.
    /// </summary>
    private static IEnumerable<(string Where, ScenePointInfo Point)> AllPlaces(LevelFile l)
    {
        foreach (ScenePointInfo o in l.objects) yield return ($"object '{o.name}'", o);
        foreach (var (layout, where) in Layouts(l))
        {
            for (int i = 0; i < layout.playerFleetLocations.Length; i++) yield return ($"{where} player location {i}", layout.playerFleetLocations[i]);
            for (int i = 0; i < layout.enemies.Length; i++) yield return ($"{where} enemy {i}", layout.enemies[i].location);
            foreach (ScenePointInfo p in layout.points) yield return ($"{where} point '{p.name}'", p);
            if (layout.convoyEscortLocation != null) yield return ($"{where} convoy location", layout.convoyEscortLocation);
        }
    }

    /// <summary>
    /// Two numbers are x and z at height 0, three are x, y and z: [100, -40] becomes (100, 0, -40).
    /// The caller must make sure there are at least two, or the indexing throws.
    /// </summary>
    public static Vector3 Point(float[] p) => p.Length >= 3 ? new Vector3(p[0], p[1], p[2]) : new Vector3(p[0], 0f, p[1]);

    /// <summary>
    /// The terrain is a square centred on the origin, edges included: with size 2000, x and z may
    /// run from -1000 to 1000. Height is ignored.
    /// </summary>
    private static bool Inside(LevelFile l, Vector3 p)
    {
        float half = l.terrain.size / 2f;
        return MathF.Abs(p.X) <= half && MathF.Abs(p.Z) <= half;
    }
}
