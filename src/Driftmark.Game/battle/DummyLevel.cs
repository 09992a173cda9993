using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Services;
using Driftmark.Game.State;

namespace Driftmark.Game.Battle;

/// <summary>
/// A test scene that stands in for a battle, so the menu's mission flow and the saving of a level's outcome can be
/// tried without playing: it holds the campaign record as read from its file, commits the level being played in a
/// reduced form, and goes back to the menu. Three debug buttons save the record and spoil the mission fleet.
/// </summary>
public sealed class DummyLevel : Component
{
    public const string SceneName = "DummyLevel";

    /// <summary>Draw the three debug buttons.</summary>
    public bool GuiSystem = true;

    /// <summary>Builds the holder that reads the campaign record.</summary>
    public ObjectTemplate? PlayerDataHolderPrefab;

    /// <summary>The holder this scene made, if it made one.</summary>
    public SceneObject? tempGO;

    /// <summary>The device's local time for the payout times of the story's rewards (a test sets its own clock).</summary>
    public static Func<DateTime> localNow = () => DateTime.Now;

    static DummyLevel() => EngineResets.Register(_ => localNow = () => DateTime.Now);

    private PlayerData? Record => tempGO?.GetComponent<PlayerDataHolder>()?.playerData ?? PlayerDataHolder.holder?.playerData;

    public override void Start()
    {
        if (SceneObject.FindObjectOfType<PlayerDataHolder>() != null || PlayerDataHolderPrefab == null) return;
        tempGO = PlayerDataHolderPrefab.Instantiate(Vector3.Zero, Quaternion.Identity);
        tempGO.GetComponent<PlayerDataHolder>()?.LoadPlayerData();
    }

    /// <summary>Writes the held record as a new campaign file.</summary>
    public void SavePlayerData()
    {
        PlayerData? p = Record;
        if (p == null)
        {
            Log.Warning("Dummy level: no campaign record to save");
            return;
        }
        if (!SaveFiles.SavePlayerData(p)) Log.Error("Dummy level: the campaign record could not be saved");
    }

    /// <summary>
    /// The level being played, committed as a won one in reduced form: a story mission brings its story rewards with
    /// no step of progress; any other goes to the historic list and off the offered ones, its fleet untouched. Then one
    /// more play, the save, and the menu.
    /// </summary>
    public void MissionCompleted()
    {
        PlayerData? p = Record;
        if (p == null)
        {
            Log.Warning("Dummy level: no campaign record, so no mission to complete");
            return;
        }
        GameLevelData L = p.currentlyPlayingLevel ?? new GameLevelData();
        p.lastCompletedLevel = L;
        if (L.levelType == LevelType.StoryMission) GrantStoryRewards(p, L, localNow());
        else
        {
            RecordHistoricLevel(p, L);
            RemoveLevel(p.currentLevelsData, L);
        }
        p.playCount++;
        SavePlayerData();
        SceneManager.LoadScene(StartupScenes.Menu);
    }

    public void HomeButtonClicked() => SceneManager.LoadScene(StartupScenes.Menu);

    /// <summary>One vessel of the mission fleet, chosen at random, is lost.</summary>
    public void DestroyRandomVessel()
    {
        List<VesselData>? fleet = OwnFleet();
        if (fleet == null) return;
        fleet.RemoveAt(Rng.Range(0, fleet.Count));
    }

    /// <summary>One vessel of the mission fleet, chosen at random, loses half its health.</summary>
    public void ReduceRandomVesselHealth()
    {
        List<VesselData>? fleet = OwnFleet();
        if (fleet == null) return;
        fleet[Rng.Range(0, fleet.Count)].vesselHealth *= 0.5f;
    }

    /// <summary>The fleet of the record this scene's own holder read; none when it is empty or the holder is not ours.</summary>
    private List<VesselData>? OwnFleet()
    {
        List<VesselData>? fleet = tempGO?.GetComponent<PlayerDataHolder>()?.playerData?.playerFleetForLevel;
        return fleet is { Count: > 0 } ? fleet : null;
    }

    /// <summary>The story's rewards by the progress reached, and the tutorial flags of the mission kinds won.</summary>
    public static void GrantStoryRewards(PlayerData p, GameLevelData L, DateTime now)
    {
        DateTime hourAgo = now.AddSeconds(-3600);
        switch (p.playerProgress)
        {
            case 14:
                p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.TenchClass, 100f));
                p.vesselsPlayerHasBought.Add(new VesselData(VesselClass.FlowerClass, 100f));
                break;
            case 15:
                p.playerStratLocs.Add(new StratLocData { stratLocId = 1, lastTribunetime = hourAgo });
                break;
            case 16:
                p.playerOilFields.Add(new OilFieldData { oilFieldId = 101, lastTribunetime = hourAgo });
                break;
            case 9:
                // Unlike a played level, the stand-in leaves the break-out tutorial as it was.
                p.tuteOilField ??= new OilFieldData();
                p.tuteOilField.lastTribunetime = hourAgo;
                break;
            case 8:
                p.tuteStratLoc ??= new StratLocData();
                p.tuteStratLoc.lastTribunetime = hourAgo;
                break;
        }
        if (p.playerProgress is < 10 or > 14) return;
        switch (L.variant)
        {
            case 10: p.tutedefendOilFiled = true; break;
            case 11: p.tuteConvoyAmbush = true; break;
            case 12: p.tuteConvoyEscort = true; break;
            case 13: p.tuteTreasureHuntMission = true; break;
            case 14: p.tuteBreakOutMission = true; break;
        }
    }

    /// <summary>One historic entry per location and mission kind: the older one goes, the level is appended.</summary>
    public static void RecordHistoricLevel(PlayerData p, GameLevelData level)
    {
        p.historicLevelsData ??= new List<GameLevelData>();
        int old = p.historicLevelsData.FindIndex(l => l != null && l.stratLocId == level.stratLocId && l.levelType == level.levelType);
        if (old >= 0) p.historicLevelsData.RemoveAt(old);
        p.historicLevelsData.Add(level);
    }

    /// <summary>Takes the offered level that is this one off the list (the same record, or the same location, kind and variant).</summary>
    private static void RemoveLevel(List<GameLevelData>? levels, GameLevelData L)
    {
        if (levels == null) return;
        int i = levels.IndexOf(L);
        if (i < 0) i = levels.FindIndex(l => l != null && l.stratLocId == L.stratLocId && l.levelType == L.levelType && l.variant == L.variant);
        if (i >= 0) levels.RemoveAt(i);
    }

    // ---------------- the scene ----------------

    /// <summary>The scene: the stand-in with its holder's template, its two scene buttons and, with the switch, the three debug buttons.</summary>
    public static void Build(Scene scene)
    {
        var obj = new SceneObject("Dummy Level");
        DummyLevel d = obj.AddComponent<DummyLevel>();
        d.PlayerDataHolderPrefab = new ObjectTemplate("PlayerDataHolder", () =>
        {
            var holder = new SceneObject("PlayerDataHolder");
            holder.AddComponent<PlayerDataHolder>();
            return holder;
        });
        var camera = new SceneObject("Camera");
        camera.AddComponent<Engine.Rendering.Camera>().BackgroundColor = new Color(0.06f, 0.12f, 0.18f);

        UiRoot root = UiRoot.Create("Dummy Level UI");
        Transform r = root.Transform;
        Ui.Label(r, "Title", "DUMMY LEVEL", 40, new Vector2(0f, 160f), new Color(0.95f, 0.76f, 0.33f), bold: true);
        Ui.Label(r, "Note", "A stand-in for a battle: complete the mission being played, or go home.", 20, new Vector2(0f, 110f), new Color(0.86f, 0.91f, 0.96f));
        Ui.Button(r, "Mission Completed", "MISSION COMPLETED", 320, 64, new Vector2(0f, 10f), color: new Color(0.95f, 0.76f, 0.33f)).Clicked += d.MissionCompleted;
        Ui.Button(r, "Home", "HOME", 320, 64, new Vector2(0f, -80f), color: new Color(0.86f, 0.91f, 0.96f)).Clicked += d.HomeButtonClicked;
        if (!d.GuiSystem) return;
        (string Text, Action Click)[] gui =
        [
            ("Save Player Data", d.SavePlayerData), ("Randomly Distroy Ship", d.DestroyRandomVessel), ("Randomly Reduce Heath", d.ReduceRandomVesselHealth),
        ];
        for (int i = 0; i < gui.Length; i++)
        {
            // 200 by 30 at the left edge, 40, 80 and 120 from the top.
            UiButton b = Ui.Button(r, gui[i].Text, gui[i].Text, 200, 30, color: new Color(0.86f, 0.91f, 0.96f), fontSize: 14);
            UiAnchor.Attach(b.SceneObject, UiPivot.TopLeft, new Vector2(100f, -(40f + 40f * i + 15f)));
            b.Clicked += gui[i].Click;
        }
    }
}
