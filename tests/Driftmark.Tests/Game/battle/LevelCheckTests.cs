/*
 * Holds the level checks to two promises: silence on the game's own content, and a telling message
 * for a known fault. Run turns the name of a breakage into one check, fed with a changed copy of a
 * scene or of the level table, and the theory looks for the expected fragment among the problems
 * that come back. The small helpers before it make those copies, because scenes and table come
 * from shared catalogs that other tests read too. Only one thing is broken per case, so a missing
 * message points at one check.
 */
using System.Numerics;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.Menu.Campaign;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Battle;

/// <summary>
/// Each check of the level scenes against the campaign's level table, the vessel classes, the terms and the battle areas'
/// terrain finds nothing in the game's content, and names the fault in a scene broken the way it guards against.
/// </summary>
public class LevelCheckTests : EngineTest
{
    /// <summary>
    /// The null-forgiving mark means a name the catalog lacks shows up later, as a null reference
    /// where the scene is first used.
    /// </summary>
    private static LevelFile Scene(string name) => LevelCatalog.Get(name)!;

    private static IReadOnlyList<StratLocParameters> Table => CampaignContent.Designed;

    /// <summary>A copy of the level table with one level's numbers changed.</summary>
    private static IReadOnlyList<StratLocParameters> TableWith(int stratLocId, LevelType type, Action<LevelParameters> edit)
    {
        // The edit writes into a LevelParameters object, so Clone has to reach down to those
        // objects for the shared table to keep its numbers.
        StratLocParameters[] copy = Table.Select(l => l.Clone()).ToArray();
        // Single throws when the island or the mission kind is missing or listed twice, so a wrong
        // id cannot leave the table quietly unedited.
        edit(copy.Single(l => l.stratLocId == stratLocId).levelParameters.Single(l => l.levelType == type));
        return copy;
    }

    /// <summary>The game's scenes with one of them replaced.</summary>
    private static IEnumerable<LevelFile> With(LevelFile changed) =>
        LevelCatalog.All.Values.Where(l => l.sceneName != changed.sceneName).Append(changed);

    /// <summary>
    /// A record's `with` copies only the reference to the layouts array. The array is therefore
    /// copied before one entry is swapped; writing into the old one would change the catalog's
    /// scene for later tests. An index of -1 from IndexOf throws here.
    /// </summary>
    private static LevelFile WithLayout(LevelFile l, int index, Func<LayoutInfo, LayoutInfo> edit)
    {
        LayoutInfo[] layouts = l.layouts.ToArray();
        layouts[index] = edit(layouts[index]);
        return l with { layouts = layouts };
    }

    /// <summary>
    /// Needs a scene that has a multiplayer block: with none, the edit would be handed null and
    /// fail on its own `with`.
    /// </summary>
    private static LevelFile WithArea(LevelFile l, Func<MultiplayerAreaInfo, MultiplayerAreaInfo> edit) => l with { multiplayer = edit(l.multiplayer!) };

    /// <summary>
    /// Gives the first layout of the kind, or -1 when the scene has none.
    /// </summary>
    private static int IndexOf(LevelFile l, LevelType type) => Array.FindIndex(l.layouts, x => x.levelType == type);

    /// <summary>
    /// Works on a copy for the same reason as WithLayout: the spawn arrays belong to the catalog's
    /// record.
    /// </summary>
    private static ScenePointInfo[] Replace(ScenePointInfo[] points, int index, ScenePointInfo p)
    {
        ScenePointInfo[] copy = points.ToArray();
        copy[index] = p;
        return copy;
    }

    /// <summary>
    /// Handed to EnemyTiers as a delegate, so the check gets a vessel's tier from its caller.
    /// </summary>
    private static int? Tier(VesselClass c) => VesselClassCatalog.All[c].shop.tierNo;

    [Fact]
    public void Every_check_finds_the_game_content_sound()
    {
        foreach (var check in LevelChecks.All())
        {
            // Run gives a sequence; taking it into an array once makes the count and the failure
            // text come from the same pass.
            string[] problems = check.Run().ToArray();
            Assert.True(problems.Length == 0, $"{check.Name}:\n{string.Join("\n", problems)}");
        }
    }

    /// <summary>
    /// The first text is the key of a case in Run, the second a fragment of the problem it must
    /// draw. A new row needs a case with exactly the same text, or Run throws. The numbers in the
    /// fragments follow from the content, so they change when a scene or the table does.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "a variant missing", "1 DefendStrategicLocation layouts, the level table gives 2" },
        { "a variant the island lacks", "1_RunwaySingle: 1 ConvoyAmbush layouts, the level table gives 3 variants" },
        { "a layout the table lacks", "2_SeaportCrescent: 2 ConvoyEscort layouts, the level table gives 1 variants" },
        { "a briefing naming an enemy too many", "2 ships and 0 submarines, the briefing says 3 and 1" },
        { "an enemy above the tier", "KamortaClass is of tier 3, above the island's 1" },
        { "no enemy of the tier", "no enemy is of the island's tier 3" },
        { "too few starts for the fleet", "3 player starts for a fleet of 4" },
        { "an enemy more than the briefing", "4 ships and 0 submarines, the briefing says 3 and 0" },
        { "an inactive enemy", "starts inactive, and nothing brings it in" },
        { "a higher tier dealing less", "deals more damage than 7_FishingVillageSmallIsland" },
        { "an area with factors", "a battle area keeps the enemy factors at 1" },
        { "an unknown term", "message id 'Battle_NoSuchTerm' is no term" },
        { "a notice of no text", "a SlidingMessage with no text" },
        { "an area without its block", "a battle area needs its multiplayer block" },
        { "a result shown sliding", "the results are full-screen, message-triggered and held 4 s" },
        { "a set of the wrong size", "the 6-player spawn set holds 5 points" },
        { "red before blue", "is blue but lies on the other side of the well" },
        { "a spawn heading away", "does not head toward the well" },
        { "a spawn beside the shore", "which needs" },
        { "two spawns side by side", "of the 8-player set come" },
        { "a well by the coast", "under the well or its ring" },
        { "a spawn on land", "no way by water from point 0 of the 2-player set to the well" },
        { "a low waiting view", "the waiting view must look on from 20 m above the water and the ground" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_scene_is_named_with_its_fault(string breakage, string expected)
    {
        List<string> problems = Run(breakage).ToList();
        // One match is enough, as a single change may draw further problems from the same check.
        // The failure text lists what was found instead.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{breakage}: expected '{expected}' among\n{string.Join("\n", problems)}");
    }

    private static IEnumerable<string> Run(string breakage)
    {
        // These lookups run for every breakage, so all three scenes must exist even for a case
        // that uses none of them.
        LevelFile crescent = Scene("2_SeaportCrescent"), hidden = Scene("8_HiddenBase"), roland = Scene(LevelScenes.PortRoland);
        float halfBeam = LevelChecks.HalfBeam();
        int dsl = IndexOf(crescent, LevelType.DefendStrategicLocation);
        switch (breakage)
        {
            case "a variant missing":
                // The scene has two layouts of this kind and the table asks for two; leaving out
                // the one at dsl makes it 1 against 2. Were dsl -1, the filter would drop nothing.
                return LevelChecks.LayoutVariants(With(crescent with { layouts = crescent.layouts.Where((_, i) => i != dsl).ToArray() }), Table);
            case "a variant the island lacks":
                // Here the table moves and the scene stays: one layout against a count raised to
                // 3.
                return LevelChecks.LayoutVariants(LevelCatalog.All.Values, TableWith(1, LevelType.ConvoyAmbush, l => l.noOfVariants = 3));
            case "a layout the table lacks":
                // The opposite direction: the scene's two layouts against a count lowered to 1, so
                // a surplus is caught as well as a lack.
                return LevelChecks.LayoutVariants(LevelCatalog.All.Values, TableWith(2, LevelType.ConvoyEscort, l => l.noOfVariants = 1));
            // The layout holds two ships and no submarine, so 3 and 1 are wrong in both counts.
            case "a briefing naming an enemy too many":
                // The first island's conquest as the level table once had it: three ships and a submarine announced.
                return LevelChecks.BriefingCounts(LevelCatalog.All.Values, TableWith(1, LevelType.ConquerStrategicLocation, l => (l.noOfEnemyShips, l.noOfSubmarines) = (3, 1)));
            case "an enemy above the tier":
                // Swapping the class of the first enemy keeps the number of enemies, and one
                // vessel of tier 3 on an island of tier 1 is enough for the problem.
                return LevelChecks.EnemyTiers(With(WithLayout(crescent, dsl, l => l with { enemies = [l.enemies[0] with { vesselClass = VesselClass.KamortaClass }, .. l.enemies.Skip(1)] })), Table, Tier);
            case "no enemy of the tier":
            {
                int csl = IndexOf(hidden, LevelType.ConquerStrategicLocation);
                // The whole enemy list changes class, since a single vessel left at tier 3 would
                // satisfy the rule.
                return LevelChecks.EnemyTiers(With(WithLayout(hidden, csl, l => l with { enemies = l.enemies.Select(e => e with { vesselClass = VesselClass.RiviereClass }).ToArray() })), Table, Tier);
            }
            case "too few starts for the fleet":
                // Three starts remain for a fleet of four, one short.
                return LevelChecks.FleetStarts(With(WithLayout(hidden, 0, l => l with { playerFleetLocations = l.playerFleetLocations.Take(3).ToArray() })), Table);
            case "an enemy more than the briefing":
                // Listing the first enemy twice turns the three announced ships into four.
                return LevelChecks.BriefingCounts(With(WithLayout(crescent, dsl, l => l with { enemies = [.. l.enemies, l.enemies[0]] })), Table);
            case "an inactive enemy":
                return LevelChecks.InactiveEnemies(With(WithLayout(crescent, dsl, l => l with { enemies = [l.enemies[0] with { startingState = false }, .. l.enemies.Skip(1)] })));
            case "a higher tier dealing less":
            {
                LevelFile seven = Scene("7_FishingVillageSmallIsland");
                // The factor 0.7 weakens this scene until one of a lower tier outdoes it. The
                // problem names this scene as the one surpassed, which is why the expected text
                // ends with its name.
                return LevelChecks.StrengthByTier(With(seven with { terrainManager = seven.terrainManager with { enemyOffensiveMulti = 0.7f } }), Table);
            }
            case "an area with factors":
                return LevelChecks.StrengthByTier(With(roland with { terrainManager = roland.terrainManager with { enemyOffensiveMulti = 1.2f } }), Table);
            case "an unknown term":
                // The lambda that follows stands in for the term list: it knows any id beginning
                // with Battle_ except the broken one, so the real ids raise no problem of their
                // own.
                return LevelChecks.Messages(With(WithLayout(crescent, 0, l => l with { checkPoints = [l.checkPoints[0] with { messageId = "Battle_NoSuchTerm" }, .. l.checkPoints.Skip(1)] })),
                    k => k.StartsWith("Battle_", StringComparison.Ordinal) && k != "Battle_NoSuchTerm");
            case "a notice of no text":
                // The lookup accepts any id, which leaves the empty text as the thing to find.
                return LevelChecks.Messages(With(WithArea(roland, a => a with { mpOilWellControlTakenCP = a.mpOilWellControlTakenCP with { message = "" } })), _ => true);
            case "an area without its block":
                return LevelChecks.MultiplayerBlocks(With(roland with { multiplayer = null }));
            case "a result shown sliding":
                return LevelChecks.MultiplayerBlocks(With(WithArea(roland, a => a with { mpDefeatByFleetSunkCP = a.mpDefeatByFleetSunkCP with { messageType = CheckPointMessageType.SlidingMessage } })));
            case "a set of the wrong size":
                return LevelChecks.SpawnSetSizes(With(WithArea(roland, a => a with { sixPlayerSpawnLocations = a.sixPlayerSpawnLocations.Take(5).ToArray() })));
            case "red before blue":
                // Puts the points in the order 2, 3, 0, 1. The first half of a set is the blue
                // side, so blue now starts where red did, across the well.
                return LevelChecks.SpawnSides(With(WithArea(roland, a => a with { fourPlayerSpawnLocations = [.. a.fourPlayerSpawnLocations.Skip(2), .. a.fourPlayerSpawnLocations.Take(2)] })));
            case "a spawn heading away":
                // Only the heading changes; the point stays on its proper side, so the side rule
                // cannot be what speaks up.
                return LevelChecks.SpawnSides(With(WithArea(roland, a => a with { twoPlayerSpawnLocations = Replace(a.twoPlayerSpawnLocations, 0, a.twoPlayerSpawnLocations[0] with { heading = 180f }) })));
            case "a spawn beside the shore":
            {
                // Just off the harbour island's coast, heading along it.
                Vector3 coast = CoastPoint(roland, new Vector3(-1350f, 0f, 150f), new Vector3(1f, 0f, 0f), 12f);
                return LevelChecks.SpawnSegmentsClearOfGround(With(WithArea(roland, a => a with
                {
                    twoPlayerSpawnLocations = Replace(a.twoPlayerSpawnLocations, 0, new ScenePointInfo { position = [coast.X, coast.Z], heading = 0f }),
                })), halfBeam);
            }
            case "two spawns side by side":
                // Point 1 becomes a copy of point 0 moved 12 m along X. With the same heading the
                // two segments run parallel, 12 m apart.
                return LevelChecks.SpawnSegmentsApart(With(WithArea(roland, a => a with
                {
                    eightPlayerSpawnLocations = Replace(a.eightPlayerSpawnLocations, 1, a.eightPlayerSpawnLocations[0] with
                    {
                        position = [a.eightPlayerSpawnLocations[0].Position.X + 12f, a.eightPlayerSpawnLocations[0].Position.Z],
                    }),
                })), halfBeam);
            case "a well by the coast":
                // The well moves to 450 m east of the harbour island's inland point used above,
                // near enough to the coast for ground to lie under it or its ring.
                return LevelChecks.WellInOpenWater(With(WithArea(roland, a => a with { multiplayerOilWell = a.multiplayerOilWell with { position = [-900f, 150f] } })));
            case "a spawn on land":
                // This is the inland point from which CoastPoint starts its walk, so no water
                // route can begin there.
                return LevelChecks.WellReachable(With(WithArea(roland, a => a with
                {
                    twoPlayerSpawnLocations = Replace(a.twoPlayerSpawnLocations, 0, new ScenePointInfo { position = [-1350f, 150f] }),
                })));
            case "a low waiting view":
                // Three numbers are X, height and Z, where the two-number positions above are X
                // and Z. A height of 5 m is below the required 20.
                return LevelChecks.WaitingView(With(WithArea(roland, a => a with { multiplayerWaitingCamera = new ScenePointInfo { position = [0f, 5f, -1500f] } })));
        }
        // Reached when a row in Breakages has no case of the same name.
        throw new ArgumentException(breakage);
    }

    /// <summary>The first point from a place on land, going the given way, with this much water under it.</summary>
    private static Vector3 CoastPoint(LevelFile l, Vector3 from, Vector3 way, float depth)
    {
        var grid = LevelCatalog.GridOf(l.terrain);
        // Samples the ground every 5 m for up to 3000 m, so `way` must have length 1 for s to be
        // metres. The result may lie up to one step beyond the exact spot, with somewhat more
        // water than asked for.
        for (float s = 0f; s < 3000f; s += 5f)
        {
            Vector3 p = from + way * s;
            if (LevelTerrainBuilder.GroundAt(grid, l.terrain, p) < -depth) return p;
        }
        // Failing here beats returning a point on land, which would make the shore case pass for
        // the wrong reason.
        throw new InvalidOperationException("no coast that way");
    }

    [Fact]
    public void Two_segments_apart_crossing_or_parallel_are_measured_as_the_plane_has_them()
    {
        // The segments cross at the origin. Measuring from the end points alone would give 1, so
        // this needs a real crossing test.
        Assert.Equal(0f, LevelChecks.SegmentDistance(new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f)));
        Assert.Equal(30f, LevelChecks.SegmentDistance(new(0f, -65f), new(0f, 65f), new(30f, -65f), new(30f, 65f)), 3);
        // The nearest points are the ends (0, 10) and (3, 14), 3 across and 4 up, hence 5.
        // Treating the first segment as an endless line would give 3.
        Assert.Equal(5f, LevelChecks.SegmentDistance(new(0f, 0f), new(0f, 10f), new(3f, 14f), new(9f, 20f)), 3);
    }
}
