using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Driftmark.Engine;
using Driftmark.Engine.Mathematics;
using Driftmark.Game.Combat;
using Driftmark.Game.Demo;
using Driftmark.Game.State;

namespace Driftmark.Tests.Game.Combat;

/// <summary>
/// The force model's motion, bit for bit: four hulls over 600 physics steps must move exactly as recorded. A ship runs
/// onto the island's shore (the ground probes clamp its throttle) and pushes off astern; a submarine starts lifted out
/// of the water, dives under its planes with one plane in the air and comes up again; a ship turns both ways and backs
/// in open water; a computer's ship boxed in by the shore backs away. Physics is deterministic, so a change that only
/// moves code leaves every number as it was. A change meant to alter the motion prints the new record on failure, to
/// be pasted over <see cref="Expected"/> and <see cref="ExpectedHash"/> once it is checked.
/// </summary>
public class HullMotionRecordTests : GameTest
{
    private const float Step = 0.02f;
    private const int Steps = 600;
    private const int SampleEvery = 50;

    /// <summary>Values recorded per hull and step, of which the first are the body's pose and velocities.</summary>
    private const int Values = 23, BodyValues = 13;

    /// <summary>Writes one number per recorded value of every hull, at every physics step.</summary>
    private sealed class MotionRecorder : Component
    {
        public NavalVesselControl[] hulls = Array.Empty<NavalVesselControl>();
        public readonly List<float[]> steps = new();

        public override void FixedUpdate()
        {
            if (steps.Count >= Steps) return;
            var row = new List<float>();
            foreach (NavalVesselControl v in hulls) row.AddRange(State(v));
            steps.Add(row.ToArray());
        }
    }

    /// <summary>The body's pose and velocities, and what the force model writes back into the vessel.</summary>
    private static float[] State(NavalVesselControl v)
    {
        var rb = v.thisRigidbody!;
        Vector3 p = rb.Position, vel = rb.Velocity, w = rb.AngularVelocity, lw = v.localAngularVelocity;
        Quaternion q = rb.Rotation;
        return
        [
            p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, vel.X, vel.Y, vel.Z, w.X, w.Y, w.Z,
            lw.X, lw.Y, lw.Z, v.currentPitchAngle, v.currentRollAngle, v.currentSpeed, v.speedDragFactor, v.dragFactorSpeed,
            v.ballastTanksOccupancyPercentage, v.engineInput,
        ];
    }

    private static NavalVesselControl Spawn(VesselClass c, Vector3 at, float heading, Func<float, (float, float, float, float)> script)
    {
        NavalVesselControl v = VesselTemplates.Spawn(c, at, Quat.Euler(0f, heading, 0f), Allegiance.EnemyAllegiance)!;
        v.SceneObject.AddComponent<ScriptedHelm>().script = script;
        return v;
    }

    private List<float[]> Record()
    {
        CombatTestScene.CreateArena(withTerrain: true);
        // The island's centre is at (-450, 150); its shore is about 111 m from the centre and the bed 30 m down at 170 m.
        Vector3 island = new(-450f, 0f, 150f);
        NavalVesselControl grounding = Spawn(VesselClass.FlowerClass, island + new Vector3(150f, 0f, 0f), -90f,
            t => t < 8f ? (1f, 0f, 0f, 1f) : (-0.25f, 1f, 0f, 1f));
        NavalVesselControl sub = Spawn(VesselClass.TenchClass, new Vector3(300f, 0f, 0f), 20f,
            t => t < 6f ? (1f, -0.6f, 1f, 0f) : (1f, 0.5f, -1f, 1f));
        sub.SnapToVesselDepth(sub.surfacedDepth);
        sub.thisTransform.Position += new Vector3(0f, 3f, 0f);   // lifted out of the water: the lift-out rule acts at once
        NavalVesselControl turning = Spawn(VesselClass.FlowerClass, new Vector3(600f, 0f, 600f), 0f,
            t => t < 4f ? (1f, 1f, 0f, 1f) : t < 8f ? (0.5f, -1f, 0f, 1f) : (-0.25f, 0.5f, 0f, 1f));
        // A computer's ship bow on to the shore, left to its own helm: boxed in ahead, it backs away.
        NavalVesselControl backing = VesselTemplates.Spawn(VesselClass.FlowerClass, island + new Vector3(0f, 0f, -161f), Quaternion.Identity,
            Allegiance.EnemyAllegiance)!;

        var recorder = new SceneObject("Motion recorder").AddComponent<MotionRecorder>();
        recorder.hulls = [grounding, sub, turning, backing];
        for (int frame = 0; recorder.steps.Count < Steps && frame < 2 * Steps; frame++) Frames(1, Step);
        Assert.Equal(Steps, recorder.steps.Count);
        return recorder.steps;
    }

    private static string Hash(List<float[]> steps)
    {
        var bytes = new List<byte>();
        foreach (float[] row in steps)
            foreach (float f in row) bytes.AddRange(BitConverter.GetBytes(BitConverter.SingleToInt32Bits(f)));
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()));
    }

    private static string[] Samples(List<float[]> steps)
    {
        var lines = new List<string>();
        for (int i = SampleEvery - 1; i < steps.Count; i += SampleEvery)
        {
            // The body of each hull: the first values of its share of the row.
            IEnumerable<float> bodies = Enumerable.Range(0, steps[i].Length / Values).SelectMany(h => steps[i].Skip(h * Values).Take(BodyValues));
            lines.Add($"{i + 1}: " + string.Join(" ", bodies.Select(f => f.ToString("R", CultureInfo.InvariantCulture))));
        }
        return lines.ToArray();
    }

    [Fact]
    public void Hulls_move_exactly_as_recorded_over_600_physics_steps()
    {
        List<float[]> steps = Record();
        // The scenario reaches what it is there for: the shore holds the first ship's full-ahead throttle at zero, the
        // submarine starts above its surfaced height, and the boxed-in ship moves astern.
        const int Throttle = 22, Y = 1;
        Assert.Contains(steps.Take(400), r => r[Throttle] == 0f);
        Assert.True(steps[0][Values + Y] > 1f);
        Assert.Equal(-0.25f, steps[^1][3 * Values + Throttle]);
        Assert.True(steps[^1][3 * Values + 2] < steps[0][3 * Values + 2] - 5f);
        string[] samples = Samples(steps);
        string hash = Hash(steps);
        string record = $"hash {hash}\n" + string.Join("\n", samples.Select(s => $"        \"{s}\","));
        Assert.True(Expected.Length == samples.Length, "new record:\n" + record);
        for (int i = 0; i < samples.Length; i++)
            Assert.True(Expected[i] == samples[i], $"step {(i + 1) * SampleEvery} differs\nexpected {Expected[i]}\nactual   {samples[i]}\nnew record:\n{record}");
        Assert.True(ExpectedHash == hash, "the sampled steps agree but another step differs\nnew record:\n" + record);
    }

    private const string ExpectedHash = "896842C432F1622E55F652A48A9FFFC7574288092E07114F491A7123BD4F2A92";

    /// <summary>
    /// Every 50th step, per hull (the grounding ship, the submarine, the turning ship, the backing ship): the body's position,
    /// rotation, velocity and angular velocity. The hash covers every step and also what the force model writes back.
    /// </summary>
    private static readonly string[] Expected =
    [
        "50: -300.22763 1.1920929E-07 150 0 -0.7071068 0 0.7071068 -0.46427897 0 0 0 0 0 300.08203 0.81776875 0.22549157 -2.545714E-07 0.17363903 -1.4442961E-06 0.9848094 0.16744325 -2.0938637 0.46005222 -4.0102013E-06 -7.4444324E-05 -1.1021368E-05 600 0 600.22754 -1.600405E-10 4.3234363E-06 5.686196E-07 1 7.488415E-07 -6.2763176E-14 0.46427888 -1.307501E-09 3.5321664E-05 4.6455157E-06 -450.00693 1.5497208E-06 -11.05694 4.151782E-08 -0.0013996027 -0.00016662336 0.99999905 0.00010553087 -1.0639609E-07 -0.11615922 1.4112514E-08 -0.0056574973 -0.0006068472",
        "100: -300.93738 1.1920929E-07 150 0 -0.7071068 0 0.7071068 -0.9447607 0 0 0 0 0 300.3383 -1.6954814 0.9293939 0.0010544355 0.17349502 -0.00020959074 0.98483413 0.3411355 -2.6265714 0.9375047 0.00525852 -0.00061439147 -0.0020069792 600.00037 0 600.9373 -2.7042857E-09 7.528685E-05 8.641002E-06 1 2.7680975E-05 -1.0858466E-11 0.9447604 -1.08250795E-08 0.00029967143 3.238439E-05 -450.02704 1.4066696E-05 -11.234886 -2.2985729E-07 -0.005532652 -0.0004755176 0.9999847 0.0008834908 -5.063272E-06 -0.23695834 -4.1477415E-06 -0.010609623 -0.0004956045",
        "150: -302.1246 1.1920929E-07 150 0 -0.7071068 0 0.7071068 -1.4188375 0 0 0 0 0 300.7679 -4.151386 2.1099296 0.0049064965 0.17287415 -0.00097098626 0.9849313 0.5131885 -2.2275484 1.4120384 0.008653456 -0.0020513542 -0.0034148495 600.0019 -5.9604645E-08 602.1246 -1.3909258E-08 0.000380677 3.6290403E-05 1 0.00021314212 -2.6909774E-10 1.4188373 -4.50228E-08 0.0009936311 7.7013254E-05 -450.05585 3.3140182E-05 -11.533842 -2.720622E-06 -0.011903573 -0.0005714132 0.999929 0.0029327432 -2.4443874E-05 -0.35733595 -1.8520848E-05 -0.014658596 0.00012253475",
        "200: -303.62827 0.15375519 149.99306 -0.0040753684 -0.7073364 -0.004343486 0.70685196 -1.5479258 0.23893987 -0.01063636 0.00072146865 -0.0014252459 -0.017363563 301.3681 -6.0475607 3.7614486 0.012742008 0.17123516 -0.0025248649 0.9851446 0.67983073 -1.5661616 1.8769287 0.020354005 -0.0047287713 -0.007872472 600.00574 4.172325E-07 603.7812 -5.6896447E-08 0.0011758376 8.3924504E-05 0.9999993 0.00088015455 -3.0794167E-09 1.8834374 -2.2429234E-07 0.0022684177 0.000111463385 -450.0904 2.8192997E-05 -11.953588 -8.868192E-06 -0.020104269 -0.00038988376 0.9997978 0.006752805 -5.175851E-05 -0.477059 -3.1601612E-05 -0.017971905 0.00050078647",
        "250: -305.22443 0.47530252 149.96962 -0.009627719 -0.7080897 -0.010518619 0.7059786 -1.5579865 0.28573373 -0.024555754 0.000914473 -0.0032351215 -0.015892282 302.1309 -7.2637615 5.8692694 0.024998842 0.16789173 -0.0049377414 0.98547614 0.8348309 -0.9179075 2.3214495 0.024863854 -0.008830895 -0.009696018 600.0086 1.0728836E-06 605.7836 -2.3318469E-07 0.0017358093 2.1370588E-05 0.99999857 0.0015805291 -1.4241557E-08 2.106628 -1.1602117E-06 -0.00013950511 -0.0003432014 -450.12708 -1.3649464E-05 -12.493685 -1.49693615E-05 -0.029801572 -0.00017582218 0.9995558 0.012791447 -5.256762E-05 -0.595879 -1.9010486E-05 -0.02068494 0.0002699959",
        "300: -306.5825 0.7184203 149.92522 -0.014539908 -0.70954126 -0.01602243 0.7043317 -1.14721 0.107609496 -0.04395152 0.00072323316 -0.005740869 -0.01425783 303.04102 -7.9411535 8.405682 0.03784602 0.1621398 -0.007458145 0.9860136 0.972118 -0.50546724 2.7336512 0.022253986 -0.014311988 -0.008852486 600.00793 2.3841858E-06 607.9965 -5.4842724E-07 0.0010092682 -0.00019150536 0.9999995 0.0022088888 -1.0308163E-06 2.3138041 -1.1883778E-06 -0.0027182107 -0.00042422826 -450.16245 -1.3530254E-05 -13.153421 -1.4132115E-05 -0.040721774 -0.00016509504 0.9991705 0.021498377 4.539653E-05 -0.7135287 1.5340294E-05 -0.022904146 -0.00020594896",
        "350: -307.5145 0.7295749 149.84453 -0.019295394 -0.71218854 -0.021507151 0.7013934 -0.7040994 -0.15124261 -0.080912955 0.0012881679 -0.010539537 -0.014579159 304.07874 -8.225691 11.334466 0.04231729 0.1573247 -0.0076969448 0.9866099 1.0933867 0.010254848 3.1105912 -0.0042369235 -0.004762574 0.003923501 600.0011 4.708767E-06 610.41315 -7.9668666E-07 -0.0010136926 -0.0003291463 0.9999994 0.002257199 -3.3959543E-06 2.5142488 -2.3869632E-06 -0.0053287786 -9.365223E-05 -450.19254 4.7028065E-05 -13.931755 -5.7596117E-06 -0.052637972 -0.00033138253 0.99861366 0.033374205 3.773183E-05 -0.8297121 3.0585015E-05 -0.024715077 -0.00037284743",
        "400: -307.96936 0.5066915 149.72533 -0.023780156 -0.7161543 -0.026597764 0.6970296 -0.21030869 -0.32948157 -0.0742708 -0.0018710672 -0.009449436 -0.012186141 305.2228 -7.8130627 14.622778 0.03365987 0.15763997 -0.0044786534 0.98691267 1.1923614 0.8113208 3.4579122 -0.026822245 0.005322692 0.013308769 599.9874 6.914139E-06 613.0264 -1.5387351E-06 -0.004354824 -0.00028646243 0.99999046 0.001148777 -8.176781E-06 2.7076242 -5.4485727E-06 -0.007992734 0.00021701414 -450.21255 8.7976456E-05 -14.827247 9.204518E-07 -0.06536185 -0.0004643431 0.9978615 0.049001545 -2.1688102E-05 -0.9440942 -4.4830767E-07 -0.02618969 -0.00011181676",
        "450: -307.98077 0.1994029 149.69794 -0.029146066 -0.7169919 -0.027984444 0.69590956 0.10138236 -0.2876766 -0.0020112086 -0.005955931 0.00012189072 -0.006926313 306.4603 -6.6612024 18.24648 0.017598158 0.16282363 -0.00011758784 0.98649824 1.2910393 1.4414958 3.7867472 -0.029124623 0.014633489 0.012679626 599.97424 -1.7285347E-06 615.66064 -3.4235718E-06 -0.007584181 -1.5485832E-06 0.9999713 0.0025049502 -1.0751487E-05 2.551405 -1.0962388E-05 -0.004893271 0.0007905668 -450.21152 5.38826E-05 -15.837123 -1.2754026E-05 -0.07751294 -0.00028073962 0.9969913 0.06890197 -8.691609E-05 -1.0563118 -0.00012603129 -0.022082092 0.0007979671",
        "500: -307.8025 0.021947354 149.69762 -0.031030428 -0.71707094 -0.027935473 0.69574857 0.25316682 -0.06665696 4.49208E-05 0.0007980292 -0.00059940416 0.0019773953 307.8074 -5.0595326 22.200377 0.0054749763 0.17210506 0.0023287903 0.9850607 1.417484 1.7080903 4.116988 -0.01645984 0.022343393 0.0052428497 599.9691 -6.67572E-06 618.1274 -5.419431E-06 -0.00935784 0.00033419125 0.9999562 0.0042628297 1.7721672E-05 2.386775 -4.987628E-06 -0.0023768072 0.00041810365 -450.17758 -5.5909157E-05 -16.95749 -4.4269436E-05 -0.08746342 0.00016479295 0.9961677 0.09277449 -3.4407483E-05 -1.1661204 -0.00011772102 -0.01807127 0.0007733633",
        "550: -307.47052 0.06951341 149.69478 -0.027234351 -0.7174463 -0.026817355 0.6955645 0.40155008 0.18110055 0.0019514583 0.005395974 -0.0011881092 0.011569436 309.30045 -3.3551776 26.488281 -0.0005940683 0.18473776 0.0024421592 0.9827846 1.5844711 1.6675843 4.449569 -0.012128377 0.028572494 0.0017458423 599.97144 1.090765E-05 620.43243 -4.594636E-06 -0.010049958 0.00034112614 0.99994946 0.00608894 2.2262771E-05 2.2276764 9.133933E-06 -0.00052666216 -0.00035774027 -450.1096 -1.168251E-05 -18.185688 -5.2063464E-05 -0.09560156 0.00035048238 0.9954197 0.11993603 0.00019383557 -1.2733893 3.7860573E-05 -0.014793922 -7.096559E-05",
        "600: -306.98712 0.29172605 149.69278 -0.020171845 -0.7180271 -0.023338066 0.6953312 0.54903626 0.303512 0.00481977 0.0031753173 -0.001444784 0.017431455 310.9803 -1.7847444 31.107151 -0.006848913 0.200076 0.0022002284 0.97975403 1.7925111 1.469599 4.7764416 -0.011953771 0.033641923 0.0019199421 599.97815 2.4497509E-05 622.581 -1.203397E-06 -0.0099551175 5.9352875E-05 0.99995047 0.007905431 7.0007313E-06 2.0735693 1.3323299E-05 0.0008032551 -0.0006328467 -450.0065 0.00011605024 -19.519098 -2.1196913E-05 -0.10225936 0.00012506728 0.9947578 0.14965786 0.0001384388 -1.3780543 0.00015702481 -0.012111225 -0.0006802999",
    ];
}
