/*
 * Fetches each clip GameSounds lists and checks its length, samples and caching, then the hum's
 * loop and the answer to an unknown name.
 */
using Driftmark.Engine;
using Driftmark.Engine.Audio;
using Driftmark.Game.Environment;

namespace Driftmark.Tests.Game.Environment;

public class GameSoundsTests : GameTest
{
    [Fact]
    public void Generated_clips_are_sound_finite_and_the_hum_loops_smoothly()
    {
        foreach (string name in GameSounds.Names)
        {
            AudioClip clip = GameSounds.Get(name)!;
            Assert.InRange(clip.Length, 0.02f, 4f);
            float peak = 0f;
            foreach (float v in clip.Samples)
            {
                Assert.True(float.IsFinite(v), name);
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.InRange(peak, 0.3f, 1f);
            Assert.Same(clip, GameSounds.Get(name));
        }
        ReadOnlySpan<float> hum = GameSounds.EngineHum.Samples;
        // When the clip loops, the last sample is followed directly by the first, so a large jump
        // between them would be heard.
        Assert.True(MathF.Abs(hum[^1] - hum[0]) < 0.05f, "the loop seam does not click");
        Assert.Null(GameSounds.Get("Foghorn"));
        Assert.True(Log.Contains("no sound called 'Foghorn'"));
    }
}
