using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Driftmark.Tests;

/// <summary>
/// Poses sampled from a scene run, kept in a text file beside the test that records them, so a change meant to make
/// the same work cheaper can show it gives the same motion. Rows are a label and numbers written to round-trip
/// exactly. Set DRIFTMARK_RECORD_POSES=1 to write the file from the current code instead of comparing.
/// </summary>
internal sealed class PoseRecord
{
    public const string RecordVariable = "DRIFTMARK_RECORD_POSES";

    private readonly List<(string Label, float[] Values)> _rows = new();

    public int Count => _rows.Count;

    public void Add(string label, params float[] values) => _rows.Add((label, values));

    public void Add(string label, Vector3 position, Quaternion rotation, Vector3 velocity) =>
        Add(label, position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W, velocity.X, velocity.Y, velocity.Z);

    /// <summary>The file of a record, in the folder of the calling test's source.</summary>
    public static string PathBeside(string fileName, [CallerFilePath] string caller = "") =>
        Path.Combine(Path.GetDirectoryName(caller)!, "Recorded", fileName);

    private string Text()
    {
        var sb = new StringBuilder();
        foreach (var (label, values) in _rows)
        {
            sb.Append(label);
            foreach (float v in values) sb.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static List<(string Label, float[] Values)> Parse(string text)
    {
        var rows = new List<(string, float[])>();
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = line.Split(' ');
            rows.Add((parts[0], parts.Skip(1).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray()));
        }
        return rows;
    }

    /// <summary>
    /// Compares with the recorded file (or writes it when asked): same rows in the same order, every number within
    /// the tolerance. Returns how many numbers matched bit for bit, out of how many.
    /// </summary>
    public (int Exact, int Total) MatchRecorded(string path, float tolerance)
    {
        if (Environment.GetEnvironmentVariable(RecordVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Text());
        }
        Assert.True(File.Exists(path), $"no recorded poses at {path}; run the test once with {RecordVariable}=1 to record them");
        var expected = Parse(File.ReadAllText(path));
        Assert.Equal(expected.Count, _rows.Count);
        int exact = 0, total = 0;
        for (int i = 0; i < expected.Count; i++)
        {
            var (label, want) = expected[i];
            var (gotLabel, got) = _rows[i];
            Assert.Equal(label, gotLabel);
            Assert.Equal(want.Length, got.Length);
            for (int k = 0; k < want.Length; k++)
            {
                total++;
                if (BitConverter.SingleToInt32Bits(want[k]) == BitConverter.SingleToInt32Bits(got[k])) { exact++; continue; }
                float scale = MathF.Max(1f, MathF.Abs(want[k]));
                Assert.True(MathF.Abs(want[k] - got[k]) <= tolerance * scale,
                    $"row {i} ({label}) value {k}: recorded {want[k]:R}, now {got[k]:R}");
            }
        }
        return (exact, total);
    }
}
