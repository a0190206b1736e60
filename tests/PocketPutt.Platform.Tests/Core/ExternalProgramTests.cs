/*
 * Checks how ExternalProgram finds a helper on a search path, which folders it refuses, and what
 * happens when the helper hangs. PlantScript writes small shell scripts into a temporary folder,
 * and RunInProbe runs the lookup in a separate process with a chosen working folder and path,
 * leaving those of the test process alone. Scripts leave evidence in files, such as a marker or a
 * process id, which the tests read afterwards. On Windows the tests return early without checking
 * anything.
 */
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tests.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class ExternalProgramTests
{
    private const string Name = "pocketputt-helper";

    [Theory]
    [InlineData("{bin}", true)]
    [InlineData("/nonexistent:{bin}", true)]
    [InlineData("", false)]
    [InlineData(":.:bin:./bin", false)]
    [InlineData("{plain}", false)] // there, but not executable
    public void OnlyAbsoluteEntriesOfThePathAreSearched(string layout, bool found)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new StorageTempDirectory();
        var bin = PlantScript(dir.Path, "bin", "echo hi", executable: true);
        var plain = PlantScript(dir.Path, "plain", "echo hi", executable: false);
        // Attribute arguments must be constants, so the rows carry placeholders that are filled in
        // once the temporary folders exist.
        var searchPath = layout.Replace("{bin}", bin, StringComparison.Ordinal).Replace("{plain}", plain, StringComparison.Ordinal);

        var path = ExternalProgram.Find(Name, searchPath);
        Assert.Equal(found ? Path.Combine(bin, Name) : null, path);
        // A name with a folder part is refused even though joining it to bin would reach a real
        // executable.
        Assert.Null(ExternalProgram.Find("./" + Name, bin));
    }

    [Fact]
    public void AProgramPlantedInTheCurrentFolderIsNotRun()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new StorageTempDirectory();
        var marker = Path.Combine(dir.Path, "ran");
        var cwd = PlantScript(dir.Path, "cwd", $"touch '{marker}'; echo planted", executable: true);
        // Gives the relative entry "bin" something to find, so the result "nothing" means it was
        // skipped and not merely missing.
        PlantScript(cwd, "bin", $"touch '{marker}'; echo planted", executable: true);
        var system = PlantScript(dir.Path, "system", "echo system", executable: true);

        // Empty, "." and relative entries all name the current folder: none of them is tried.
        Assert.Equal("nothing", RunInProbe(cwd, ":.:bin:/nonexistent"));
        Assert.False(File.Exists(marker), "the planted program ran");

        // The same name in an absolute entry is run, even with the current folder listed first.
        Assert.Equal("output: system", RunInProbe(cwd, $".::{system}"));
        Assert.False(File.Exists(marker), "the planted program ran");
    }

    [Fact]
    public void AProgramThatHangsIsStoppedAtItsTimeOut()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new StorageTempDirectory();
        var pidFile = Path.Combine(dir.Path, "pid");
        // exec replaces the shell with sleep under the same process id, so the number written by
        // $$ is that of the process that hangs.
        var bin = PlantScript(dir.Path, "bin", $"echo $$ > '{pidFile}'; echo partial; exec sleep 60", executable: true);

        // The script needs the two system folders to find sleep. It prints "partial" before
        // hanging, and the expected "nothing" shows that output from a timed-out run is dropped.
        Assert.Equal("nothing", RunInProbe(dir.Path, bin + ":/usr/bin:/bin", "300"));
        var pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(IsAlive(pid), $"the hung helper {pid} is still running");
    }

    // Alive unless gone or a zombie waiting to be reaped (a killed orphan may linger as one).
    private static bool IsAlive(int pid)
    {
        var stat = $"/proc/{pid}/stat";
        if (!File.Exists(stat))
        {
            return !OperatingSystem.IsLinux();
        }

        var text = File.ReadAllText(stat);
        // The program name stands in parentheses and may itself hold spaces or parentheses, so the
        // state is read after the last one: "12 (sleep) S 1" gives "S".
        var state = text[(text.LastIndexOf(')') + 2)..].Split(' ')[0];
        return state is not ("Z" or "X");
    }

    private static string? RunInProbe(string workingDirectory, string path, string timeoutMs = "10000")
    {
        using var probe = PlatformProbe.Start(workingDirectory, path, "run", Name, timeoutMs);
        // Reads before waiting, because a child blocked on a full output pipe would never exit.
        // The result is null if the probe prints nothing.
        var line = probe.StandardOutput.ReadLine();
        probe.WaitForExit();
        return line;
    }

    /// <returns>The folder the script was planted in.</returns>
    private static string PlantScript(string parent, string folder, string body, bool executable)
    {
        var directory = Path.Combine(parent, folder);
        Directory.CreateDirectory(directory);
        var file = Path.Combine(directory, Name);
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            // The modes are 755 and 644, which differ for the owner only in the execute bit.
            File.SetUnixFileMode(file, executable ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
        }

        return directory;
    }
}
