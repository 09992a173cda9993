using Driftmark.Engine;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;
using Driftmark.Game.State;
using Xunit.Abstractions;

namespace Driftmark.Tests.Game.Battle;

public class StoryRunTests(ITestOutputHelper output) : StoryTest
{
    [Theory]
    [InlineData(8)] [InlineData(10)]
    public void Explore(int level)
    {
        PlayStory(level);
        int start = level;
        bool ended = RunToResult(60 * 60 * 8, out string trail);
        output.WriteLine(trail);
        foreach (string a in Player!.answers) output.WriteLine(a);
        foreach (string l in Log.RecentLines.Where(l => l.Contains("Warning") || l.Contains("rror")).Take(40)) output.WriteLine(l);
        output.WriteLine($"ended {ended} won {Gpm.levelWon} t {Time.TimeSinceStart:F0}");
        Assert.True(ended);
    }
}
