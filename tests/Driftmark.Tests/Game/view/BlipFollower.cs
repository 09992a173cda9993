using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.View;

namespace Driftmark.Tests.Game.View;

/// <summary>Keeps a test blip where the map puts its vessel, as the battle screen does after every frame.</summary>
internal sealed class BlipFollower : Component
{
    public MapManager? map;

    public override void LateUpdate()
    {
        NavalVesselBlip? b = GetComponent<NavalVesselBlip>();
        if (map == null || b?.linkedNavalVessel == null) return;
        b.thisTransform.LocalPosition = map.WorldPositionToMapLocalPosition(b.linkedNavalVessel.thisTransform.Position);
        b.thisTransform.LocalRotation = Quat.Euler(0f, 0f, -b.linkedNavalVessel.thisTransform.EulerAngles.Y);
    }
}
