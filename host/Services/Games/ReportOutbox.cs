using System.Text.Json;
using Catbox.Host.Core;
using Catbox.Host.Storage;

namespace Catbox.Host.Services.Games;

/// <summary>A score report on its way to the server, with its game's replay (base64); its id makes a second delivery a no-op there.</summary>
internal sealed record PendingReport(Guid ReportId, Guid PlayerId, string Board, long Score, string? Replay = null);

/// <summary>
/// Score reports the server has not confirmed, kept in the save store (key "games.outbox") so that
/// none is lost when the server is down or the game closes: each is sent until the server accepts
/// it (or refuses it for good), and since the server counts a report id once, a report confirmed
/// late is never counted twice. Used on the frame loop only.
/// </summary>
internal sealed class ReportOutbox
{
    public const string Key = "games.outbox";

    /// <summary>Reports kept at most; past it the oldest go (a machine offline for months).</summary>
    public const int Capacity = 500;

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly GameHost host;
    readonly List<PendingReport> pending;

    public ReportOutbox(GameHost host)
    {
        this.host = host;
        pending = Load();
    }

    public IReadOnlyList<PendingReport> Pending => pending;

    public void Add(PendingReport report)
    {
        pending.Add(report);
        if (pending.Count > Capacity)
        {
            host.Log.Warning($"Games: more than {Capacity} scores wait for the server; the oldest is dropped.");
            pending.RemoveAt(0);
        }
        Store();
    }

    public void Remove(Guid reportId)
    {
        if (pending.RemoveAll(r => r.ReportId == reportId) > 0) Store();
    }

    List<PendingReport> Load()
    {
        string text = host.Save.Load(Key, "");
        if (text.Length == 0) return [];
        try
        {
            return JsonSerializer.Deserialize<List<PendingReport>>(text, Json)?.Where(r => r.ReportId != Guid.Empty && r.Board is not null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            host.Log.Error($"Games: the queue of unsent scores ('{Key}') cannot be read ({e.Message}); it starts empty and is rewritten at the next score.");
            return [];
        }
    }

    void Store()
    {
        try
        {
            host.Save.Save(Key, JsonSerializer.Serialize(pending, Json));
        }
        catch (SaveStoreException e)
        {
            host.Log.Error($"Games: the queue of unsent scores cannot be saved ({e.Message}); it is kept for this session.");
        }
    }
}
