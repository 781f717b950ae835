namespace SpireCrowd.Game;

/// <summary>Reads a '|'-separated table from a text resource: one row per line, no quoting, "\n" in a cell is a line break.</summary>
public static class CSVReader
{
    /// <summary>
    /// The rows from line <paramref name="startLine"/> on, empty lines skipped; no rows when the resource is missing.
    /// Text that is not UTF-8 is an <see cref="InvalidDataException"/> naming the resource and the line.
    /// </summary>
    public static List<List<string>> ReadCSVData(string resPath, int startLine)
    {
        var rows = new List<List<string>>();
        var asset = Resources.Load<TextAsset>(resPath);
        if (asset == null)
        {
            EngineLog.Warn($"table: no text resource at {resPath}; the table is empty");
            return rows;
        }
        // Only the line feed ends a line: a carriage return stays in the last cell.
        string[] lines = asset!.text.Split('\n');
        // Bytes that are not UTF-8 decode to the replacement character; a table never holds one on purpose.
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Contains('\uFFFD'))
                throw new InvalidDataException($"{resPath}: line {i + 1} is not valid UTF-8 text");
        for (int i = Math.Max(startLine, 0); i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            var cells = new List<string>(line.Split('|'));
            for (int c = 0; c < cells.Count; c++) cells[c] = cells[c].Replace("\\n", "\n", StringComparison.Ordinal);
            rows.Add(cells);
        }
        return rows;
    }
}
