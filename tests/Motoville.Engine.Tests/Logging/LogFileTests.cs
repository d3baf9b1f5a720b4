/*
 * Checks the log files on disk: how LogFile.Open picks a free file name in a directory, how full
 * files rotate into numbered old ones, and how GameLog filters by level before writing. The tests
 * work on real files in a fresh temporary directory.
 */
using Motoville.Engine.Logging;

namespace Motoville.Engine.Tests.Logging;

public sealed class LogFileTests
{
    private static string TempDir()
    {
        // A new GUID per call keeps files of other tests and earlier runs away, so the expected
        // file names and counts hold.
        var d = Path.Combine(Path.GetTempPath(), "mv-logfile", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static string Read(string path)
    {
        // The log may still be open for writing, so this reader must share write and delete
        // access; on Windows a stricter share mode would make the open fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Each_holder_gets_its_own_file_and_a_freed_slot_is_taken_again()
    {
        var dir = TempDir();
        using (var first = LogFile.Open(dir))
        using (var second = LogFile.Open(dir))
        {
            first.WriteLine("first");
            second.WriteLine("second");
            Assert.Equal(Path.Combine(dir, "motoville.log"), first.Path);
            Assert.Equal(Path.Combine(dir, "motoville-2.log"), second.Path);
            Assert.Equal("first\n", Read(first.Path).Replace("\r", ""));
            Assert.Equal("second\n", Read(second.Path).Replace("\r", ""));
        }
        // Both holders are disposed, so the first name is free again, and the text it held is now
        // found under ".1".
        using var again = LogFile.Open(dir);
        Assert.Equal(Path.Combine(dir, "motoville.log"), again.Path);
        Assert.Equal("first\n", Read(again.Path + ".1").Replace("\r", ""));
    }

    [Fact]
    public void A_full_file_rotates_and_only_the_newest_old_files_are_kept()
    {
        var dir = TempDir();
        using var log = LogFile.Open(dir, maxBytes: 1024);
        // With the digit and line break a line is 101 or 102 bytes, so 100 lines come to about 10
        // KB and force many rotations at 1024 bytes.
        var line = new string('x', 99);
        for (int i = 0; i < 100; i++) log.WriteLine(line + (i % 10));
        long total = 0;
        foreach (var f in Directory.GetFiles(dir, "motoville.log*"))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) total += new FileInfo(f).Length;
        // The extra 110 bytes leave room for one line that crosses the limit.
        Assert.True(new FileInfo(log.Path).Length <= 1024 + 110);
        Assert.True(File.Exists(log.Path + "." + LogFile.KeptOldFiles));
        Assert.False(File.Exists(log.Path + "." + (LogFile.KeptOldFiles + 1)));
        // The files on disk stay bounded whatever is written.
        Assert.True(total <= (LogFile.KeptOldFiles + 1) * 1200, $"{total} bytes of logs");
    }

    [Fact]
    public void The_log_level_keeps_lower_lines_out_of_the_file()
    {
        var dir = TempDir();
        using (var log = new GameLog { WriteToConsole = false, MinimumLevel = LogLevel.Warning })
        {
            log.OpenFile(dir);
            log.Info("chatty");
            log.Warning("worth a look");
        }
        var text = Read(Path.Combine(dir, "motoville.log"));
        Assert.DoesNotContain("chatty", text);
        Assert.Contains("warning: worth a look", text);
    }
}
