/*
 * Checks that a data folder has one holder at a time: a second Take throws an error naming the
 * folder, and disposing the first lock frees it.
 */
using PorterRun.Engine;

namespace PorterRun.Engine.Tests.Settings;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondHolder_IsRefused_UntilTheFirstLetsGo_AndOtherFoldersAreFree()
    {
        using var temp = new TempFolder();
        var folder = temp.Combine("data");

        var first = DataFolderLock.Take(folder);
        var ex = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));
        Assert.Contains(folder, ex.Message);
        Assert.Contains("in use", ex.Message);
        // Another folder (a headless run's own --data-dir) is free.
        DataFolderLock.Take(temp.Combine("other")).Dispose();

        first.Dispose();
        // Throws if Dispose did not release the folder.
        DataFolderLock.Take(folder).Dispose();
    }
}
