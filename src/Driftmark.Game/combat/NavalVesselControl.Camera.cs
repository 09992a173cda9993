using System.Numerics;
using Driftmark.Engine;

namespace Driftmark.Game.Combat;

// How the battle camera frames this vessel; the four offsets are worked out from the length at creation.
public sealed partial class NavalVesselControl
{
    /// <summary>Where the scope looks from.</summary>
    public Transform? scopePoint;

    public float orbitCameraZOffset = 10f;
    public float orbitCameraYOffset = 2f;
    public float orbitBaseOffSet = 3f;
    public float maxHeightOffset = 30f;

    /// <summary>Scope lens settings, three per vessel.</summary>
    public Vector3[] scopeZoomLevels = Array.Empty<Vector3>();

    // ---------------- camera link ----------------

    /// <summary>Binds the camera and the HUD to this vessel.</summary>
    public void LinkWithCamera()
    {
        ICameraControl? cam = CombatServices.cameraControl;
        if (allegiance == Allegiance.PlayerAllegiance && vesselType == VesselType.Submarine)
        {
            SetIndicatorMaterial(cam?.submarineEnemyOutline);
            linkedToCamera = true;
        }
        cam?.UpdateCameraParameters(orbitCameraZOffset, orbitCameraYOffset, orbitBaseOffSet, maxHeightOffset, thisTransform, scopePoint);
        CombatServices.gameManager?.UpdateUIElementsAsPerVessel(this);
        SyncControlsToVessel();
        cam?.ResetCameraPostVesselChange();
        BuildHullSamplePoints();
    }
}
