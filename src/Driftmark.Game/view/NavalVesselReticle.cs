/*
 * Keeps one pooled on-screen marker in step with a vessel. UpdateReticle takes the indicator type,
 * position and sonar state, switches widgets on or off when type or sonar changes, and moves
 * targetingBlend by frame time, so it expects one call per frame. That blend alone drives the
 * sizes, through UpdateSpriteSizes. Health and colour do not pass through UpdateReticle:
 * UpdateHealth and RefreshColour read them from linkedNavalVessel when called, so the link must be
 * set first. OnDespawned clears the link and the remembered state so that nothing carries over to
 * the next vessel.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.UI;
using Driftmark.Game.Combat;

namespace Driftmark.Game.View;

/// <summary>
/// The marker over a vessel in the battle view: a triangle, a health bar in its outline, the icon of the enemy's
/// sonar search and, in multiplayer, the owner's name. It grows smoothly while its vessel is the one being aimed at.
/// </summary>
public sealed class NavalVesselReticle : Component, INavalVesselReticle, IPoolable
{
    /// <summary>
    /// In these pairs the Normal value applies at targeting blend 0 and the Targeting value at
    /// blend 1; UpdateSpriteSizes interpolates between them.
    /// </summary>
    public static readonly int healthWidthTargeting = 100;
    public static readonly int healthWidthNormal = 50;
    public static readonly int shortHealthHeightTargeting = 25;
    public static readonly float shortHealthHeightNormal = 12.5f;
    public static readonly int longHealthHeightTargeting = 50;
    public static readonly int longHealthHeightNormal = 25;
    public static readonly int healthOffsetNormal = 25;
    public static readonly int healthOffsetTargeting = 25;
    public static readonly int sonarIconWidthTargeting = 32;
    public static readonly int sonarIconWidthNormal = 16;

    public Transform thisTransform = null!;
    public Transform? vesselReticleHolder;
    public Transform? healthBarHolder;
    public UiSprite? vesselTriangle;
    public UiSprite? vesselHealth;
    public UiSprite? vesselHealthBG;
    public Transform? sonarStateHolder;
    public UiSprite? sonarStateSearching, sonarStateAlert, sonarStateHunting;
    public UiLabel? mpPlayerName;
    public NavalVesselControl? linkedNavalVessel;
    public ReticleIndicatorType currentIndicatorType { get; set; }
    /// <summary>
    /// Picks the bar's height range in UpdateSpriteSizes, so a change shows only when that method
    /// next runs.
    /// </summary>
    public bool isShortVessel;
    public Color currentColour;
    /// <summary>
    /// Runs from 0 (normal size) to 1 (full targeting size); UpdateReticle clamps it to that range.
    /// </summary>
    public float targetingBlend;
    public bool playerNameSet;
    public SonarSearchState currentSonarState;

    public override void Awake() => thisTransform ??= Transform;

    public void UpdateReticle(ReticleIndicatorType type, Vector3 localPos, SonarSearchState sonar)
    {
        // The owner may not be known at first, so the lookup is repeated on each call until a name
        // has been set.
        if (!playerNameSet && mpPlayerName != null) RefreshMPPlayerName();
        if (vesselReticleHolder != null) vesselReticleHolder.LocalPosition = localPos;
        if (type != currentIndicatorType || sonar != currentSonarState)
        {
            currentIndicatorType = type;
            currentSonarState = sonar;
            ShowParts(type, sonar);
        }
        // Real time, so the reticle still grows while the game stands still.
        float before = targetingBlend;
        // A rate of 3 per second completes the change in a third of a second: at 60 frames per
        // second a step is 0.05, so 20 frames.
        float step = 3f * Time.UnscaledDeltaTime;
        if (currentIndicatorType == ReticleIndicatorType.VesselTargeting && targetingBlend < 1f) targetingBlend = Mathf.Clamp01(targetingBlend + step);
        else if (currentIndicatorType != ReticleIndicatorType.VesselTargeting && targetingBlend > 0f) targetingBlend = Mathf.Clamp01(targetingBlend - step);
        // Once the blend rests at 0 or 1 it no longer changes, and the widgets are not resized
        // again.
        if (targetingBlend != before) UpdateSpriteSizes(targetingBlend);
    }

    /// <summary>
    /// A type of None matches no case and leaves the widgets as they are; a sonar state of None
    /// likewise leaves the icons alone.
    /// </summary>
    private void ShowParts(ReticleIndicatorType type, SonarSearchState sonar)
    {
        switch (type)
        {
            case ReticleIndicatorType.Disabled:
                SetEnabled(vesselTriangle, false);
                SetEnabled(vesselHealth, false);
                SetEnabled(vesselHealthBG, false);
                SetSonarIcons(false, false, false);
                if (mpPlayerName != null) mpPlayerName.Enabled = false;
                break;
            // Both types show the same widgets; they differ only in size, which the blend in
            // UpdateReticle handles.
            case ReticleIndicatorType.JustHealth:
            case ReticleIndicatorType.VesselTargeting:
                SetEnabled(vesselTriangle, true);
                SetEnabled(vesselHealth, true);
                SetEnabled(vesselHealthBG, true);
                if (mpPlayerName != null) mpPlayerName.Enabled = true;
                switch (sonar)
                {
                    case SonarSearchState.Disabled: SetSonarIcons(false, false, false); break;
                    case SonarSearchState.Searching: SetSonarIcons(true, false, false); break;
                    case SonarSearchState.Alert: SetSonarIcons(false, true, false); break;
                    case SonarSearchState.Hunting: SetSonarIcons(false, false, true); break;
                }
                break;
        }
    }

    /// <summary>
    /// Callers pass at most one true, so one icon at most is lit.
    /// </summary>
    private void SetSonarIcons(bool searching, bool alert, bool hunting)
    {
        SetEnabled(sonarStateSearching, searching);
        SetEnabled(sonarStateAlert, alert);
        SetEnabled(sonarStateHunting, hunting);
    }

    private static void SetEnabled(UiWidget? w, bool on)
    {
        if (w != null && w.Enabled != on) w.Enabled = on;
    }

    /// <summary>Sizes of the bar, its outline and the sonar icons for a targeting blend 0..1, in whole units.</summary>
    public void UpdateSpriteSizes(float t)
    {
        // At t = 0.5 the bar is 75 wide and the icons 24; a short vessel's bar height is 18.75,
        // rounded to 19, and a long one's 37.5, rounded to 38.
        int barWidth = Round(Mathf.Lerp(healthWidthNormal, healthWidthTargeting, t));
        int iconWidth = Round(Mathf.Lerp(sonarIconWidthNormal, sonarIconWidthTargeting, t));
        int barHeight = isShortVessel
            ? Round(Mathf.Lerp(shortHealthHeightNormal, shortHealthHeightTargeting, t))
            : Round(Mathf.Lerp(longHealthHeightNormal, longHealthHeightTargeting, t));
        foreach (UiSprite? bar in new[] { vesselHealth, vesselHealthBG })
            if (bar != null) bar.SetDimensions(barWidth, barHeight);
        foreach (UiSprite? icon in new[] { sonarStateSearching, sonarStateAlert, sonarStateHunting })
            if (icon != null) icon.Width = iconWidth;
        // Both offsets are 25, so the bar's holder stays at that height for every t, while the
        // sonar holder below rises from 42.5 to 55.
        if (healthBarHolder != null) healthBarHolder.LocalPosition = Vector3.UnitY * Mathf.Lerp(healthOffsetNormal, healthOffsetTargeting, t);
        if (sonarStateHolder != null) sonarStateHolder.LocalPosition = Vector3.UnitY * Mathf.Lerp(42.5f, 55f, t);
    }

    /// <summary>
    /// Halves go to the even neighbour, so the short bar's normal height of 12.5 becomes 12.
    /// </summary>
    private static int Round(float x) => (int)Math.Round(x, MidpointRounding.ToEven);

    public void UpdateHealth()
    {
        NavalVesselControl? v = linkedNavalVessel;
        if (v == null || vesselHealth == null) return;
        // A maximum health of zero gives an empty bar instead of a division by zero; 30 of 120
        // fills a quarter.
        vesselHealth.FillAmount = Mathf.Clamp01(v.health != 0f ? v.currentHealth / v.health : 0f);
    }

    public void RefreshColour()
    {
        // When hostility cannot be determined, the present colour stays.
        if (HudColours.TryHostile(linkedNavalVessel, out bool hostile)) SetReticleColour(hostile);
    }

    public void SetReticleColour(bool hostile) => SetReticleColour(HudColours.Of(hostile));

    public void SetReticleColour(Color c)
    {
        // Compares with the colour last applied, so repeated refreshes do not touch the widgets.
        if (c == currentColour) return;
        currentColour = c;
        foreach (UiWidget? w in new UiWidget?[] { vesselTriangle, vesselHealth, vesselHealthBG, sonarStateSearching, sonarStateAlert, sonarStateHunting, mpPlayerName })
            if (w != null) w.Color = c;
    }

    /// <summary>
    /// A null name becomes empty text but still counts as set, which ends the lookups from
    /// UpdateReticle.
    /// </summary>
    public void UpdateMPPlayerName(string name)
    {
        if (mpPlayerName == null) return;
        mpPlayerName.Text = (name ?? "").Trim();
        playerNameSet = true;
    }

    /// <summary>The owner's nickname once the vessel's networked twin has an owner the room knows.</summary>
    public void RefreshMPPlayerName()
    {
        IMPNavalVesselControl? twin = linkedNavalVessel?.mpNavalVesselControl;
        // Returning here leaves playerNameSet false, so the next UpdateReticle tries again.
        if (twin == null || CombatServices.multiplayer is not IRoomPlayerNames names) return;
        string? nick = names.GetPlayerNickName(twin.ownerActorNumber);
        if (nick != null) UpdateMPPlayerName(nick);
    }

    public void OnSpawned() { }

    /// <summary>Back in the pool the reticle belongs to no vessel and starts its next one hidden, at rest and unnamed.</summary>
    public void OnDespawned()
    {
        // Called directly because UpdateReticle would skip the hiding if the type and sonar state
        // had not changed.
        ShowParts(ReticleIndicatorType.Disabled, SonarSearchState.Disabled);
        linkedNavalVessel = null;
        currentColour = default;
        // None differs from Disabled and from both visible types, so the next vessel's first
        // UpdateReticle with any of those runs ShowParts.
        currentIndicatorType = ReticleIndicatorType.None;
        currentSonarState = SonarSearchState.None;
        targetingBlend = 0f;
        playerNameSet = false;
        if (mpPlayerName != null) mpPlayerName.Text = "";
    }
}
