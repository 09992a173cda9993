using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Driftmark.Engine;

namespace Driftmark.Tests.Game;

/// <summary>
/// The static state an assembly declares, and whether each piece is looked after in its source. State is a static
/// field that is not const, an auto-property or event of its own, or a readonly static whose contents can change
/// (anything but numbers, text, enums, plain value types, read-only views, delegates, tables written as arrays and
/// the content catalogues). A piece is looked after when a reset its type registers (with the engine's reset list or
/// with the battle scope) assigns or empties it, or when the comment on it, or above the statics it heads, says why it
/// is kept for the whole run (the words "whole run" or "run-wide").
/// </summary>
internal static class StaticFieldScan
{
    public enum Care { Reset, Comment, None }

    public sealed record Field(Type Owner, string Name, string File, int Line, Care Care)
    {
        public override string ToString() => $"{File}:{Line} {Owner.Name}.{Name}";
    }

    public static List<Field> Scan(Assembly assembly, string sourceFolder)
    {
        Dictionary<string, string> sources = Directory.GetFiles(sourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Intersect(["obj", "bin"]).Any())
            .ToDictionary(f => Path.GetRelativePath(sourceFolder, f).Replace('\\', '/'), File.ReadAllText);
        ILookup<string, string> filesOf = sources
            .SelectMany(s => Regex.Matches(s.Value, @"\b(?:class|struct|record|interface)\s+(\w+)").Select(m => (Type: m.Groups[1].Value, File: s.Key)))
            .Distinct()
            .ToLookup(d => d.Type, d => d.File);
        Dictionary<string, string> resetsOf = sources.ToDictionary(s => s.Key, s => string.Join("\n", ResetsIn(s.Value)));
        var fields = new List<Field>();
        foreach (Type type in assembly.GetTypes().Where(IsOwnType))
        {
            string[] files = filesOf[type.Name].ToArray();
            string resets = string.Join("\n", files.Select(f => resetsOf[f]));
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || IsFixedValue(field)) continue;
                string name = Regex.Match(field.Name, @"^<(\w+)>k__BackingField$") is { Success: true } m ? m.Groups[1].Value : field.Name;
                if (name.Contains('<', StringComparison.Ordinal)) continue;
                (string file, int line) = Declaration(sources, files, name);
                Care care = Regex.IsMatch(resets, $@"((?<![\w.])|\b{type.Name}\.){name}\s*(=(?![=>])|\?\?=|\??\.(Clear|Reset)\s*\()") ? Care.Reset
                    : file.Length > 0 && HasRunWideReason(sources[file].Split('\n'), line - 1) ? Care.Comment
                    : Care.None;
                fields.Add(new Field(type, name, file, line, care));
            }
        }
        return fields;
    }

    private static bool IsOwnType(Type t) =>
        t.Namespace?.StartsWith("Driftmark", StringComparison.Ordinal) == true && !t.Name.Contains('<', StringComparison.Ordinal) &&
        t.GetCustomAttribute<CompilerGeneratedAttribute>() == null;

    /// <summary>A readonly static that cannot change: its value is the whole of it.</summary>
    private static bool IsFixedValue(FieldInfo field)
    {
        if (!field.IsInitOnly) return false;
        Type t = field.FieldType;
        return t == typeof(string) || t == typeof(object) || t == typeof(Type) || t.IsArray || typeof(Delegate).IsAssignableFrom(t)
               || HoldsNoReferences(t) || t.IsInterface && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal)
               || t == typeof(ContentCheck) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ContentCatalog<,>);
    }

    /// <summary>A plain value (a number, an enum, a vector, a colour, a tuple of them) that shares nothing with anything else.</summary>
    private static bool HoldsNoReferences(Type t) =>
        t.IsPrimitive || t.IsEnum || t.IsValueType &&
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => HoldsNoReferences(f.FieldType));

    /// <summary>The text of every reset a file registers, with the bodies of the file's methods those resets name.</summary>
    private static IEnumerable<string> ResetsIn(string source)
    {
        var texts = new List<string>();
        foreach (Match m in Regex.Matches(source, @"\b(EngineResets|BattleScope)\.Register\s*\("))
            texts.Add(Balanced(source, m.Index + m.Length - 1, '(', ')'));
        var called = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < texts.Count; i++)
            foreach (Match call in Regex.Matches(texts[i], @"\b(\w+)\b"))
            {
                if (!called.Add(call.Groups[1].Value)) continue;
                Match body = Regex.Match(source, $@"\bvoid\s+{call.Groups[1].Value}\s*\([^)]*\)\s*(=>|\{{)");
                if (!body.Success) continue;
                texts.Add(body.Groups[1].Value == "=>"
                    ? source[body.Index..source.IndexOf(';', body.Index)]
                    : Balanced(source, body.Index + body.Length - 1, '{', '}'));
            }
        return texts;
    }

    private static (string File, int Line) Declaration(Dictionary<string, string> sources, string[] files, string name)
    {
        foreach (string file in files)
        {
            string[] lines = sources[file].Split('\n');
            for (int i = 0; i < lines.Length; i++)
                if (Regex.IsMatch(lines[i], $@"^\s*[^/(]*\bstatic\b[^/=;]*\b{name}\b\s*(=|;|\{{|$)") ||
                    Regex.IsMatch(lines[i], $@"^\s*[^/(]*\bstatic\b[^/(=;]*\b{name}\b\s*,")) return (file, i + 1);
        }
        return ("", 0);
    }

    /// <summary>A comment at the end of the line or just above it, or above the statics it heads, gives a reason for the whole run.</summary>
    private static bool HasRunWideReason(string[] lines, int at)
    {
        var comment = new List<string> { lines[at].Contains("//", StringComparison.Ordinal) ? lines[at][lines[at].IndexOf("//", StringComparison.Ordinal)..] : "" };
        for (int i = at - 1; i >= 0; i--)
        {
            string l = lines[i].Trim();
            if (l.StartsWith("//", StringComparison.Ordinal)) comment.Add(l);
            else if (!l.StartsWith('[') && !Regex.IsMatch(l, @"^[^(]*\bstatic\b[^(]*;$")) break;
        }
        return comment.Any(c => Regex.IsMatch(c, "whole run|run-wide", RegexOptions.IgnoreCase));
    }

    /// <summary>The text from an opening bracket to its match, both included.</summary>
    private static string Balanced(string text, int open, char opening, char closing)
    {
        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            if (text[i] == opening) depth++;
            else if (text[i] == closing && --depth == 0) return text[open..(i + 1)];
        }
        return text[open..];
    }
}
