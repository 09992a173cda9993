/*
 * Appends UTC-stamped lines to text files in the "platform" folder; an I/O or access failure turns
 * into a warning, so the caller carries on without its line.
 */
using System.Globalization;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>Where the desktop stand-ins leave what they did, in the data folder.</summary>
internal static class DesktopFiles
{
    public static string Folder => Path.Combine(AppPaths.DataDir, "platform");

    public static void AppendLine(string file, string line)
    {
        try
        {
            // Does nothing when the folder exists, so no separate setup call is needed.
            Directory.CreateDirectory(Folder);
            File.AppendAllText(Path.Combine(Folder, file),
                $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {line}\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write '{file}': {ex.Message}");
        }
    }
}
