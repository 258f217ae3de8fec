using Engine;

public static partial class DataManager
{
    public const string _BannedWordsPath = "CSVData/BannedWords";

    /// <summary>The banned words, lower case, in file order; empty entries never match.</summary>
    public static List<string> _BannedWords = new();

    /// <summary>Reads the banned-word resource; without it no name is banned, and that is logged.</summary>
    public static void LoadBannedWords()
    {
        _BannedWords = new List<string>();
        var asset = Resources.Load<TextAsset>(_BannedWordsPath);
        if (asset == null)
        {
            Log.Error($"Banned word list \"{_BannedWordsPath}\" is missing; names are not filtered");
            return;
        }
        var text = asset.Text.Trim('[', ']', '\\');
        foreach (var entry in text.Split('\n', '\r'))
            _BannedWords.Add(entry.ToLowerInvariant());
    }

    /// <summary>Whether a name the player typed is acceptable.</summary>
    public static bool CheckIfStringisSafe(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var piece in text.Split(' '))
            if (piece.Length > 0 && IsWordBanned(piece)) return false;

        var joined = text.Replace(" ", "");
        if (joined.Length > 0 && IsWordBanned(joined)) return false;

        var lookAlikes = text.ToLowerInvariant().Replace('0', 'O').Replace('1', 'I').Replace('!', 'I').Replace('3', 'E').Replace('4', 'A');
        if (IsWordBanned(lookAlikes)) return false;

        var firstOccurrences = new string(text.ToLowerInvariant().Distinct().ToArray());
        if (IsWordBanned(firstOccurrences)) return false;
        return true;
    }

    public static bool IsWordBanned(string word)
    {
        var letters = new string((word ?? "").ToLowerInvariant().Where(c => c >= 'a' && c <= 'z').ToArray());
        if (letters.Length == 0) return false;
        if (_BannedWords.Contains(letters)) return true;
        foreach (var entry in _BannedWords)
        {
            // A banned word inside a longer one counts only when it makes up more than half of it.
            if (entry.Length > 0 && letters.Contains(entry, StringComparison.Ordinal) && entry.Length * 2 > letters.Length)
                return true;
        }
        return false;
    }
}
