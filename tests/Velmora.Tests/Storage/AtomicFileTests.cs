using Velmora.Platform.Storage;
using Xunit;

namespace Velmora.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void The_folder_of_a_save_can_be_flushed_where_the_system_allows_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-atomic-" + Guid.NewGuid().ToString("N"));
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dir, "a.json"), "{}");
            Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, "a.json")));
            Assert.Equal(["a.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
            // On Linux the flush really happens; a folder that is not there is not flushed and does not throw.
            Assert.Equal(OperatingSystem.IsLinux(), FolderFlush.Flush(dir));
            Assert.False(FolderFlush.Flush(Path.Combine(dir, "missing")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
