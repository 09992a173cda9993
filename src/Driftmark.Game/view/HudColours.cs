using Driftmark.Engine;
using Driftmark.Game.Combat;
using Driftmark.Game.State;

namespace Driftmark.Game.View;

/// <summary>The HUD's two colours for a vessel: red when the player's current vessel may attack it, green otherwise.</summary>
public static class HudColours
{
    /// <summary>Whether the current vessel may attack this one; false (nothing known) without a current vessel.</summary>
    public static bool TryHostile(NavalVesselControl? vessel, out bool hostile)
    {
        NavalVesselControl? current = NavalVesselControl.currentNavalVessel;
        hostile = current != null && NavalVesselControl.AllegianceCheckAttack(current, vessel);
        return current != null;
    }

    public static Color Of(bool hostile) => hostile ? GameGlobals.enemyColour : GameGlobals.friendlyColour;
}
