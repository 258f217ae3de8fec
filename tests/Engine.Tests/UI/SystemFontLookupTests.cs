/*
 * Checks how SystemFonts.Find chooses between standard font files and the answer of the fc-match
 * program, and what it does when that program hangs. FakeFcMatch swaps in a shell script, and
 * StandardFileFilter can hide the standard files so that the lookup has to ask the script. These
 * settings and the remembered queries are static, so they are cleared or restored around each
 * test.
 */
using System.Diagnostics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SystemFontLookupTests : WorldTest
{
    const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string DejaVuSerif = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";

    public SystemFontLookupTests() => SystemFonts.ForgetQueries();

    /// <summary>
    /// Puts the static settings back after each test, so that other tests do not look fonts up
    /// through a script in this test's folder. The queries are forgotten last, since they may hold
    /// answers from the fake program.
    /// </summary>
    public override void Dispose()
    {
        SystemFonts.FcMatchProgram = "fc-match";
        SystemFonts.FcMatchTimeoutMs = 3000;
        SystemFonts.StandardFileFilter = files => files;
        SystemFonts.ForgetQueries();
        base.Dispose();
    }

    /// <summary>Puts a shell script in the place of fc-match.</summary>
    string FakeFcMatch(string body)
    {
        // Skipping throws, so it also ends the calling test. This works only under SkippableFact
        // or SkippableTheory.
        Skip.IfNot(OperatingSystem.IsLinux(), "the fake font lookup is a shell script");
        Directory.CreateDirectory(DataFolder);
        var path = Path.Combine(DataFolder, "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        SystemFonts.FcMatchProgram = path;
        return path;
    }

    [SkippableFact]
    public void AHungFontLookupIsStoppedAtItsTimeOutAndCountsAsNotFound()
    {
        var pidFile = Path.Combine(DataFolder, "pid");
        // The shell writes its own process id, and exec then turns that same process into sleep.
        // The id in the file therefore belongs to the process that hangs, with no child beside it.
        FakeFcMatch($"echo $$ > '{pidFile}'\nexec sleep 30");
        SystemFonts.FcMatchTimeoutMs = 300;
        SystemFonts.StandardFileFilter = _ => Array.Empty<(string, int)>();

        var clock = Stopwatch.StartNew();
        Assert.Null(SystemFonts.Find(SystemFonts.Korean));
        // The lower bound leaves some slack under the 300 ms limit for timer precision. The upper
        // one allows for a slow machine, yet stays far below the 30 s sleep.
        Assert.InRange(clock.ElapsedMilliseconds, 250, 2500);
        Assert.True(Log.Contains(LogLevel.Warning, "gave no answer within 300 ms"));

        // The lookup is ended, not left behind.
        int pid = int.Parse(File.ReadAllText(pidFile).Trim());
        // A killed process keeps its /proc entry until its parent has collected it, so this waits
        // for the end of both steps.
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{pid}"), 2000), $"fake lookup {pid} still runs");
    }

    [SkippableTheory]
    [InlineData(true, "DejaVuSans")]
    [InlineData(false, "DejaVuSerif")]
    public void AnInstalledStandardFileIsUsedWhateverFontconfigSaysElseFontconfigsAnswer(bool standardFiles, string face)
    {
        Skip.IfNot(File.Exists(DejaVuSans) && File.Exists(DejaVuSerif), "DejaVu is not installed (install fonts-dejavu-core)");
        // The script answers with the serif file and index 0 whatever it is asked. Finding
        // DejaVuSans therefore shows that the standard file won, and finding DejaVuSerif that the
        // script's answer was used.
        FakeFcMatch($"printf '%s\\n0\\n' '{DejaVuSerif}'");
        if (!standardFiles) SystemFonts.StandardFileFilter = _ => Array.Empty<(string, int)>();
        Assert.Equal(face, SystemFonts.Find(SystemFonts.Sans)?.Name);
    }
}
