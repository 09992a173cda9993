using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// A button in the fleet column for one of the player's own vessels: its icon and health, larger while it is the
/// vessel the player controls; a tap hands control to its vessel.
/// </summary>
public sealed class NavalVesselButton : Component, INavalVesselButton, IPoolable
{
    /// <summary>Vertical distance between two buttons of the column.</summary>
    public static readonly float buttonSpacing = 90f;

    public UiSprite? vesselIcon;
    public UiSprite? healthbar;
    public Transform thisTransform = null!;
    public UiCollider? thisCollider;
    public NavalVesselControl? linkedNavalVessel;
    public int buttonIndex;
    public bool isCurrentVessel;
    public bool ignoreTaps;

    /// <summary>The battle screen whose vessel switch a tap asks for.</summary>
    public Battle.GameManager? gameManager;

    public override void Awake() => thisTransform ??= Transform;

    /// <summary>Slot and current mark; a destroyed vessel's button keeps its place and health and only changes size.</summary>
    public void UpdateButton(int index, bool isCurrent)
    {
        buttonIndex = index;
        isCurrentVessel = isCurrent;
        NavalVesselControl? v = linkedNavalVessel;
        if (v != null && !v.destroyed)
        {
            JustUpdatePosition(index);
            UpdateHealth(v.health != 0f ? v.currentHealth / v.health : 0f);
        }
        thisTransform.LocalScale = Vector3.One * (isCurrent ? 1.15f : 1f);
    }

    /// <summary>Places the button at its stored slot (the argument is not read: the slot was stored before the call).</summary>
    public void JustUpdatePosition(int index) =>
        thisTransform.LocalPosition = new Vector3(0f, -42.5f - buttonSpacing * buttonIndex, 0f);

    public void UpdateHealth(float fraction)
    {
        if (healthbar != null) healthbar.FillAmount = fraction;
    }

    /// <summary>Bound to the button's tap.</summary>
    public void SwitchNavalVessel()
    {
        if (ignoreTaps || linkedNavalVessel == null || linkedNavalVessel == NavalVesselControl.currentNavalVessel) return;
        (gameManager ?? Battle.GameManager.manager)?.SwitchNavalVessel(linkedNavalVessel);
    }

    public void IgnoreButtonTaps(bool ignore) => ignoreTaps = ignore;

    public void OnSpawned() { }

    /// <summary>Back in the pool the button belongs to no vessel and answers taps again.</summary>
    public void OnDespawned()
    {
        linkedNavalVessel = null;
        isCurrentVessel = false;
        ignoreTaps = false;
    }
}
