using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.State;

namespace Driftmark.Game.Combat;

// The player's controls: the HUD sliders and direction buttons on a touch screen (on the desktop the mouse works them
// and the battle's keys press them), the keys of the key table on a device without touch.
public sealed partial class NavalVesselControl
{
    /// <summary>Reads the player's controls into the four control inputs.</summary>
    public void ReadPlayerInput()
    {
        IGameManager? gm = CombatServices.gameManager;
        float dt = Time.DeltaTime;
        bool touch = GameGlobals.graphicsSettings?.isTouchDevice ?? Input.IsTouchDevice;

        if (touch)
        {
            ReadTouchControls(gm, dt);
            ApplyTouchBuoyancy(dt);
            yawInput = Mathf.Clamp(yawInput, -1f, 1f);
            pitchInput = Mathf.Clamp(pitchInput, -1f, 1f);
        }
        else
        {
            ReadKeyboardControls(gm, dt);
        }

        // Silent running caps the throttle; the slider follows, animated.
        if (silentRunOn && (engineInput < -0.25f || engineInput > 0.5f))
        {
            engineInput = Mathf.Clamp(engineInput, -0.25f, 0.5f);
            gm?.enginePowerSlider?.SetValue((engineInput + 0.25f) / 1.25f);
        }

        if (destroyed) engineInput = yawInput = pitchInput = bouyantInput = 0f;
    }

    private void ReadTouchControls(IGameManager? gm, float dt)
    {
        if (gm?.enginePowerSlider != null) engineInput = gm.enginePowerSlider.GetValue() * 1.25f - 0.25f;
        float yaw = 0f, pitch = 0f;
        // Without a battle screen there are no direction buttons, so they read as released.
        gm?.GetYawAndPitchInput(out yaw, out pitch);
        yawInput = yaw;
        pitchInput = pitch;
    }

    private void ApplyTouchBuoyancy(float dt)
    {
        if (GameGlobals.gameplaySettings is { directSubmarineControl: true })
        {
            IInputSlider? ballast = CombatServices.gameManager?.ballastTanksSlider;
            if (ballast != null) bouyantInput = ballast.GetValue();
        }
        else if (thisTransform.Position.Y < submergedDepth - 1f)
        {
            // Deep: the tanks slowly blow while the bow is up and flood at once otherwise.
            if (pitchInput < 0f) bouyantInput += 0.33f * dt;
            else bouyantInput -= dt;
        }
        else
        {
            if (pitchInput < 0f) bouyantInput += dt;
            else if (pitchInput > 0f) bouyantInput -= dt;
        }
        bouyantInput = Mathf.Clamp01(bouyantInput);
    }

    /// <summary>Without touch the up and down keys move both the planes and the ballast, as on such devices they always have.</summary>
    private void ReadKeyboardControls(IGameManager? gm, float dt)
    {
        pitchInput = GameKeys.Axis(GameAction.BowDown, GameAction.BowUp);
        yawInput = GameKeys.Axis(GameAction.RudderLeft, GameAction.RudderRight);
        if (GameKeys.Held(GameAction.BowUp)) bouyantInput = Mathf.Clamp01(bouyantInput + dt);
        else if (GameKeys.Held(GameAction.BowDown)) bouyantInput = Mathf.Clamp01(bouyantInput - dt);
        gm?.ballastTanksSlider?.SetValueInstant(bouyantInput);
        keyboardThrottleStep = GameKeys.Held(GameAction.ThrottleUp) ? 1f : GameKeys.Held(GameAction.ThrottleDown) ? -1f : 0f;
        engineInput = Mathf.Clamp(engineInput + keyboardThrottleStep * dt, -0.25f, 1f);
        gm?.enginePowerSlider?.SetValueInstant((engineInput + 0.25f) / 1.25f);
    }
}
