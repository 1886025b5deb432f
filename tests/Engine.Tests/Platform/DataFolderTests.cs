/*
 * Checks who may write in a data folder and how: a single holder of the folder's lock, two handles
 * appending to one file, and refusal to write through a symbolic link. Each test works in a
 * temporary directory of its own, made when xUnit constructs the class for that test and deleted
 * in Dispose once the test has closed its handles.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tugtown-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void One_holder_at_a_time_takes_the_folder_and_the_next_one_is_told_who_has_it()
    {
        var first = DataFolderLock.Take(_dir);
        // The second take comes from the same process, so the lock has to refuse its own process
        // too, and the holder it reports is this process id.
        var refused = Assert.Throws<SaveInUseException>(() => DataFolderLock.Take(_dir));
        Assert.Equal(Environment.ProcessId, refused.HolderProcessId);
        Assert.Contains(_dir, refused.Message, StringComparison.Ordinal);
        Assert.Contains($"process {Environment.ProcessId}", refused.Message, StringComparison.Ordinal);
        first.Dispose();
        using var second = DataFolderLock.Take(_dir);
    }

    [Fact]
    public void Two_appenders_of_one_file_never_overwrite_each_others_lines()
    {
        var path = Path.Combine(_dir, "log.txt");
        File.WriteAllText(path, "earlier\n");
        using var a = AppendOnlyFile.Open(path);
        using var b = AppendOnlyFile.Open(path);
        a.KeepLine("a1");
        a.KeepLine("a2");
        // KeepLine holds a1 and a2 back until a.Flush, while Write goes out at once, so b1 lands
        // before them although it was handed over later.
        b.Write("b1\n"u8);
        a.Flush();
        b.KeepLine("b2 ünïcødé");
        b.Flush();
        a.Write("a3\n"u8);
        Assert.Equal("earlier\nb1\na1\na2\nb2 ünïcødé\na3\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("the folder's lock", true)]
    [InlineData("the folder's lock", false)]
    [InlineData("an appended file", true)]
    [InlineData("an appended file", false)]
    [InlineData("a file written whole", true)]
    [InlineData("a file written whole", false)]
    public void A_file_of_the_folder_is_never_written_through_a_link_and_a_link_that_leads_nowhere_makes_nothing(string file, bool targetExists)
    {
        var target = Path.Combine(_dir, "elsewhere", "precious.txt");
        // The directory is made even when the target is not, so a write through the dangling link
        // could succeed and would show up as a new file.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (targetExists)
        {
            File.WriteAllText(target, "keep me\n");
        }
        var name = file == "the folder's lock" ? DataFolderLock.FileName : "log.txt";
        File.CreateSymbolicLink(Path.Combine(_dir, name), target);

        var e = Assert.ThrowsAny<IOException>(() =>
        {
            if (file == "the folder's lock")
            {
                DataFolderLock.Take(_dir).Dispose();
            }
            else if (file == "an appended file")
            {
                AppendOnlyFile.Open(Path.Combine(_dir, name)).Dispose();
            }
            else
            {
                OwnFile.WriteAllBytes(Path.Combine(_dir, name), "a picture"u8);
            }
        });

        Assert.Contains("is a link", e.Message, StringComparison.Ordinal);
        Assert.Equal(targetExists, File.Exists(target));
        if (targetExists)
        {
            Assert.Equal("keep me\n", File.ReadAllText(target));
        }
    }
}
