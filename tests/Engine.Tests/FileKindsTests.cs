/*
 * Checks how FileKinds.Of classifies real file system entries. The constructor makes a file, a
 * folder, links and a named pipe in a temporary folder, the first theory looks them up by name
 * with links followed or not, and the second asks about system devices.
 */
using System.Diagnostics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public sealed class FileKindsTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public FileKindsTests()
    {
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(_folder.File("file"), "x");
        Directory.CreateDirectory(_folder.File("dir"));
        File.CreateSymbolicLink(_folder.File("link-to-file"), _folder.File("file"));
        File.CreateSymbolicLink(_folder.File("link-to-dir"), _folder.File("dir"));
        // The target "gone" is never created, so this is Missing when followed and SymbolicLink
        // when not.
        File.CreateSymbolicLink(_folder.File("dangling"), _folder.File("gone"));
        MakeFifo(_folder.File("fifo"));
    }

    public void Dispose() => _folder.Dispose();

    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        try
        {
            Assert.True(mkfifo.WaitForExit(10_000), "mkfifo ended");
            Assert.Equal(0, mkfifo.ExitCode);
        }
        finally
        {
            // Still running only if the wait timed out; disposing a Process does not end it, so it
            // is killed here.
            if (!mkfifo.HasExited)
                mkfifo.Kill();
        }
    }

    /// <summary>
    /// "file/inside" treats a regular file as a folder and counts as Missing, like an absent name.
    /// Opening the pipe to read could block, as nothing writes to it.
    /// </summary>
    [Theory]
    [InlineData("file", true, FileKind.Regular)]
    [InlineData("dir", true, FileKind.Directory)]
    [InlineData("nothing", true, FileKind.Missing)]
    [InlineData("file/inside", true, FileKind.Missing)]
    [InlineData("fifo", true, FileKind.Other)]
    [InlineData("link-to-file", true, FileKind.Regular)]
    [InlineData("link-to-file", false, FileKind.SymbolicLink)]
    [InlineData("link-to-dir", true, FileKind.Directory)]
    [InlineData("link-to-dir", false, FileKind.SymbolicLink)]
    [InlineData("dangling", true, FileKind.Missing)]
    [InlineData("dangling", false, FileKind.SymbolicLink)]
    public void The_kind_of_a_path_is_found_without_opening_it(string name, bool followLinks, FileKind kind)
    {
        Assert.Equal(kind, FileKinds.Of(_folder.File(name), followLinks));
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/dev/zero")]
    public void Devices_are_neither_files_nor_folders(string path)
    {
        Assert.Equal(FileKind.Other, FileKinds.Of(path));
    }
}
