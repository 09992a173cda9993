using System.Text;

namespace Driftmark.RoomService.Codec;

/// <summary>Text from peers made safe to show and log.</summary>
public static class WireText
{
    /// <summary>Control and format characters removed, blanks at the ends trimmed, at most <paramref name="maxChars"/> characters kept.</summary>
    public static string Clean(string text, int maxChars) => Driftmark.Platform.Rooms.RoomText.Clean(text, maxChars);

    /// <summary>The longest start of the string that fits in the given number of UTF-8 bytes.</summary>
    public static string CutToBytes(string s, int maxBytes)
    {
        int bytes = 0, i = 0;
        while (i < s.Length)
        {
            int step = char.IsSurrogatePair(s, i) ? 2 : 1;
            int n = Encoding.UTF8.GetByteCount(s.AsSpan(i, step));
            if (bytes + n > maxBytes) break;
            bytes += n;
            i += step;
        }
        return s[..i];
    }

    /// <summary>An identifier of letters, digits and underscores, 1 to <paramref name="maxChars"/> long.</summary>
    public static bool IsIdentifier(string s, int maxChars)
    {
        if (s.Length == 0 || s.Length > maxChars) return false;
        foreach (char c in s)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }
}
