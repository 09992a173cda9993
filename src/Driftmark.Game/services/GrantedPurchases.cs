using System.Text.Json;
using Driftmark.Engine;
using Driftmark.Game.State;

namespace Driftmark.Game.Services;

/// <summary>
/// The store's transactions the game has granted, kept on disk so a purchase the store hands over again in a later
/// run (its pending list could not be updated) is not granted twice. Each grant is written down, with the save
/// counter of the campaign save that will hold it, before that save is made. At the next start a grant counts only
/// when the campaign save that was read has reached that counter; one whose save never reached the disk is forgotten,
/// so its purchase is granted again when the store hands it over.
/// </summary>
public sealed class GrantedPurchases
{
    public const string FileName = "/GrantedPurchases.json";
    public const string TempSuffix = ".new";

    /// <summary>The most grants kept; the oldest go first. A store hands a purchase over again for days, not years.</summary>
    public const int Kept = 500;

    public sealed record Grant(string TransactionId, string ProductId, long SaveCounter);

    private readonly List<Grant> _grants = new();

    public static string PathOf => SaveFiles.PathOf(FileName);

    /// <summary>The grants held in memory, oldest first.</summary>
    public IReadOnlyList<Grant> Grants => _grants;

    /// <summary>
    /// Reads the grants and keeps those the campaign save read at start holds; the rest are dropped from the file at
    /// once, before any later save could raise the counter past theirs. Gives the transactions kept.
    /// </summary>
    public IReadOnlyCollection<string> Load(long savedCounter)
    {
        _grants.Clear();
        List<Grant> read = Read();
        _grants.AddRange(read.Where(g => g.SaveCounter <= savedCounter));
        if (_grants.Count < read.Count)
        {
            Log.Warning($"Purchases: {read.Count - _grants.Count} grant(s) never reached the campaign save; granted again if the store hands them over");
            if (!Write()) Log.Error("Purchases: the grants that never reached the save could not be forgotten on disk");
        }
        return _grants.Select(g => g.TransactionId).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Writes a grant down before its save; false when the file could not be written (then nothing may be granted).</summary>
    public bool Record(string transactionId, string productId, long saveCounter)
    {
        _grants.Add(new Grant(transactionId, productId, saveCounter));
        if (_grants.Count > Kept) _grants.RemoveRange(0, _grants.Count - Kept);
        if (Write()) return true;
        _grants.RemoveAt(_grants.Count - 1);
        return false;
    }

    private static List<Grant> Read()
    {
        IFileSystem fs = FileSystem.Current;
        try
        {
            if (!fs.FileExists(PathOf)) return new List<Grant>();
            List<Grant>? list = JsonSerializer.Deserialize<List<Grant>>(fs.ReadAllBytes(PathOf));
            return list?.Where(g => g is { TransactionId: not null, ProductId: not null }).ToList() ?? new List<Grant>();
        }
        catch (Exception ex) when (ex is JsonException || DurableFile.IsFileFailure(ex))
        {
            // Without the list no grant can be proved; a purchase handed over again is then granted again.
            Log.Error($"Purchases: the granted transactions could not be read ({ex.Message})");
            return new List<Grant>();
        }
    }

    private bool Write()
    {
        try
        {
            DurableFile.Replace(PathOf, JsonSerializer.SerializeToUtf8Bytes(_grants), PathOf + TempSuffix);
            return true;
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            Log.Error($"Purchases: the granted transactions could not be written ({ex.Message})");
            return false;
        }
    }
}
