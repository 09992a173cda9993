using System.Globalization;
using System.Text;

namespace Driftmark.Platform.Rooms;

/// <summary>
/// Text that travels between players made safe to show and log: the rule the room client applies to what it sends and
/// receives, here once so that the game can keep exactly what the other players will see.
/// </summary>
public static class RoomText
{
    /// <summary>The longest nick name, in characters.</summary>
    public const int MaxNickNameChars = 24;

    /// <summary>Control and format characters removed, blanks at the ends trimmed, at most <paramref name="maxChars"/> characters kept.</summary>
    public static string Clean(string text, int maxChars)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars * 2));
        foreach (Rune r in text.EnumerateRunes())
        {
            UnicodeCategory cat = Rune.GetUnicodeCategory(r);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            sb.Append(r.ToString());
        }
        string s = sb.ToString().Trim();
        if (s.Length > maxChars)
        {
            int cut = maxChars;
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut].TrimEnd();
        }
        return s;
    }

    /// <summary>A nick name as the room service carries it.</summary>
    public static string CleanNickName(string? text) => Clean(text ?? "", MaxNickNameChars);
}
