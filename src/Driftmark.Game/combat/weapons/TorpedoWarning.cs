using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat.Weapons;

/// <summary>
/// The HUD reticle over an incoming torpedo. The battle screen takes one from its pool for each torpedo launched,
/// links it and moves it every frame; it hides itself once its torpedo has exploded, and the torpedo hands it back.
/// </summary>
public sealed class TorpedoWarning : Component, IPoolable
{
    /// <summary>Size of the reticle in a multiplayer battle.</summary>
    public const int MultiplayerSize = 17;

    public Transform? torpedoReticlePosHolder;
    public UiSprite? torpedoReticle;
    public Torpedo? linkedTorpedo;
    public bool showsHostileColour;
    public bool colourApplied;

    /// <summary>Places the reticle on the HUD, or hides it when its torpedo has exploded; the rotation is left alone.</summary>
    public void UpdatePositionAndRotation(Vector3 localPosition)
    {
        if (linkedTorpedo == null || linkedTorpedo.torpedoExploded)
        {
            ToggleReticle(false);
            return;
        }
        if (torpedoReticlePosHolder != null) torpedoReticlePosHolder.LocalPosition = localPosition;
        ToggleReticle(true);
    }

    public void ToggleReticle(bool on)
    {
        if (torpedoReticle != null && torpedoReticle.Enabled != on) torpedoReticle.Enabled = on;
    }

    /// <summary>The enemy or friendly colour, changed only when the answer changes.</summary>
    public void UpdateTorpedoReticleColour(bool hostile)
    {
        if (colourApplied && hostile == showsHostileColour) return;
        showsHostileColour = hostile;
        colourApplied = true;
        if (torpedoReticle == null) return;
        torpedoReticle.Color = hostile ? GameGlobals.enemyColour : GameGlobals.friendlyColour;
        if (CombatServices.isMultiplayerGame) torpedoReticle.SetDimensions(MultiplayerSize, MultiplayerSize);
    }

    public void OnSpawned()
    {
        colourApplied = false;
        linkedTorpedo = null;
    }

    public void OnDespawned()
    {
        linkedTorpedo = null;
        ToggleReticle(false);
    }
}
