using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;

namespace Driftmark.Game.Battle;

// A battle area's multiplayer block as scene objects: the four spawn sets, the contested oil well with its ring on the
// water, the point the camera waits at, and the notices and results, handed to the gameplay manager's fields.
public static partial class LevelSceneBuilder
{
    /// <summary>What a battle area's block became in the scene.</summary>
    public sealed class MultiplayerArea
    {
        public required Transform[] Two, Four, Six, Eight;
        public required Transform OilWell, WaitingCamera;
        public required SceneObject Ring;
        public required IReadOnlyDictionary<string, CheckPoint> CheckPoints;

        public void FillInto(GamePlayManager gpm)
        {
            gpm.twoPlayerSpawnLocations = Two;
            gpm.fourPlayerSpawnLocations = Four;
            gpm.sixPlayerSpawnLocations = Six;
            gpm.eightPlayerSpawnLocations = Eight;
            gpm.multiplayerOilWellTransform = OilWell;
            gpm.multiplayerWaitingCameraTransform = WaitingCamera;
            gpm.oilWellRing = Ring;
            gpm.oilWellRingTransform = Ring.Transform;
            CheckPoint? Cp(string name) => CheckPoints.TryGetValue(name, out CheckPoint? cp) ? cp : null;
            gpm.mpLevelStartCP = Cp(nameof(MultiplayerAreaInfo.mpLevelStartCP));
            gpm.mpOilWellControlTakenCP = Cp(nameof(MultiplayerAreaInfo.mpOilWellControlTakenCP));
            gpm.mpOilWellControlEnemyTakenCP = Cp(nameof(MultiplayerAreaInfo.mpOilWellControlEnemyTakenCP));
            gpm.mpOilWellControlLostCP = Cp(nameof(MultiplayerAreaInfo.mpOilWellControlLostCP));
            gpm.mpOilWellControlEnemyLostCP = Cp(nameof(MultiplayerAreaInfo.mpOilWellControlEnemyLostCP));
            gpm.mpOilWellControlVictoryCP = Cp(nameof(MultiplayerAreaInfo.mpOilWellControlVictoryCP));
            gpm.mpOilWellControlDefeatCP = Cp(nameof(MultiplayerAreaInfo.mpOilWellControlDefeatCP));
            gpm.mpVictoryByEnemyFleetSunkCP = Cp(nameof(MultiplayerAreaInfo.mpVictoryByEnemyFleetSunkCP));
            gpm.mpDefeatByFleetSunkCP = Cp(nameof(MultiplayerAreaInfo.mpDefeatByFleetSunkCP));
            gpm.playerFledBattleFieldCP = Cp(nameof(MultiplayerAreaInfo.playerFledBattleFieldCP));
        }
    }

    /// <summary>Width of the ring drawn round the oil well.</summary>
    public const float OilWellRingWidth = 6f;

    private static readonly Color RingColour = new(0.95f, 0.7f, 0.2f, 0.55f);

    public static MultiplayerArea BuildMultiplayerArea(MultiplayerAreaInfo info)
    {
        Transform holder = new SceneObject("Multiplayer Area").Transform;
        Transform[] Set(string name, ScenePointInfo[] points) => points.Select((p, i) => Place(holder, $"{name} {i}", p)).ToArray();

        Transform well = Place(holder, "MultiplayerOilWell", info.multiplayerOilWell with { position = [info.multiplayerOilWell.Position.X, info.multiplayerOilWell.Position.Z] });
        Mark(well, SceneMarkKind.OilWell);

        // The ring is shown at the player's first deployment; the gameplay manager keeps it just above or below the surface.
        var ring = new SceneObject("OilWellRing");
        ring.Transform.SetParent(holder, false);
        ring.Transform.Position = new Vector3(well.Position.X, 0.33f, well.Position.Z);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = RingMesh(info.oilWellRingRadius, OilWellRingWidth, RingColour);
        renderer.Material = new Material(ShaderKind.Transparent, RingColour) { Name = "Oil well ring", DoubleSided = true };
        ring.SetActive(false);

        Transform camera = Place(holder, "MultiplayerWaitingCamera", info.multiplayerWaitingCamera);
        camera.Rotation = LookRotation(well.Position - camera.Position);

        var checkPoints = new Dictionary<string, CheckPoint>(StringComparer.Ordinal);
        foreach (var (name, cp) in info.CheckPoints)
            checkPoints[name] = MakeCheckPoint(cp, name, holder, (place, _, _) => place == "MultiplayerOilWell" ? well : null);

        return new MultiplayerArea
        {
            Two = Set("TwoPlayerSpawnLocation", info.twoPlayerSpawnLocations),
            Four = Set("FourPlayerSpawnLocation", info.fourPlayerSpawnLocations),
            Six = Set("SixPlayerSpawnLocation", info.sixPlayerSpawnLocations),
            Eight = Set("EightPlayerSpawnLocation", info.eightPlayerSpawnLocations),
            OilWell = well,
            WaitingCamera = camera,
            Ring = ring,
            CheckPoints = checkPoints,
        };
    }

    /// <summary>A rotation whose forward axis points along the direction: a heading from z toward x, and a pitch down.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        float flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        float yaw = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Atan2(-direction.Y, flat) * Mathf.Rad2Deg;
        return Quat.Euler(pitch, yaw, 0f);
    }

    /// <summary>A flat ring in the x–z plane round the origin, seen from above and below.</summary>
    private static Mesh RingMesh(float radius, float width, Color colour)
    {
        const int segments = 96;
        var vertices = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[i * 2] = d * (radius - width / 2f);
            vertices[i * 2 + 1] = d * (radius + width / 2f);
            int n = (i + 1) % segments;
            // (inner, outer, next outer) and (inner, next outer, next inner): (b−a)×(c−a) points up.
            triangles[i * 6] = i * 2;
            triangles[i * 6 + 1] = i * 2 + 1;
            triangles[i * 6 + 2] = n * 2 + 1;
            triangles[i * 6 + 3] = i * 2;
            triangles[i * 6 + 4] = n * 2 + 1;
            triangles[i * 6 + 5] = n * 2;
        }
        var mesh = new Mesh { Name = "Oil well ring" };
        mesh.Set(vertices, triangles, Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), Enumerable.Repeat(colour, vertices.Length).ToArray());
        return mesh;
    }
}
