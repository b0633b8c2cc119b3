/*
 * Claims real folders through DataFolderInstance.ClaimAsync and checks which DataFolderClaim comes
 * back. The one test walks a folder through its life: claimed, refused while held, then claimed
 * again once the holder is disposed. The folders and the link live under one MachineFolder,
 * disposed with the test class.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>The claim on a data folder, with real sockets in this process.</summary>
public sealed class DataFolderInstanceTests : IDisposable
{
    private readonly MachineFolder _machine = new();

    [Fact]
    public async Task A_folder_is_held_once_by_any_path_to_it_and_free_again_once_its_holder_lets_go()
    {
        var data = _machine.Folder("data");
        var link = _machine.Path("link");
        Directory.CreateSymbolicLink(link, data);
        var other = _machine.Folder("other");

        var (holder, claim) = await DataFolderInstance.ClaimAsync(data, withWindow: false, askHolder: false);
        Assert.Equal(DataFolderClaim.Held, claim);
        using (holder)
        {
            // The link plus a trailing slash is a different string for the same folder, so
            // comparing paths as text would wrongly grant this second claim.
            Assert.Equal((null, DataFolderClaim.HeldElsewhere), await DataFolderInstance.ClaimAsync(link + "/", withWindow: false, askHolder: false));
            // Asked, a holder without a window says so.
            Assert.Equal((null, DataFolderClaim.HeldWithoutWindow), await DataFolderInstance.ClaimAsync(data, withWindow: true, askHolder: true));
            var (otherHolder, otherClaim) = await DataFolderInstance.ClaimAsync(other, withWindow: false, askHolder: false);
            using (otherHolder)
            {
                Assert.Equal(DataFolderClaim.Held, otherClaim);
            }
        }

        // Claiming through the link now succeeds only if disposing the holder released the folder.
        var (again, againClaim) = await DataFolderInstance.ClaimAsync(link, withWindow: false, askHolder: false);
        using (again)
        {
            Assert.Equal(DataFolderClaim.Held, againClaim);
        }
    }

    public void Dispose() => _machine.Dispose();
}
