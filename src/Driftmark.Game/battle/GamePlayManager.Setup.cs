using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Combat.AI;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

// Building a single-player mission from the save: the level being played, the fleet, the layout, the vessels of both
// sides and the roles of the mission's kind. What the save holds is checked against the layout before it is used.
public sealed partial class GamePlayManager
{
    private void CreateSinglePlayer()
    {
        informMPGameDuringSP = Prefs.GetInt("InformMPGameDuringSP", 0) == 1;
        Prefs.SetInt("SPGameCount", Prefs.HasKey("SPGameCount") ? Prefs.GetInt("SPGameCount") + 1 : 0);
        Prefs.SaveInBackground(); // off the frame: the battle is starting

        playerVessels = new List<NavalVesselControl>();
        enemyVessels = new List<NavalVesselControl>();

        if (!ReadTestLevel() && GameGlobals.playerData != null) ReadPlayedLevel(GameGlobals.playerData);
        stepFlag1 = stepFlag2 = stepFlag3 = stepFlag4 = stepFlag5 = true;
        _convoyClosedOnBy.Clear();
        levelEnded = false;

        ChooseStoryFleet();
        currentLevelData = PickLayout();
        if (currentLevelData == null)
        {
            string asked = levelType == LevelType.StoryMission ? $"story level {levelIndex}" : $"variant {levelIndex + 1}";
            Log.Error($"No layout for {levelType} {asked} in this scene; the level has no vessels and is lost");
            return;
        }
        currentLevelData.SceneObject.SetActive(true);

        vesselTemplates = new List<ObjectTemplate>();
        vesselTemplateClasses = new List<VesselClass>();
        enemyVesselClasses = currentLevelData.enemyFleetVesselClasses;
        CreatePlayerVessels(currentLevelData);
        if (currentLevelData.levelType == LevelType.ConvoyEscort) CreateEscortedConvoy(currentLevelData);
        CreateEnemyVessels(currentLevelData);
        currentLevelData.CorrectDataIfWrong();
        ApplyEnemyFleetSettings(currentLevelData, enemyVessels);
        SetupMissionFleetRoles();
        GC.Collect();
    }

    private void ReadPlayedLevel(PlayerData data)
    {
        playerData = data;
        data.playerFleetForLevel ??= new List<VesselData>();
        vesselDataForLevel = data.playerFleetForLevel;
        GameLevelData level = data.currentlyPlayingLevel ??= new GameLevelData();
        levelType = level.levelType;
        levelIndex = level.levelType == LevelType.StoryMission ? level.variant : level.variant - 1;
        BattleServices.Analytics?.LogLevel("LevelStart", level);
    }

    // ---------------- the fleet ----------------

    /// <summary>The fixed fleets of the story levels; health −1 keeps the class's own.</summary>
    private void ChooseStoryFleet()
    {
        if (levelType != LevelType.StoryMission || levelIndex is < 1 or > 16) return;
        VesselData V(VesselClass c, float health) => new(c, health);
        switch (levelIndex)
        {
            case 1 or 2 or 3 or 4 or 9 or 14:
                vesselDataForLevel = new List<VesselData> { V(VesselClass.FlowerClass, 100f) };
                break;
            case 5 or 7 or 11:
                vesselDataForLevel = new List<VesselData> { V(VesselClass.TenchClass, 100f), V(VesselClass.FlowerClass, 100f) };
                break;
            case 6 or 8:
                vesselDataForLevel = new List<VesselData> { V(VesselClass.FlowerClass, 100f), V(VesselClass.TenchClass, 100f) };
                break;
            case 10 or 13:
                vesselDataForLevel = new List<VesselData> { V(VesselClass.TenchClass, 100f) };
                break;
            case 12:
                vesselDataForLevel = new List<VesselData> { V(VesselClass.FlowerClass, 100f), V(VesselClass.TenchClass, 100f), V(VesselClass.BritannicClass, -1f) };
                break;
            case 16:
                // A fleet of one has nothing to swap; the swap is made on a copy so the saved fleet keeps its order.
                if (vesselDataForLevel.Count >= 2 && vesselDataForLevel[0]?.vesselClass != VesselClass.OberonClass)
                {
                    var swapped = new List<VesselData>(vesselDataForLevel);
                    (swapped[0], swapped[1]) = (swapped[1], swapped[0]);
                    vesselDataForLevel = swapped;
                }
                break;
        }
    }

    // ---------------- the layout ----------------

    /// <summary>The layouts of a kind of mission.</summary>
    public LevelData?[] LayoutsOf(LevelType type) => type switch
    {
        LevelType.StoryMission => storyMissions,
        LevelType.ConquerStrategicLocation => mainConquestMissions,
        LevelType.DefendStrategicLocation => mainDefenceMissions,
        LevelType.ConquerOilWellLocation => oilWellConquestMissions,
        LevelType.DefendOilWellLocation => oilWellDefendMissions,
        LevelType.ConvoyAmbush => convoyAmbushMissions,
        LevelType.ConvoyEscort => convoyEscortMissions,
        LevelType.TreasureHuntMission => treasureHuntMissions,
        LevelType.BreakOutMission => falseFlagMissions,
        _ => Array.Empty<LevelData?>(),
    };

    /// <summary>
    /// The layout the save asks for. A saved variant or story level this scene does not have is logged and the first
    /// layout of that kind is played instead (or the first of any kind), so a damaged or edited save never stops the level.
    /// </summary>
    private LevelData? PickLayout()
    {
        if (levelType == LevelType.None) return currentLevelData;
        LevelData?[] layouts = LayoutsOf(levelType);
        int index = levelType == LevelType.StoryMission ? Array.IndexOf(storyMissionIds, levelIndex) : levelIndex;
        if (index >= 0 && index < layouts.Length && layouts[index] != null) return layouts[index];

        string asked = levelType == LevelType.StoryMission ? $"story level {levelIndex}" : $"variant {levelIndex + 1}";
        LevelData? fallback = layouts.FirstOrDefault(l => l != null);
        if (fallback != null)
        {
            Log.Warning($"The saved {levelType} {asked} is not in this scene ({layouts.Length} layouts); playing the first");
            if (levelType == LevelType.StoryMission) levelIndex = storyMissionIds.Length > 0 ? storyMissionIds[Array.IndexOf(layouts, fallback)] : levelIndex;
            else levelIndex = Array.IndexOf(layouts, fallback);
            return fallback;
        }
        foreach (LevelType other in Enum.GetValues<LevelType>())
        {
            fallback = LayoutsOf(other).FirstOrDefault(l => l != null);
            if (fallback == null) continue;
            Log.Warning($"This scene has no {levelType} layout for the saved {asked}; playing its first {other} layout");
            levelType = other;
            levelIndex = other == LevelType.StoryMission && storyMissionIds.Length > 0 ? storyMissionIds[Array.IndexOf(LayoutsOf(other), fallback)] : 0;
            return fallback;
        }
        return currentLevelData;
    }

    // ---------------- the vessels ----------------

    /// <summary>The template of a class: the one already taken in this creation, or loaded once and kept.</summary>
    private ObjectTemplate? TemplateFor(VesselClass c)
    {
        int known = vesselTemplateClasses.IndexOf(c);
        if (known >= 0) return vesselTemplates[known];
        ObjectTemplate? t = LoadTemplate(c);
        if (t == null) return null;
        vesselTemplates.Add(t);
        vesselTemplateClasses.Add(c);
        return t;
    }

    private static ObjectTemplate? LoadTemplate(VesselClass c)
    {
        string path = LevelVesselTemplates.ResourcePath(c);
        if (!Resources.Exists(path))
        {
            Log.Error($"No vessel template '{path}'");
            return null;
        }
        return Resources.Load(path);
    }

    private static NavalVesselControl? Create(ObjectTemplate template, Transform at)
    {
        SceneObject o = template.Instantiate(at.Position, at.Rotation);
        var v = o.GetComponent<NavalVesselControl>();
        if (v == null)
        {
            Log.Error($"Template '{template.Name}' builds no vessel");
            SceneObject.Destroy(o);
            return null;
        }
        v.SnapToVesselDepth(at.Position.Y);
        v.creationPoint = at;
        return v;
    }

    /// <summary>
    /// The saved fleet at the layout's player locations, in fleet order. An entry without a place, of no class or of a
    /// class without a template is logged and left in port (it stays in the save).
    /// </summary>
    private void CreatePlayerVessels(LevelData layout)
    {
        for (int i = 0; i < vesselDataForLevel.Count; i++)
        {
            VesselData? data = vesselDataForLevel[i];
            if (data == null || data.vesselClass == VesselClass.None || !Enum.IsDefined(data.vesselClass))
            {
                Log.Warning($"Fleet entry {i} has no vessel class; it stays in port");
                continue;
            }
            if (i >= layout.playerFleetLocations.Length || layout.playerFleetLocations[i] == null)
            {
                Log.Warning($"Fleet entry {i} ({data.vesselClass}) has no start location in the {layout.levelType} layout; it stays in port");
                continue;
            }
            ObjectTemplate? template = TemplateFor(data.vesselClass);
            if (template == null) continue;
            NavalVesselControl? v = Create(template, layout.playerFleetLocations[i]);
            if (v == null) continue;
            playerVessels.Add(v);
            v.allegiance = Allegiance.PlayerAllegiance;
            v.navalVesselData = data;
            ApplySavedHealth(v, data);
        }
    }

    /// <summary>
    /// The saved health, kept as a percentage of the class's health (a new vessel has 100); zero, negative or
    /// unreadable values keep the class's full health.
    /// </summary>
    private static void ApplySavedHealth(NavalVesselControl v, VesselData data)
    {
        if (!(data.vesselHealth > 0f) || !float.IsFinite(data.vesselHealth)) return;
        v.currentHealth = v.health * MathF.Min(data.vesselHealth, 100f) / 100f;
    }

    /// <summary>The escorted liner at the layout's convoy location, last of the player's side.</summary>
    private void CreateEscortedConvoy(LevelData layout)
    {
        Transform? at = layout.Transform.Find(LevelData.ConvoyEscortLocationName);
        if (at == null)
        {
            Log.Error($"The convoy escort layout has no '{LevelData.ConvoyEscortLocationName}'; no convoy");
            return;
        }
        ObjectTemplate? template = LoadTemplate(VesselClass.BritannicClass);
        if (template == null)
        {
            // Until the liner's class is in the content, the convoy sails as the first ship class there is.
            VesselClass stand = LevelVesselTemplates.FirstShipClass();
            if (stand != VesselClass.None)
            {
                Log.Warning($"No template for the convoy's {VesselClass.BritannicClass}; the convoy is a {stand}");
                template = LoadTemplate(stand);
            }
        }
        if (template == null) return;
        NavalVesselControl? v = Create(template, at);
        if (v == null) return;
        playerVessels.Add(v);
        v.allegiance = Allegiance.PlayerAllegiance;
        _createdConvoy = v;
    }

    /// <summary>The convoy this creation made; without one no fleet vessel is taken for it.</summary>
    private NavalVesselControl? _createdConvoy;

    private void CreateEnemyVessels(LevelData layout)
    {
        VesselClass[] classes = layout.enemyFleetVesselClasses;
        for (int i = 0; i < classes.Length; i++)
        {
            if (i >= layout.enemyFleetLocations.Length || layout.enemyFleetLocations[i] == null)
            {
                Log.Warning($"Enemy {i} ({classes[i]}) of the {layout.levelType} layout has no start location");
                continue;
            }
            ObjectTemplate? template = TemplateFor(classes[i]);
            if (template == null) continue;
            NavalVesselControl? v = Create(template, layout.enemyFleetLocations[i]);
            if (v != null) enemyVessels.Add(v);
        }
    }

    /// <summary>Each enemy's patrol path, side, stance, starting state and wait, by its place in the layout.</summary>
    public static void ApplyEnemyFleetSettings(LevelData layout, List<NavalVesselControl> enemies)
    {
        foreach (NavalVesselControl v in enemies)
        {
            int i = v.creationPoint != null ? Array.IndexOf(layout.enemyFleetLocations, v.creationPoint) : -1;
            if (i < 0) continue;
            if (i < layout.enemyVesselPatrolPaths.Length && layout.enemyVesselPatrolPaths[i] is { } path) v.patrolPath = path;
            if (i < layout.enemyVesselAllegiances.Length) v.allegiance = layout.enemyVesselAllegiances[i];
            if (i < layout.enemyVesselStances.Length) v.vesselStance = layout.enemyVesselStances[i];
            if (i < layout.enemyVesselStartingStates.Length && !layout.enemyVesselStartingStates[i]) v.SceneObject.SetActive(false);
            if (layout.hasWaitTimes && i < layout.waitBeforePatrolTimes.Length) v.UpdatePatrollingWaitTime(layout.waitBeforePatrolTimes[i]);
        }
    }

    // ---------------- the roles of the mission ----------------

    public void SetupMissionFleetRoles()
    {
        NavalVesselControl.currentNavalVessel = playerVessels.Count > 0 ? playerVessels[0] : null;
        LevelData? layout = currentLevelData;
        if (layout == null) return;
        switch (layout.levelType)
        {
            case LevelType.StoryMission:
                SetupStoryRoles(layout);
                break;
            case LevelType.ConvoyAmbush:
                SetupConvoyAmbush(layout);
                break;
            case LevelType.ConvoyEscort:
                SetupConvoyEscort(layout);
                break;
            case LevelType.TreasureHuntMission:
                // Down to just below its submerged depth, with its tanks as full as that depth takes, so it stays there.
                NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
                current?.SnapToVesselDepth(MathF.Min(current.thisTransform.Position.Y, current.submergedDepth - 1f));
                break;
        }
    }

    private void SetupStoryRoles(LevelData layout)
    {
        switch (levelIndex)
        {
            case 5 or 6 or 7 when playerVessels.Count > 1:
                playerVessels[1].vesselStance = VesselStance.IgnoreAll;
                playerVessels[1].allegiance = Allegiance.PlayerProtectionAllegiance;
                break;
            case 11 when enemyVessels.Count > 0:
                PointFirstCheckPointAt(layout, enemyVessels[0]);
                foreach (NavalVesselControl e in enemyVessels.Skip(1)) e.SetForEscorting(enemyVessels[0]);
                break;
            case 12 when playerVessels.Count > 0:
                NavalVesselControl liner = playerVessels[^1];
                liner.maxSpeedSurfaced = 15f;
                liner.allegiance = Allegiance.PlayerProtectionAllegiance;
                liner.vesselStance = VesselStance.IgnoreAll;
                liner.patrolPath = EscortPathOf(layout);
                foreach (NavalVesselControl p in playerVessels.Take(playerVessels.Count - 1)) p.SetForEscorting(liner);
                break;
        }
    }

    private static void PointFirstCheckPointAt(LevelData layout, NavalVesselControl target)
    {
        if (layout.checkPoints.Length == 0 || layout.checkPoints[0] == null) return;
        CheckPoint first = layout.checkPoints[0];
        first.hasCheckPointTarget = true;
        first.isTargetIndicatorRed = true;
        first.checkPointTarget = target.thisTransform;
    }

    private static PatrolPath? EscortPathOf(LevelData layout)
    {
        PatrolPath? path = layout.Transform.Find(LevelData.EscortPathName)?.SceneObject.GetComponent<PatrolPath>();
        if (path == null) Log.Warning($"The {layout.levelType} layout has no '{LevelData.EscortPathName}'");
        return path;
    }

    /// <summary>The convoy is the first enemy; the others escort it.</summary>
    private void SetupConvoyAmbush(LevelData layout)
    {
        if (enemyVessels.Count == 0) return;
        NavalVesselControl convoy = enemyVessels[0];
        PointFirstCheckPointAt(layout, convoy);
        if (layout.convoyHealth != 0f) convoy.currentHealth = convoy.health = layout.convoyHealth;
        foreach (NavalVesselControl e in enemyVessels.Skip(1)) e.SetForEscorting(convoy);
    }

    /// <summary>The convoy is the last vessel of the player's side: protected, slow, on its route; the fleet escorts it.</summary>
    private void SetupConvoyEscort(LevelData layout)
    {
        if (_createdConvoy == null || playerVessels.Count == 0 || playerVessels[^1] != _createdConvoy) return;
        convoyVessel = playerVessels[^1];
        convoyVessel.allegiance = Allegiance.PlayerProtectionAllegiance;
        convoyVessel.vesselStance = VesselStance.IgnoreAll;
        convoyVessel.maxSpeedSurfaced = 15f;
        convoyVessel.patrolPath = EscortPathOf(layout);
        if (layout.convoyHealth != 0f) convoyVessel.currentHealth = convoyVessel.health = layout.convoyHealth;
        foreach (NavalVesselControl p in playerVessels.Take(playerVessels.Count - 1)) p.SetForEscorting(convoyVessel);
    }
}
