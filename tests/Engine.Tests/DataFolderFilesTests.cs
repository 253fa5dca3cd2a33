using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

/// <summary>The files of the data folder besides settings.json: the folder's lock and player.log.</summary>
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public DataFolderFilesTests() => Directory.CreateDirectory(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_lock_holds_when_every_file_in_the_folder_is_deleted_and_is_free_once_let_go()
    {
        // Windows refuses to delete the lock file while it is open, so only Linux has anything to delete.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the folder is locked itself on Linux only");
        var first = DataFolderLock.Acquire(_folder.Path);
        foreach (var path in Directory.GetFiles(_folder.Path))
            File.Delete(path);

        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));

        first.Dispose();
        AcquireSoon(_folder.Path).Dispose();
    }

    // A process started by a test running beside this one holds a copy of the folder's descriptor,
    // and so its lock, from its fork until its exec closes it: a moment, so the lock is asked again.
    private static DataFolderLock AcquireSoon(string folder)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return DataFolderLock.Acquire(folder);
            }
            catch (DataFolderInUseException) when (attempt < 50)
            {
                Thread.Sleep(20);
            }
        }
    }

    [Fact]
    public void The_log_is_never_opened_through_a_link_even_when_the_old_log_cannot_be_kept()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "links need rights of their own on Windows");
        var victim = _folder.File("victim.txt");
        File.WriteAllText(victim, "not the game's\n");
        File.CreateSymbolicLink(_folder.File(PlayerLogFile.FileName), victim);
        // A folder at the previous log's name makes the rename of the old log fail.
        Directory.CreateDirectory(_folder.File(PlayerLogFile.PreviousFileName));
        var log = new Log();

        using (PlayerLogFile.OpenFor(log, _folder.Path))
            log.Info("a line of the game");

        Assert.Equal("not the game's\n", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, FileKinds.Of(_folder.File(PlayerLogFile.FileName), followLinks: false));
        Assert.Equal("[Info] a line of the game\n", File.ReadAllText(_folder.File(PlayerLogFile.FileName)));
    }

    [Fact]
    public void Every_line_is_on_disk_as_soon_as_it_is_logged()
    {
        var log = new Log();
        using var file = PlayerLogFile.OpenFor(log, _folder.Path);

        log.Info("one");
        log.Info("two");

        using var reader = new StreamReader(new FileStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("[Info] one\n[Info] two\n", reader.ReadToEnd());
    }

    [Theory]
    [InlineData("player.log is a folder", PlayerLogFile.FileName, "player.log is a folder")]
    [InlineData("settings.json is a folder", SettingsFile.FileName, "settings.json is a folder")]
    public void A_folder_that_cannot_be_used_is_refused_before_anything_in_it_changes(string label, string name, string reason)
    {
        Directory.CreateDirectory(_folder.File(name));
        File.WriteAllText(_folder.File(SettingsFile.TempFileName + "-0123456789abcdef"), "stale");
        if (name != SettingsFile.FileName)
            File.WriteAllText(_folder.File(SettingsFile.FileName), "{ broken");
        var before = Directory.GetFileSystemEntries(_folder.Path).Order(StringComparer.Ordinal).ToList();

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Check(_folder.Path));

        Assert.True(e.Reason == reason, label);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder.Path).Order(StringComparer.Ordinal).ToList());
    }

    [Fact]
    public void A_file_of_the_system_that_says_it_is_empty_is_read_whole()
    {
        Assert.SkipUnless(File.Exists("/proc/self/status"), "no /proc here");
        var bytes = BoundedFile.Read("/proc/self/status", 1 << 20, out bool more);
        Assert.False(more);
        Assert.StartsWith("Name:", System.Text.Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }
}
