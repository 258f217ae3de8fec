using System.Text;

namespace Engine.Text;

/// <summary>A language the game offers: a code such as "en" or "zh-TW" and its name such as "English".</summary>
public sealed class Language
{
    public string Code { get; }
    public string Name { get; }
    /// <summary>A disabled language is kept in the list but cannot be chosen.</summary>
    public bool Enabled { get; set; } = true;

    internal Language(string code, string name) { Code = code; Name = name; }
    public override string ToString() => $"{Name} ({Code})";
}

/// <summary>Gives values of named parameters to every text; null for a name it does not know.</summary>
public interface ILocalizationParamsProvider
{
    string GetParameterValue(string name);
}

/// <summary>Anything whose shown text depends on the language; told to refresh when the language changes.</summary>
public interface ILocalizable
{
    void OnLocalize();
}

/// <summary>
/// The terms of the game in every language, the current language, and the live texts to refresh when
/// it changes. A term missing in the current language shows its English text; a term missing in
/// English shows its key, so no text is ever empty by accident.
/// </summary>
public sealed class LocalizationService : IWorldSystem
{
    public const string FallbackLanguageCode = "en";

    readonly List<Language> languages = new();
    readonly Dictionary<string, Dictionary<string, string>> terms = new(StringComparer.Ordinal);
    readonly List<ILocalizable> live = new();
    readonly HashSet<string> reportedMissing = new();
    readonly List<ILocalizationParamsProvider> globalParameters = new();
    readonly Func<string, string> globalOnly;

    public LocalizationService() => globalOnly = name => GlobalParameter(name);

    public Language CurrentLanguage { get; private set; }
    public IReadOnlyList<Language> Languages => languages;
    public IEnumerable<string> Terms => terms.Keys;
    public event Action LanguageChanged;

    /// <summary>The folder of the shipped term tables; by default content/Localization beside the executable.</summary>
    public string TableFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Localization");

    public Language AddLanguage(string code, string name)
    {
        if (string.IsNullOrWhiteSpace(code) || string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"A language needs a code and a name (got \"{code}\", \"{name}\")");
            return null;
        }
        var existing = languages.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));
        if (existing != null) return existing;
        var lang = new Language(code, name);
        languages.Add(lang);
        CurrentLanguage ??= lang;
        return lang;
    }

    /// <summary>The enabled language with that name or code; failing an exact match, one that differs only in its region part.</summary>
    public Language FindLanguage(string nameOrCode)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode)) return null;
        var enabled = languages.Where(l => l.Enabled).ToList();
        return enabled.FirstOrDefault(l => Same(l.Name, nameOrCode) || Same(l.Code, nameOrCode))
            ?? enabled.FirstOrDefault(l => Same(BaseName(l.Name), BaseName(nameOrCode)) || Same(BaseCode(l.Code), BaseCode(nameOrCode)));
    }

    static bool Same(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);
    static string BaseName(string name) { int i = name.IndexOf('('); return i > 0 ? name[..i] : name; }
    static string BaseCode(string code) { int i = code.IndexOfAny(new[] { '-', '_' }); return i > 0 ? code[..i] : code; }

    public bool HasLanguage(string nameOrCode) => FindLanguage(nameOrCode) != null;

    /// <summary>Makes the language current and refreshes every live text; false when it is not offered.</summary>
    public bool SetLanguage(string nameOrCode)
    {
        var lang = FindLanguage(nameOrCode);
        if (lang == null) return false;
        CurrentLanguage = lang;
        LocalizeAll();
        var handlers = LanguageChanged;
        if (handlers != null)
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); } catch (Exception e) { Log.Exception(e, "Language changed"); }
            }
        return true;
    }

    // --- tables ----------------------------------------------------------------------------

    /// <summary>Loads every table (*.csv) of <see cref="TableFolder"/> in name order; later tables override earlier ones.</summary>
    public int LoadTables()
    {
        if (!Directory.Exists(TableFolder))
        {
            Log.Error($"Localization folder not found: {TableFolder}");
            return 0;
        }
        int count = 0;
        foreach (var file in Directory.GetFiles(TableFolder, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
            count += LoadTable(file);
        return count;
    }

    public int LoadTable(string path)
    {
        try { return LoadTableText(File.ReadAllText(path, Encoding.UTF8), Path.GetFileName(path)); }
        catch (IOException e) { Log.Error($"Cannot read localization table {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"Cannot read localization table {path}: {e.Message}"); }
        return 0;
    }

    /// <summary>Adds the terms of a table's text; returns how many rows were read.</summary>
    public int LoadTableText(string csv, string sourceName = "table")
    {
        var rows = TermTable.ParseCsv(csv);
        if (rows.Count == 0) return 0;
        var header = rows[0];
        if (!string.Equals(header[0].Trim(), TermTable.KeyColumn, StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"Localization table {sourceName}: the first column must be \"{TermTable.KeyColumn}\"");
            return 0;
        }
        // Texts are kept by the column's code, so tables may load before the game lists its languages.
        var codes = new string[header.Count];
        for (int c = 1; c < header.Count; c++)
            codes[c] = header[c].Trim().Length > 0 ? header[c].Trim() : null;
        int read = 0;
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var key = row[0].Trim();
            if (key.Length == 0) continue;
            if (!terms.TryGetValue(key, out var texts)) terms[key] = texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            for (int c = 1; c < row.Count && c < codes.Length; c++)
                if (codes[c] != null && row[c].Length > 0) texts[codes[c]] = row[c];
            read++;
        }
        return read;
    }

    /// <summary>Sets one term's text in one language (tests, tools).</summary>
    public void SetTerm(string key, string languageCode, string text)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (!terms.TryGetValue(key, out var texts)) terms[key] = texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        texts[languageCode] = text ?? "";
    }

    // --- look-ups --------------------------------------------------------------------------

    /// <summary>The term in the current language, else in English, else the key itself.</summary>
    public string GetTranslation(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (terms.TryGetValue(term, out var texts))
        {
            if (CurrentLanguage != null && texts.TryGetValue(CurrentLanguage.Code, out var t) && t.Length > 0) return t;
            if (texts.TryGetValue(FallbackLanguageCode, out var en) && en.Length > 0) return en;
        }
        if (reportedMissing.Add(term)) Log.Warning($"Localization term has no English text: {term}");
        return term;
    }

    /// <summary>The term's own text in one language, whichever is current; null when that language has none.</summary>
    public string GetTranslationIn(string term, string languageCode) =>
        !string.IsNullOrEmpty(term) && terms.TryGetValue(term, out var texts) && texts.TryGetValue(languageCode ?? "", out var text) && text.Length > 0
            ? text : null;

    /// <summary>
    /// The term translated, with its {[NAME]} parameters filled from the look-up, and those it does not
    /// know from the global providers.
    /// </summary>
    public string GetTranslation(string term, Func<string, string> parameter) =>
        ApplyParameters(GetTranslation(term), globalParameters.Count == 0 ? parameter
            : parameter == null ? globalOnly : name => parameter(name) ?? GlobalParameter(name));

    // ---- global parameters ----

    public IReadOnlyList<ILocalizationParamsProvider> GlobalParameterProviders => globalParameters;

    /// <summary>A provider every text asks for the parameters its own set lacks; added once however often it is asked.</summary>
    public void AddGlobalParameterProvider(ILocalizationParamsProvider provider)
    {
        if (provider != null && !globalParameters.Contains(provider)) globalParameters.Add(provider);
    }

    public void RemoveGlobalParameterProvider(ILocalizationParamsProvider provider) => globalParameters.Remove(provider);

    /// <summary>The first answer of the providers in the order they were added, or null.</summary>
    public string GlobalParameter(string name)
    {
        foreach (var provider in globalParameters)
        {
            var value = provider.GetParameterValue(name);
            if (value != null) return value;
        }
        return null;
    }

    /// <summary>True when the current language has its own text for the term.</summary>
    public bool HasTranslation(string term) =>
        !string.IsNullOrEmpty(term) && CurrentLanguage != null && terms.TryGetValue(term, out var texts)
        && texts.TryGetValue(CurrentLanguage.Code, out var t) && t.Length > 0;

    public const string ParameterStart = "{[";
    public const string ParameterEnd = "]}";

    /// <summary>Replaces each {[NAME]} with the look-up's value; a name the look-up does not know stays as written.</summary>
    public static string ApplyParameters(string text, Func<string, string> parameter)
    {
        if (string.IsNullOrEmpty(text) || parameter == null || !text.Contains(ParameterStart)) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int start = text.IndexOf(ParameterStart, i, StringComparison.Ordinal);
            if (start < 0) break;
            int end = text.IndexOf(ParameterEnd, start + ParameterStart.Length, StringComparison.Ordinal);
            if (end < 0) break;
            var name = text.Substring(start + ParameterStart.Length, end - start - ParameterStart.Length);
            var value = parameter(name);
            sb.Append(text, i, start - i);
            sb.Append(value ?? text.Substring(start, end + ParameterEnd.Length - start));
            i = end + ParameterEnd.Length;
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    // --- live texts ------------------------------------------------------------------------

    public void Register(ILocalizable text) { if (text != null && !live.Contains(text)) live.Add(text); }
    public void Unregister(ILocalizable text) => live.Remove(text);

    /// <summary>Tells every live text to show itself again in the current language.</summary>
    public void LocalizeAll()
    {
        foreach (var t in live.ToArray())
        {
            try { t.OnLocalize(); } catch (Exception e) { Log.Exception(e, "Localizing a text"); }
        }
    }
}

/// <summary>The localization of the current world.</summary>
public static class Localization
{
    public static LocalizationService Service => World.System<LocalizationService>();

    public static Language CurrentLanguage => Service.CurrentLanguage;
    public static IReadOnlyList<Language> Languages => Service.Languages;
    public static Language AddLanguage(string code, string name) => Service.AddLanguage(code, name);
    public static bool SetLanguage(string nameOrCode) => Service.SetLanguage(nameOrCode);
    public static bool HasLanguage(string nameOrCode) => Service.HasLanguage(nameOrCode);
    public static string GetTranslation(string term) => Service.GetTranslation(term);
    public static bool HasTranslation(string term) => Service.HasTranslation(term);
    public static int LoadTables() => Service.LoadTables();

    public static event Action LanguageChanged
    {
        add => Service.LanguageChanged += value;
        remove => Service.LanguageChanged -= value;
    }
}
