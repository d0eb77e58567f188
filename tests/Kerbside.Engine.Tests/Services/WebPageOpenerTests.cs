/*
 * Checks that DesktopWebPageOpener starts its opener program with the address as a single
 * untouched argument, and that it refuses what is not a usable web address. The first test
 * replaces the program with a script that records its arguments; the second names a program that
 * does not exist and counts log lines.
 */
using Kerbside.Engine.Diagnostics;
using Kerbside.Engine.Services;
using Kerbside.TestSupport;

namespace Kerbside.Engine.Tests.Services;

public class WebPageOpenerTests
{
    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_without_a_shell()
    {
        // The desktop's opener is a Unix program; the stand-in here is a shell script.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kerbside-opener-");
        try
        {
            string record = Path.Combine(dir.FullName, "args.txt");
            string opener = Path.Combine(dir.FullName, "opener");
            // The script writes the number of arguments, then the first one. A count of 1 shows
            // that the address was not split.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
            // Without the execute bit the system would not start the script.
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new Log { WriteToConsole = false };
            // The characters & ; and $( ) mean something to a shell, so the address arrives
            // unchanged only if no shell parses it.
            const string address = "https://kerbside.example/page?a=1&b=$(touch%20x);echo%20hi";
            Assert.True(new DesktopWebPageOpener(log, opener).Open(address));
            // The opener runs as its own process: wait for its record to be written in full.
            Assert.True(Until.Holds(() => File.Exists(record) && File.ReadAllLines(record).Length == 2), "the opener never ran");
            var lines = File.ReadAllLines(record);
            Assert.Equal(["1", address], lines);
            Assert.False(File.Exists(Path.Combine(dir.FullName, "x")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_opener_writes_one_log_line_and_other_addresses_are_refused()
    {
        var log = new Log { WriteToConsole = false };
        var lines = log.Capture();
        var opener = new DesktopWebPageOpener(log, "/nonexistent/kerbside-opener");
        Assert.False(opener.Open("https://kerbside.example/a"));
        Assert.False(opener.Open("https://kerbside.example/b"));
        // Two failed openings share one line: the missing program is reported the first time only.
        Assert.Single(lines);
        Assert.Contains("not available", lines[0]);
        foreach (var bad in (string[])["file:///etc/passwd", "--help", "javascript:alert(1)", "", "https://"])
            Assert.False(opener.Open(bad));
        // The five refused addresses add a line each to the one already there, 1 + 5 = 6.
        Assert.Equal(6, lines.Count);
    }
}
