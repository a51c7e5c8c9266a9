/*
 * Checks that FileReplacement.Write swaps in a file's new content as a whole or leaves everything
 * as it was. The successful cases cover a new name, an existing file and a link within the same
 * folder; the refused ones cover folders, devices, pipes and links that lead elsewhere. After most
 * writes the test lists its temporary folder, because a leftover ".tmp" file would show there. The
 * cases use libc and /dev, so they need a Unix system.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Tests.Storage;

public sealed class FileReplacementTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "file-replacement-tests-" + Guid.NewGuid().ToString("N"));

    public FileReplacementTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void WriteText(string path, string text) => FileReplacement.Write(path, s => s.Write(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void A_new_name_or_a_regular_file_is_written_whole_and_a_stale_temporary_file_is_replaced()
    {
        string path = Path.Combine(folder, "run.replay");
        WriteText(path, "first");
        // The temporary file's name is the path plus ".tmp", so an interrupted write leaves
        // exactly this name in the way of the next one.
        File.WriteAllText(path + ".tmp", "left by a crash");

        WriteText(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_link_to_a_file_in_its_own_folder_is_kept_and_its_file_replaced()
    {
        string target = Path.Combine(folder, "real.replay");
        string link = Path.Combine(folder, "run.replay");
        File.WriteAllText(target, "old");
        File.CreateSymbolicLink(link, target);

        WriteText(link, "new");

        Assert.Equal("new", File.ReadAllText(target));
        // Renaming the new file over the link itself would leave a regular file here, with no link
        // target, and the old text in real.replay.
        Assert.NotNull(new FileInfo(link).LinkTarget);
    }

    public static TheoryData<string> Refused => ["folder", "folder with a slash", "fifo", "device", "link out of the folder", "dangling link", "link to a folder"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_is_not_a_regular_file_is_refused_left_as_it_is_and_no_temporary_file_stays(string kind)
    {
        string path = Path.Combine(folder, "target");
        // Lies beside the test folder, not in it, so links can point out of the folder. Dispose
        // does not reach it, hence the finally block.
        string outside = Path.Combine(Path.GetTempPath(), "file-replacement-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            switch (kind)
            {
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "folder with a slash":
                    path += "/";
                    break;
                case "fifo":
                    // 0x180 is octal 600, read and write for the owner; C# has no octal literals.
                    Assert.Equal(0, Mkfifo(path, 0x180));
                    break;
                case "device":
                    path = "/dev/null";
                    break;
                case "link out of the folder":
                    File.WriteAllText(outside, "theirs");
                    File.CreateSymbolicLink(path, outside);
                    break;
                case "dangling link":
                    File.CreateSymbolicLink(path, Path.Combine(folder, "nothing"));
                    break;
                case "link to a folder":
                    Directory.CreateDirectory(outside);
                    File.CreateSymbolicLink(path, outside);
                    break;
            }
            // Taken after the setup, so it includes the folder, pipe or link under test. Both
            // listings are sorted because the file system promises no order.
            var before = Directory.GetFileSystemEntries(folder).Order().ToArray();

            // Assert.Throws wants exactly IOException, so a derived type such as
            // DirectoryNotFoundException would fail the test.
            var e = Assert.Throws<IOException>(() => WriteText(path, "recording"));

            Assert.DoesNotContain('\n', e.Message);
            Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
            // The device lies outside the test folder, so the listing above would miss a temporary
            // file made next to it.
            Assert.False(File.Exists("/dev/null.tmp"));
            if (kind == "link out of the folder")
            {
                Assert.Equal("theirs", File.ReadAllText(outside));
            }
            if (kind == "device")
            {
                // A device replaced by a regular file would now have the length of the text.
                Assert.Equal(0, new FileInfo("/dev/null").Length);
                Assert.True(File.Exists("/dev/null"));
            }
        }
        finally
        {
            if (File.Exists(outside))
            {
                File.Delete(outside);
            }
            else if (Directory.Exists(outside))
            {
                // Not recursive, so this throws if a refused write left something in the linked
                // folder.
                Directory.Delete(outside);
            }
        }
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        string path = Path.Combine(folder, "run.replay");
        File.WriteAllText(path, "old");

        Assert.Throws<IOException>(() => FileReplacement.Write(path, s =>
        {
            // Some bytes go out before the failure, so there is a partly written file to clean up.
            s.Write(new byte[4096]);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
