/*
 * Starts the server on a data folder where one of its own files has been replaced by something
 * else, and checks that the start fails with a one-line reason. A last test shows that a link to
 * an ordinary file is still accepted.
 */
using System.Diagnostics;

namespace RagdollCrash.Server.Tests;

/// <summary>The server's own files when they are not what it wrote: the start ends with the reason.</summary>
public class OwnFileTests
{
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "ragdollcrash-server.db", "garbage", "not a database" },
        { "ragdollcrash-server.db", "directory", "is a directory" },
        { "ragdollcrash-server.db", "fifo", "is a FIFO" },
        { "server.json", "directory", "is a directory" },
        { "server.json", "fifo", "is a FIFO" },
        { "server.json", "device", "is a device" },
        { "server.json", "too large", "more than the 1048576 a values file may have" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_that_cannot_be_ours_ends_the_start_with_its_reason(string name, string kind, string reason)
    {
        string dir = RunningServer.NewDataDir();
        try
        {
            string path = Path.Combine(dir, name);
            switch (kind)
            {
                // A fixed pattern, 0, 37, 74 and so on, that does not begin with SQLite's file
                // header.
                case "garbage": await File.WriteAllBytesAsync(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray()); break;
                case "directory": Directory.CreateDirectory(path); break;
                // Opening a FIFO to read waits for a writer, so it has to be recognised before
                // that or the start would hang.
                case "fifo": MakeFifo(path); break;
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // Well-formed JSON of 1,048,578 bytes, two over the limit, so only its size can be
                // the reason.
                case "too large": await File.WriteAllTextAsync(path, "{" + new string(' ', 1024 * 1024) + "}"); break;
            }

            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(dir));
            Assert.Contains(reason, e.Message);
            Assert.DoesNotContain("\n", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Server_json_linked_to_a_regular_file_is_read()
    {
        string dir = RunningServer.NewDataDir();
        string target = Path.Combine(dir, "values-elsewhere.json");
        await File.WriteAllTextAsync(target, "{ \"settings\": { \"pushNumber\": 7 } }");
        File.CreateSymbolicLink(Path.Combine(dir, "server.json"), target);

        await using var server = await RunningServer.StartAsync(dir);
        Assert.Equal(7, (await server.GetJsonAsync("/settings")).GetProperty("pushNumber").GetInt32());
    }

    static void MakeFifo(string path)
    {
        // .NET has no call of its own to make a FIFO, so this test needs the mkfifo command on the
        // machine.
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
