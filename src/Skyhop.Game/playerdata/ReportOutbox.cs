using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The reports ("UpdateUser") the server has not confirmed yet, kept in a file beside the save so that a
/// failed report, a crash between sending and the answer or a restart while offline loses nothing. Each
/// report has an id of its own; a report once sent is never changed, so sending it again after a lost
/// answer is applied once by the server. Changes made while a report waits join the last unsent one when
/// they share its memo and level.
/// </summary>
public sealed class ReportOutbox
{
    public const string FileName = "serverOutbox.json";

    /// <summary>One waiting report and whether it has gone out at least once.</summary>
    public sealed class Entry
    {
        public UserInfor Report = new();
        public bool Sent;
    }

    /// <summary>The file's form.</summary>
    public sealed class OutboxFile
    {
        public Entry[] Reports = [];
    }

    readonly SaveFile file;
    readonly List<Entry> entries = new();

    public ReportOutbox(string path)
    {
        file = new SaveFile(path);
        if (file.TryRead(Parse, out var stored, out _))
            foreach (var entry in stored.Reports)
                if (entry?.Report is { ReportId.Length: > 0 }) entries.Add(entry);
    }

    public string FilePath => file.FilePath;
    public IReadOnlyList<Entry> Entries => entries;

    static OutboxFile Parse(string text)
    {
        try { return PlainJson.Deserialize<OutboxFile>(text); }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
    }

    /// <summary>Keeps a new report (joined to the last unsent one of the same account, memo and level when there is one).</summary>
    public void Add(UserInfor report)
    {
        var last = entries.Count > 0 ? entries[^1] : null;
        if (last is { Sent: false } && last.Report.UserID == report.UserID && last.Report.Memo == report.Memo && last.Report.Level == report.Level)
        {
            last.Report.Token += report.Token;
            last.Report.YellowToken += report.YellowToken;
            last.Report.Heart += report.Heart;
            last.Report.GameSave = report.GameSave;
        }
        else
        {
            if (string.IsNullOrEmpty(report.ReportId)) report.ReportId = Guid.NewGuid().ToString("N");
            entries.Add(new Entry { Report = report });
        }
        Persist();
    }

    /// <summary>The oldest waiting report of the account, or null.</summary>
    public Entry? NextFor(string userId)
    {
        foreach (var entry in entries)
            if (entry.Report.UserID == userId) return entry;
        return null;
    }

    /// <summary>Marks a report as gone out (before it is sent, so a crash after sending keeps it unchanged).</summary>
    public void MarkSent(Entry entry)
    {
        if (entry.Sent) return;
        entry.Sent = true;
        Persist();
    }

    public void Remove(Entry entry)
    {
        if (entries.Remove(entry)) Persist();
    }

    /// <summary>
    /// The account's changes never sent (the server cannot hold them yet), and the newest save text among all its
    /// waiting reports (null: none). A report already sent may or may not be on the account, so it is not counted.
    /// </summary>
    public (int Token, int YellowToken, int Heart, byte[]? GameSave) PendingFor(string userId)
    {
        int token = 0, yellow = 0, heart = 0;
        byte[]? save = null;
        foreach (var entry in entries)
        {
            if (entry.Report.UserID != userId) continue;
            if (entry.Report.GameSave is { Length: > 0 }) save = entry.Report.GameSave;
            if (entry.Sent) continue;
            token += entry.Report.Token;
            yellow += entry.Report.YellowToken;
            heart += entry.Report.Heart;
        }
        return (token, yellow, heart, save);
    }

    /// <summary>True while a report of the account that went out before is still waiting for its answer.</summary>
    public bool HasSentFor(string userId)
    {
        foreach (var entry in entries)
            if (entry.Report.UserID == userId && entry.Sent) return true;
        return false;
    }

    void Persist()
    {
        try
        {
            if (entries.Count == 0 && !File.Exists(file.FilePath)) return;
            file.Write(PlainJson.Serialize(new OutboxFile { Reports = entries.ToArray() }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreported changes could not be kept in '{file.FilePath}': {e.Message}");
        }
    }
}
