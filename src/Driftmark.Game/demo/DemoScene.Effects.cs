/*
 * Fills the demo scene with particle effects and holds the small components that keep it moving.
 * Effects creates the smoke, foam, splash and optional spray systems, then attaches the components
 * that drive them. Foam and splash particles are emitted by hand from Wake and Shelling, while
 * smoke and spray emit at a rate and are run ahead by Prewarm. Cruise, Wake and Prewarm all work
 * from the shared Speed constant, so the trails laid at the start match the motion that follows.
 * Components that need references get them through Init, Set or a public field right after they
 * are added, before their first Start or update uses them.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Engine.Mathematics;
using Driftmark.Engine.Rendering;
using Driftmark.Game.Environment;

namespace Driftmark.Game.Demo;

public static partial class DemoScene
{
    private static void Effects(SceneObject ship, SceneObject sub, int extraParticles, int foamParticles)
    {
        foreach (float z in new[] { 5f, -8f })
        {
            var smoke = new SceneObject("Funnel smoke");
            smoke.Transform.SetParent(ship.Transform, false);
            // Pitches the emitter a quarter turn so that its forward axis points up from the deck.
            // The two z values place one emitter ahead of the ship's centre and one behind it.
            smoke.Transform.SetLocalPositionAndRotation(new Vector3(0f, 14.6f, z), Quat.Euler(-90f, 0f, 0f));
            var ps = smoke.AddComponent<ParticleSystem>();
            ps.RateOverTime = 12f;
            ps.StartLifetime = new MinMaxCurve(5f, 8f);
            ps.StartSpeed = new MinMaxCurve(2f, 3.5f);
            ps.StartSize = new MinMaxCurve(2.2f, 3.6f);
            ps.StartRotation = new MinMaxCurve(0f, 360f);
            ps.StartColor = new Color(0.48f, 0.48f, 0.5f, 0.6f);
            ps.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 3.4f);
            ps.ColorOverLifetimeEnabled = true;
            ps.ColorOverLifetimeStart = new Color(0.85f, 0.85f, 0.85f, 1f);
            ps.ColorOverLifetimeEnd = new Color(1.6f, 1.6f, 1.65f, 0f);
            ps.ShapeRadius = 1.2f;
            ps.ShapeAngle = 12f;
            ps.Drag = 0.25f;
            ps.GravityModifier = -0.04f;
            // At 12 particles a second living 8 seconds at most, about 96 are alive at once, so
            // this cap leaves ample room. Raise it if rate or lifetime grow past 300 together.
            ps.MaxParticles = 300;
            smoke.AddComponent<Prewarm>().Carrier = ship.Transform;
        }

        var foamObject = new SceneObject("Foam");
        var foam = foamObject.AddComponent<ParticleSystem>();
        // The system must not emit by itself: its particles come from the Wake components, which
        // set position, velocity, lifetime and size for each one.
        foam.PlayOnAwake = false;
        foam.StartColor = new Color(0.95f, 0.97f, 1f, 0.75f);
        foam.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 1.7f);
        foam.ColorOverLifetimeEnabled = true;
        foam.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        // One limit for both wakes together. At 60 frames a second they ask for 480 particles a
        // second with a mean life of 8 seconds, about 3840, so the default of 2500 is what bounds
        // the foam.
        foam.MaxParticles = foamParticles;
        foam.SortByDistance = false;
        // The last argument counts passes per frame, and each pass emits one bow and one stern
        // particle: six a frame here, two for the submarine.
        ship.AddComponent<Wake>().Init(foam, DemoModels.DestroyerLength, DemoModels.DestroyerBeam, 3);
        sub.AddComponent<Wake>().Init(foam, 60f, 5.5f, 1);

        var splashObject = new SceneObject("Splash");
        var splash = splashObject.AddComponent<ParticleSystem>();
        splash.PlayOnAwake = false;
        splash.StartColor = new Color(0.92f, 0.95f, 0.98f, 0.85f);
        splash.GravityModifier = 1f;
        splash.Drag = 0.4f;
        splash.ColorOverLifetimeEnabled = true;
        splash.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        splash.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f);
        splash.MaxParticles = 600;
        splashObject.AddComponent<Shelling>().Init(splash, sub.Transform);

        if (extraParticles > 0)
        {
            var spray = new SceneObject("Spray field");
            spray.Transform.SetParent(ship.Transform, false);
            spray.Transform.LocalPosition = new Vector3(0f, 1f, 90f);
            spray.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
            var ps = spray.AddComponent<ParticleSystem>();
            ps.MaxParticles = extraParticles;
            ps.StartLifetime = 4f;
            // Rate times lifetime gives the number alive, so dividing by the 4-second lifetime
            // holds the field at the requested count: 2000 particles need 500 a second. Change
            // both fours together. Prewarm's 6 seconds are long enough to fill the field before it
            // is seen.
            ps.RateOverTime = extraParticles / 4f;
            ps.Shape = ParticleShape.Box;
            ps.ShapeBoxSize = new Vector3(60f, 60f, 2f);
            ps.StartSpeed = new MinMaxCurve(0.5f, 2f);
            ps.StartSize = new MinMaxCurve(0.6f, 1.6f);
            ps.StartColor = new Color(1f, 1f, 1f, 0.5f);
            spray.AddComponent<Prewarm>().Carrier = ship.Transform;
        }
    }

    /// <summary>Moves a vessel ahead at the formation's speed with a gentle heave and roll.</summary>
    private sealed class Cruise : Component
    {
        /// <summary>
        /// Heave is in world units, Roll in degrees, and Rate scales the time fed to the sines.
        /// </summary>
        public (float Heave, float Roll, float Rate) Bob;
        private float _baseY, _phase;
        private Quaternion _heading;

        /// <summary>
        /// Takes the pose the vessel was placed with as the rest pose, so it must be positioned
        /// before this runs. The phase comes from X, which keeps vessels side by side from bobbing
        /// in step: the submarine at -36 starts at -1.8 radians.
        /// </summary>
        public override void Start()
        {
            _baseY = Transform.Position.Y;
            _heading = Transform.Rotation;
            _phase = Transform.Position.X * 0.05f;
        }

        public override void Update()
        {
            float t = Time.TimeSinceStart * Bob.Rate + _phase;
            // The course comes from the stored heading, not the current rotation, so pitch and
            // roll never steer the vessel.
            Vector3 fwd = Vector3.Transform(Vector3.UnitZ, _heading);
            Vector3 p = Transform.Position + fwd * (Speed * Time.DeltaTime);
            // Height is set afresh from the rest height each frame rather than added to, so the
            // heave can't drift.
            p.Y = _baseY + Bob.Heave * MathF.Sin(t);
            // The bob is multiplied on the right and so turns about the hull's own axes. Pitch is
            // 0.3 of the roll: a Roll of 0.6 gives at most 0.18 degrees of pitch. The different
            // sine rates keep heave, pitch and roll from repeating together.
            Transform.SetPositionAndRotation(p, _heading * Quat.Euler(0.3f * Bob.Roll * MathF.Sin(t * 0.7f + 1f), 0f, Bob.Roll * MathF.Sin(t * 0.8f)));
        }
    }

    /// <summary>Places a camera: beside and behind a target, swinging slowly; or from a point on another object toward the target.</summary>
    private sealed class Chase : Component
    {
        public Transform? Target;
        public Transform? From;
        public Vector3 FromOffset;

        /// <summary>
        /// Vessels move in Update, so the camera is placed in LateUpdate to follow where they are
        /// in this frame. Without a target it stays where it is.
        /// </summary>
        public override void LateUpdate()
        {
            if (Target == null) return;
            Vector3 look;
            if (From != null)
            {
                Transform.Position = From.TransformPoint(FromOffset);
                look = Target.Position + new Vector3(0f, 3f, 0f);
            }
            else
            {
                // Swings 12 degrees to either side, once in about 90 seconds, on unscaled time so
                // that the game's time scale doesn't affect it.
                float swing = 12f * MathF.Sin(Time.UnscaledTime * 0.07f);
                // The offset is in world axes and ignores the target's heading. It lies beside and
                // behind only because the followed ship sails along +Z; a ship on another course
                // would be seen from another side.
                Vector3 offset = Vector3.Transform(new Vector3(-112f, 22f, -38f), Quat.Euler(0f, swing, 0f));
                Transform.Position = Target.Position + offset;
                // Aimed right of the vessels, so they stand in the left of the picture beside the widget panel.
                look = Target.Position + new Vector3(20f, 3f, 14f);
            }
            Transform.LookAt(look);
        }
    }

    /// <summary>Lays the torpedo aim path and the deck gun's arc between the two vessels every frame.</summary>
    private sealed class AimPaths : Component
    {
        public enum Kind { Torpedo, Shell }

        private Transform _from = null!, _to = null!;
        private Kind _kind;
        /// <summary>
        /// Filled again every frame instead of allocating. Both curves divide by the length minus
        /// one, so the last point lands exactly on the end.
        /// </summary>
        private readonly Vector3[] _points = new Vector3[32];

        public void Set(Transform from, Transform to, Kind kind)
        {
            _from = from;
            _to = to;
            _kind = kind;
        }

        public override void LateUpdate()
        {
            var line = GetComponent<LineRenderer>();
            if (line == null || _from == null || _to == null) return;
            if (_kind == Kind.Torpedo)
            {
                // From the bow tubes toward the point the target will reach, bending as the torpedo turns.
                Vector3 a = Flat(_from.TransformPoint(new Vector3(0f, 0f, 34f)));
                // Aims 95 units ahead of the target's centre, which it covers in about 16 seconds
                // at the formation's speed.
                Vector3 lead = Flat(_to.TransformPoint(new Vector3(0f, 0f, 95f)));
                Vector3 bend = Flat(_from.TransformPoint(new Vector3(0f, 0f, 90f)));
                for (int i = 0; i < _points.Length; i++)
                {
                    float t = i / (float)(_points.Length - 1);
                    // A quadratic Bézier curve: it starts at the bow, ends at the lead point and
                    // is only pulled toward the bend. As the bend lies straight ahead of the bow,
                    // the path leaves along the firing vessel's heading before it turns.
                    Vector3 p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * bend + t * t * lead;
                    _points[i] = p + new Vector3(0f, 0.35f, 0f);
                }
            }
            else
            {
                Vector3 a = _from.TransformPoint(new Vector3(0f, 7.5f, 37f));
                // Lies in the middle of the range along the hull where Shelling drops its
                // splashes, so move the two together.
                Vector3 b = Flat(_to.TransformPoint(new Vector3(10f, 0f, 26f)));
                float apex = Vector3.Distance(a, b) * 0.18f;
                for (int i = 0; i < _points.Length; i++)
                {
                    float t = i / (float)(_points.Length - 1);
                    // The term 4t(1 - t) is 0 at both ends and 1 halfway, so the arc rises by
                    // exactly the apex above the straight line. For points 100 apart that is 18
                    // units at the middle.
                    _points[i] = Vector3.Lerp(a, b, t) + new Vector3(0f, 4f * apex * t * (1 - t), 0f);
                }
            }
            line.SetPositions(_points);
        }

        /// <summary>
        /// Drops the height to the water plane, which takes out the submarine's depth and the heave
        /// of both hulls.
        /// </summary>
        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }

    /// <summary>Leaves foam along a hull's waterline and a broad wake astern, emitted by hand into the shared foam system.</summary>
    private sealed class Wake : Component
    {
        private ParticleSystem _foam = null!;
        private float _length, _beam;
        private int _perFrame;

        public void Init(ParticleSystem foam, float length, float beam, int perFrame)
        {
            _foam = foam;
            _length = length;
            _beam = beam;
            _perFrame = perFrame;
        }

        public override void Start()
        {
            // Lay the wake of the last few seconds, as if the vessel had been under way before the scene opened.
            if (_foam == null) return;
            const float step = 1f / 30f;
            // Goes from the oldest foam to the newest. The first pass emits 48 units astern (6 a
            // second for 8 seconds), and each Simulate ages what is already laid, so foam farther
            // back is also older.
            for (float t = 8f; t > 0f; t -= step)
            {
                EmitAt(-Transform.Forward * (Speed * t));
                _foam.Simulate(step);
            }
        }

        public override void Update()
        {
            // No foam while time stands still, or it would pile up around a vessel that isn't
            // moving.
            if (_foam == null || Time.DeltaTime <= 0f) return;
            EmitAt(Vector3.Zero);
        }

        private void EmitAt(Vector3 shift)
        {
            var e = new EmitParams();
            for (int i = 0; i < _perFrame; i++)
            {
                // Along the sides near the bow, where the hull throws the bow wave.
                float side = Rng.Value < 0.5f ? -1f : 1f;
                float along = Rng.Range(0.15f, 0.48f) * _length;
                // Narrows the hull toward the bow. For the submarine (length 60, beam 5.5) the
                // half width is about 3.2 at 9 units ahead of centre and 0.8 at 28.8. The range
                // above stops at 0.48 of the length, short of the bow at 0.5, so the bracket stays
                // positive and 0.6 is the least width.
                float width = _beam * 0.5f * (1f - MathF.Pow(along / (_length * 0.5f), 2.2f)) + 0.6f;
                Vector3 p = Transform.TransformPoint(new Vector3(side * width, 0f, along)) + shift;
                // The height is fixed just above the water, whatever the hull's own depth or
                // heave.
                e.Position = new Vector3(p.X, 0.1f, p.Z);
                e.Velocity = Transform.TransformDirection(new Vector3(side * Rng.Range(0.8f, 2f), 0f, 0f));
                e.StartLifetime = Rng.Range(5f, 9f);
                e.StartSize = Rng.Range(1f, 2.4f);
                _foam.Emit(e, 1);
                // Astern, the churned water of the propellers.
                Vector3 s = Transform.TransformPoint(new Vector3(Rng.Range(-0.4f, 0.4f) * _beam, 0f, -_length * 0.5f - Rng.Range(0f, 4f))) + shift;
                e.Position = new Vector3(s.X, 0.1f, s.Z);
                e.Velocity = Transform.TransformDirection(new Vector3(Rng.Range(-1f, 1f), 0f, -Rng.Range(0.5f, 2f)));
                e.StartLifetime = Rng.Range(6f, 12f);
                e.StartSize = Rng.Range(1.5f, 3.2f);
                _foam.Emit(e, 1);
            }
        }
    }

    /// <summary>Shells fall short of the submarine now and then: a column of spray and the sound of it.</summary>
    private sealed class Shelling : Component
    {
        private ParticleSystem _splash = null!;
        private Transform _target = null!;
        private float _next = 0.4f;

        public void Init(ParticleSystem splash, Transform target)
        {
            _splash = splash;
            _target = target;
        }

        public override void Update()
        {
            if (_splash == null || _target == null || Time.TimeSinceStart < _next) return;
            // Counted from now and not from the last due time, so a long stall brings one splash
            // and not a burst of missed ones.
            _next = Time.TimeSinceStart + 2.6f;
            // The submarine's +X side faces the destroyer, so the shells land short of the hull,
            // 18 to 34 units ahead of its centre.
            Vector3 at = _target.TransformPoint(new Vector3(Rng.Range(8f, 14f), 0f, Rng.Range(18f, 34f)));
            at.Y = 0.1f;
            var e = new EmitParams();
            for (int i = 0; i < 90; i++)
            {
                // One random point serves both position and velocity, so each particle flies
                // outward from the side it starts on and the column opens as it rises.
                Vector2 r = Rng.InsideUnitCircle;
                e.Position = at + new Vector3(r.X * 1.5f, Rng.Range(0f, 1f), r.Y * 1.5f);
                e.Velocity = new Vector3(r.X * 3f, Rng.Range(9f, 19f), r.Y * 3f);
                e.StartLifetime = Rng.Range(1.4f, 2.6f);
                e.StartSize = Rng.Range(0.9f, 2.2f);
                e.Rotation = Rng.Range(0f, 360f);
                _splash.Emit(e, 1);
            }
            AudioSource.PlayClipAtPoint(GameSounds.Splash, at, 0.8f);
        }
    }

    /// <summary>Pings the sonar every few seconds.</summary>
    private sealed class Pinger : Component
    {
        private float _next = 0.5f;

        public override void Update()
        {
            // Runs on unscaled time, unlike Shelling. The next ping is scheduled even when there
            // is no AudioSource to play this one.
            if (Time.UnscaledTime < _next) return;
            _next = Time.UnscaledTime + 5f;
            GetComponent<AudioSource>()?.PlayOneShot(GameSounds.SonarPing, 0.7f);
        }
    }

    /// <summary>
    /// Runs a particle system for a few seconds before the first frame, moving it back along its carrier's course,
    /// so smoke already trails when the scene opens.
    /// </summary>
    private sealed class Prewarm : Component
    {
        public Transform? Carrier;
        public float Seconds = 6f;

        public override void Start()
        {
            var ps = GetComponent<ParticleSystem>();
            if (ps == null) return;
            ps.Play(false);
            Vector3 local = Transform.LocalPosition;
            Vector3 start = Transform.Position;
            // With no carrier the course is zero and the system simply runs in place.
            Vector3 course = Carrier != null ? Carrier.Forward * Speed : Vector3.Zero;
            const float step = 1f / 30f;
            for (float t = Seconds; t > 0f; t -= step)
            {
                // Worked out from the saved start each time, so rounding doesn't add up. The
                // emitter begins 36 units back for 6 seconds and closes in on its real place.
                Transform.Position = start - course * t;
                ps.Simulate(step);
            }
            // The loop ends one step short of the start, so the position must be put back.
            // Restoring the local one returns the exact offset from the parent.
            Transform.LocalPosition = local;
        }
    }
}
