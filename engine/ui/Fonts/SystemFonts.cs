using System.Diagnostics;

namespace Engine.UI;

/// <summary>The typefaces the engine finds on the system; a game names its fonts after them.</summary>
public enum SystemTypeface { Sans, SansBold, Serif, MonoBold, Japanese, JapaneseBold, Korean, KoreanSerifBold, ChineseSimplified, ChineseTraditional }

/// <summary>Where a typeface may be found: standard files, else a fontconfig pattern of our own table; and the
/// system package that brings it (for telling the player what to install).</summary>
internal sealed record FontQuery(string Pattern, string Package, params (string Path, int Face)[] StandardFiles);

/// <summary>
/// Finds typefaces on the system and keeps each loaded face for the life of the process (font files
/// are large and never change while the game runs).
/// </summary>
internal static class SystemFonts
{
    /// <summary>How long one fontconfig lookup may take before it is given up as finding nothing (milliseconds).</summary>
    internal static int FcMatchTimeoutMs = 3000;

    /// <summary>The fontconfig program asked for a family's file; tests put a fake one here.</summary>
    internal static string FcMatchProgram = "fc-match";

    static readonly Dictionary<string, FontFace> faceOfPattern = new();
    static readonly Dictionary<(string, int), FontFace> faceOfFile = new();
    static readonly Dictionary<string, byte[]> bytesOfFile = new();

    /// <summary>Turned off by tests that check the built-in font.</summary>
    internal static bool UseFontconfig = true;

    /// <summary>Tests point this at a folder without fonts to see the game run on fontconfig or on the built-in font.</summary>
    internal static Func<(string Path, int Face)[], (string Path, int Face)[]> StandardFileFilter = files => files;

    const string DejaVu = "fonts-dejavu-core", NotoCjk = "fonts-noto-cjk";

    public static readonly FontQuery Sans = new("DejaVu Sans", DejaVu,
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0), ("C:/Windows/Fonts/arial.ttf", 0), ("/System/Library/Fonts/Supplemental/Arial.ttf", 0));
    public static readonly FontQuery SansBold = new("DejaVu Sans:bold", DejaVu,
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 0), ("C:/Windows/Fonts/arialbd.ttf", 0), ("/System/Library/Fonts/Supplemental/Arial Bold.ttf", 0));
    public static readonly FontQuery Serif = new("DejaVu Serif", DejaVu,
        ("/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf", 0), ("C:/Windows/Fonts/georgia.ttf", 0), ("/System/Library/Fonts/Supplemental/Georgia.ttf", 0));
    public static readonly FontQuery MonoBold = new("DejaVu Sans Mono:bold", DejaVu,
        ("/usr/share/fonts/truetype/dejavu/DejaVuSansMono-Bold.ttf", 0), ("C:/Windows/Fonts/consolab.ttf", 0), ("/System/Library/Fonts/Menlo.ttc", 1));
    public static readonly FontQuery Japanese = new("Noto Sans CJK JP:lang=ja", NotoCjk,
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0), ("C:/Windows/Fonts/msgothic.ttc", 0), ("/System/Library/Fonts/Hiragino Sans GB.ttc", 0));
    public static readonly FontQuery JapaneseBold = new("Noto Sans CJK JP:bold:lang=ja", NotoCjk,
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 0), ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0), ("C:/Windows/Fonts/msgothic.ttc", 0));
    public static readonly FontQuery Korean = new("Noto Sans CJK KR:lang=ko", NotoCjk,
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 1), ("C:/Windows/Fonts/malgun.ttf", 0), ("/System/Library/Fonts/AppleSDGothicNeo.ttc", 0));
    public static readonly FontQuery KoreanSerifBold = new("Noto Serif CJK KR:bold:lang=ko", NotoCjk,
        ("/usr/share/fonts/opentype/noto/NotoSerifCJK-Bold.ttc", 1), ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 1), ("C:/Windows/Fonts/batang.ttc", 0));
    public static readonly FontQuery ChineseSimplified = new("Noto Sans CJK SC:lang=zh-cn", NotoCjk,
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2), ("C:/Windows/Fonts/msyh.ttc", 0), ("/System/Library/Fonts/PingFang.ttc", 0));
    public static readonly FontQuery ChineseTraditional = new("Noto Sans CJK TC:lang=zh-tw", NotoCjk,
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 3), ("C:/Windows/Fonts/msjh.ttc", 0), ("/System/Library/Fonts/PingFang.ttc", 1));

    public static FontQuery QueryOf(SystemTypeface typeface) => typeface switch
    {
        SystemTypeface.SansBold => SansBold,
        SystemTypeface.Serif => Serif,
        SystemTypeface.MonoBold => MonoBold,
        SystemTypeface.Japanese => Japanese,
        SystemTypeface.JapaneseBold => JapaneseBold,
        SystemTypeface.Korean => Korean,
        SystemTypeface.KoreanSerifBold => KoreanSerifBold,
        SystemTypeface.ChineseSimplified => ChineseSimplified,
        SystemTypeface.ChineseTraditional => ChineseTraditional,
        _ => Sans,
    };

    /// <summary>
    /// The face for a query, or null when neither the standard files nor fontconfig give one. The standard
    /// files come first: fixed paths, read without a process to wait for, so a lookup gives the same face
    /// however loaded the machine is. Fontconfig finds the family where it is installed elsewhere.
    /// </summary>
    public static FontFace Find(FontQuery query)
    {
        if (faceOfPattern.TryGetValue(query.Pattern, out var cached)) return cached;
        FontFace face = null;
        foreach (var (path, index) in StandardFileFilter(query.StandardFiles))
        {
            if (File.Exists(path)) face = LoadFile(path, index);
            if (face != null) break;
        }
        if (face == null && UseFontconfig && FcMatch(query.Pattern) is { } match) face = LoadFile(match.Path, match.Face);
        faceOfPattern[query.Pattern] = face;
        return face;
    }

    /// <summary>Forgets what was found, so a test can look again under other conditions.</summary>
    internal static void ForgetQueries() => faceOfPattern.Clear();

    static FontFace LoadFile(string path, int index)
    {
        if (faceOfFile.TryGetValue((path, index), out var face)) return face;
        face = TrueTypeFace.Load(path, index, ReadPinned);
        faceOfFile[(path, index)] = face;
        return face;
    }

    // One pinned copy per file, shared by the faces of a collection.
    static byte[] ReadPinned(string path)
    {
        if (bytesOfFile.TryGetValue(path, out var bytes)) return bytes;
        using var stream = File.OpenRead(path);
        bytes = GC.AllocateUninitializedArray<byte>((int)stream.Length, pinned: true);
        stream.ReadExactly(bytes);
        bytesOfFile[path] = bytes;
        return bytes;
    }

    /// <summary>
    /// Asks fontconfig for the file of a pattern from our own table (never from outside input). A lookup
    /// that has not answered within the time-out is stopped and counts as finding nothing.
    /// </summary>
    static (string Path, int Face)? FcMatch(string pattern)
    {
        Process process = null;
        try
        {
            var start = new ProcessStartInfo(FcMatchProgram)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("--format=%{file}\n%{index}\n");
            start.ArgumentList.Add(pattern);
            var clock = Stopwatch.StartNew();
            process = Process.Start(start);
            if (process == null) return null;
            // Both pipes are read in the background, so neither a lookup that never ends nor a full pipe
            // of warnings can hold the caller past the time-out.
            var output = process.StandardOutput.ReadToEndAsync();
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            bool answered = process.WaitForExit(FcMatchTimeoutMs)
                && output.Wait(Math.Max(0, FcMatchTimeoutMs - (int)clock.ElapsedMilliseconds));
            if (!answered)
            {
                Log.Warning($"Font lookup of \"{pattern}\" gave no answer within {FcMatchTimeoutMs} ms and counts as not found");
                return null;
            }
            if (process.ExitCode != 0) return null;
            var lines = output.Result.Split('\n');
            if (lines.Length < 2 || !File.Exists(lines[0])) return null;
            return (lines[0], int.TryParse(lines[1], out int index) ? index : 0);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            // No fontconfig on this system (or its answer could not be read): the caller goes on without this face.
            return null;
        }
        finally
        {
            if (process != null)
            {
                try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
                process.Dispose();
            }
        }
    }
}
