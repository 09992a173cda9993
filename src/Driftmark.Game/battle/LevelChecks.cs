using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// The checks of the level scenes against the rest of the content, one rule a check, each run over every scene: the
/// island layouts against the campaign's level table (the locations with levels.csv read into them) and the vessel classes, the messages against the battle's terms, and the
/// battle areas' multiplayer blocks against their terrain. Each rule is also a function of the data it reads, so a
/// test can hand it a broken scene.
/// </summary>
public static class LevelChecks
{
    /// <summary>Distance the second vessel's automatic deployment keeps clear round the spawn point's segment.</summary>
    public const float DeploymentClearance = 10f;

    /// <summary>Half the length of the segment through a spawn point along its heading that must be clear.</summary>
    public const float DeploymentHalfLength = 65f;

    /// <summary>Water a battle area's oil well and the ring round it stand in, and the routes to it need.</summary>
    public const float WellDepth = LevelCatalog.SubmarineStartDepth, RouteDepth = LevelCatalog.ShipStartDepth;

    /// <summary>Height above the water and the ground the waiting view keeps.</summary>
    public const float CameraClearance = 20f;

    public static IEnumerable<ContentCheck> All()
    {
        yield return Check("island layouts are the level table's variants", l => LayoutVariants(l, Table));
        yield return Check("island enemies are of the island's tier", l => EnemyTiers(l, Table, TierOf));
        yield return Check("island layouts start the island's whole fleet", l => FleetStarts(l, Table));
        yield return Check("island enemies match the briefing's counts", l => BriefingCounts(l, Table));
        yield return Check("no enemy of a mission starts inactive", InactiveEnemies);
        yield return Check("enemy strength rises with the island's tier", l => StrengthByTier(l, Table));
        yield return Check("every message is a term or a text", l => Messages(l, TermExists));
        yield return Check("battle areas and only they hold a multiplayer block", MultiplayerBlocks);
        yield return Check("spawn sets hold 2, 4, 6 and 8 points", SpawnSetSizes);
        yield return Check("spawn sets put blue first, facing red across the well", SpawnSides);
        yield return Check("spawn segments are clear of the ground", l => SpawnSegmentsClearOfGround(l, HalfBeam()));
        yield return Check("spawn segments are clear of one another", l => SpawnSegmentsApart(l, HalfBeam()));
        yield return Check("the oil well stands in open water", WellInOpenWater);
        yield return Check("the oil well can be reached from every spawn point", WellReachable);
        yield return Check("the waiting view looks on from above the water", WaitingView);
    }

    /// <summary>The campaign's locations with the level table read into them: each one's tier and, per kind, its numbers.</summary>
    private static IReadOnlyList<StratLocParameters> Table => CampaignContent.Designed;

    private static ContentCheck Check(string name, Func<IEnumerable<LevelFile>, IEnumerable<string>> rule) =>
        new(name, () => rule(LevelCatalog.All.Values.OrderBy(l => l.sceneName, StringComparer.Ordinal)));

    private static int? TierOf(VesselClass c) => VesselClassCatalog.Catalog.TryGet(c, out VesselClassInfo? info) ? info!.shop.tierNo : null;

    private static bool TermExists(string key) => BattleTerms.Catalog.All.ContainsKey(key) || StoryLevels.Terms.All.ContainsKey(key) ||
                                                  Services.StartupTerms.Catalog.All.ContainsKey(key) || Menu.MenuTerms.Catalog.All.ContainsKey(key);

    /// <summary>Half the beam of the widest class a player can take into an online battle (every class the shop sells).</summary>
    public static float HalfBeam() =>
        VesselClassCatalog.All.Values.Where(c => c.shop.buyCost > 0).Select(c => c.hull.beamMetres / 2f).DefaultIfEmpty(0f).Max();

    // ---------------- the islands ----------------

    /// <summary>The level scene a campaign location is fought in, or null for an id with none.</summary>
    public static string? SceneOf(int stratLocId) =>
        stratLocId >= 1 && stratLocId < LevelScenes.Names.Length ? LevelScenes.Names[stratLocId] : null;

    private static LevelParameters? Level(StratLocParameters island, LevelType type) =>
        island.levelParameters.FirstOrDefault(l => l.levelType == type);

    private static IEnumerable<(LevelFile Level, StratLocParameters Island)> Islands(IEnumerable<LevelFile> levels, IReadOnlyList<StratLocParameters> table)
    {
        foreach (LevelFile l in levels)
        {
            StratLocParameters? island = table.FirstOrDefault(i => SceneOf(i.stratLocId) == l.sceneName);
            if (island != null) yield return (l, island);
        }
    }

    /// <summary>
    /// Each kind has exactly as many layouts on its island as the level table gives it variants: a variant past the
    /// layouts would be offered on the map with nothing to play, a layout past the variants never drawn.
    /// </summary>
    public static IEnumerable<string> LayoutVariants(IEnumerable<LevelFile> levels, IReadOnlyList<StratLocParameters> table)
    {
        var seen = new HashSet<string>();
        foreach (var (l, island) in Islands(levels, table))
        {
            seen.Add(l.sceneName);
            foreach (LevelType kind in CampaignContent.LevelKinds)
            {
                int layouts = l.layouts.Count(x => x.levelType == kind);
                int variants = Level(island, kind)?.noOfVariants ?? 0;
                if (layouts != variants) yield return $"{l.sceneName}: {layouts} {kind} layouts, the level table gives {variants} variants";
            }
        }
        foreach (StratLocParameters island in table.Where(i => SceneOf(i.stratLocId) is { } scene && !seen.Contains(scene)))
            yield return $"island {island.stratLocId}: its scene '{SceneOf(island.stratLocId)}' has no level file";
        for (int id = 1; id < LevelScenes.Names.Length; id++)
            if (table.All(i => i.stratLocId != id)) yield return $"island {id} is no location of the campaign";
    }

    /// <summary>Every enemy's class is at most the island's tier, and every layout has one of the island's tier.</summary>
    public static IEnumerable<string> EnemyTiers(IEnumerable<LevelFile> levels, IReadOnlyList<StratLocParameters> table, Func<VesselClass, int?> tierOf)
    {
        foreach (var (l, island) in Islands(levels, table))
            for (int i = 0; i < l.layouts.Length; i++)
            {
                LayoutInfo layout = l.layouts[i];
                if (layout.levelType == LevelType.StoryMission) continue;
                string where = $"{l.sceneName} layout {i} ({layout.levelType})";
                bool ofTheTier = false;
                foreach (EnemyInfo e in Fighters(layout))
                {
                    int? tier = tierOf(e.vesselClass);
                    if (tier > island.tierNo) yield return $"{where}: {e.vesselClass} is of tier {tier}, above the island's {island.tierNo}";
                    ofTheTier |= tier == island.tierNo;
                }
                if (!ofTheTier && Fighters(layout).Any()) yield return $"{where}: no enemy is of the island's tier {island.tierNo}";
            }
    }

    /// <summary>The enemies that fight: all of them, but an ambush's convoy (its first enemy), the mission's target.</summary>
    public static IEnumerable<EnemyInfo> Fighters(LayoutInfo layout) =>
        layout.levelType == LevelType.ConvoyAmbush ? layout.enemies.Skip(1) : layout.enemies;

    public static IEnumerable<string> FleetStarts(IEnumerable<LevelFile> levels, IReadOnlyList<StratLocParameters> table)
    {
        foreach (var (l, island) in Islands(levels, table))
            for (int i = 0; i < l.layouts.Length; i++)
            {
                LayoutInfo layout = l.layouts[i];
                int vessels = Level(island, layout.levelType)?.noOfVessels ?? 0;
                if (layout.playerFleetLocations.Length < vessels)
                    yield return $"{l.sceneName} layout {i} ({layout.levelType}): {layout.playerFleetLocations.Length} player starts for a fleet of {vessels}";
            }
    }

    /// <summary>The fighting enemies' ships and submarines are the briefing's numbers, in every variant of the kind.</summary>
    public static IEnumerable<string> BriefingCounts(IEnumerable<LevelFile> levels, IReadOnlyList<StratLocParameters> table)
    {
        foreach (var (l, island) in Islands(levels, table))
            for (int i = 0; i < l.layouts.Length; i++)
            {
                LayoutInfo layout = l.layouts[i];
                LevelParameters? row = Level(island, layout.levelType);
                if (row == null) continue;
                int subs = Fighters(layout).Count(e => GamePlayManager.IsSubmarineClass(e.vesselClass));
                int ships = Fighters(layout).Count() - subs;
                if (ships != row.noOfEnemyShips || subs != row.noOfSubmarines)
                    yield return $"{l.sceneName} layout {i} ({layout.levelType}): {ships} ships and {subs} submarines, the briefing says {row.noOfEnemyShips} and {row.noOfSubmarines}";
            }
    }

    /// <summary>Only the story's script brings an inactive vessel in; in any other mission it would never come.</summary>
    public static IEnumerable<string> InactiveEnemies(IEnumerable<LevelFile> levels)
    {
        foreach (LevelFile l in levels)
            for (int i = 0; i < l.layouts.Length; i++)
            {
                LayoutInfo layout = l.layouts[i];
                if (layout.levelType == LevelType.StoryMission) continue;
                for (int k = 0; k < layout.enemies.Length; k++)
                    if (!layout.enemies[k].startingState)
                        yield return $"{l.sceneName} layout {i} ({layout.levelType}) enemy {k} starts inactive, and nothing brings it in";
            }
    }

    /// <summary>
    /// The enemy's offensive factor never falls and its defensive factor (the damage it takes) never rises from one
    /// tier to a higher one; the first island is the easiest of all, and the battle areas keep both at 1.
    /// </summary>
    public static IEnumerable<string> StrengthByTier(IEnumerable<LevelFile> levels, IReadOnlyList<StratLocParameters> table)
    {
        LevelFile[] all = levels.ToArray();
        var islands = Islands(all, table).Select(x => (x.Level, x.Island, x.Level.terrainManager)).ToArray();
        foreach (var a in islands)
            foreach (var b in islands)
            {
                if (a.Island.tierNo >= b.Island.tierNo) continue;
                if (a.terrainManager.enemyOffensiveMulti > b.terrainManager.enemyOffensiveMulti)
                    yield return $"{a.Level.sceneName} (tier {a.Island.tierNo}) deals more damage than {b.Level.sceneName} (tier {b.Island.tierNo})";
                if (a.terrainManager.enemyDefensiveMulti < b.terrainManager.enemyDefensiveMulti)
                    yield return $"{a.Level.sceneName} (tier {a.Island.tierNo}) takes less damage than {b.Level.sceneName} (tier {b.Island.tierNo})";
            }
        var first = islands.FirstOrDefault(x => x.Island.stratLocId == 1);
        if (first.Level != null)
            foreach (var x in islands.Where(x => x.Island.stratLocId != 1))
                if (x.terrainManager.enemyOffensiveMulti < first.terrainManager.enemyOffensiveMulti ||
                    x.terrainManager.enemyDefensiveMulti > first.terrainManager.enemyDefensiveMulti)
                    yield return $"{x.Level.sceneName} is easier than the first island";
        foreach (LevelFile l in all.Where(l => LevelScenes.IsArea(l.sceneName)))
            if (l.terrainManager.enemyOffensiveMulti != 1f || l.terrainManager.enemyDefensiveMulti != 1f)
                yield return $"{l.sceneName}: a battle area keeps the enemy factors at 1";
    }

    /// <summary>
    /// A message shown with an id shows that term, so the term must exist; one without an id shows its own text (or the
    /// term the text names), so it must have one.
    /// </summary>
    public static IEnumerable<string> Messages(IEnumerable<LevelFile> levels, Func<string, bool> termExists)
    {
        foreach (LevelFile l in levels)
            foreach (var (where, c) in CheckPointsOf(l))
            {
                if (c.messageId.Length > 0 && !termExists(c.messageId)) yield return $"{l.sceneName} {where}: message id '{c.messageId}' is no term";
                else if (c.messageType != CheckPointMessageType.None && c.messageId.Length == 0 && string.IsNullOrWhiteSpace(c.message))
                    yield return $"{l.sceneName} {where}: a {c.messageType} with no text";
            }
    }

    public static IEnumerable<(string Where, CheckPointInfo CheckPoint)> CheckPointsOf(LevelFile l)
    {
        for (int i = 0; i < l.layouts.Length; i++)
        {
            LayoutInfo layout = l.layouts[i];
            for (int k = 0; k < layout.checkPoints.Length; k++) yield return ($"layout {i} checkpoint {k}", layout.checkPoints[k]);
            if (layout.failureCheckPoint != null) yield return ($"layout {i} failure checkpoint", layout.failureCheckPoint);
        }
        if (l.multiplayer != null)
            foreach (var (name, cp) in l.multiplayer.CheckPoints) yield return (name, cp);
    }

    // ---------------- the battle areas ----------------

    public static IEnumerable<string> MultiplayerBlocks(IEnumerable<LevelFile> levels)
    {
        var found = new HashSet<string>();
        foreach (LevelFile l in levels)
        {
            bool area = LevelScenes.IsArea(l.sceneName);
            if (area) found.Add(l.sceneName);
            if (area && l.multiplayer == null) yield return $"{l.sceneName}: a battle area needs its multiplayer block";
            if (!area && l.multiplayer != null) yield return $"{l.sceneName}: only a battle area holds a multiplayer block";
            if (area && l.layouts.Length > 0) yield return $"{l.sceneName}: a battle area has no single-player layouts";
            if (l.multiplayer == null) continue;
            foreach (CheckPointInfo r in l.multiplayer.Results)
                if (r.checkPointType != CheckPointType.MessageTriggered || r.messageType != CheckPointMessageType.FullScreenMessage || r.waitTime != 4f)
                    yield return $"{l.sceneName}: the results are full-screen, message-triggered and held 4 s, as the set-up makes them";
            foreach (var (name, cp) in l.multiplayer.CheckPoints)
                if (!l.multiplayer.Results.Contains(cp) && cp.messageType != CheckPointMessageType.SlidingMessage)
                    yield return $"{l.sceneName}: {name} is a notice, shown sliding";
        }
        foreach (string area in LevelScenes.Areas.Where(a => !found.Contains(a))) yield return $"battle area '{area}' has no level file";
    }

    private static IEnumerable<(LevelFile Level, MultiplayerAreaInfo Area)> Areas(IEnumerable<LevelFile> levels) =>
        levels.Where(l => l.multiplayer != null).Select(l => (l, l.multiplayer!));

    /// <summary>The spawn point of a room is found only when its set holds exactly as many points as the room has players.</summary>
    public static IEnumerable<string> SpawnSetSizes(IEnumerable<LevelFile> levels)
    {
        foreach (var (l, a) in Areas(levels))
            foreach (var (size, points) in a.SpawnSets)
                if (points.Length != size) yield return $"{l.sceneName}: the {size}-player spawn set holds {points.Length} points";
    }

    /// <summary>
    /// The first half of every set (blue) lies on one side of the well and the second half (red) on the other, the
    /// same side in every set, and every point heads across toward the well.
    /// </summary>
    public static IEnumerable<string> SpawnSides(IEnumerable<LevelFile> levels)
    {
        foreach (var (l, a) in Areas(levels))
        {
            Vector3 well = a.multiplayerOilWell.Position;
            var blue = a.SpawnSets.SelectMany(s => s.Points.Take(s.Points.Length / 2)).Select(p => Flat(p.Position - well)).ToArray();
            if (blue.Length == 0) continue;
            Vector2 axis = blue.Aggregate(Vector2.Zero, (s, p) => s + p);
            if (axis.LengthSquared() < 1f) continue;
            foreach (var (size, points) in a.SpawnSets)
                for (int i = 0; i < points.Length; i++)
                {
                    bool isBlue = i < points.Length / 2;
                    float side = Vector2.Dot(Flat(points[i].Position - well), axis);
                    if (isBlue ? side <= 0f : side >= 0f)
                        yield return $"{l.sceneName}: point {i} of the {size}-player set is {(isBlue ? "blue" : "red")} but lies on the other side of the well";
                    Vector2 toWell = -Flat(points[i].Position - well);
                    if (Vector2.Dot(Vector2.Normalize(toWell), Heading(points[i].heading)) < MathF.Cos(45f * Mathf.Deg2Rad))
                        yield return $"{l.sceneName}: point {i} of the {size}-player set does not head toward the well";
                }
        }
    }

    /// <summary>
    /// The automatic second deployment waits while anything lies within <see cref="DeploymentClearance"/> of the
    /// segment through the spawn point: ground there would hold it back for good, so none may come within the
    /// clearance and half a hull's beam of it.
    /// </summary>
    public static IEnumerable<string> SpawnSegmentsClearOfGround(IEnumerable<LevelFile> levels, float halfBeam)
    {
        float clear = DeploymentClearance + halfBeam;
        foreach (var (l, a) in Areas(levels))
        {
            HeightGrid grid = LevelCatalog.GridOf(l.terrain);
            foreach (var (size, points) in a.SpawnSets)
                for (int i = 0; i < points.Length; i++)
                {
                    var (s0, s1) = Segment(points[i]);
                    float highest = float.NegativeInfinity;
                    for (float t = 0f; t <= 1.0001f; t += 1f / 26f)
                    {
                        Vector3 c = Vector3.Lerp(s0, s1, t);
                        for (int k = 0; k < 16; k++)
                            for (float r = 0f; r <= clear; r += clear / 2f)
                            {
                                float a2 = k * MathF.Tau / 16f;
                                highest = MathF.Max(highest, LevelTerrainBuilder.GroundAt(grid, l.terrain, c + new Vector3(MathF.Sin(a2) * r, 0f, MathF.Cos(a2) * r)));
                            }
                    }
                    if (highest > -clear) yield return $"{l.sceneName}: the ground comes to {-highest:F0} m under the segment of point {i} of the {size}-player set, which needs {clear:F0} m clear";
                }
        }
    }

    /// <summary>A vessel left at a neighbouring spawn point holds the automatic deployment back while it stays there.</summary>
    public static IEnumerable<string> SpawnSegmentsApart(IEnumerable<LevelFile> levels, float halfBeam)
    {
        float clear = DeploymentClearance + halfBeam;
        foreach (var (l, a) in Areas(levels))
            foreach (var (size, points) in a.SpawnSets)
                for (int i = 0; i < points.Length; i++)
                    for (int j = i + 1; j < points.Length; j++)
                    {
                        var (a0, a1) = Segment(points[i]);
                        var (b0, b1) = Segment(points[j]);
                        float d = SegmentDistance(Flat(a0), Flat(a1), Flat(b0), Flat(b1));
                        if (d < clear) yield return $"{l.sceneName}: the segments of points {i} and {j} of the {size}-player set come {d:F0} m apart, they need {clear:F0}";
                    }
    }

    public static IEnumerable<string> WellInOpenWater(IEnumerable<LevelFile> levels)
    {
        foreach (var (l, a) in Areas(levels))
        {
            HeightGrid grid = LevelCatalog.GridOf(l.terrain);
            Vector3 well = a.multiplayerOilWell.Position;
            float half = l.terrain.size / 2f, r = a.oilWellRingRadius;
            if (!(r > 0f)) yield return $"{l.sceneName}: the ring round the well needs a radius";
            if (MathF.Abs(well.X) + r > half || MathF.Abs(well.Z) + r > half) yield return $"{l.sceneName}: the well's ring reaches past the terrain";
            float highest = LevelTerrainBuilder.GroundAt(grid, l.terrain, well);
            for (int k = 0; k < 36; k++)
            {
                float t = k * MathF.Tau / 36f;
                highest = MathF.Max(highest, LevelTerrainBuilder.GroundAt(grid, l.terrain, well + new Vector3(MathF.Sin(t) * r, 0f, MathF.Cos(t) * r)));
            }
            if (highest > -WellDepth) yield return $"{l.sceneName}: the ground comes to {-highest:F0} m under the well or its ring, which need {WellDepth:F0} m of water";
        }
    }

    /// <summary>From every spawn point a ship finds water of its depth all the way to the well (cells of the terrain's grid, side by side).</summary>
    public static IEnumerable<string> WellReachable(IEnumerable<LevelFile> levels)
    {
        foreach (var (l, a) in Areas(levels))
        {
            HeightGrid grid = LevelCatalog.GridOf(l.terrain);
            LevelTerrainInfo t = l.terrain;
            int n = Math.Max(1, t.cells);
            float cell = LevelTerrainBuilder.CellSize(t);
            Vector3 origin = LevelTerrainBuilder.Origin(t);
            (int, int) CellOf(Vector3 p) => (Math.Clamp((int)((p.X - origin.X) / cell), 0, n - 1), Math.Clamp((int)((p.Z - origin.Z) / cell), 0, n - 1));
            bool Water((int X, int Z) c) => LevelTerrainBuilder.GroundAt(grid, t, origin + new Vector3((c.X + 0.5f) * cell, 0f, (c.Z + 0.5f) * cell)) < -RouteDepth;
            var reached = new HashSet<(int, int)>();
            var queue = new Queue<(int X, int Z)>();
            (int, int) start = CellOf(a.multiplayerOilWell.Position);
            if (Water(start))
            {
                reached.Add(start);
                queue.Enqueue(start);
            }
            while (queue.Count > 0)
            {
                var (x, z) = queue.Dequeue();
                foreach ((int dx, int dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    (int, int) next = (x + dx, z + dz);
                    if (next.Item1 < 0 || next.Item2 < 0 || next.Item1 >= n || next.Item2 >= n || reached.Contains(next) || !Water(next)) continue;
                    reached.Add(next);
                    queue.Enqueue(next);
                }
            }
            foreach (var (size, points) in a.SpawnSets)
                for (int i = 0; i < points.Length; i++)
                    if (!reached.Contains(CellOf(points[i].Position)))
                        yield return $"{l.sceneName}: no way by water from point {i} of the {size}-player set to the well";
        }
    }

    public static IEnumerable<string> WaitingView(IEnumerable<LevelFile> levels)
    {
        foreach (var (l, a) in Areas(levels))
        {
            Vector3 p = a.multiplayerWaitingCamera.Position;
            float half = l.terrain.size / 2f;
            if (a.multiplayerWaitingCamera.position.Length != 3) yield return $"{l.sceneName}: the waiting view needs a height, [x, y, z]";
            else if (MathF.Abs(p.X) > half || MathF.Abs(p.Z) > half) yield return $"{l.sceneName}: the waiting view lies outside the area";
            else if (p.Y < CameraClearance || p.Y < LevelTerrainBuilder.GroundAt(LevelCatalog.GridOf(l.terrain), l.terrain, p) + CameraClearance)
                yield return $"{l.sceneName}: the waiting view must look on from {CameraClearance:F0} m above the water and the ground";
        }
    }

    // ---------------- geometry ----------------

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Heading(float degrees) => new(MathF.Sin(degrees * Mathf.Deg2Rad), MathF.Cos(degrees * Mathf.Deg2Rad));

    /// <summary>The segment through a spawn point along its heading that the automatic deployment keeps clear.</summary>
    public static (Vector3 From, Vector3 To) Segment(ScenePointInfo p)
    {
        Vector2 h = Heading(p.heading);
        var d = new Vector3(h.X, 0f, h.Y) * DeploymentHalfLength;
        Vector3 c = p.Position with { Y = 0f };
        return (c - d, c + d);
    }

    /// <summary>The least distance between two segments of the plane.</summary>
    public static float SegmentDistance(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        if (Crosses(a0, a1, b0, b1)) return 0f;
        return MathF.Min(MathF.Min(PointToSegment(a0, b0, b1), PointToSegment(a1, b0, b1)), MathF.Min(PointToSegment(b0, a0, a1), PointToSegment(b1, a0, a1)));
    }

    private static float PointToSegment(Vector2 p, Vector2 s0, Vector2 s1)
    {
        Vector2 d = s1 - s0;
        float len = d.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - s0, d) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, s0 + d * t);
    }

    private static bool Crosses(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        float d1 = Cross(b0, b1, a0), d2 = Cross(b0, b1, a1), d3 = Cross(a0, a1, b0), d4 = Cross(a0, a1, b1);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
