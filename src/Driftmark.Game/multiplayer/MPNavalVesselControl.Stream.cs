using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Physics;
using Driftmark.Game.Combat;
using Driftmark.Platform.Rooms;

namespace Driftmark.Game.Multiplayer;

// The observed stream: the owner writes its inputs, look direction and camera position, then the hull's pose and
// velocity; the copies take the inputs for their own physics and are drawn back onto the owner's pose smoothly.
public sealed partial class MPNavalVesselControl
{
    /// <summary>How many times a second every networked vessel sends its stream.</summary>
    public const double streamSendRate = 15;

    /// <summary>The inputs, look direction and camera position: eleven values, in this order, before the pose.</summary>
    public const int streamInputValues = 11;

    /// <summary>The stream with the hull's position, rotation and velocity after the eleven.</summary>
    public const int streamValues = streamInputValues + 3;

    /// <summary>A copy further than this from where the owner's hull is now is put there at once.</summary>
    public const float snapDistance = 30f;

    /// <summary>Roughly the time a copy takes to close most of its distance to the owner's hull.</summary>
    public const float correctionSeconds = 0.5f;

    /// <summary>The owner's pose is carried forward by its velocity for at most this long.</summary>
    public const double maxExtrapolationSeconds = 1.0;

    private long _lastSentTick = long.MinValue;
    private bool _hasPose;
    private Vector3 _posePosition, _poseVelocity;
    private Quaternion _poseRotation = Quaternion.Identity;
    private double _poseTime;

    /// <summary>Whether the owner's pose has arrived, for tests and the debug panel.</summary>
    public bool hasOwnerPose => _hasPose;

    /// <summary>Where the owner's hull was at the last stream, carried forward to now.</summary>
    public Vector3 OwnerPositionNow => _posePosition + _poseVelocity * (float)(PoseAge() * Time.TimeScale);

    // The owner writes after its vessel has copied its inputs into the fields this frame.
    public override void LateUpdate()
    {
        RefreshView();
        if (!isMine || Room is not { InRoom: true } room) return;
        long tick = room.StreamTick(streamSendRate);
        if (tick == _lastSentTick) return;
        _lastSentTick = tick;
        if (!room.SendStream(networkView!, WriteStream())) Drop("the stream could not be sent");
    }

    /// <summary>When the view was not there it is looked up again; the owner is taken from it while it has one.</summary>
    private void RefreshView()
    {
        if (networkView == null && _viewId != 0 && Room is { } room)
            foreach (INetworkView v in room.Views)
                if (v.ViewId == _viewId) networkView = v;
        if (networkView is { OwnerActorNumber: not 0 } view) ownerID = view.OwnerActorNumber;
    }

    private RoomValue[] WriteStream()
    {
        Vector3 look = playerLookDirection;
        Vector3 cam = CombatServices.cameraControl?.cameraTransform.Position ?? Transform.Position;
        Rigidbody? rb = linkedNavalVessel?.thisRigidbody;
        return
        [
            RoomValue.Of(playerEngineInput), RoomValue.Of(playerBouyancyInput), RoomValue.Of(playerPitchInput), RoomValue.Of(playerYawInput),
            RoomValue.Of(goingFwd),
            RoomValue.Of(look.X), RoomValue.Of(look.Y), RoomValue.Of(look.Z),
            RoomValue.Of(cam.X), RoomValue.Of(cam.Y), RoomValue.Of(cam.Z),
            RoomValue.Of(rb?.Position ?? Transform.Position), RoomValue.Of(rb?.Rotation ?? Transform.Rotation), RoomValue.Of(rb?.Velocity ?? Vector3.Zero),
        ];
    }

    /// <summary>The owner's stream: the eleven values in order, then (when sent) the pose; a message that does not fit is dropped whole.</summary>
    internal void ReceiveStream(IReadOnlyList<RoomValue> v)
    {
        RefreshView();
        if (isMine) return;
        if (!ReadInputs(v, out float engine, out float buoyancy, out float pitch, out float yaw, out bool fwd, out Vector3 look, out Vector3 cam))
        {
            Drop($"a stream of {v.Count} values that do not fit it");
            return;
        }
        playerEngineInput = engine;
        playerBouyancyInput = buoyancy;
        playerPitchInput = pitch;
        playerYawInput = yaw;
        goingFwd = fwd;
        playerLookDirection = look;
        otherplayerCamPos = cam;
        if (v.Count >= streamValues && v[streamInputValues].TryGetVector3(out Vector3 position) && v[streamInputValues + 1].TryGetQuaternion(out Quaternion rotation) &&
            v[streamInputValues + 2].TryGetVector3(out Vector3 velocity) && rotation.LengthSquared() > 1e-6f)
        {
            _posePosition = position;
            _poseRotation = Quaternion.Normalize(rotation);
            _poseVelocity = velocity;
            // It left the owner about a round trip ago: its leg to the server and the server's to us.
            _poseTime = GetNetworkTime() - Math.Clamp((Room?.RoundTripTime ?? 0) / 1000.0, 0, maxExtrapolationSeconds);
            _hasPose = true;
        }
    }

    private static bool ReadInputs(IReadOnlyList<RoomValue> v, out float engine, out float buoyancy, out float pitch, out float yaw, out bool fwd, out Vector3 look, out Vector3 cam)
    {
        engine = buoyancy = pitch = yaw = 0f;
        fwd = false;
        look = cam = Vector3.Zero;
        if (v.Count < streamInputValues) return false;
        foreach (RoomValue x in v)
            if (!x.IsFinite) return false;
        Span<float> f = stackalloc float[10];
        int k = 0;
        for (int i = 0; i < streamInputValues; i++)
        {
            if (i == 4)
            {
                if (!v[i].TryGetBool(out fwd)) return false;
                continue;
            }
            if (!v[i].TryGetFloat(out f[k++])) return false;
        }
        (engine, buoyancy, pitch, yaw) = (f[0], f[1], f[2], f[3]);
        look = new Vector3(f[4], f[5], f[6]);
        cam = new Vector3(f[7], f[8], f[9]);
        return true;
    }

    private double PoseAge() => Math.Clamp(GetNetworkTime() - _poseTime, 0, maxExtrapolationSeconds);

    /// <summary>
    /// A copy runs its own physics from the owner's inputs, which drifts (each game pauses on its own screens); each
    /// step it is drawn a share of the way onto the owner's hull, and put there at once when it is far off.
    /// </summary>
    public override void FixedUpdate()
    {
        if (!_hasPose || isMine || linkedNavalVessel is not { destroyed: false } vessel || vessel.thisRigidbody is not { IsKinematic: false } rb) return;
        // The owner's hull moved on by its velocity meanwhile; the velocity is per second of game time.
        Vector3 target = OwnerPositionNow;
        Vector3 error = target - rb.Position;
        if (error.LengthSquared() > snapDistance * snapDistance)
        {
            rb.MovePosition(target);
            rb.MoveRotation(_poseRotation);
            rb.Velocity = _poseVelocity;
            return;
        }
        float k = Math.Clamp(Time.FixedDeltaTime / correctionSeconds, 0f, 1f);
        rb.MovePosition(rb.Position + error * k);
        rb.MoveRotation(Quaternion.Slerp(rb.Rotation, _poseRotation, k));
        rb.Velocity = Vector3.Lerp(rb.Velocity, _poseVelocity, k);
    }
}
