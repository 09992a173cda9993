using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.Environment;
using Driftmark.Game.State;
using Driftmark.Game.View;

namespace Driftmark.Game.Battle;

/// <summary>
/// A battle area opened with no room, to look at it: the battle is a multiplayer one that never connects, the ring
/// round the oil well is shown, a vessel lies at every point of one spawn set (blue ships and submarines on the first
/// half, red on the second), the camera stays at the point where a player waits before the first deployment, and the
/// battle's controls are kept out of sight.
/// </summary>
[ExecutionOrder(1000)]
public sealed class AreaPreview : Component
{
    static AreaPreview() => EngineResets.Register(_ => requestedSpawnSet = null);

    /// <summary>Set before a battle area loads: the area opens as a preview showing the spawn set of this size (0: none).</summary>
    public static int? requestedSpawnSet;

    /// <summary>The sizes of room a preview may show the spawn set of.</summary>
    public static readonly int[] SpawnSetSizes = { 0, 2, 4, 6, 8 };

    public int spawnSet;

    /// <summary>Vessels of the shown set, blue first.</summary>
    public readonly List<NavalVesselControl> vessels = new();

    public static void Attach(SceneObject at, int spawnSet) => at.AddComponent<AreaPreview>().spawnSet = spawnSet;

    public override void Start()
    {
        GamePlayManager? gpm = GamePlayManager.manager;
        if (gpm == null) return;
        gpm.oilWellRing?.SetActive(true);
        Transform[] set = spawnSet switch
        {
            2 => gpm.twoPlayerSpawnLocations,
            4 => gpm.fourPlayerSpawnLocations,
            6 => gpm.sixPlayerSpawnLocations,
            8 => gpm.eightPlayerSpawnLocations,
            _ => Array.Empty<Transform>(),
        };
        for (int i = 0; i < set.Length; i++)
        {
            bool blue = i < set.Length / 2;
            // The tier-1 pair, a ship and a submarine turn about, as a room would send them out.
            VesselClass c = i % 2 == 0 ? VesselClass.FlowerClass : VesselClass.TenchClass;
            NavalVesselControl? v = VesselTemplates.Spawn(c, set[i].Position, set[i].Rotation, blue ? Allegiance.PlayerAllegiance : Allegiance.EnemyAllegiance);
            if (v == null) continue;
            v.SnapToVesselDepth(v.surfacedDepth);
            vessels.Add(v);
        }
        Log.Info($"Previewing '{TerrainManager.manager?.sceneName}' with {vessels.Count} vessels on its {spawnSet}-player spawn set");
    }

    /// <summary>After the camera's own placement: the waiting view over the area, with the battle's controls out of sight.</summary>
    public override void LateUpdate()
    {
        GameManager? gm = GameManager.manager;
        if (gm?.hud1Panel != null) gm.hud1Panel.Alpha = 0f;
        if (gm?.hud2Panel != null) gm.hud2Panel.Alpha = 0f;
        Transform? wait = GamePlayManager.manager?.multiplayerWaitingCameraTransform;
        CameraControl? camera = CameraControl.control;
        if (wait == null || camera == null) return;
        camera.cameraTransform.SetPositionAndRotation(wait.Position, wait.Rotation);
    }
}
