using System.Globalization;
using System.Text;
using System.Text.Json;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Economy;

/// <summary>One purchase of the ledger: approved by the store, and granted or still to be granted.</summary>
public sealed record PurchaseRecord(string id, string product, double price, string currency, string time, bool granted);

/// <summary>
/// The purchase ledger, purchases.jsonl in the data folder: one JSON line when the store approves a purchase
/// ("granted": false), written to disk before the pack is granted, and a second line with the same id once the
/// grant is saved ("granted": true). An approved purchase without its second line is still owed to the player.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "purchases.jsonl";

    public PurchaseLedger(string path)
    {
        this.path = path;
    }

    public string path { get; }

    /// <summary>Appends the approval line and flushes it to disk; false (with an error line) when it cannot be written.</summary>
    public bool RecordApproved(PurchaseRecord purchase) => Append(new Dictionary<string, object?>
    {
        ["id"] = purchase.id,
        ["product"] = purchase.product,
        ["price"] = purchase.price,
        ["currency"] = purchase.currency,
        ["time"] = purchase.time,
        ["granted"] = false,
    });

    /// <summary>Appends the line saying the purchase's grant is saved.</summary>
    public bool RecordGranted(PurchaseRecord purchase) => Append(new Dictionary<string, object?>
    {
        ["id"] = purchase.id,
        ["product"] = purchase.product,
        ["time"] = Now(),
        ["granted"] = true,
    });

    public static string Now() => Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>Every purchase in the ledger, in order of approval; a line that cannot be read (a torn last line) is skipped.</summary>
    public IReadOnlyList<PurchaseRecord> Read()
    {
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                return Array.Empty<PurchaseRecord>();
            }
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The purchase ledger {path} could not be read: {e.Message}");
            return Array.Empty<PurchaseRecord>();
        }
        var order = new List<string>();
        var byId = new Dictionary<string, PurchaseRecord>();
        var granted = new HashSet<string>();
        int unreadable = 0;
        foreach (string line in lines)
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                string id = root.GetProperty("id").GetString() ?? "";
                string product = root.GetProperty("product").GetString() ?? "";
                if (id.Length == 0 || product.Length == 0)
                {
                    unreadable++;
                    continue;
                }
                if (root.TryGetProperty("granted", out var g) && g.ValueKind == JsonValueKind.True)
                {
                    granted.Add(id);
                }
                if (!byId.ContainsKey(id))
                {
                    double price = root.TryGetProperty("price", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetDouble() : 0d;
                    string currency = root.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
                    string time = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                    byId[id] = new PurchaseRecord(id, product, price, currency, time, false);
                    order.Add(id);
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                unreadable++;
            }
        }
        if (unreadable > 0)
        {
            Debug.LogError($"The purchase ledger {path} has {unreadable.ToString(CultureInfo.InvariantCulture)} unreadable line(s); they are skipped");
        }
        return order.Select(id => byId[id] with { granted = granted.Contains(id) }).ToList();
    }

    /// <summary>The approved purchases whose grant is not recorded, in order.</summary>
    public IReadOnlyList<PurchaseRecord> Pending() => Read().Where(static p => !p.granted).ToList();

    // One line, flushed through to the disk.
    private bool Append(Dictionary<string, object?> fields)
    {
        try
        {
            LineFile.Append(path, JsonSerializer.Serialize(fields), flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The purchase ledger {path} could not be written: {e.Message}");
            return false;
        }
    }
}
