/*
 * Checks the two meanings of a null from LockFile.TryOpen: the out flag is true when another
 * holder has the folder, and false when the file could not be opened for another reason, here a
 * missing folder.
 */
using Velmora.Platform.Storage;
using Velmora.Tests.Desktop;
using Xunit;

namespace Velmora.Tests.Storage;

/// <summary>The hold through a file kept open without sharing, as on Windows: one holder, and nothing left behind.</summary>
public sealed class LockFileTests : IDisposable
{
    private readonly string folder = HostProcess.TempDir();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go_and_the_file_goes_with_it()
    {
        var first = LockFile.TryOpen(folder, out var heldBefore);
        Assert.NotNull(first);
        Assert.False(heldBefore);

        Assert.Null(LockFile.TryOpen(folder, out var held));
        Assert.True(held);

        first.Dispose();
        // Disposing the holder also deletes the file, so the reopening below has to create it
        // again.
        Assert.False(File.Exists(Path.Combine(folder, LockFile.FileName)));
        using var second = LockFile.TryOpen(folder, out held);
        Assert.NotNull(second);
        Assert.False(held);
    }

    [Fact]
    public void A_folder_that_is_gone_is_not_taken_for_one_held_by_someone_else()
    {
        Assert.Null(LockFile.TryOpen(Path.Combine(folder, "missing"), out var held));
        Assert.False(held);
    }
}
