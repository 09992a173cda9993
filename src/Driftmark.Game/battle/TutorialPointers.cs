using System.Numerics;
using Driftmark.Engine.Mathematics;

namespace Driftmark.Game.Battle;

/// <summary>
/// How the story lessons' hand and arrow move: each a function of the time since its clock started, in HUD units of
/// the pointer's parent. The pulse and the figure eight run in rounds; when a round is over they say so, and the
/// caller starts the clock again.
/// </summary>
public static class TutorialPointers
{
    private static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY;

    /// <summary>Where the sweep, the swipes and the figure eight are drawn from.</summary>
    public const float HandX = -158f, HandY = -217f;

    /// <summary>The arrow nodding to the right of (x, y): 22.5 units out and back every 2 s.</summary>
    public static Vector3 BobRight(float x, float y, float elapsed) => new Vector3(x, y, 0f) + Right * (Mathf.PingPong(1.5f * elapsed, 1.5f) * 15f);

    /// <summary>The arrow nodding above (x, y).</summary>
    public static Vector3 BobUp(float x, float y, float elapsed) => new Vector3(x, y, 0f) + Up * (Mathf.PingPong(1.5f * elapsed, 1.5f) * 15f);

    /// <summary>The arrow nodding over the bottom button, whose place depends on whether the third grouped icon shows.</summary>
    public static Vector3 IconBob(bool thirdIconShown, float elapsed) => thirdIconShown ? BobUp(70f, 145f, elapsed) : BobUp(-10f, 115f, elapsed);

    /// <summary>The hand sliding 200 units to the right and back across the sea every 4 s.</summary>
    public static Vector3 Sweep(float elapsed) => new Vector3(-258f, HandY, 0f) + Right * (Mathf.PingPong(elapsed, 2f) * 100f);

    /// <summary>
    /// Two quick presses every 2 s: the hand's scale, 1 at rest and 0.75 pressed. True in <paramref name="restart"/>
    /// when the round is over and the clock starts again.
    /// </summary>
    public static Vector3 Pulse(float elapsed, out bool restart)
    {
        float o = 0.5f * elapsed;
        float l;
        if (o < 0.166f) l = 1f - Mathf.InverseLerp(0f, 0.166f, o);
        else if (o < 0.333f) l = Mathf.InverseLerp(0.166f, 0.333f, o);
        else if (o < 0.5f) l = 1f - Mathf.InverseLerp(0.333f, 0.5f, o);
        else if (o < 0.666f) l = Mathf.InverseLerp(0.5f, 0.666f, o);
        else l = 1f;
        restart = o > 1f;
        return Vector3.One * Mathf.Lerp(0.75f, 1f, l);
    }

    /// <summary>The swipe's rise: 60 units a second in steps of a fifth of a unit, back to the start after 200.</summary>
    public static float SwipeOffset(float elapsed) => (Mathf.RoundToInt(300f * elapsed) % 1000) / 5f;

    /// <summary>The hand rising from (−158, y0), then jumping back down.</summary>
    public static Vector3 SwipeUp(float y0, float elapsed) => new Vector3(HandX, y0, 0f) + Up * SwipeOffset(elapsed);

    /// <summary>The hand falling from (−158, y0), then jumping back up.</summary>
    public static Vector3 SwipeDown(float y0, float elapsed) => new Vector3(HandX, y0, 0f) - Up * SwipeOffset(elapsed);

    /// <summary>
    /// The hand tracing a figure eight round (−158, −217) once every 6 s: 200 units wide and 66 high. True in
    /// <paramref name="restart"/> when the round is over; the hand is then at its start.
    /// </summary>
    public static Vector3 FigureEight(float elapsed, out bool restart)
    {
        restart = elapsed / 6f > 1f;
        float v = restart ? 0f : 4f * elapsed / 6f;
        float u, w;
        if (v < 1f)
        {
            u = v;
            w = SinDegrees(180f * v);
        }
        else if (v < 2f)
        {
            u = 2f - v;
            w = -SinDegrees(180f * (2f - v));
        }
        else if (v < 3f)
        {
            u = 2f - v;
            w = SinDegrees(-180f * (2f - v));
        }
        else
        {
            u = v - 4f;
            w = -SinDegrees(-180f * (v - 4f));
        }
        return new Vector3(HandX + 100f * u, HandY + 33f * w, 0f);
    }

    /// <summary>The arrow of the frozen depth-charge drop, nodding twice as fast (on real time, since the game stands still).</summary>
    public static Vector3 FastBobRight(float x, float y, float elapsed) => new Vector3(x, y, 0f) + Right * (Mathf.PingPong(3f * elapsed, 1.5f) * 15f);

    /// <summary>The map's hints nodding along an axis by a reach (10 or 15 units) on real time.</summary>
    public static float MapHintOffset(float elapsed, float reach) => Mathf.PingPong(1.5f * elapsed, 1.5f) * reach;

    private static float SinDegrees(float degrees) => MathF.Sin(degrees * Mathf.Deg2Rad);
}
