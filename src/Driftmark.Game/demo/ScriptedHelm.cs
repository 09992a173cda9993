using Driftmark.Engine;
using Driftmark.Game.Combat;

namespace Driftmark.Game.Demo;

/// <summary>
/// Steers a vessel by a script of inputs over time instead of a player or the AI: the combat test scene and the
/// benchmark drive vessels with it. It writes after the vessel's own frame, so its inputs are the ones the next
/// physics step reads.
/// </summary>
[ExecutionOrder(100)]
public sealed class ScriptedHelm : Component
{
    /// <summary>Inputs at a game time: throttle, yaw, pitch and buoyancy.</summary>
    public Func<float, (float Engine, float Yaw, float Pitch, float Buoyancy)>? script;

    public NavalVesselControl? vessel;

    public override void Awake() => vessel ??= GetComponent<NavalVesselControl>();

    public override void Update()
    {
        if (vessel == null || script == null || vessel.destroyed) return;
        var (engine, yaw, pitch, buoyancy) = script(Time.TimeSinceStart);
        vessel.engineInput = Math.Clamp(engine, -0.25f, 1f);
        vessel.yawInput = Math.Clamp(yaw, -1f, 1f);
        vessel.pitchInput = Math.Clamp(pitch, -1f, 1f);
        vessel.bouyantInput = Math.Clamp(buoyancy, 0f, 1f);
    }
}
