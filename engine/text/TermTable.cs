using System.Text;

namespace Engine.Text;

/// <summary>
/// Reads term tables: UTF-8 CSV with a header row "Key" followed by one column per language code
/// ("en", "fr", "zh-TW", …), then one row per term. Fields may be quoted to hold commas, quotes
/// (doubled) and line breaks.
/// </summary>
public static class TermTable
{
    public const string KeyColumn = "Key";

    /// <summary>The rows of a CSV text as lists of fields.</summary>
    public static List<List<string>> ParseCsv(string text)
    {
        var rows = new List<List<string>>();
        if (string.IsNullOrEmpty(text)) return rows;
        if (text[0] == '\uFEFF') text = text[1..];
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false, fieldStarted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(c);
                continue;
            }
            switch (c)
            {
                case '"' when !fieldStarted:
                    quoted = fieldStarted = true;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    fieldStarted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRow();
                    break;
                default:
                    field.Append(c);
                    fieldStarted = true;
                    break;
            }
        }
        EndRow();
        return rows;

        void EndRow()
        {
            row.Add(field.ToString());
            field.Clear();
            fieldStarted = false;
            if (row.Count > 1 || row[0].Length > 0) rows.Add(row);
            row = new List<string>();
        }
    }
}
