/*
 * Drives AudioSource, AudioListener and AudioClip without a sound device. The constructor installs
 * a HeadlessAudio as the static AudioSystem.Backend, and the tests read its Voices for what is
 * sounding now and its History for what was started. Frames moves the engine's time on, which ends
 * clips and carries changes of position or mute to the voices. The spatial arithmetic and the wave
 * writer are also tested directly, with worked numbers.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Engine.Audio;

namespace Driftmark.Tests.Engine.Audio;

public class AudioTests : EngineTest
{
    private readonly HeadlessAudio _audio = new();

    public AudioTests() => AudioSystem.Backend = _audio;

    /// <summary>
    /// The backend is static and outlives the test, so a fresh one takes its place before the base
    /// class tears the engine down.
    /// </summary>
    public override void Dispose()
    {
        AudioSystem.Backend = new HeadlessAudio();
        base.Dispose();
    }

    /// <summary>
    /// Silence at 1000 samples a second: Tone(0.5f) is 500 samples. Only the length matters to
    /// these tests.
    /// </summary>
    private static AudioClip Tone(float seconds) => new("Tone", new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(Vector3 at, AudioClip? clip = null)
    {
        var o = new SceneObject("Source");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        // Keeps voices from starting by themselves, so the counts below come from the tests' own
        // Play calls.
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Columns: blend, minimum distance, rolloff, position, expected gain, expected pan. The
    /// maximum distance is 500. Logarithmic gain is minimum over distance, 5 / 20 = 0.25; linear is
    /// (500 - 252.5) / (500 - 5) = 0.5. A blend of 0.5 goes half way from flat to spatial: gain (1
    /// + 0.25) / 2 = 0.625, pan 0.8 / 2 = 0.4.
    /// </summary>
    public static TheoryData<float, float, AudioRolloff, Vector3, float, float> Placements => new()
    {
        { 0f, 5f, AudioRolloff.Logarithmic, new Vector3(100, 0, 0), 1f, 0f },     // flat: full and centred wherever it is
        { 1f, 5f, AudioRolloff.Logarithmic, new Vector3(0, 0, 3), 1f, 0f },       // inside the minimum distance, straight ahead
        { 1f, 5f, AudioRolloff.Logarithmic, new Vector3(0, 0, 10), 0.5f, 0f },    // twice the minimum distance: half
        { 1f, 5f, AudioRolloff.Linear, new Vector3(0, 0, 252.5f), 0.5f, 0f },     // half way to the maximum, linear
        { 1f, 5f, AudioRolloff.Linear, new Vector3(0, 0, 900), 0f, 0f },          // past the maximum, linear: silent
        { 1f, 5f, AudioRolloff.Logarithmic, new Vector3(20, 0, 0), 0.25f, 0.8f }, // to starboard: right ear
        { 1f, 5f, AudioRolloff.Logarithmic, new Vector3(-20, 0, 0), 0.25f, -0.8f },
        { 0.5f, 5f, AudioRolloff.Logarithmic, new Vector3(20, 0, 0), 0.625f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Distance_lowers_a_3d_sound_and_its_side_pans_it(float blend, float min, AudioRolloff rolloff, Vector3 at, float gain, float pan)
    {
        // The ears are at the origin with +X to their right, so a positive x must pan positive.
        var (g, p) = AudioSystem.Spatialize(at, blend, min, 500f, rolloff, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_a_loop_until_stopped()
    {
        AudioSource once = Source(Vector3.Zero, Tone(0.5f));
        AudioSource loop = Source(Vector3.Zero, Tone(0.25f));
        loop.Loop = true;
        once.Play();
        loop.Play();
        Assert.True(once.IsPlaying);
        Assert.Equal(2, _audio.Voices.Count);
        Assert.Equal(new[] { false, true }, _audio.History.Select(h => h.Loop));
        // The half-second clip is still playing after 20 frames and over by 40, by which time the
        // quarter-second loop has run past its own length.
        Frames(20);
        Assert.True(once.IsPlaying);
        Frames(20);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Empty(_audio.Voices);
    }

    [Fact]
    public void Pitch_speeds_the_clip_up_and_a_restart_replaces_the_voice()
    {
        AudioSource s = Source(Vector3.Zero, Tone(1f));
        s.Pitch = 2f;
        s.Play();
        s.Play();
        // The second Play ends the first voice: one is sounding, though two were started.
        Assert.Single(_audio.Voices);
        Assert.Equal(2, _audio.History.Count);
        // At pitch 2 the one-second clip lasts half a second; at normal pitch it would still be
        // playing after these frames.
        Frames(35);
        Assert.False(s.IsPlaying);
        // NaN is not taken, and the pitch set before stays.
        s.Pitch = float.NaN;
        Assert.Equal(2f, s.Pitch);
    }

    [Fact]
    public void One_shots_overlap_the_main_voice_and_stop_with_the_source()
    {
        AudioSource s = Source(Vector3.Zero, Tone(2f));
        s.Play();
        s.PlayOneShot(Tone(2f), 0.5f);
        s.PlayOneShot(Tone(2f), 0.5f);
        Assert.Equal(3, _audio.Voices.Count);
        // History is in order of starting: index 0 is the main voice, index 1 the first one-shot.
        Assert.Equal(0.5f, _audio.History[1].Volume, 4);
        s.Enabled = false;
        Assert.Empty(_audio.Voices);
        // Enabling again does not bring the stopped voices back, and a one-shot without a clip
        // adds none; the empty list below shows both.
        s.Enabled = true;
        s.PlayOneShot(null);
        Assert.Empty(_audio.Voices);
    }

    [Fact]
    public void A_moving_source_is_heard_from_where_it_is_now()
    {
        var ears = new SceneObject("Ears");
        ears.AddComponent<AudioListener>();
        AudioSource s = Source(new Vector3(0, 0, 5), Tone(5f));
        s.SpatialBlend = 1f;
        s.MinDistance = 5f;
        s.Play();
        Frames(1);
        // At 5 from the listener, which is exactly the minimum distance, the gain is still full.
        Assert.Equal(1f, _audio.Voices[0].Volume, 3);
        s.Transform.Position = new Vector3(40, 0, 0);
        Frames(1);
        Assert.Equal(5f / 40f, _audio.Voices[0].Volume, 3);
        Assert.True(_audio.Voices[0].Pan > 0f);
        // Muting silences the voice but keeps it: Voices[0] is still there to be read.
        s.Mute = true;
        Frames(1);
        Assert.Equal(0f, _audio.Voices[0].Volume);
    }

    [Fact]
    public void The_listener_volume_is_the_master_volume()
    {
        AudioListener.Volume = 0f;
        Assert.Equal(0f, _audio.MasterVolume);
        // Values above 1 reach the backend as 1, and NaN does not stick.
        AudioListener.Volume = 3f;
        Assert.Equal(1f, _audio.MasterVolume);
        AudioListener.Volume = float.NaN;
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Playing_without_a_clip_is_a_warning_and_nothing_plays()
    {
        AudioSource s = Source(Vector3.Zero);
        s.Play();
        Assert.True(Log.Contains("has no clip"));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_clip_at_a_point_plays_once_and_its_object_goes()
    {
        AudioSource? s = AudioSource.PlayClipAtPoint(Tone(0.2f), new Vector3(1, 2, 3));
        Assert.NotNull(s);
        Assert.True(s!.IsPlaying);
        // Nobody stops or destroys the source here; the object goes by itself once its 0.2 seconds
        // are over, and the reference can still be asked whether it is destroyed.
        Frames(30);
        Assert.True(s.SceneObject.IsDestroyed);
        Assert.Empty(_audio.Voices);
    }

    [Fact]
    public void A_clip_writes_as_a_16_bit_wave_file()
    {
        var clip = new AudioClip("Square", new[] { 0f, 1f, -1f, 2f, float.NaN }, 8000);
        byte[] wav = clip.ToWav();
        // A 44-byte header, then five samples of two bytes each. Sample n starts at 44 + 2n, so
        // offset 46 is the second sample, 1f. Full scale is 32767 both ways, which is why -1f
        // gives -32767, and NaN is written as 0.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 50)); // clipped, not wrapped
        Assert.Equal(0, BitConverter.ToInt16(wav, 52));
    }
}
