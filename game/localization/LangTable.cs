namespace Catbox;

/// <summary>
/// The language table's text form: tab-separated, one language per column; row 0 the languages'
/// system names, row 1 their own names, every further row one interface text whose first cell is
/// its key. Lines end at line feeds only and no cell is trimmed, so a carriage return before a
/// line feed stays in the last cell (such a language never matches the system's name). The table
/// shipped with the game is written with line feeds only.
/// </summary>
public static class LangTable
{
    /// <summary>Where the shipped table sits beside the game.</summary>
    public const string FileName = "lang.tsv";

    /// <summary>
    /// The columns of a table text, or null with the reason when it cannot be parsed (fewer than two
    /// lines, or a line with fewer cells than the first). Cells past the first line's count are dropped.
    /// </summary>
    public static List<Lang>? Parse(string tsv, out string? error)
    {
        var lines = tsv.Split('\n');
        if (lines.Length < 2)
        {
            error = "it has fewer than two lines";
            return null;
        }
        var cells = new string[lines.Length][];
        for (int n = 0; n < lines.Length; n++) cells[n] = lines[n].Split('\t');
        int columns = cells[0].Length;
        for (int n = 1; n < lines.Length; n++)
        {
            if (cells[n].Length < columns)
            {
                error = $"line {n + 1} has {cells[n].Length} cells, fewer than the {columns} of the first line";
                return null;
            }
        }
        var langs = new List<Lang>(columns);
        for (int k = 0; k < columns; k++)
        {
            var l = new Lang { lang = cells[0][k], langLocalize = cells[1][k], defaultLangNum = 0 };
            for (int n = 2; n < lines.Length; n++) l.value.Add(cells[n][k]);
            langs.Add(l);
        }
        error = null;
        return langs;
    }

    /// <summary>
    /// Reads the table file; a missing, unreadable or unparsable file is one error line and an empty
    /// table (labels then keep the texts the scene gave them, which are the keys).
    /// </summary>
    public static List<Lang> Load(string path, Log log)
    {
        // Every scene load asks again: a table read whole before, from a file that has not changed
        // since (same length and time), is handed out again rather than read and split anew. Its
        // holders replace it, never change it.
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            if (file.Exists && last is { } kept && kept.Path == file.FullName && kept.Length == file.Length && kept.Written == file.LastWriteTimeUtc)
                return kept.Langs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file = null!;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Language table '{path}' could not be read ({e.Message}); texts stay in English.");
            return [];
        }
        var langs = Parse(text.TrimStart('\uFEFF'), out var error);
        if (langs is null)
        {
            log.Error($"Language table '{path}' is not a table: {error}; texts stay in English.");
            return [];
        }
        if (file is not null)
        {
            try
            {
                file.Refresh();
                last = new KeptTable(file.FullName, file.Length, file.LastWriteTimeUtc, langs);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = null;
            }
        }
        return langs;
    }

    /// <summary>The table last read whole, with the file's name, length and time then (one reference: hosts on other threads read it whole).</summary>
    static volatile KeptTable? last;

    sealed record KeptTable(string Path, long Length, DateTime Written, List<Lang> Langs);

    /// <summary>The table as the shipped file holds it: LF line ends, a carriage return ending a line's last cell dropped.</summary>
    public static string Write(IReadOnlyList<Lang> langs)
    {
        var sb = new System.Text.StringBuilder();
        int rows = 2 + (langs.Count == 0 ? 0 : langs.Max(l => l.value.Count));
        for (int n = 0; n < rows; n++)
        {
            if (n > 0) sb.Append('\n');
            for (int k = 0; k < langs.Count; k++)
            {
                if (k > 0) sb.Append('\t');
                var l = langs[k];
                string cell = n == 0 ? l.lang : n == 1 ? l.langLocalize : n - 2 < l.value.Count ? l.value[n - 2] : "";
                if (k == langs.Count - 1 && cell.EndsWith('\r')) cell = cell[..^1];
                sb.Append(cell);
            }
        }
        return sb.ToString();
    }
}
